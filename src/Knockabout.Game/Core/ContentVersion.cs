namespace Knockabout.Game.Core;

/// <summary>
/// The version of how the game plays, stamped on every saved replay. A replay repeats a play only on a
/// game whose rules, levels, bodies and settings are the ones it was recorded with; one made by another
/// version would silently go otherwise, so it is refused instead.
/// </summary>
public static class ContentVersion
{
    /// <summary>
    /// Bump it with any change meant to make a recorded play go otherwise: a level's layout or props, the
    /// boss (his body, balance, health, animations), a weapon or its price, earnings, the physics settings
    /// or step, the order things are made or updated in, or what the random numbers are drawn for. The
    /// replay tests say when a play no longer repeats. Changes to drawing, sound or menus' looks that no
    /// play reads leave it as it is. Saved progress does not depend on it.
    /// </summary>
    public const int Current = 8;
}
