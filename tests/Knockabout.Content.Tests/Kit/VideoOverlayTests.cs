/*
 * Plays the locally shown rewarded video inside a running game and taps it as a player would, to
 * pin down when its reward is paid. One test counts the reward callbacks that reach the ads
 * manager, first for a skipped showing and then for a finished one. The other starts from a weapon
 * shop item and follows it through the video's card into the inventory and the reveal caption.
 * Both drive the game through KitRun, so state moves on only while frames run.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Content.Data;
using Knockabout.Engine.Input;
using Knockabout.Engine.Services;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Kit;

[Collection("GameState")]
public sealed class VideoOverlayTests
{
    [Fact]
    public void The_local_video_covers_the_level_and_is_skipped_or_closed_by_tapping_its_buttons()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        run.Until(() => run.WindowsIdle, 3, "the main menu");
        var ads = run.Kit!.AdsManager;
        int grants = 0;

        ads.ShowVideoForItem();
        ads.OnRewardVideoFinishCallback += () => grants++;
        run.Host.RunFrames(30);
        // The menu's buttons are still there, under the cover: a tap on one does nothing.
        var play = run.UI.FindButtonByLabel("PLAY")!;
        // The tap is booked for the next frame, so the two frames run below cover the press and
        // one frame for a response to show.
        run.Input.Tap(run.Host.Time.FrameCount + 1, play.ScreenCenter);
        run.Host.RunFrames(2);
        Assert.Same(run.Kit.MainMenu, run.Kit.GUIManager.currentwindowMenu);
        Assert.False(run.Kit.GUIManager.bProcces);
        Assert.Null(run.UI.FindButtonByLabel("CLOSE"));
        run.Tap("SKIP");
        Assert.Contains(run.Host.MemoryLog!.Lines, l => l.Level == LogLevel.Warning && l.Text == "Video was skipped - Do NOT reward the player");
        Assert.Equal(0, grants);

        ads.ShowVideoForItem();
        // The handler is added a second time. Had the one from the skipped showing stayed
        // attached, the count after CLOSE would be 2, not 1.
        ads.OnRewardVideoFinishCallback += () => grants++;
        run.Seconds(5.1f);
        run.Tap("CLOSE");
        Assert.Equal(1, grants);
        Assert.Equal(1, run.CountLines("Notification-OnRewardedVideoFinish"));
        run.Host.RunFrames(1);
        Assert.False(((LocalAdsService)run.Host.Services.Get<IAdsService>()).IsShowing);
    }

    [Fact]
    public void The_video_screen_names_the_shop_item_it_grants_and_has_one_button_that_skips_then_closes_with_the_item()
    {
        var run = new KitRun();
        run.EnterFromStartUp();
        // The shop needs an inventory to sell from, so one is made here with the full catalogue,
        // and the wait below holds until its instance is set.
        run.Host.Objects.Create("Inventory").AddComponent(new Inventory { itemsBD = Catalogue.Load() });
        run.Until(() => run.WindowsIdle && Inventory.instance is not null, 3, "the main menu");
        var local = (LocalAdsService)run.Host.Services.Get<IAdsService>();
        var shop = run.Kit!.WeaponShop;
        run.WaitAndTap("WEAPONS");
        run.Until(() => run.WindowsIdle, 3, "the weapon shop");
        // Steps right through the shop until the selected item is offered for a video, so the test
        // depends on the catalogue having one, not on its position.
        while (shop.selectText!.Value != "WATCH VIDEO")
        {
            run.Input.PressKey(run.Host.Time.FrameCount + 1, Key.Right);
            run.Host.RunFrames(2);
        }
        // Id and name are read before the video starts, because the card, the inventory and the
        // reveal are all checked against them later.
        int id = shop.currentItemID;
        string name = Inventory.instance!.GetItemByID(id)!.itemName.ToUpperInvariant();
        run.Tap("WATCH VIDEO");
        run.Seconds(0.5f);

        // The card says what it grants, the same words as the reveal that follows.
        Assert.Equal("NEW WEAPON: " + name, local.OverlayReward);
        Assert.Single(Buttons(run));
        Assert.Equal("SKIP", local.OverlayButtonLabel);
        Assert.NotNull(run.UI.FindButtonByLabel("SKIP"));
        Assert.Null(run.UI.FindButtonByLabel("CLOSE"));

        run.Seconds(local.VideoSeconds);
        // Run out: still one button, now the one that closes with the reward.
        Assert.Single(Buttons(run));
        Assert.Equal("CLOSE", local.OverlayButtonLabel);
        Assert.Null(run.UI.FindButtonByLabel("SKIP"));
        // Running to the end is not enough to own the item: it arrives only once CLOSE is tapped.
        Assert.False(Inventory.instance.isHaveItem(id));
        run.Tap("CLOSE");
        run.Host.RunFrames(2);
        Assert.True(Inventory.instance.isHaveItem(id));
        Assert.False(local.IsShowing);
        Assert.Equal("NEW WEAPON: " + name, run.Kit.RevealEffect.caption!.Value);
    }

    // The buttons shown on the video's card.
    private static List<Engine.UI.Button> Buttons(KitRun run)
    {
        // Hidden buttons are filtered out by their active state, so a SKIP button switched off but
        // still on the card would not be counted.
        var card = run.Host.Objects.Find("LocalAdOverlay");
        Assert.NotNull(card);
        return card.GetComponentsInChildren<Engine.UI.Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
    }
}
