/*
 * Shows the local video twice over the main menu, skipped the first time and watched to its end
 * the second, and checks that only the full viewing grants a reward. Taps go through the run's
 * input, and the results are read from the callback's count and the log.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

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
        run.Input.Tap(run.Host.Time.FrameCount + 1, play.ScreenCenter);
        run.Host.RunFrames(2);
        Assert.Same(run.Kit.MainMenu, run.Kit.GUIManager.currentwindowMenu);
        Assert.False(run.Kit.GUIManager.bProcces);
        // After 30 frames the video can only be skipped; CLOSE is expected once 5.1 seconds have
        // passed.
        Assert.Null(run.UI.FindButtonByLabel("CLOSE"));
        run.Tap("SKIP");
        Assert.Contains(run.Host.MemoryLog!.Lines, l => l.Level == LogLevel.Warning && l.Text == "Video was skipped - Do NOT reward the player");
        Assert.Equal(0, grants);

        ads.ShowVideoForItem();
        // Subscribed anew for the second show. The total of 1 below also proves that the first
        // handler is gone, since two live handlers would make it 2.
        ads.OnRewardVideoFinishCallback += () => grants++;
        run.Seconds(5.1f);
        run.Tap("CLOSE");
        Assert.Equal(1, grants);
        Assert.Equal(1, run.CountLines("Notification-OnRewardedVideoFinish"));
        run.Host.RunFrames(1);
        Assert.False(((LocalAdsService)run.Host.Services.Get<IAdsService>()).IsShowing);
    }
}
