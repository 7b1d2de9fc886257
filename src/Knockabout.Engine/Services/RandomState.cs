namespace Knockabout.Engine.Services;

/// <summary>The four words of the game's random generator.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
