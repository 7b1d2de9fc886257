namespace Knockabout.Engine.Tests.Scene;

/// <summary>Inherits its frame hook from <see cref="Probe"/>: still opted in.</summary>
public sealed class FrameOnly : Probe
{
}
