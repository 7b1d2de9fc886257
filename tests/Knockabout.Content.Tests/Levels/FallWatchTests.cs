using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// From the moment he goes over to the result window, the camera keeps him in the picture with nothing of
/// the level in between, whichever way he was knocked.
/// </summary>
[Collection("GameState")]
public sealed class FallWatchTests
{
    public const int Plays = 50;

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

    /// <summary>One play: he is knocked off his feet by a seeded shove; every frame from his fall to the result is checked.</summary>
    private static string? PlayOnce(string level, int seed, out int watched)
    {
        watched = 0;
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = new MemoryStore(), Seed = (ulong)seed });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true;
        host.Start(level);
        host.RunFrames(60);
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
        bool fallen = false;
        // Long enough for a play in the water, which ends when he has floated there a while.
        for (int f = 0; f < 60 * 60; f++)
        {
            host.RunFrames(1);
            if (GUIManager.Instance?.currentwindowMenu is ResultWindow) return fallen ? null : "the result came without a fall";
            fallen |= pawn.falled || pawn.currentState == BOSS_STATE.DEATH;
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
        }
        return fallen ? "no result within 60 s" : "he never fell";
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
