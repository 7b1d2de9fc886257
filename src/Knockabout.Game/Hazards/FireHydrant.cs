using Knockabout.Engine.Scene;

namespace Knockabout.Game.Hazards;

/// <summary>A fire hydrant: struck loose, it lets out a water jet (<see cref="hydrantWater"/>).</summary>
public sealed class FireHydrant : BreakableFixture
{
    /// <summary>The jet: an object with a <see cref="HydrantWater"/>.</summary>
    public Template? hydrantWater;

    protected override Template? Released => hydrantWater;
}
