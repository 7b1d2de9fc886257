using Knockabout.Content.Procedural;

namespace Knockabout.Content.Levels.Island;

/// <summary>The island's own sound, synthesised once on first use (or at start-up, through the level's definition).</summary>
public static class IslandSounds
{
    private static readonly Lazy<SynthSound> Shore = new(() => PropSounds.Seaside("SeaAmbience", 5, gulls: 7, harbour: false));

    /// <summary>Waves on a beach and gulls, looping.</summary>
    public static SynthSound SeaAmbience => Shore.Value;

    /// <summary>Every sound of the level, each made on its first call: what start-up makes ahead.</summary>
    public static IReadOnlyList<Func<SynthSound>> All => [() => SeaAmbience];
}
