using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

/// <summary>Overrides only the one-off hooks, so it must never join a per-step list.</summary>
public sealed class Quiet : Component
{
    public int CreatedCalls;

    protected internal override void OnCreated() => CreatedCalls++;
}
