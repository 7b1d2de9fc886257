using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;
using Knockabout.Game.Boss;
using Knockabout.Game.UI;

namespace Knockabout.Game.Cameras;

/// <summary>
/// Keeps the camera on the boss once he has gone over the edge, until the play's result: it watches him
/// from above and to one side, on the side it came from where it can, and goes round him when level
/// geometry (the bridge's deck, a wall) would stand between them. It cuts straight to a clear view rather
/// than glide through a blocked one, and turns sharply when he would leave the picture. It comes close enough
/// that he fills a fair share of the picture (<see cref="screenShare"/>), and never stands inside a solid or
/// under the ground, where the picture would be the underside of the scenery.
/// It settles back nowhere: the play is over once he is down, and a restart brings a fresh camera.
/// </summary>
public sealed class FallingBossCamera : Component
{
    /// <summary>
    /// Where the camera would rather watch from, relative to his pelvis (a level's choice of side and
    /// height); zero: from the side the camera is on, <see cref="watchDistance"/> away. When level geometry
    /// hides him from there, the camera goes round him like any other watch point.
    /// </summary>
    public Vector3 watchOffset;

    /// <summary>How far from his pelvis the camera watches (m) when it has no <see cref="watchOffset"/>.</summary>
    public float watchDistance = 7f;

    /// <summary>Elevations tried for the watch, in order (degrees above the horizontal).</summary>
    public float[] watchElevations = [35f, 55f, 80f, 20f];

    /// <summary>Turns about him tried for the watch, from the camera's own side outward (degrees).</summary>
    public float[] watchTurns = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    /// <summary>
    /// Leaves the camera to the level's own rig (a path it rides, an offset it keeps) while he is in sight,
    /// and takes over from it for the rest of the play the first time, after his fall, level geometry hides
    /// him or he leaves the picture. Added after the rig, so it sees where the rig put the camera.
    /// </summary>
    public bool onlyWhenHidden;

    /// <summary>
    /// Share of the picture's height (or width, in a tall window) that his length should fill from the
    /// watch point: the watch comes closer than <see cref="watchDistance"/> or the level's offset when
    /// those would leave him small.
    /// </summary>
    public float screenShare = 0.34f;

    /// <summary>His length, head to foot (m), for <see cref="screenShare"/>.</summary>
    public float bodyLength = 1.85f;

    /// <summary>
    /// With <see cref="onlyWhenHidden"/>: the level's rig keeps the camera only while he fills at least
    /// this share of the picture's height once he has slowed down (while he tumbles, the rig's view stands).
    /// </summary>
    public float minScreenShare = 0.17f;

    /// <summary>How far the camera keeps from any solid of the level (m), so its near plane never cuts into one.</summary>
    public float clearance = 0.35f;

    /// <summary>
    /// Where across the picture (share of its width from the left) he is kept while the result window,
    /// which stands on the right, is shown: it covers the middle, and he stays in view beside it.
    /// </summary>
    public float resultScreenX = 0.2f;

    /// <summary>How long the turn to that place takes (s), about the time the window takes to come in.</summary>
    public float resultShiftTime = 0.5f;

    /// <summary>The pelvis falling this far below where he stood counts as going over.</summary>
    public float dropToFollow = 1.5f;

    /// <summary>How quickly the camera catches up (per second).</summary>
    public float followRate = 2.2f;

    /// <summary>How much of its speed the camera keeps when the player asks for a calm camera.</summary>
    public const float CalmFactor = 0.5f;

    /// <summary>How quickly the camera turns toward him (per second).</summary>
    public float lookRate = 6f;

    /// <summary>Share of the screen from each edge inside which he is kept.</summary>
    public float screenMargin = 0.12f;

    // Shares of the watch distance tried in turn when nothing further away sees him.
    private static readonly float[] WatchCloser = [1f, 0.5f, 0.3f];

    private readonly List<RaycastHit> _hits = new();
    private float _standHeight = float.NaN;
    // Found once at the level's start: the sight test runs every frame of a fall.
    private PhysicsWorld? _world;
    private Camera? _camera;
    private bool _following;
    private float _resultShift;
    // How long his pelvis has been slower than 1 m/s: a moment's pause in a tumble is not rest.
    private float _slowFor;
    private const float SettledTime = 0.4f;
    private Vector3 _look;
    private Vector3 _side;

    /// <summary>The camera is following his fall.</summary>
    public bool IsFollowing => _following;

