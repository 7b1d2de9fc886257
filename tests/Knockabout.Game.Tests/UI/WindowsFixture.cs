/*
 * Sets up a window manager with its windows, fade image and sound in a single build step, without
 * registering a scene, and runs one frame before the test takes over. Tests then switch windows or
 * press keys and use Settle or Seconds to let the transitions play out.
 */
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>A level with a window manager, seven plain windows (0.5 s slides), a sound manager and its mixer.</summary>
internal sealed class WindowsFixture
{
    /// <summary>
    /// The factory receives the window's ID and may return null, which gives a plain GameWindow.
    /// Its animSpeed and tran are overwritten afterwards, so values set by the factory are lost.
    /// </summary>
    public WindowsFixture(Func<int, GameWindow>? makeWindow = null)
    {
        Input = new ScriptedInput();
        Host = new GameHost(new HostOptions { Input = Input });
        Mixer = new AudioMixer("Main", Host.Log);
        var outdoor = Mixer.AddGroup("Outdoor", SoundManager.OutdoorParameter);
        var music = Mixer.AddGroup("Music", SoundManager.MusicParameter);
        // Everything up to EndBuild belongs to one build, so the fade image can be assigned after
        // the manager was added.
        Host.Objects.BeginBuild();
        Sound = Host.Objects.Create("Sound").AddComponent(new SoundManager { mixer = Mixer, outdoor = outdoor, music = music });
        Gui = Host.Objects.Create("GUI").AddComponent(new GUIManager { fadeSpeed = 1f });
        for (int i = 0; i < 7; i++)
        {
            var o = Host.Objects.Create("Window " + i);
            var rect = o.AddComponent(new UIRect { AnchoredPosition = new(0, GameWindow.HiddenOffset) });
            var w = makeWindow?.Invoke(i) ?? new GameWindow();
            w.animSpeed = 0.5f;
            w.tran = rect;
            Gui.windowMenus.Add(o.AddComponent(w));
        }
        var fade = Host.Objects.Create("Fade");
        fade.AddComponent<UIRect>();
        Gui.fade = fade.AddComponent(new Image());
        Host.Objects.EndBuild();
        Host.RunFrames(1);
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public AudioMixer Mixer { get; }
    public SoundManager Sound { get; }
    public GUIManager Gui { get; }

    public GameWindow Window(int id) => Gui.windowMenus[id];

    public float Level(string parameter) => Mixer.GetFloat(parameter, out var v) ? v : float.NaN;

    /// <summary>
    /// Relies on the exact log text, so it counts the switches the manager has logged since the
    /// host was made.
    /// </summary>
    public int Selections => Host.MemoryLog!.Lines.Count(l => l.Text == "SELECT WINDOW");

    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// Gives up after 300 frames, five seconds at 60 a second, so a switch that hangs fails the
    /// test instead of blocking it.
    /// </summary>
    public void Settle() => Assert.True(Host.RunUntil(() => !Gui.bProcces, 300), "the switch never ended");

    public void PressInNextFrame(params Key[] keys)
    {
        // Scheduled for the frame about to run, so all the keys go down together in that frame.
        foreach (var k in keys) Input.PressKey(Host.Time.FrameCount + 1, k);
        Host.RunFrames(1);
    }
}
