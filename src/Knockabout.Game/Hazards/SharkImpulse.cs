using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Hazards;

/// <summary>The shark's bite zone: every physics step each body inside it gets an upward impulse of <see cref="hoverForce"/> (mass counts).</summary>
public sealed class SharkImpulse : Component, ITriggerHandler
{
    public float hoverForce;

    /// <summary>Not used.</summary>
    public SceneObject? shark;

    public void OnTriggerStay(Collider other) =>
        Struck.OwnBody(other)?.AddForce(new Vector3(0, hoverForce, 0), ForceMode.Impulse);
}