    private RigidBody? Pelvis => BossPawn.Instance?.pelvis;

    protected override void OnLevelStart()
    {
        if (Pelvis is { } p) _standHeight = p.WorldCenterOfMass.Y;
        _world = Host.GetSystem<PhysicsWorld>();
        _camera = SceneObject.GetComponent<Camera>();
    }

    // After the frame, so a level's rig has placed the camera for this frame before the test of sight.
    protected override void OnAfterFrame()
    {
        if (Pelvis is not { } pelvis || float.IsNaN(_standHeight)) return;
        var at = pelvis.WorldCenterOfMass;
        _slowFor = pelvis.Velocity.LengthSquared() <= 1f ? _slowFor + Host.Time.Delta : 0f;
        if (!_following && (at.Y < _standHeight - dropToFollow || BossPawn.Instance is { falled: true })
            && (!onlyWhenHidden || !InPicture(at) || !Clear(_world!, Transform.Position, at)
                || !Outside(_world!, Transform.Position, NearMargin) || (_slowFor >= SettledTime && ScreenShare() < minScreenShare)))
        {
            StartFollowing(at);
        }
        bool result = GUIManager.Instance?.currentwindowMenu is ResultWindow;
        // The result can come without a fall that moved him far (a level's own end): he is watched all the same.
        if (!_following && result) StartFollowing(at);
        if (!_following) return;

        var world = _world!;
        var watch = WatchPoint(world, at);
        // Resting far off and small, he is caught up with quickly: the play's end is near.
        float rate = _slowFor >= SettledTime && ScreenShare() < minScreenShare ? followRate * 3f : followRate;
        // The player's calm camera: half the speed of every glide and turn (a cut to a clear view stays a cut).
        float calm = PlayerSettings.Of(Host).CalmCamera ? CalmFactor : 1f;
        rate *= calm;
        float k = 1f - MathF.Exp(-rate * Host.Time.Delta);
        var next = Vector3.Lerp(Transform.Position, watch, k);
        // Gliding would pass behind the deck or a wall, or into a solid: cut to the clear view instead.
        if (!Clear(world, next, at) || !Outside(world, next)) next = watch;
        var side = next - at;
        side.Y = 0;
        if (side.LengthSquared() > 1e-6f) _side = Vector3.Normalize(side);

        float kl = 1f - MathF.Exp(-lookRate * calm * Host.Time.Delta);
        _look = Vector3.Lerp(_look, at, kl);
        float shift = resultShiftTime > 0 ? Host.Time.Delta / resultShiftTime : 1f;
        _resultShift = MathUtil.Clamp01(_resultShift + (result ? shift : -shift));
        Transform.SetPositionAndRotation(next, Aside(MathUtil.LookRotation(_look - next), at));
        if (!InPicture(at))
        {
            _look = at;
            Transform.Rotation = Aside(MathUtil.LookRotation(at - next), at);
        }
    }

    private void StartFollowing(Vector3 at)
    {
        _following = true;
        // From here on the camera is this component's: a rig left running would pull it back each step.
        StopRigs();
        _look = at;
        var away = watchOffset.LengthSquared() > 1e-6f ? watchOffset : Transform.Position - at;
        away.Y = 0;
        _side = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
    }

