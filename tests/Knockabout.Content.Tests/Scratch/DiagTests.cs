/*
 * Knocks the boss down with a seeded shove and prints how he comes to rest, for a person to read.
 * It asserts nothing, so it fails only on an exception, and it ends at the result window or after
 * 3600 frames.
 */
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
using Xunit.Abstractions;

namespace Knockabout.Content.Tests.Scratch;

/// <summary>
/// The game keeps its boss, GUI and first-run flag in statics, so these tests must not run beside
/// others that use them; xUnit runs a collection's tests one after another.
/// </summary>
[Collection("GameState")]
public sealed class DiagTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Port", 5)]
    [InlineData("Port", 41)]
    public void Diag(string level, int seed)
    {
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = new MemoryStore(), Seed = (ulong)seed });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true;
        host.Start(level);
        host.RunFrames(60);
        var pawn = BossPawn.Instance!;
        var ragdoll = pawn.puppet!;
        var random = new Random(seed);
        var cam = Camera.Main(host)!;
        var toward = cam.Transform.Position - ragdoll.Pelvis.WorldCenterOfMass;
        toward.Y = 0;
        toward = Vector3.Normalize(toward);
        // An even seed pushes within 60 degrees of the camera's direction, an odd one within 60
        // degrees of straight away from it. Both seeds given are odd.
        float turn = (seed % 2 == 0 ? 0f : 180f) + (float)(random.NextDouble() * 120 - 60);
        var dir = Vector3.Transform(toward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
        var push = dir * (3f + (float)random.NextDouble() * 2.5f) + new Vector3(0, 1.5f, 0);
        ragdoll.KnockDown();
        foreach (var part in ragdoll.Parts) part.Body.AddForce(push, ForceMode.VelocityChange);
        for (int f = 0; f < 60 * 60; f++)
        {
            host.RunFrames(1);
            if (f % 120 == 0) output.WriteLine($"{f}: pelvis {ragdoll.Pelvis.WorldCenterOfMass} v {ragdoll.Pelvis.Velocity.Length():0.00} state {ragdoll.State} boss {pawn.currentState} falled {pawn.falled} health {pawn.health}");
            if (GUIManager.Instance?.currentwindowMenu is ResultWindow) { output.WriteLine($"result at {f}"); return; }
        }
    }
}
