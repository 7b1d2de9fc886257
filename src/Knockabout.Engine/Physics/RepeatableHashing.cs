using System.Reflection;
using System.Reflection.Emit;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Gives <see cref="HashCode"/> the same seed in every process. .NET seeds it at random at start-up, and
/// Jitter's broad phase keeps its candidate pairs in a hash set placed by <c>HashCode.Combine</c>: the
/// pairs then sit in another order in each process, the set is pruned of stale pairs at other moments,
/// and which marginal pairs the narrow phase sees in a step (a grazing touch of the boss that pays, or
/// not) differs from one process to the next although every body moves the same. With one seed, a seeded
/// run or a replay plays hit for hit the same in any process. The game hashes nothing that comes from
/// outside (strings have their own, still random, seed), so a fixed seed costs no safety.
/// </summary>
public static class RepeatableHashing
{
    /// <summary>The seed every process uses.</summary>
    public const uint Seed = 0x9E3779B9u;

    /// <summary>
    /// Sets the seed. Call it first thing in <c>Main</c>, before anything has hashed with it: compiled code
    /// may keep the value it read. Returns false (and changes nothing) on a runtime that keeps it elsewhere.
    /// </summary>
    public static bool Pin()
    {
        // A read-only static, so it is written by a method of the runtime's own module rather than by reflection (which refuses).
        var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
        if (field is null || field.FieldType != typeof(uint)) return false;
        var set = new DynamicMethod("PinHashSeed", null, [typeof(uint)], typeof(HashCode).Module, skipVisibility: true);
        var il = set.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stsfld, field);
        il.Emit(OpCodes.Ret);
        try
        {
            set.CreateDelegate<Action<uint>>()(Seed);
        }
        catch (Exception e) when (e is FieldAccessException or InvalidProgramException or NotSupportedException)
        {
            return false;
        }
        return (uint)field.GetValue(null)! == Seed;
    }
}
