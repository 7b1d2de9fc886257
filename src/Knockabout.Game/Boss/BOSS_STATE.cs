namespace Knockabout.Game.Boss;

/// <summary>The boss's state. Nothing enters <see cref="RAGDOLL"/>; it is kept for its value.</summary>
public enum BOSS_STATE
{
    ALIVE = 0,
    RAGDOLL = 1,
    DEATH = 2,
}
