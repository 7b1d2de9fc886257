/*
 * Checks how a request for a rewarded video turns into a grant, and how the local ads service
 * plays its own video. The manager tests use a scripted service that answers when the test tells
 * it to. They call ShowVideoForItem, then register the grant on OnRewardVideoFinishCallback, then
 * let the answer come. A grant counts for one video only, whatever its result. The last test
 * leaves the manager out and works LocalAdsService through its overlay buttons.
 */
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Services;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

[Collection("GameState")]
public sealed class GameAdsManagerTests
{
    private readonly GameHost _host = new();
    private readonly ScriptedAdsService _ads = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so host and service are fresh. The service is
    /// registered before Make, because the manager initialises it as soon as it is added.
    /// </summary>
    public GameAdsManagerTests() => _host.Services.Set<IAdsService>(_ads);

    private GameAdsManager Make() => _host.Objects.Create("Ads").AddComponent(new GameAdsManager());

    private bool Logged(LogLevel level, string text) => _host.MemoryLog!.Lines.Any(l => l.Level == level && l.Text == text);

    /// <summary>
    /// Counts posts by their log lines, so the text must match the logged line exactly.
    /// </summary>
    private int Posts => _host.MemoryLog!.Lines.Count(l => l.Text == "Notification-OnRewardedVideoFinish");

    /// <summary>
    /// The number of grants is also the expected number of posts. A null line means that no log
    /// entry is checked.
    /// </summary>
    [Theory]
    [InlineData(AdShowResult.Failed, LogLevel.Error, "Video failed to show", 0)]
    [InlineData(AdShowResult.Skipped, LogLevel.Warning, "Video was skipped - Do NOT reward the player", 0)]
    [InlineData(AdShowResult.Finished, null, null, 1)]
    public void Only_a_finished_video_grants_and_posts(AdShowResult result, LogLevel? level, string? line, int grants)
    {
        var ads = Make();
        Assert.Same(ads, GameAdsManager.instance);
        Assert.Equal(BuildSettings.AdsGameId, _ads.GameId);
        Assert.False(_ads.TestMode);
        int granted = 0;
        ads.ShowVideoForItem();
        ads.OnRewardVideoFinishCallback += () => granted++;
        Assert.Equal(new[] { "rewardedVideo" }, _ads.Shown);
        Assert.True(ads.VideoShowing);
        _ads.Answer(result);
        Assert.False(ads.VideoShowing);
        Assert.Equal(grants, granted);
        Assert.Equal(grants, Posts);
        if (line is not null) Assert.True(Logged(level!.Value, line));

        // The grant belonged to that video: the next finished one does not repeat it.
        ads.ShowVideoForItem();
        _ads.Answer(AdShowResult.Finished);
        // Neither number moves. After a finished video the grant is used up, after a failed or
        // skipped one it is discarded, and a finish without a grant posts nothing.
        Assert.Equal(grants, granted);
        Assert.Equal(grants, Posts);
    }

    [Fact]
    public void An_answer_inside_the_request_waits_for_the_grant_to_be_registered()
    {
        var ads = Make();
        // The service now answers inside ShowVideoForItem, before the lines below have added their
        // handlers.
        _ads.AutoAnswer = AdShowResult.Finished;
        var order = new List<string>();
        ads.ShowVideoForItem();
        ads.OnRewardVideoFinishCallback += () => order.Add("weapon");
        ads.OnRewardVideoFinishCallback += () => order.Add("map");
        Assert.Empty(order);
        _host.RunFrames(2);
        // Both handlers run, in the order they were added, and share a single post.
        Assert.Equal(new[] { "weapon", "map" }, order);
        Assert.Equal(1, Posts);
    }

    [Fact]
    public void A_second_front_end_initialises_again_and_removes_itself()
    {
        var first = Make();
        var second = _host.Objects.Create("Ads 2");
        second.AddComponent(new GameAdsManager());
        // The second manager initialises the service before it gives way. Its object is gone
        // without a frame having run, and the instance is still the first.
        Assert.Equal(2, _ads.InitializeCalls);
        Assert.False(second.IsAlive);
        Assert.Same(first, GameAdsManager.instance);
    }

    [Fact]
    public void The_local_stand_in_fails_before_initialisation_and_otherwise_skips_or_finishes_from_its_buttons()
    {
        var local = new LocalAdsService(_host, videoSeconds: 2f);
        var results = new List<AdShowResult>();
        local.Show("rewardedVideo", results.Add);
        // The failure is reported inside Show, so no frame is needed.
        Assert.Equal(new[] { AdShowResult.Failed }, results);

        local.Initialize(BuildSettings.AdsGameId, false);
        Assert.True(local.IsReady("rewardedVideo"));
        local.Show("rewardedVideo", results.Add);
        Assert.False(local.IsReady("rewardedVideo"));
        local.Show("rewardedVideo", results.Add);
        // A request during a running video fails at once and leaves that video alone; its SKIP
        // button still works below.
        Assert.Equal(AdShowResult.Failed, results[^1]);
        _host.RunFrames(30);
        // CLOSE is offered only when the 2 s video has ended, and 30 frames are too few for that.
        Assert.Null(local.FindOverlayButton("CLOSE"));
        Assert.True(local.FindOverlayButton("SKIP")!.Click());
        Assert.Equal(AdShowResult.Skipped, results[^1]);
        _host.RunFrames(1);
        Assert.False(local.IsShowing);

        // Counts real time: a paused game still gets to the end.
        _host.Time.Scale = 0;
        local.Show("rewardedVideo", results.Add);
        _host.RunFrames(125);
        var close = local.FindOverlayButton("CLOSE");
        Assert.NotNull(close);
        close!.Click();
        Assert.Equal(AdShowResult.Finished, results[^1]);
        // Four requests, one answer each: failed before initialisation, skipped, failed while
        // busy, finished.
        Assert.Equal(4, results.Count);
    }
}
