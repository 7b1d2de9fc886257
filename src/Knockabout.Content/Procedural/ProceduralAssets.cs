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
        Parallel.Invoke(Textures.Warm, Sounds.Warm, () => Parallel.ForEach(levelSounds, make => _ = make()));
        return clock.Elapsed;
    }
}