    // Turns the view about the vertical so that he stands resultScreenX across it instead of in the middle,
    // as far as the result window has come in.
    private Quaternion Aside(Quaternion look, Vector3 at)
    {
        if (_resultShift <= 0 || _camera is not { } camera) return look;
        var screen = Host.Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float halfTanX = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) * aspect;
        float eased = _resultShift * _resultShift * (3f - 2f * _resultShift);
        float angle = MathF.Atan((1f - 2f * resultScreenX) * halfTanX) * eased;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * look;
        // Whichever way the turn puts him on the left.
        Transform.Rotation = turned;
        if (camera.WorldToScreenPoint(at, screen).X > screen.X * 0.5f)
            turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle) * look;
        return turned;
    }

    private void StopRigs()
    {
        if (SceneObject.GetComponent<CameraController>() is { } path) path.Enabled = false;
        if (SceneObject.GetComponent<CameraMountainController>() is { } follower) follower.Enabled = false;
    }

    /// <summary>The first clear watch point round him, from the side the camera is on.</summary>
    private Vector3 WatchPoint(PhysicsWorld world, Vector3 at)
    {
        Vector3 first = default;
        bool any = false;
        float fit = FitDistance();
        float distance = MathF.Min(watchDistance, fit);
        if (watchOffset.LengthSquared() > 1e-6f)
        {
            float length = watchOffset.Length();
            distance = MathF.Min(length, fit);
            first = at + watchOffset * (distance / length);
            any = true;
            if (Good(world, first, at)) return first;
        }
        // Wedged in a narrow gap (between a hull and a quay wall, say) nothing at the full distance may
        // see him: come closer, where the sight line clears what stands beside him.
        foreach (var share in WatchCloser)
        {
            foreach (var elevation in watchElevations)
            {
                float e = elevation * MathUtil.Deg2Rad;
                foreach (var turn in watchTurns)
                {
                    var dir = Vector3.Transform(_side, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
                    var p = at + (dir * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e)) * distance * share;
                    if (!any) { first = p; any = true; }
                    if (Good(world, p, at)) return p;
                }
            }
        }
        return first;
    }

    private bool Good(PhysicsWorld world, Vector3 eye, Vector3 at) => Outside(world, eye) && Clear(world, eye, at);

    private bool Outside(PhysicsWorld world, Vector3 eye) => Outside(world, eye, clearance);

    private static bool Outside(PhysicsWorld world, Vector3 eye, float margin) => world.StaticSolidAt(eye, margin) is null;

    // A rig's own placement is left alone unless a solid comes within the near plane's reach; the watch
    // points this component picks keep the wider clearance.
    private float NearMargin => (_camera?.NearClip ?? 0.1f) * 1.5f;

    // The distance at which his length fills screenShare of the picture's shorter side.
    private float FitDistance()
    {
        float fov = (_camera?.FieldOfView ?? 60f) * MathUtil.Deg2Rad;
        var screen = Host.Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float halfTan = MathF.Tan(fov * 0.5f) * MathF.Min(1f, aspect);
        return bodyLength / (screenShare * 2f * MathF.Max(0.05f, halfTan));
    }

    /// <summary>
    /// The larger side of the box round his body parts on the screen, as a share of the screen's height
    /// (0 when any part is behind the camera).
    /// </summary>
    public float ScreenShare()
    {
        if (_camera is not { } camera || BossPawn.Instance?.puppet is not { } ragdoll) return 1f;
        var screen = Host.Input.ScreenSize;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var parts = ragdoll.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var s = camera.WorldToScreenPoint(parts[i].Body.WorldCenterOfMass, screen);
            if (s.Z <= 0) return 0f;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return screen.Y > 0 ? MathF.Max(maxX - minX, maxY - minY) / screen.Y : 1f;
    }

    private bool InPicture(Vector3 at)
    {
        if (_camera is not { } camera) return true;
        var screen = Host.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(at, screen);
        float mx = screen.X * screenMargin, my = screen.Y * screenMargin;
        return p.Z > 0 && p.X >= mx && p.X <= screen.X - mx && p.Y >= my && p.Y <= screen.Y - my;
    }

    /// <summary>
    /// Nothing of the level (a collider with no body, or a moved one) stands between the eye and him.
    /// Thrown things, props knocked loose and his own body do not count.
    /// </summary>
    public bool Clear(PhysicsWorld world, Vector3 eye, Vector3 target) => IsClear(world, eye, target, _hits);

    /// <summary>The sight line test on its own, for anyone who needs the same rule.</summary>
    public static bool IsClear(PhysicsWorld world, Vector3 eye, Vector3 target, List<RaycastHit> scratch)
    {
        var d = target - eye;
        float len = d.Length();
        if (len < 1e-4f) return true;
        var dir = d / len;
        // Both ways: a ray that starts inside a box does not see that box's faces. Only what he lies on
        // (which a hard landing may push his pelvis into for a moment) is this close to him; an edge he
        // hangs over is further, and counts.
        const float touching = 0.15f;
        bool clear = !Blocked(world, new Ray(eye, dir), len - touching, scratch)
                     && !Blocked(world, new Ray(target - dir * touching, -dir), len - touching, scratch);
        return clear;
    }

    private static bool Blocked(PhysicsWorld world, Ray ray, float distance, List<RaycastHit> hits)
    {
        if (distance <= 0) return false;
        hits.Clear();
        world.RaycastAll(ray, distance, hits);
        bool blocked = false;
        foreach (var h in hits)
            if (h.RigidBody is null || h.RigidBody.IsKinematic) { blocked = true; break; }
        hits.Clear();
        return blocked;
    }
}
