using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Machinery;

/// <summary>Spins a rotor about its own axes: <see cref="spinV"/> (Euler degrees per second) times <see cref="speed"/>.</summary>
public sealed class HelicopterSpinner : Component
{
    /// <summary>The rotor.</summary>
    public SceneObject? spin;

    public Vector3 spinV;
    public float speed;

    protected override void OnFrame()
    {
        if (spin is null) return;
        var step = spinV * (speed * Host.Time.Delta);
        var t = spin.Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * MathUtil.Euler(step.X, step.Y, step.Z));
    }
}
