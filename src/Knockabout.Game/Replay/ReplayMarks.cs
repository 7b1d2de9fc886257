using Knockabout.Engine.Scene;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Game.Replay;

/// <summary>Listens to the play for the replay director: hits, the fall and the end.</summary>
public sealed class ReplayMarks : Component
{
    internal ReplayDirector? director;

    public void OnHit(Component sender)
    {
        if (sender is CollisionBroadcaster part) director?.MarkHit(part.speed);
    }

    public void OnBossFall() => director?.MarkFall();

    public void OnBossStop() => director?.MarkStop(BossPawn.Instance is { } boss && boss.IsAlive && boss.currentState == BOSS_STATE.DEATH);
}
