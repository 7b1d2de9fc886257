using System.Diagnostics;

namespace Knockabout.Content.Procedural;

/// <summary>Makes every procedural texture and sound up front, so nothing is generated mid-game.</summary>
public static class ProceduralAssets
{
    /// <summary>Generates all textures and sounds (in parallel), the levels' own as their definitions list them; returns the time it took.</summary>
    public static TimeSpan Warm()
    {
        var clock = Stopwatch.StartNew();
        var levelSounds = Levels.GameScenes.All.SelectMany(level => level.Sounds).ToArray();
        // The props' sounds too: the hydrant's rush and the plate's roar (1 MB each) are otherwise made by
        // the first break of a play.
        Parallel.Invoke(Textures.Warm, Sounds.Warm, () => _ = PropSounds.WaterRush, () => _ = PropSounds.FireWhump, () => _ = PropSounds.All,
            () => Parallel.ForEach(levelSounds, make => _ = make()));
        return clock.Elapsed;
    }
}
