using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Cameras;

/// <summary>
/// Keeps the camera on the boss once he has gone over the edge: the drop behind the ledge is out of
/// sight from where the player throws, so the camera rises and leans over to watch him land and lie.
/// It settles back nowhere: the play is over once he is down, and a restart brings a fresh camera.
/// </summary>
public sealed class FallingBossCamera : Component
{
    /// <summary>Where the camera goes, relative to the fallen boss's pelvis.</summary>
    public Vector3 watchOffset = new(2.5f, 6.5f, -5.5f);

    /// <summary>The pelvis falling this far below where he stood counts as going over.</summary>
    public float dropToFollow = 1.5f;

    /// <summary>How quickly the camera catches up (per second).</summary>
    public float followRate = 2.2f;

    private float _standHeight = float.NaN;
    private bool _following;
    private Vector3 _look;

    private RigidBody? Pelvis => BossPawn.Instance?.pelvis;

    protected override void OnLevelStart()
    {
        if (Pelvis is { } p) _standHeight = p.WorldCenterOfMass.Y;
        _look = Transform.Position + Transform.Forward * 10f;
    }

    protected override void OnFrame()
    {
        if (Pelvis is not { } pelvis || float.IsNaN(_standHeight)) return;
        var at = pelvis.WorldCenterOfMass;
        if (!_following && at.Y < _standHeight - dropToFollow) _following = true;
        if (!_following) return;

        float k = 1f - MathF.Exp(-followRate * Host.Time.Delta);
        Transform.Position = Vector3.Lerp(Transform.Position, at + watchOffset, k);
        _look = Vector3.Lerp(_look, at, k);
        Transform.Rotation = MathUtil.LookRotation(_look - Transform.Position);
    }
}
