using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;

namespace Knockabout.Game.Hazards;

/// <summary>
/// Floats a body in a <see cref="WaterVolume"/>: its colliders' volume is sampled by a grid of points
/// (worked out once, when the component is created), and every physics step each point under the moving
/// surface lifts the body where it is, and drags it, in proportion to how deep it lies. A body that is
/// partly under tips and rights itself as a floating thing does; one that is out of the water costs a
/// few transforms of points.
/// </summary>
public sealed class Buoyancy : Component
{
    public WaterVolume? water;

    /// <summary>The lift of the whole body under water, in multiples of its weight: above 1 it floats.</summary>
    public float buoyancy = 1.6f;

    /// <summary>Loss per second of the speed of the part that is under water.</summary>
    public float drag = 2.5f;

    /// <summary>Loss per second of the spin while under water.</summary>
    public float angularDrag = 2f;

    /// <summary>Samples along each axis of a collider.</summary>
    public int samplesPerAxis = 3;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _weights = Array.Empty<float>();
    private float[] _heights = Array.Empty<float>();
    private RigidBody? _body;
    private PhysicsWorld? _world;

    /// <summary>Share of the body's volume under water at the last step (0 to 1).</summary>
    public float Submerged { get; private set; }

    /// <summary>Sample points in the object's local space (for tests and tools).</summary>
    public IReadOnlyList<Vector3> SamplePoints => _points;

    protected override void OnCreated()
    {
        _body = SceneObject.GetComponent<RigidBody>();
        _world = Host.GetSystem<PhysicsWorld>();
        water ??= Host.Objects.FindFirst<WaterVolume>();
        Sample();
    }

    private void Sample()
    {
        var points = new List<Vector3>();
        var volumes = new List<float>();
        var heights = new List<float>();
        var colliders = SceneObject.GetComponents<Collider>();
        // Shapes on children without a body of their own belong to this body too.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.GetComponent<RigidBody>() is null) colliders.AddRange(children[i].SceneObject.GetComponents<Collider>());
        var toBody = Transform.WorldToLocal;
        int n = Math.Max(1, samplesPerAxis);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c is MeshCollider) continue;
            var (centre, size, inside) = LocalShape(c);
            float volume = MathF.Max(size.X * size.Y * size.Z, 1e-6f);
            int start = points.Count;
            var m = c.Transform.LocalToWorld * toBody;
            for (int x = 0; x < n; x++)
                for (int y = 0; y < n; y++)
                    for (int z = 0; z < n; z++)
                    {
                        var local = centre + size * (new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) / n - new Vector3(0.5f));
                        if (inside is not null && !inside(local)) continue;
                        points.Add(Vector3.Transform(local, m));
                        heights.Add(size.Y / n * c.Transform.LossyScale.Y);
                    }
            int count = points.Count - start;
            if (count == 0) { points.Add(Vector3.Transform(centre, m)); heights.Add(size.Y); count = 1; }
            for (int i = 0; i < count; i++) volumes.Add(volume / count);
        }
        float total = 0;
        foreach (var v in volumes) total += v;
        _points = points.ToArray();
        _heights = heights.ToArray();
        _weights = new float[volumes.Count];
        for (int i = 0; i < _weights.Length; i++) _weights[i] = total > 0 ? volumes[i] / total : 0;
    }

    /// <summary>The box a collider fills in its own space, and a test for points of round shapes.</summary>
    private static (Vector3 Centre, Vector3 Size, Func<Vector3, bool>? Inside) LocalShape(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                return (box.Center, box.Size, null);
            case SphereCollider s:
            {
                var centre = s.Center;
                float r = s.Radius;
                return (centre, new Vector3(2 * r), p => Vector3.DistanceSquared(p, centre) <= r * r * 1.05f);
            }
            case CapsuleCollider cap:
            {
                var axis = cap.Direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                float r = cap.Radius, half = MathF.Max(0, cap.Height * 0.5f - r);
                var size = new Vector3(2 * r) + axis * (2 * half);
                var centre = cap.Center;
                return (centre, size, p =>
                {
                    float t = Math.Clamp(Vector3.Dot(p - centre, axis), -half, half);
                    return Vector3.DistanceSquared(p, centre + axis * t) <= r * r * 1.05f;
                });
            }
            case ConvexCollider hull:
            {
                var pts = hull.Points;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int i = 0; i < pts.Count; i++) { min = Vector3.Min(min, pts[i]); max = Vector3.Max(max, pts[i]); }
                // The hull fills roughly its middle: sample a box shrunk toward it.
                return (hull.Center + (min + max) * 0.5f, (max - min) * 0.8f, null);
            }
            default:
            {
                var b = c.Bounds;
                return (c.Transform.InverseTransformPoint(b.Center), b.Size, null);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        var w = water;
        Submerged = 0;
        if (body is null || w is null || body.IsKinematic || !body.IsSimulated || _points.Length == 0) return;
        var m = Transform.LocalToWorld;
        float g = _world!.Gravity.Length();
        float mass = body.Mass;
        var com = body.WorldCenterOfMass;
        var force = Vector3.Zero;
        var torque = Vector3.Zero;
        float under = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            var p = Vector3.Transform(_points[i], m);
            float depth = w.DepthAt(p);
            if (!(depth > -_heights[i] * 0.5f)) continue;
            // A sample is a slab of its voxel's height: partly under while the surface crosses it.
            float f = MathUtil.Clamp01(depth / MathF.Max(_heights[i], 1e-3f) + 0.5f);
            float share = _weights[i] * f;
            under += share;
            var lift = new Vector3(0, buoyancy * mass * g * share, 0);
            var resist = -body.GetPointVelocity(p) * (drag * mass * share);
            var total = lift + resist;
            force += total;
            torque += Vector3.Cross(p - com, total);
        }
        Submerged = under;
        if (under <= 0) return;
        body.AddForce(force, ForceMode.Force);
        body.AddTorque(torque, ForceMode.Force);
        body.AddTorque(-body.AngularVelocity * (angularDrag * under), ForceMode.Acceleration);
    }
}
