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
            () => Parallel.ForEach(levelSounds, make => _ = make()), WarmPictures);
        return clock.Elapsed;
    }

    // The pictures every level's load shows and draws the first time it is asked for (each is kept): the
    // levels' cards in the map shop, the reveal's beams and the boss's lines. Made here, on a worker while
    // the window opens, the first load takes them ready.
    private static void WarmPictures()
    {
        Parallel.Invoke(
            () =>
            {
                foreach (var level in Levels.GameScenes.All)
                    if (level.PaintPicture is not null) _ = level.Picture;
            },
            () => _ = RevealArt.Beams, () => _ = RevealArt.BeginSound, () => _ = RevealArt.EndSound,
            () =>
            {
                foreach (var line in Kit.LevelKitOptions.DefaultLines) _ = Kit.LevelKit.LinePicture(line);
            });
    }
}
