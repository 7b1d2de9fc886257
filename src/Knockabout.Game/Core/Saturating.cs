namespace Knockabout.Game.Core;

/// <summary>
/// Sums for money and counters: they stop at the integer limits instead of wrapping round, so a
/// player near the limit never sees (or saves) a negative balance.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
