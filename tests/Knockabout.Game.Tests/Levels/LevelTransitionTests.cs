/*
 * Checks how LevelManager carries out a level change when the target scene does not exist, so that
 * the manager outlives the whole transition and can be inspected. LoadLevel mutes the sound and
 * shows the cover, the cover fades in, the results are saved and the load is tried, then the cover
 * fades out and the sound returns. While bProcess is true, further requests must have no effect.
 * CountingStore records writes, so that a repeated save can be noticed.
 */
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.Tests.Levels;

[Collection("GameState")]
public sealed class LevelTransitionTests
{
    [Fact]
    public void A_transition_to_a_missing_scene_loads_nothing_and_leaves_the_level_audible_and_uncovered()
    {
        var host = new GameHost();
        Image? cover = null;
        Text? label = null;
        LevelManager? level = null;
        host.Scenes.Register(4, "Level", h =>
        {
            var c = h.Objects.Create("Cover");
            c.AddComponent<UIRect>();
            cover = c.AddComponent(new Image { Alpha = 0 });
            c.SetActive(false);
            var l = h.Objects.Create("Loading");
            l.AddComponent<UIRect>();
            label = l.AddComponent(new Text { Value = "LOADING...", Alpha = 0 });
            l.SetActive(false);
            level = h.Objects.Create("Level").AddComponent(new LevelManager { currentLevel = 4, backGround = cover, loading = label, animSpeed = 0.5f });
        });
        host.Start(4);
        var audio = host.GetSystem<AudioSystem>();
        BossGame.moneyCount = 321;

        // No scene 9 is registered, so the load is bound to fail.
        level!.LoadLevel(9);
        Assert.True(level.bProcess);
        Assert.Equal(0f, audio.MasterVolume);
        Assert.True(cover!.SceneObject.ActiveSelf && label!.SceneObject.ActiveSelf);
        // With a fade of 30 frames, frame 31 lies just after the cover is full, when the save and
        // the failed load have already happened.
        host.RunFrames(31);
        Assert.Equal(1f, cover.Alpha, 3);
        Assert.Equal(321, host.Store.GetInt("moneyCount"));
        // The manager sets bFirst to true when it starts, so false here shows that the load
        // request cleared it.
        Assert.False(BossGame.bFirst);
        Assert.Contains(host.MemoryLog!.Lines, l => l.Level == LogLevel.Error);

        // Busy: a second request starts nothing.
        level.StartTransition();
        // This makes 62 frames in all. The manager is still busy and muted, and the next 31 frames
        // bring the transition to its end.
        host.RunFrames(31);
        Assert.True(level.bProcess);
        Assert.Equal(0f, audio.MasterVolume);
        host.RunFrames(31);
        Assert.Equal(0f, cover.Alpha, 3);
        Assert.False(cover.SceneObject.ActiveSelf || label.SceneObject.ActiveSelf);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.False(level.bProcess);
        Assert.Equal(4, host.Scenes.Current!.Number);
        Assert.True(level.IsAlive);
    }

    /// <summary>Counts the writes of each key, so a test can count saves.</summary>
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryStore _inner = new();

        public Dictionary<string, int> Writes { get; } = new(StringComparer.Ordinal);

        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            // A key not seen before counts from 0, so its first write gives 1.
            Writes[key] = Writes.GetValueOrDefault(key) + 1;
            _inner.SetInt(key, value);
        }

        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public IReadOnlyCollection<string> Keys => _inner.Keys;
        public bool IsDirty => _inner.IsDirty;
        public void Commit() => _inner.Commit();
    }

    /// <summary>
    /// The fade in takes 30 frames, so frame 6 falls before the load attempt and frame 40 after it.
    /// </summary>
    [Theory]
    [InlineData(6)]  // while the cover fades in
    [InlineData(40)] // after the load, while it fades out
    public void A_second_load_asked_for_under_the_cover_saves_and_loads_nothing_more(int secondAtFrame)
    {
        var store = new CountingStore();
        var host = new GameHost(new HostOptions { Store = store });
        LevelManager? level = null;
        // This manager is given no cover and no label, and its transition has to run to the end
        // without them.
        host.Scenes.Register(4, "Level", h =>
            level = h.Objects.Create("Level").AddComponent(new LevelManager { currentLevel = 4, animSpeed = 0.5f }));
        host.Start(4);

        level!.LoadLevel(9); // not a scene: the manager lives on through the whole transition
        host.RunFrames(secondAtFrame);
        level.LoadLevel(9);
        // Three seconds are more than a whole transition needs, so a second one wrongly started
        // would have time to leave its save and its log line.
        host.RunFrames(180);

        Assert.Equal(1, store.Writes.GetValueOrDefault("moneyCount"));
        Assert.Equal(1, host.MemoryLog!.Count("Scene 9 is not registered; nothing was loaded"));
        Assert.False(level.bProcess);
    }
}
