using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>Marks a pistol's template; it carries no behaviour of its own.</summary>
public sealed class PistolObject : Component
{
}
