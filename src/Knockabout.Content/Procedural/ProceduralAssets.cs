using System.Diagnostics;

namespace Knockabout.Content.Procedural;

/// <summary>Makes every procedural texture and sound up front, so nothing is generated mid-game.</summary>
public static class ProceduralAssets
{
    /// <summary>Generates all textures and sounds (in parallel); returns the time it took.</summary>
    public static TimeSpan Warm()
    {
        var clock = Stopwatch.StartNew();
        Parallel.Invoke(Textures.Warm, Sounds.Warm, LevelSounds.Warm);
        return clock.Elapsed;
    }
}
