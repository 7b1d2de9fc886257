using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Replay;
using Knockabout.Game.Replay;

namespace Knockabout.Desktop;

/// <summary>
/// Paces a replay in a window: it steps the recorded frames at their own steps, but shows them at the
/// director's playback rate. Shown slower than played, a frame stays on screen until enough real time
/// has gone by, so the play itself is unchanged by the slow motion. The menus before throwing opens run
/// by undrawn, and a skip runs the rest at once. Outside a replay every call is one frame.
/// </summary>
public sealed class ReplayPacer
{
    /// <summary>Frames of the level's menus a replay shows before throwing opens; the rest of them run by undrawn.</summary>
    public const int LeadIn = 20;

    // Real time shown of the frame on screen, at the playback rate, not yet spent on stepping it.
    private double _clock;

    /// <summary>One window frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(GameHost host, double delta)
    {
        var director = ReplayDirector.Of(host);
        if (director is not { IsReplaying: true, Player: { } player, Playing: { } playing })
        {
            _clock = 0;
            host.RunFrame(delta);
            director?.UpdateView((float)delta);
            return;
        }
        StepReplay(host, delta, director, player, playing);
    }

    // Apart from Step, so that a frame of play does not make the closures the replay's frames capture
    // their variables in (C# makes them on entry to the method that declares what they capture).
    private void StepReplay(GameHost host, double delta, ReplayDirector director, InputPlayer player, PlayRecording playing)
    {
        if (player.SkipRequested)
        {
            // Any key or click: the rest of the replay runs at once and the result shows.
            RunUndrawn(host, delta, () => director.IsReplaying);
            director.UpdateView((float)delta);
            host.Redraw();
            return;
        }
        // The level's menus before the play are not worth watching again: on to just before throwing opens.
        int lead = playing.outcome.playFrame - LeadIn;
        if (player.FramesPlayed < lead) RunUndrawn(host, delta, () => director.IsReplaying && player.FramesPlayed < lead);
        _clock += Math.Min(delta, host.Time.MaxFrameDelta) * director.PlaybackRate;
        double next = Math.Min(player.UpcomingDelta, host.Time.MaxFrameDelta);
        director.UpdateView((float)delta);
        // Within rounding of the frame's step: a 1/60 s frame at full speed is one frame shown.
        if (_clock + StepTolerance >= next)
        {
            _clock = Math.Max(0, _clock - next);
            host.RunFrame(delta);
        }
        else
        {
            player.WatchDevices(host.InputSource, host.Input.ScreenSize, host.Time.FrameCount);
            host.Redraw();
        }
    }

    private const double StepTolerance = 1e-9;

    // Frames of a replay run as fast as they go, not drawn and not heard.
    private static void RunUndrawn(GameHost host, double delta, Func<bool> more)
    {
        var renderer = host.Renderer;
        var audio = host.GetSystem<AudioSystem>();
        var device = audio.Device;
        host.Renderer = new NullRenderer();
        audio.Device = new NullAudioDevice();
        try
        {
            while (more()) host.RunFrame(delta);
        }
        finally
        {
            host.Renderer = renderer;
            audio.Device = device;
        }
    }
}
