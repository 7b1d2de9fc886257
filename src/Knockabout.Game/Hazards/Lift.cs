using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Hazards;

/// <summary>
/// A volume that throws bodies up: at every physics step each collider inside it whose object has a rigid
/// body of its own gets an instant upward change of velocity of <see cref="hoverForce"/>, mass ignored.
/// Shared by the hydrant's jet and the plate's fire, which live seven seconds.
/// </summary>
public abstract class Lift : Component, ITriggerHandler
{
    /// <summary>Seconds the effect lives from its start.</summary>
    public const float Lifetime = 7f;

    public float hoverForce;

    public void OnTriggerStay(Collider other)
    {
        var body = Struck.OwnBody(other);
        body?.AddForce(new Vector3(0, hoverForce, 0), ForceMode.VelocityChange);
    }
}
