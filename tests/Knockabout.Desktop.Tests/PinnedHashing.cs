using System.Runtime.CompilerServices;
using Knockabout.Engine.Physics;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Pins the hash seed of this test process as the game pins its own at start-up. Plays recorded here are
/// replayed by the game in a process of its own: with .NET's random per-process seed, Jitter meets its
/// candidate pairs in another order here, a grazing touch pays in one process and not in the other, and a
/// play recorded here would replay a hit or two otherwise than recorded although nothing is wrong.
/// </summary>
internal static class PinnedHashing
{
    /// <summary>The seed was pinned before any test ran.</summary>
    public static bool Pinned { get; private set; }

#pragma warning disable CA2255 // it must run before anything in the process hashes, which only a module initializer guarantees
    [ModuleInitializer]
    internal static void Pin() => Pinned = RepeatableHashing.Pin();
#pragma warning restore CA2255
}
