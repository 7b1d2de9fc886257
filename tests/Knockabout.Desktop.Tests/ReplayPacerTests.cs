using Knockabout.Content.Levels;
using Knockabout.Engine.Input;
using Knockabout.Game.Replay;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// A replay paced as a window shows it, headless: the menus before throwing run by at once, each frame
/// at full speed is one window frame, slow motion holds a frame for several, and a key skips to the end;
/// the play itself is what was recorded whatever the pacing.
/// </summary>
[Collection("GameState")]
public sealed class ReplayPacerTests
{
    private const double WindowFrame = 1.0 / 60;

    // A City play by the bot, then its replay started with nobody at the controls (a key would skip it).
    private static (ReplayTests.TracedRun Run, InputPlayerView Player) ReplayStarted(int seed)
    {
        var run = new ReplayTests.TracedRun(seed);
        run.Host.Start(GameScenes.City);
        run.PlayUntilRecorded(1);
        run.Script.Next = null;
        Assert.Null(run.Director.Replay());
        var pacer = new ReplayPacer();
        for (int i = 0; !run.Director.IsReplaying; i++)
        {
            Assert.True(i < 10, "the replay did not start");
            pacer.Step(run.Host, WindowFrame);
        }
        return (run, new InputPlayerView(run.Director));
    }

    private sealed class InputPlayerView(ReplayDirector director)
    {
        public int Played => director.Player!.FramesPlayed;
    }

    [Fact]
    public void The_menus_run_by_then_full_speed_shows_a_frame_a_window_frame_and_slow_motion_holds_each_for_several()
    {
        var (run, player) = ReplayStarted(5);
        var director = run.Director;
        var pacer = new ReplayPacer();
        int playFrame = director.Playing!.outcome.playFrame;
        Assert.True(playFrame > ReplayPacer.LeadIn, $"the play opened throwing at frame {playFrame}");

        pacer.Step(run.Host, WindowFrame);
        Assert.Equal(playFrame - ReplayPacer.LeadIn + 1, player.Played);

        int calls = 0, fullSpeedFrames = 0, fullSpeedCalls = 0, slowFrames = 0, slowCalls = 0;
        while (director.IsReplaying)
        {
            Assert.True(++calls < 60 * 600, "the replay did not end");
            bool slow = director.PlaybackRate < 1;
            int before = player.Played;
            pacer.Step(run.Host, WindowFrame);
            // Once its frames have played, the result comes up on frames of the replay's own.
            if (!director.IsReplaying || before >= director.Playing!.frames.FrameCount) continue;
            if (slow) { slowCalls++; slowFrames += player.Played - before; }
            else { fullSpeedCalls++; fullSpeedFrames += player.Played - before; }
        }
        Assert.Equal(fullSpeedCalls, fullSpeedFrames);
        Assert.True(slowCalls > 0, "the replay had no slow motion");
        // A third of the speed: about one frame in three window frames.
        Assert.InRange(slowFrames, (int)(slowCalls * ReplayDirector.SlowMotion) - 2, (int)(slowCalls * ReplayDirector.SlowMotion) + 2);
        Assert.True(director.ReplayOutcome.SameAs(director.Last!.outcome), director.ReplayOutcome.FirstDifference(director.Last!.outcome));
    }

    [Fact]
    public void A_key_while_it_plays_runs_the_rest_at_once_and_the_play_is_still_the_recorded_one()
    {
        var (run, player) = ReplayStarted(5);
        var director = run.Director;
        var pacer = new ReplayPacer();
        pacer.Step(run.Host, WindowFrame);
        int shown = player.Played;
        Assert.True(shown < director.Playing!.frames.FrameCount - 60);

        var keys = new ScriptedInput();
        keys.PressKey(run.Host.Time.FrameCount + 1, Key.Space);
        run.Script.Next = keys;
        for (int i = 0; director.IsReplaying; i++)
        {
            Assert.True(i < 5, "the skip did not end the replay");
            pacer.Step(run.Host, WindowFrame);
        }
        Assert.True(director.ReplayOutcome.SameAs(director.Last!.outcome), director.ReplayOutcome.FirstDifference(director.Last!.outcome));
    }
}
