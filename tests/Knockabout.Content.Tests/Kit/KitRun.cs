using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.StartUp;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Kit;

/// <summary>
/// A headless run with the real start-up scene and stub levels made of the shared kit and a boss that
/// is only his health, played by scripted taps on the buttons the player would see.
/// </summary>
internal sealed class KitRun
{
    public KitRun(Vector2? screen = null, MemoryStore? store = null)
    {
        Input = new ScriptedInput();
        Store = store ?? new MemoryStore();
        Host = new GameHost(new HostOptions { Input = Input, Store = Store, ScreenSize = screen ?? new Vector2(1280, 720) });
        Host.Scenes.Register(0, "StartUp", StartUpScene.Build);
        Host.Scenes.Register(1, "Stub City", h => BuildLevel(h, 1));
        Host.Scenes.Register(2, "Stub Island", h => BuildLevel(h, 2));
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public MemoryStore Store { get; }
    public LevelKitHandles? Kit { get; private set; }
    public int LevelBuilds { get; private set; }

    public UISystem UI => Host.GetSystem<UISystem>();

    private void BuildLevel(GameHost h, int scene)
    {
        LevelBuilds++;
        Kit = LevelKit.Build(h, new LevelKitOptions { SceneNumber = scene });
        var boss = h.Objects.Create("Boss");
        boss.Transform.Position = new Vector3(0, 1, 5);
        boss.AddComponent(new BossPawn { health = 100, maxHealth = 100 });
        var head = h.Objects.Create("Head", boss.Transform);
        Kit.AttachDialogue(head.Transform, new Vector3(0.8f, 1.2f, 0));
        boss.AddComponent(new CashUI { cashAmount = Kit.MoneyText });
        boss.AddComponent(new HealthBarController { pawn = boss.GetComponent<BossPawn>(), bar = Kit.HealthBar, SlowEffect = Kit.HealthBarSlow, fadeSpeed = 2 });
    }

    public bool HasLine(string text) => Host.MemoryLog!.Lines.Any(l => l.Text == text);

    public int CountLines(string text) => Host.MemoryLog!.Lines.Count(l => l.Text == text);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60));

    /// <summary>Runs until the condition holds; fails the test if it does not within the time.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        Assert.True(Host.RunUntil(condition, (int)(seconds * 60)), $"{what} did not happen within {seconds} s");
    }

    /// <summary>Taps the visible button with this label where the player would, and lets the click land.</summary>
    public void Tap(string label)
    {
        var button = UI.FindButtonByLabel(label);
        Assert.True(button is not null, $"no visible \"{label}\" button");
        Input.Tap(Host.Time.FrameCount + 1, button!.ScreenCenter);
        Host.RunFrames(2);
    }

    /// <summary>Waits for a button to be on the screen and idle, then taps it.</summary>
    public void WaitAndTap(string label, float seconds = 5)
    {
        Until(() => UI.FindButtonByLabel(label) is not null && WindowsIdle, seconds, $"\"{label}\" showing");
        Tap(label);
    }

    // Idle: no switch under way and the level's fade-in (which takes every tap) is over.
    public bool WindowsIdle => Kit is null || !Kit.GUIManager.IsAlive ||
                               (!Kit.GUIManager.bProcces && !(Kit.GUIManager.fade?.SceneObject.ActiveSelf ?? false));

    /// <summary>
    /// Through the start-up scene: on the run's first start the logo, the warning and "OK", then the
    /// location; ends when the level has loaded.
    /// </summary>
    public void EnterFromStartUp(string location = "CITY")
    {
        if (Host.Scenes.Current is null) Host.Start(0);
        if (!Knockabout.Game.Levels.MainLevelLoad.IntroSeen) WaitAndTap("OK", 6);
        WaitAndTap(location);
        int builds = LevelBuilds;
        Until(() => LevelBuilds > builds, 4, $"{location} loading");
    }

    public void PostBossStop() => NotificationsManager.Instance.PostNotification(Kit!.GUIManager, "OnBossStop");
}
