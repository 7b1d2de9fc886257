using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;

namespace Knockabout.Game.Replay;

/// <summary>
/// The camera of a replay shown in a window: the level's own view while the boss stands, then, once he
/// falls, a view that follows him down and keeps him in sight, from whichever of a few places around him
/// no wall, deck or building stands in front of (tested against the drawn scenery's bounds, not the physics,
/// so watching cannot touch the play). It only says where to draw from (<see cref="RenderWorld.MainCameraView"/>);
/// the game's camera, which the throws are aimed through, stays as the play left it.
/// </summary>
public sealed class ReplayView
{
    /// <summary>Where the view may stand, relative to the boss: along the line to the level's camera (d), across it (s), up (u).</summary>
    private static readonly (float D, float S, float U)[] Places =
    [
        (4.5f, 1.5f, 3.2f), (-4.5f, 1.5f, 3.2f), (1.5f, 4.5f, 2.6f), (1.5f, -4.5f, 2.6f), (1.2f, 0.5f, 8f), (3.2f, 0.8f, 1.1f),
    ];

    /// <summary>How quickly the view moves toward where it wants to be (per second of real time).</summary>
    public const float FollowRate = 2.5f;

    /// <summary>How far his pelvis drops below where it stood before the view follows him.</summary>
    public const float DropToWatch = 1f;

    private float _standHeight = float.NaN;
    private int _place = -1;
    private Vector3 _position, _target;
    private bool _watching;

    /// <summary>Forgets the last replay's view.</summary>
    public void Reset(GameHost host)
    {
        _place = -1;
        _watching = false;
        _standHeight = float.NaN;
        host.Render.MainCameraView = null;
    }

    /// <summary>Moves the view on by <paramref name="realDelta"/> seconds; <paramref name="fallen"/> once the replayed boss has gone down.</summary>
    public void Update(GameHost host, float realDelta, bool fallen)
    {
        var camera = Camera.Main(host);
        var pelvis = BossPawn.Instance?.pelvis;
        if (camera is null || pelvis is null || !pelvis.IsAlive)
        {
            host.Render.MainCameraView = null;
            return;
        }
        var at = pelvis.WorldCenterOfMass;
        // Going over the edge counts as soon as he drops, before the game calls it a fall.
        if (float.IsNaN(_standHeight)) _standHeight = at.Y;
        fallen |= at.Y < _standHeight - DropToWatch;
        if (!fallen && !_watching)
        {
            host.Render.MainCameraView = null;
            return;
        }
        if (!_watching)
        {
            // From the level's view as it stands at the fall, so the change is a move, not a cut.
            _watching = true;
            _position = camera.Transform.Position;
            _target = camera.Transform.Position + camera.Transform.Forward * Vector3.Distance(camera.Transform.Position, at);
        }
        var toCamera = camera.Transform.Position - at;
        toCamera.Y = 0;
        var d = toCamera.LengthSquared() > 1e-4f ? Vector3.Normalize(toCamera) : Vector3.UnitZ;
        var s = Vector3.Cross(Vector3.UnitY, d);
        var head = at + new Vector3(0, 0.6f, 0);
        if (_place < 0 || !Clear(host, Place(_place, at, d, s), at, head))
        {
            _place = 0;
            for (int i = 0; i < Places.Length; i++)
                if (Clear(host, Place(i, at, d, s), at, head)) { _place = i; break; }
        }
        float dt = Math.Clamp(realDelta, 0f, 0.1f);
        float k = 1f - MathF.Exp(-FollowRate * dt);
        var place = Place(_place, at, d, s);
        _position = Vector3.Lerp(_position, place, k);
        // He stays in the middle of the view, and in sight: a move that would pass behind scenery is a cut.
        _target = Vector3.Lerp(_target, at, 1f - MathF.Exp(-FollowRate * 3 * dt));
        if (Vector3.DistanceSquared(_position, place) > 0.01f && !Clear(host, _position, at, head))
        {
            _position = place;
            _target = at;
        }
        host.Render.MainCameraView = new CameraView(_position, _target);
    }

    private static Vector3 Place(int i, Vector3 at, Vector3 d, Vector3 s) =>
        at + d * Places[i].D + s * Places[i].S + Vector3.UnitY * Places[i].U;

    // Both sight lines from the place to the boss pass no large drawn thing (small ones, like him and what
    // was thrown, do not count): first by the bounds of each mesh, then, where a line crosses them, by its
    // triangles (a level's buildings can be one mesh whose bounds hold the whole street).
    private static bool Clear(GameHost host, Vector3 from, Vector3 pelvis, Vector3 head)
    {
        var renderers = host.Render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            var toWorld = r.Transform.LocalToWorld;
            var box = WorldBounds(mesh.Bounds, toWorld);
            var size = box.Size;
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < 1.5f) continue;
            if (r.SceneObject.GetComponent<RigidBody>() is { IsKinematic: false }) continue;
            bool crossesPelvis = Blocks(box, from, pelvis), crossesHead = Blocks(box, from, head);
            if (!crossesPelvis && !crossesHead) continue;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
            if ((crossesPelvis && HitsTriangles(mesh, toLocal, from, pelvis)) || (crossesHead && HitsTriangles(mesh, toLocal, from, head))) return false;
        }
        return true;
    }

    // The segment in the mesh's own axes (an affine map keeps where along it a point lies), against every triangle.
    private static bool HitsTriangles(Mesh mesh, Matrix4x4 toLocal, Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        if (length < 0.6f) return false;
        var o = Vector3.Transform(from, toLocal);
        var dir = Vector3.Transform(to, toLocal) - o;
        float tMax = (length - 0.5f) / length;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var e1 = v[idx[i + 1]] - a;
            var e2 = v[idx[i + 2]] - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(dir, q) * inv;
            if (w < 0 || u + w > 1) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t >= 0 && t <= tMax) return true;
        }
        return false;
    }

    private static Bounds WorldBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }

    // The segment's part away from the boss (the last half metre is where he lies, on whatever he lies on).
    private static bool Blocks(Bounds box, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 0.6f) return false;
        float tMax = (length - 0.5f) / length, tMin = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float v = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / v, t2 = (hi - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }
}
