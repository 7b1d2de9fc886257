namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// The animator states an <see cref="ActiveRagdoll"/> plays by itself; a controller that lacks one simply
/// keeps its current state then.
/// </summary>
public static class RagdollStates
{
    /// <summary>Played when he is unbalanced, looping while he falls and lies.</summary>
    public const string Fall = "Fall";

    /// <summary>Played when he is shoved but keeps his feet.</summary>
    public const string Stagger = "Stagger";

    /// <summary>Played when he starts getting up after a fall.</summary>
    public const string GetUp = "GetUp";

    /// <summary>Every state above.</summary>
    public static IReadOnlyList<string> All { get; } = [Fall, Stagger, GetUp];
}
