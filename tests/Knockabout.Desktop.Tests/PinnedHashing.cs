using System.Runtime.CompilerServices;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Plays recorded in this process are replayed by the game in a process of its own, which pins the hash
/// seed Jitter's broad phase places its pairs by: the test process pins the same one as it loads, or a
/// recording made here may meet a grazing touch the replay never sees.
/// </summary>
internal static class PinnedHashing
{
#pragma warning disable CA2255 // The seed must be set before any test's physics has hashed with it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Pin() => Knockabout.Engine.Physics.RepeatableHashing.Pin();
}
