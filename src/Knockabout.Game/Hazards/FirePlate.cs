using Knockabout.Engine.Scene;

namespace Knockabout.Game.Hazards;

/// <summary>A gas plate in the road: struck loose, it lets out a burst of fire (<see cref="plateFire"/>).</summary>
public sealed class FirePlate : BreakableFixture
{
    /// <summary>The fire: an object with a <see cref="FireExplosion"/>.</summary>
    public Template? plateFire;

    protected override Template? Released => plateFire;
}
