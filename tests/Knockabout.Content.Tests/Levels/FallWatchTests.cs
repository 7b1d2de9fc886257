using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// From the moment he goes over to the result window, the camera keeps him in the picture with nothing of
/// the level in between, whichever way he was knocked; once he is at rest he fills a fair share of the
/// picture; the camera never stands inside a solid or under the ground; and the result follows his rest
/// within three seconds.
/// </summary>
[Collection("GameState")]
public sealed class FallWatchTests
{
    public const int Plays = 50;

    /// <summary>Share of the screen's height his body fills at least whenever he is at rest.</summary>
    public const float MinShareAtRest = 0.15f;

    /// <summary>The longest wait (s) from his last move after the fall to the result window.</summary>
    public const float MaxResultDelay = 3f;

    // He counts as at rest once his pelvis has been slower than this for RestFrames frames.
    private const float RestSpeed = 1f;
    private const int RestFrames = 60;

    [Theory]
    [InlineData("City")]
    [InlineData("Island")]
    [InlineData("Port")]
    [InlineData("Factory")]
    [InlineData("Mountain")]
    [InlineData("Moon")]
    public void The_camera_keeps_him_in_sight_from_his_fall_to_the_result(string level)
    {
        var failures = new List<string>();
        int watched = 0;
        for (int seed = 1; seed <= Plays; seed++)
        {
            var problem = PlayOnce(level, seed, out int frames);
            if (problem is not null) failures.Add($"seed {seed}: {problem}");
            watched += frames;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(watched > Plays * 30, $"only {watched} frames watched");
    }

    /// <summary>
    /// Knocked down where he stands (a shove too weak to put him over), he lies in the throwing view: on
    /// the screen, with nothing of the level between him and the camera, not a shoe behind the deck's edge.
    /// </summary>
    [Theory]
    [InlineData("City")]
    [InlineData("Island")]
    [InlineData("Port")]
    [InlineData("Factory")]
    [InlineData("Mountain")]
    [InlineData("Moon")]
    public void Knocked_down_on_his_stand_he_stays_in_the_throwing_view(string level)
    {
        var failures = new List<string>();
        var hits = new List<RaycastHit>();
        foreach (float side in new[] { 0f, 90f, 180f, 270f })
        {
            var host = InPlay.Start(level);
            var pawn = BossPawn.Instance!;
            var ragdoll = pawn.puppet!;
            var dir = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathUtil.Deg2Rad));
            ragdoll.KnockDown();
            foreach (var part in ragdoll.Parts) part.Body.AddForce(dir * 0.6f, ForceMode.VelocityChange);
            var world = host.GetSystem<PhysicsWorld>();
            var screen = host.Input.ScreenSize;
            for (int f = 0; f < 150 && !pawn.falled; f++)
            {
                host.RunFrames(1);
                var cam = Camera.Main(host)!;
                var at = ragdoll.Pelvis.WorldCenterOfMass;
                var s = cam.WorldToScreenPoint(at, screen);
                if (s.Z <= 0 || s.X < 0 || s.X > screen.X || s.Y < 0 || s.Y > screen.Y)
                {
                    failures.Add($"shoved toward {side}°, frame {f}: his pelvis is off the screen at {s}");
                    break;
                }
                if (Hidden(world, cam.Transform.Position, at, hits) is { } wall)
                {
                    failures.Add($"shoved toward {side}°, frame {f}: {wall} hides him from the camera at {cam.Transform.Position}");
                    break;
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>One play: he is knocked off his feet by a seeded shove; every frame from his fall to the result is checked.</summary>
    private static string? PlayOnce(string level, int seed, out int watched)
    {
        watched = 0;
        var host = InPlay.Start(level, (ulong)seed);
        var pawn = BossPawn.Instance!;
        var ragdoll = pawn.puppet!;
        var random = new Random(seed);

        // Away from the camera, toward it, or off to a side of either; hard enough to leave the stand.
        var cam = Camera.Main(host)!;
        var toward = cam.Transform.Position - ragdoll.Pelvis.WorldCenterOfMass;
        toward.Y = 0;
        toward = Vector3.Normalize(toward);
        float turn = (seed % 2 == 0 ? 0f : 180f) + (float)(random.NextDouble() * 120 - 60);
        var dir = Vector3.Transform(toward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
        var push = dir * (3f + (float)random.NextDouble() * 2.5f) + new Vector3(0, 1.5f, 0);
        void Shove()
        {
            ragdoll.KnockDown();
            foreach (var part in ragdoll.Parts) part.Body.AddForce(push, ForceMode.VelocityChange);
        }
        Shove();

        var world = host.GetSystem<PhysicsWorld>();
        var screen = host.Input.ScreenSize;
        var hits = new List<RaycastHit>();
        var solids = host.Objects.FindAll<Collider>();
        bool fallen = false;
        int still = 0, lastMove = -1, fellAt = -1;
        // Long enough for a play in the water, which ends when he has floated there a while.
        for (int f = 0; f < 60 * 60; f++)
        {
            host.RunFrames(1);
            if (GUIManager.Instance?.currentwindowMenu is ResultWindow)
            {
                if (!fallen) return "the result came without a fall";
                float wait = (f - Math.Max(lastMove, fellAt)) / 60f;
                if (wait > MaxResultDelay) return $"the result came {wait:0.0} s after he came to rest (frame {f})";
                return BesideTheResult(host, ragdoll, screen);
            }
            fallen |= pawn.falled || pawn.currentState == BOSS_STATE.DEATH;
            if (fallen && fellAt < 0) fellAt = f;
            // Landed on the deck instead: shove him again the same way.
            if (!fallen && f % 180 == 179) Shove();
            if (!fallen) continue;
            watched++;
            cam = Camera.Main(host)!;
            var at = ragdoll.Pelvis.WorldCenterOfMass;
            var s = cam.WorldToScreenPoint(at, screen);
            if (s.Z <= 0 || s.X < 0 || s.X > screen.X || s.Y < 0 || s.Y > screen.Y)
                return $"frame {f}: his pelvis is off the screen at {s}";
            if (Hidden(world, cam.Transform.Position, at, hits) is { } wall)
                return $"frame {f}: {wall} stands between the camera at {cam.Transform.Position} and his pelvis at {at}";
            if (Holding(solids, world, cam.Transform.Position, cam.NearClip, hits) is { } solid)
                return $"frame {f}: the camera at {cam.Transform.Position} is {solid}";

            if (ragdoll.Pelvis.Velocity.Length() > RestSpeed) { still = 0; lastMove = f; }
            else still++;
            if (still >= RestFrames && ShareOfScreen(cam, ragdoll, screen) is var share && share < MinShareAtRest)
                return $"frame {f}: at rest he fills only {share:P0} of the screen's height (camera at {cam.Transform.Position}, pelvis at {at})";
        }
        return fallen ? "no result within 60 s" : "he never fell";
    }

    /// <summary>
    /// Once the result window (on the right) has come in, he is still in the picture, on its left part,
    /// in the open.
    /// </summary>
    private static string? BesideTheResult(GameHost host, ActiveRagdoll ragdoll, Vector2 screen)
    {
        host.RunFrames(45);
        var cam = Camera.Main(host)!;
        var s = cam.WorldToScreenPoint(ragdoll.Pelvis.WorldCenterOfMass, screen);
        return s.Z > 0 && s.X >= 0 && s.X <= screen.X * ResultWindowLeft && s.Y >= 0 && s.Y <= screen.Y
            ? null
            : $"behind the result window his pelvis is at {s} on a {screen} screen";
    }

    /// <summary>Share of the screen's width left of the result window.</summary>
    private const float ResultWindowLeft = 0.37f;

    /// <summary>The larger side of the screen box round his body's colliders, as a share of the screen's height.</summary>
    private static float ShareOfScreen(Camera cam, ActiveRagdoll ragdoll, Vector2 screen)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var part in ragdoll.Parts)
            foreach (var c in part.Body.SceneObject.GetComponents<Collider>())
            {
                var b = c.Bounds;
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var s = cam.WorldToScreenPoint(corner, screen);
                    if (s.Z <= 0) continue;
                    minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                    minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
                }
            }
        // What lies beyond the screen's edges is not seen.
        minX = MathF.Max(minX, 0); maxX = MathF.Min(maxX, screen.X);
        minY = MathF.Max(minY, 0); maxY = MathF.Min(maxY, screen.Y);
        return MathF.Max(maxX - minX, maxY - minY) / screen.Y;
    }

    /// <summary>
    /// What of the level's fixed scenery holds the eye (or comes within the camera's near plane of it):
    /// inside a box or a sphere, worked out from the collider's own shape, or beneath a ground mesh (a ray
    /// down to the eye meets it). Null when the eye is in the open.
    /// </summary>
    private static string? Holding(List<Collider> colliders, PhysicsWorld world, Vector3 eye, float near, List<RaycastHit> hits)
    {
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidBody is { IsKinematic: false }) continue;
            var t = c.Transform;
            switch (c)
            {
                case BoxCollider box:
                {
                    var local = t.InverseTransformPoint(eye) - box.Center;
                    var half = box.Size * 0.5f;
                    var scale = t.LossyScale;
                    var pad = new Vector3(near / MathF.Abs(scale.X), near / MathF.Abs(scale.Y), near / MathF.Abs(scale.Z));
                    if (MathF.Abs(local.X) < half.X + pad.X && MathF.Abs(local.Y) < half.Y + pad.Y && MathF.Abs(local.Z) < half.Z + pad.Z)
                        return $"inside {c.SceneObject.Name}";
                    break;
                }
                case SphereCollider sphere:
                {
                    var centre = t.TransformPoint(sphere.Center);
                    var scale = t.LossyScale;
                    float r = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                    if (Vector3.Distance(eye, centre) < r + near) return $"inside {c.SceneObject.Name}";
                    break;
                }
                case MeshCollider:
                {
                    var b = c.Bounds;
                    if (eye.X < b.Min.X || eye.X > b.Max.X || eye.Z < b.Min.Z || eye.Z > b.Max.Z || eye.Y > b.Max.Y) break;
                    // Down from above it: ground is solid from its face only.
                    float top = b.Max.Y + 1f;
                    world.RaycastAll(new Ray(new Vector3(eye.X, top, eye.Z), -Vector3.UnitY), top - eye.Y + near, hits);
                    foreach (var h in hits)
                        if (h.Collider == c) return $"under {c.SceneObject.Name}";
                    break;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The name of level geometry (a collider without a body) on the line between the two points, if
    /// any. What he lies on touches his pelvis and may hold its centre for a step as he lands: a surface
    /// within the pelvis's own half-height of its centre hides nothing of him.
    /// </summary>
    private static string? Hidden(PhysicsWorld world, Vector3 eye, Vector3 target, List<RaycastHit> hits)
    {
        var d = target - eye;
        float len = d.Length();
        var dir = d / len;
        // Cast both ways: a ray starting inside a box does not meet that box.
        const float touching = 0.12f;
        foreach (var ray in new[] { new Ray(eye, dir), new Ray(target - dir * touching, -dir) })
        {
            hits.Clear();
            world.RaycastAll(ray, len - touching, hits);
            foreach (var h in hits)
            {
                // Only the level's fixed scenery counts: his own body, thrown things and what moves about the
                // level on its own (a shark, a car) do not.
                if (h.RigidBody is not null) continue;
                return h.SceneObject.Name + (h.Collider.Bounds.Contains(target) ? " (round him)" : "") + $" at {h.Distance:0.00} of {len:0.00}";
            }
        }
        return null;
    }
}
