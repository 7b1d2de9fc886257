using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Desktop.Cli;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// The weapon of --weapon is the one in hand: the panel names what is thrown, level after level, while
/// the saved choice stays as it was.
/// </summary>
[Collection("GameState")]
public sealed class WeaponForRunTests
{
    [Theory]
    [InlineData(4, "MUSICBOX", "KEY 5")]
    [InlineData(7, "KNIFE", "KEY 8")]
    public void The_panel_names_the_weapon_given_for_the_run_which_is_the_one_thrown_and_the_saved_one_is_kept(int weapon, string name, string key)
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, Store = new MemoryStore(), ScreenSize = new Vector2(1280, 720) });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true; // straight into play
        host.Start("City");
        WeaponForRun.Apply(host, weapon);
        host.RunFrames(60);

        var panel = host.Objects.FindFirst<WeaponInHand>()!;
        Assert.Equal(name, panel.nameText!.Value);
        Assert.Equal(key, panel.keyText!.Value);
        Assert.True(panel.picture!.SceneObject.ActiveSelf, "the weapon in hand has no picture");
        Assert.Equal(0, BossGame.currentWeaponID);

        // What the panel names is what flies.
        var shooter = host.Objects.FindFirst<WeaponShooter>()!;
        var thrown = new List<string>();
        shooter.Thrown += copy => thrown.Add(copy.Name);
        input.Tap(host.Time.FrameCount + 1, new Vector2(640, 400));
        host.RunFrames(2);
        Assert.Equal([host.Objects.FindFirst<WeaponManager>()!.weapon[weapon].Name], thrown);

        // A restart arms it again, and the panel follows.
        LevelManager.Instance!.RestartLevel();
        host.RunFrames(10);
        panel = host.Objects.FindFirst<WeaponInHand>()!;
        Assert.Equal(name, panel.nameText!.Value);

        // A number key is the player's own choice: the brick is in hand, and saved.
        input.PressKey(host.Time.FrameCount + 1, Key.Alpha1);
        host.RunFrames(2);
        Assert.Equal("BRICK", panel.nameText.Value);
        Assert.Equal("KEY 1", panel.keyText!.Value);
        Assert.Equal(0, BossGame.currentWeaponID);
    }
}
