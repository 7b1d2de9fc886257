using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.Port;

/// <summary>The port's own sound, synthesised once on first use (or at start-up, through the level's definition).</summary>
public static class PortSounds
{
    private static readonly Lazy<SynthSound> Shore = new(() => PropSounds.Seaside("HarbourAmbience", 6, gulls: 5, harbour: true));

    /// <summary>Water slapping on quays, gulls, creaking moorings and a distant horn, looping.</summary>
    public static SynthSound HarbourAmbience => Shore.Value;

    /// <summary>Every sound of the level, each made on its first call: what start-up makes ahead.</summary>
    public static IReadOnlyList<Func<SynthSound>> All => [() => HarbourAmbience];
}
