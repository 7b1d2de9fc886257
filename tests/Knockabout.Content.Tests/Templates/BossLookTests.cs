/*
 * Loads the city with the boss standing and checks his looks from the mesh data on his ragdoll
 * parts, then his idle movement from the head's position and rotation over time. City prepares the
 * scene, Looks finds the visible meshes hung under a body part, and the tests reach the ragdoll
 * through the static BossPawn.Instance, so City has to run first. That static is also why the
 * class belongs to the GameState collection.
 */
using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using B = Knockabout.Engine.Animation.HumanBone;

namespace Knockabout.Content.Tests.Templates;

/// <summary>The boss as the player sees him: one body at every bend, hands and shoes, and a sway while he stands.</summary>
[Collection("GameState")]
public sealed class BossLookTests
{
    private static GameHost City()
    {
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = new MemoryStore() });
        GameScenes.RegisterAll(host);
        // Set before Start, because the flag is static and may hold whatever an earlier test left
        // in it.
        BossGame.bFirst = true;
        host.Start(GameScenes.City);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Looks at direct children only. A child without a renderer yields null, which OfType drops.
    /// </summary>
    private static IEnumerable<MeshRenderer> Looks(Engine.Scene.SceneObject part) =>
        part.Transform.Children.Where(c => c.SceneObject.Name == "Look").Select(c => c.SceneObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>();

    [Theory]
    [InlineData(B.UpperArmLeft, 0.05f)]
    [InlineData(B.LowerArmRight, 0.045f)]
    [InlineData(B.UpperLegRight, 0.075f)]
    [InlineData(B.LowerLegLeft, 0.06f)]
    public void A_limb_reaches_round_both_of_its_joints_so_no_bend_opens_a_gap(B bone, float radius)
    {
        var host = City();
        var part = BossPawn.Instance!.puppet!.GetPart(bone);
        // The capsule's centre lies half a bone below the upper joint, so its Y is negative: a
        // centre at -0.14 gives a length of 0.28.
        float length = -2 * part.SceneObject.GetComponent<Engine.Physics.Colliders.CapsuleCollider>()!.Center.Y;
        var mesh = Looks(part.SceneObject).First().Mesh!;
        // In the part's own space the upper joint is at 0 and the lower at -length. With a radius
        // of 0.05 the mesh must reach 0.04 above the first and 0.035 beyond the second.
        float top = mesh.Vertices.Max(v => v.Y), bottom = mesh.Vertices.Min(v => v.Y);
        // Rounded ends centred on the joints: the next part's end sits inside this one's at any angle.
        Assert.True(top >= radius * 0.8f, $"{bone} ends {top:0.000} m above its upper joint");
        Assert.True(bottom <= -length - radius * 0.7f, $"{bone} ends {-bottom - length:0.000} m past its lower joint");
    }

    [Fact]
    public void He_has_hands_with_a_thumb_shoes_with_soles_and_a_neck()
    {
        var host = City();
        var ragdoll = BossPawn.Instance!.puppet!;
        var hand = Looks(ragdoll.GetPart(B.HandLeft).SceneObject).Single().Mesh!;
        // A thumb stands out in front of the palm.
        Assert.True(hand.Vertices.Max(v => v.Z) > ragdoll.Description.HandRadius * 1.1f);
        var shoe = Looks(ragdoll.GetPart(B.FootRight).SceneObject).Single().Mesh!;
        Assert.NotNull(shoe.Colors);
        Assert.True(shoe.Colors!.Distinct().Count() >= 2, "the shoe is one colour: no sole");
        // The neck hangs under the head part and is recognised by its mesh's name, so it turns
        // with the head.
        Assert.Contains(ragdoll.GetPart(B.Head).SceneObject.Transform.Children, c => c.SceneObject.GetComponent<MeshRenderer>()?.Mesh?.Name == "Neck");
    }

    [Fact]
    public void Standing_idle_he_visibly_shifts_his_weight_and_looks_about()
    {
        var host = City();
        var head = BossPawn.Instance!.puppet!.GetBody(B.Head);
        // Lets him settle for a second first, so that movement left over from loading is not
        // counted as sway.
        host.RunFrames(60);
        float minX = float.MaxValue, maxX = float.MinValue, minYaw = float.MaxValue, maxYaw = float.MinValue;
        for (int f = 0; f < 6 * 60; f++)
        {
            host.RunFrames(1);
            var p = head.WorldCenterOfMass;
            var right = Vector3.Transform(Vector3.UnitX, BossPawn.Instance!.puppet!.TargetRoot.Rotation);
            // Measures along his own right-hand axis, so only sideways movement counts whichever
            // way the level faces him. The value itself has no meaning; only the range between
            // extremes is used.
            float x = Vector3.Dot(p, right);
            var fwd = Vector3.Transform(Vector3.UnitZ, head.Transform.Rotation);
            // Heading about the vertical axis in degrees: facing +Z gives 0 and facing +X gives
            // 90. Nodding up or down barely affects it.
            float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180 / MathF.PI;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minYaw = MathF.Min(minYaw, yaw); maxYaw = MathF.Max(maxYaw, yaw);
        }
        Assert.True(maxX - minX > 0.08f, $"his head sways only {maxX - minX:0.000} m");
        Assert.True(maxYaw - minYaw > 12f, $"he turns his head only {maxYaw - minYaw:0.0} degrees");
    }
}
