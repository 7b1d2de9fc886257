using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Boss;

namespace Knockabout.Content.Tests.Levels;

/// <summary>
/// Pushed toward the drop behind his stand by a push his steps can catch, he stumbles back, catches
/// himself short of the edge and stands again: the fall trigger, whose distance is set for the steps,
/// leaves the play going.
/// </summary>
[Collection("GameState")]
public sealed class LedgeStumbleTests
{
    [Theory]
    [InlineData("City", 150f)]
    [InlineData("Island", 150f)]
    public void A_stumble_caught_short_of_the_ledge_is_no_fall(string level, float impulse)
    {
        var host = InPlay.Start(level);
        var pawn = BossPawn.Instance!;
        var ragdoll = pawn.puppet!;
        var states = new List<RagdollState>();
        ragdoll.StateChanged += states.Add;

        var away = ragdoll.Pelvis.WorldCenterOfMass - Camera.Main(host)!.Transform.Position;
        away.Y = 0;
        away = Vector3.Normalize(away);
        var start = ragdoll.Pelvis.WorldCenterOfMass;
        ragdoll.Chest.AddForce(away * impulse, ForceMode.Impulse);
        float travelled = 0;
        for (int f = 0; f < 240; f++)
        {
            host.RunFrames(1);
            travelled = MathF.Max(travelled, Vector3.Dot(ragdoll.Pelvis.WorldCenterOfMass - start, away));
        }

        Assert.True(ragdoll.StepCount > 0, "he took no step");
        Assert.True(travelled > 0.2f, $"the push carried him only {travelled:0.00} m");
        Assert.DoesNotContain(RagdollState.Falling, states);
        Assert.False(pawn.falled, "the fall trigger took a caught stumble for a fall");
        Assert.NotEqual(BOSS_STATE.DEATH, pawn.currentState);
        Assert.Equal(RagdollState.Standing, ragdoll.State);
    }
}
