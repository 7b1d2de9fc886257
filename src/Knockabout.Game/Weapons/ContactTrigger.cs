using Knockabout.Engine.Physics.Events;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The trigger every thrown weapon (and every noisy prop) shares: a contact counts only while the trigger
/// is armed and only when the square of the object's own speed at the touch is strictly above the
/// threshold. What it hit, and how hard the other side moved, play no part.
/// </summary>
public static class ContactTrigger
{
    /// <summary>
    /// Tests a contact. When it counts, sets <paramref name="bPlay"/> and answers true; the caller then
    /// plays its reaction. A soft contact leaves the trigger armed for a harder one later.
    /// </summary>
    public static bool Counts(ref bool bPlay, float speedToPlay, in ContactReport contact) =>
        Counts(ref bPlay, speedToPlay, SquaredSpeed(contact));

    /// <inheritdoc cref="Counts(ref bool, float, in ContactReport)"/>
    public static bool Counts(ref bool bPlay, float speedToPlay, float squaredSpeed)
    {
        if (bPlay) return false;
        if (!(squaredSpeed > speedToPlay)) return false;
        bPlay = true;
        return true;
    }

    /// <summary>
    /// The object's own squared speed at the touch: the velocity its body had as it came in, before the
    /// solver took the blow out of it (after the step a weapon that struck a wall is nearly still).
    /// </summary>
    public static float SquaredSpeed(in ContactReport contact) =>
        contact.Body is null ? 0f : contact.Velocity.LengthSquared();
}
