using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;

namespace Knockabout.Game.Tests.Boss;

/// <summary>A body part at rest struck by a thrown body: the blow lands a step after the touch is found.</summary>
[Collection("GameState")]
public sealed class BlowTests
{
    [Fact]
    public void A_part_at_rest_struck_by_a_fast_body_posts_a_hit_with_its_speed_after_the_blow()
    {
        RigidBody? body = null;
        var kit = BossKit.Start(extra: k =>
        {
            k.Part.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.3f);
            body = k.Part.SceneObject.AddComponent<RigidBody>();
            body.Mass = 12f;
            body.UseGravity = false;
        });
        var ball = kit.Host.Objects.Create("Brick");
        ball.Transform.Position = kit.Part.Transform.Position + new Vector3(0, 0, 1.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var b = ball.AddComponent<RigidBody>();
        b.Mass = 3f;
        b.UseGravity = false;
        b.ContinuousCollision = true;
        b.Velocity = new Vector3(0, 0, -22f);

        float peak = 0;
        for (int i = 0; i < 20; i++)
        {
            kit.Frames(1);
            peak = MathF.Max(peak, body!.Velocity.LengthSquared());
        }

        // Momentum alone moves 12 kg struck by 3 kg at 22 m/s at over 4 m/s, far above the threshold.
        Assert.True(peak > 16f, $"the blow moved the part at only {MathF.Sqrt(peak):0.00} m/s");
        Assert.Equal(1, kit.Posts("OnHit"));
        Assert.True(kit.Part.speed > kit.Part.minVelocity && kit.Part.speed >= peak * 0.8f, $"hit strength {kit.Part.speed} for a part that reached {peak}");
    }
}
