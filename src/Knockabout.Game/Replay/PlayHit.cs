namespace Knockabout.Game.Replay;

/// <summary>One hit of a play: the frame it landed on (from the play's first) and the money earned by then.</summary>
public readonly record struct PlayHit(int Frame, int Money);
