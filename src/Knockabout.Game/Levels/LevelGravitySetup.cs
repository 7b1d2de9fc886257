using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Levels;

/// <summary>Sets the world's gravity for this level; it stays set for the levels after it that set none.</summary>
public sealed class LevelGravitySetup : Component
{
    public Vector3 grav = new(0, -9.81f, 0);

    protected override void OnLevelStart() => Host.GetSystem<PhysicsWorld>().Gravity = grav;
}
