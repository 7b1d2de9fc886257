using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Kit;

/// <summary>
/// A press is never lost on a control that looks ready: a button at rest on the screen takes a click on
/// the very next frame, Escape leads back from every window that has a way back, and the reveal's keys
/// are the shop's again the moment it starts to fade.
/// </summary>
[Collection("GameState")]
public sealed class InputReadinessTests
{
    // Window ids: 0 weapon shop, 1 result, 2 in-game interface, 3 main menu, 4 map shop, 5 credits, 6 settings.
    [Theory]
    [InlineData(new string[0], "PLAY", 2)]
    [InlineData(new[] { "CREDITS" }, "BACK", 3)]
    [InlineData(new[] { "CREDITS", "BACK" }, "CREDITS", 5)]
    [InlineData(new[] { "SETTINGS", "BACK" }, "PLAY", 2)]
    [InlineData(new[] { "PLAY", "WEAPONS" }, "PLAY", 2)]
    public void A_click_is_taken_on_the_first_frame_its_button_looks_ready(string[] path, string press, int expected)
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        var kit = run.Kit!;
        foreach (var label in path)
        {
            run.WaitAndTap(label, 3);
            // The tap has started a switch: wait until the old window's buttons have left.
            run.Host.RunFrames(1);
        }

        // Ready as the player sees it: the button is on the screen and has stopped moving (under half a
        // pixel since the frame before). The click lands on the frame after the one looked at.
        Button? button = null;
        var last = new System.Numerics.Vector2(float.NaN);
        for (int frame = 0; frame < 240; frame++)
        {
            run.Host.RunFrames(1);
            button = run.UI.FindButtonByLabel(press);
            if (button is null) continue;
            var at = button.ScreenCenter;
            if (System.Numerics.Vector2.Distance(at, last) < 0.5f) break;
            last = at;
            button = null;
        }
        Assert.True(button is not null, $"\"{press}\" never came to rest");

        int selected = run.CountLines("SELECT WINDOW");
        // A click is the press and the release on the next frame.
        run.Input.Tap(run.Host.Time.FrameCount + 1, button!.ScreenCenter);
        run.Host.RunFrames(2);
        Assert.True(run.CountLines("SELECT WINDOW") > selected || kit.GUIManager.bProcces,
            $"\"{press}\" at rest took no click");
        run.Until(() => run.WindowsIdle, 3, $"\"{press}\" switching");
        Assert.Same(kit.Windows[expected], kit.GUIManager.currentwindowMenu);
    }

    [Theory]
    [InlineData(GUIManager.CreditsId, GUIManager.MainMenuId)]
    [InlineData(GUIManager.SoundSettingsId, GUIManager.MainMenuId)]
    [InlineData(GUIManager.WeaponShopId, GUIManager.GameGuiId)]
    [InlineData(GUIManager.MapShopId, GUIManager.GameGuiId)]
    [InlineData(GUIManager.MainMenuId, GUIManager.MainMenuId)]
    [InlineData(GUIManager.ResultId, GUIManager.ResultId)]
    public void Escape_leads_back_from_every_window_that_has_a_way_back(int from, int to)
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        var kit = run.Kit!;
        run.Until(() => run.WindowsIdle, 3, "the main menu");
        Action select = from switch
        {
            GUIManager.WeaponShopId => kit.GUIManager.SelectWeaponShop,
            GUIManager.ResultId => kit.GUIManager.SelectResult,
            GUIManager.GameGuiId => kit.GUIManager.SelectGameGUI,
            GUIManager.MapShopId => kit.GUIManager.SelectMapShop,
            GUIManager.CreditsId => kit.GUIManager.SelectCredits,
            GUIManager.SoundSettingsId => kit.GUIManager.SelectSoundSettings,
            _ => kit.GUIManager.SelectMainMenu,
        };
        select();
        run.Until(() => run.WindowsIdle && !kit.Windows[from].bProcess, 3, "the window showing");
        Assert.Same(kit.Windows[from], kit.GUIManager.currentwindowMenu);
        // The same answer the window manager gives to anyone who asks.
        Assert.Equal(to == from ? -1 : to, GUIManager.BackOf(from));

        run.Input.PressKey(run.Host.Time.FrameCount + 1, Key.Escape);
        run.Host.RunFrames(2);
        run.Until(() => run.WindowsIdle, 3, "Escape's switch");
        Assert.Same(kit.Windows[to], kit.GUIManager.currentwindowMenu);
        Assert.Equal(to == GUIManager.GameGuiId, BossGame.bCanShoot);
    }

    [Fact]
    public void The_reveal_offers_OK_within_a_second_and_an_arrow_pressed_as_it_fades_browses()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        var kit = run.Kit!;
        var shop = kit.WeaponShop;
        var catalogue = Knockabout.Content.Data.Catalogue.Load();
        run.Host.Objects.Create("Inventory").AddComponent(new Inventory { itemsBD = catalogue });
        run.Until(() => run.WindowsIdle && Inventory.instance is not null, 3, "the main menu");
        // Just enough for the pistol, the weapon after the brick.
        BossGame.moneyCount = catalogue.itemsList[1].price;
        run.WaitAndTap("WEAPONS", 3);
        run.Until(() => run.WindowsIdle, 3, "the weapon shop");
        void Key(Key k)
        {
            run.Input.PressKey(run.Host.Time.FrameCount + 1, k);
            run.Host.RunFrames(1);
        }
        Key(Engine.Input.Key.Right);
        Assert.Equal(1, shop.currentID);

        Key(Engine.Input.Key.Enter);
        Assert.True(kit.RevealEffect.IsOpen, "the pistol's price bought it");
        long bought = run.Host.Time.FrameCount;
        // Enter before OK is there does not cut the reveal short.
        Key(Engine.Input.Key.Enter);
        Assert.True(kit.RevealEffect.HoldsKeys);
        run.Until(() => run.UI.FindButtonByLabel("OK") is { } ok && ok.ScreenCenter.Y < 720 - 60, 1.2f, "OK showing");
        Assert.True(run.Host.Time.FrameCount - bought <= 66, "OK took longer than 1.1 s to show");

        Key(Engine.Input.Key.Enter);
        Assert.True(kit.RevealEffect.IsOpen, "the reveal is still fading");
        Assert.False(kit.RevealEffect.HoldsKeys);
        Key(Engine.Input.Key.Right);
        Assert.Equal(2, shop.currentID);
        run.Until(() => !kit.RevealEffect.IsOpen, 1, "the reveal gone");
    }
}
