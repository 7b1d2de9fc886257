namespace Knockabout.Engine.Time;

/// <summary>The game clock at one moment: its times, the part of a physics step owed, and the scale.</summary>
public readonly record struct TimeSnapshot(double Time, double UnscaledTime, double FixedTime, double Accumulator, float Scale);
