using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Levels;

/// <summary>A whole play of the real City with nothing but a controller, which is pulled out and put back on the way.</summary>
[Collection("GameState")]
public sealed class ControllerPlayTests
{
    [Fact]
    public void A_play_is_thrown_to_its_end_with_the_controller_and_survives_it_being_pulled_out()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input, Store = new MemoryStore(), ScreenSize = new Vector2(1280, 720) });
        GameScenes.RegisterAll(host);
        host.Start("City");
        var ui = host.GetSystem<Knockabout.Engine.UI.UISystem>();
        void Pad(Key button)
        {
            input.PressPad(host.Time.FrameCount + 1, button);
            host.RunFrames(1);
        }
        bool Idle() => GUIManager.Instance is { } g && !g.bProcces && !(g.fade?.SceneObject.ActiveSelf ?? false) && g.currentwindowMenu is { bProcess: false };
        Assert.True(host.RunUntil(() => Idle() && GUIManager.Instance!.currentwindowMenu is MainMenu, 600), "no main menu");

        // PLAY from the main menu: the D-pad to it, the south button to press it.
        for (int i = 0; i < 10 && (ui.Focused as Knockabout.Engine.UI.Button)?.Label != "PLAY"; i++) Pad(Key.PadDown);
        Pad(Key.PadSouth);
        Assert.True(host.RunUntil(() => Idle() && BossGame.bCanShoot, 300), "PLAY did not open throwing");

        // The knife, a step back from the brick round the catalogue on the left shoulder.
        Inventory.instance!.AddItemToInventory(7);
        Pad(Key.PadLeftShoulder);
        Assert.Equal(7, BossGame.currentWeaponID);
        Pad(Key.PadRightShoulder);
        Assert.Equal(0, BossGame.currentWeaponID);
        Pad(Key.PadLeftShoulder);

        var shooter = host.Objects.FindFirst<WeaponShooter>()!;
        int throws = 0;
        shooter.Thrown += _ => throws++;
        bool pulled = false;
        for (int frame = 0; frame < 60 * 40 && GUIManager.Instance!.currentwindowMenu is not ResultWindow; frame++)
        {
            var pawn = BossPawn.Instance!;
            var camera = Camera.Main(host)!;
            var lean = Vector2.Zero;
            if (BossGame.bCanShoot && pawn.pelvis is { } pelvis)
            {
                var at = camera.WorldToScreenPoint(pelvis.WorldCenterOfMass, host.Input.ScreenSize);
                var miss = new Vector2(at.X, at.Y) - host.Input.PointerPosition;
                if (miss.Length() > 6) lean = Vector2.Normalize(miss) * Math.Clamp(miss.Length() / 60f, 0.25f, 1f);
                else if (!shooter.bFire) input.PressPad(host.Time.FrameCount + 1, Key.PadSouth);
            }
            if (frame == 30 && !pulled)
            {
                // Pulled out while leaning: the pointer stops where it was and nothing goes wrong.
                input.At(host.Time.FrameCount + 1, s => { s.Stick = new Vector2(1, 1); s.Press(Key.PadSouth); });
                input.ConnectPad(host.Time.FrameCount + 2, false);
                host.RunFrames(2);
                Assert.False(host.Input.PadConnected);
                Assert.False(host.Input.GetKey(Key.PadSouth));
                var still = host.Input.PointerPosition;
                host.RunFrames(10);
                Assert.Equal(still, host.Input.PointerPosition);
                pulled = true;
                continue;
            }
            // Leaning again is the controller coming back.
            input.Stick(host.Time.FrameCount + 1, lean);
            host.RunFrames(1);
        }
        Assert.True(pulled);
        Assert.True(throws > 0, "nothing was thrown");
        Assert.True(host.RunUntil(() => GUIManager.Instance!.currentwindowMenu is ResultWindow, 60 * 20), "the play did not end");
        // The knife kills him outright, which counts as a failed mission: a whole play, to its verdict.
        Assert.Equal(BOSS_STATE.DEATH, BossPawn.Instance!.currentState);
        Assert.Equal("MISSION FAILED", host.Objects.FindFirst<ResultMenu>()!.missionResult!.Value);
        Assert.True(host.Input.PadConnected);
        Assert.Equal(InputDevice.Pad, host.Input.LastDevice);
        Assert.Empty(host.MemoryLog!.Texts(Knockabout.Engine.Diagnostics.LogLevel.Error));
    }
}
