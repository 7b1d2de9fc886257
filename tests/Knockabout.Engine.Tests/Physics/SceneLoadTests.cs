using System.Numerics;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Each scene starts in a fresh Jitter world (a level then plays the same whatever came before it); what survives the load carries on in it.</summary>
public sealed class SceneLoadTests
{
    [Fact]
    public void A_body_that_survives_the_load_keeps_its_motion_and_meets_the_new_scene()
    {
        var host = PhysicsFixture.Host();
        host.Scenes.Register(0, "First", h => h.Ground());
        host.Scenes.Register(1, "Second", h => h.Ground());
        host.Start(0);
        var ball = host.Ball(new Vector3(0, 3, 0));
        ball.SurvivesLoads = true;
        var recorder = ball.AddComponent<Recorder>();
        host.RunFrames(5);
        ball.Body().Velocity = new Vector3(2, 1, 0);
        int worlds = host.World().WorldsMade;

        host.Scenes.LoadScene(1);
        host.RunFrames(2); // the load happens at the end of the first frame, the ball enters the new world in the second
        Assert.Equal(worlds + 1, host.World().WorldsMade);
        Assert.True(ball.Body().IsSimulated);
        Assert.Equal(1, host.World().BodyCount);
        Assert.InRange(ball.Body().Velocity.X, 1.9f, 2.1f);
        Assert.True(host.RunUntil(() => recorder.Begins.Count > 0, 120), "the ball never landed on the new ground");
        Assert.Equal("Ground", recorder.Begins[0].OtherObject.Name);
    }
}
