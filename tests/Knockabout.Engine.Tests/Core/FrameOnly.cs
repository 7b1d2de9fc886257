namespace Knockabout.Engine.Tests.Core;

/// <summary>Inherits its frame hook from <see cref="Probe"/>: still opted in.</summary>
public sealed class FrameOnly : Probe
{
}
