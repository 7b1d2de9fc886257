using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

/// <summary>Writes every hook it gets to a shared journal as "hook:id".</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Id = "?";
    public int Order;

    /// <summary>Runs inside its frame hook, after the journal line.</summary>
    public Action<Probe>? OnFrameDo;

    /// <summary>What <see cref="OnCreated"/> saw: the names of its object's children and the peer's id.</summary>
    public string SeenAtCreated = "";
    public Probe? Peer;

    public override int ExecutionOrder => Order;

    protected internal override void OnCreated()
    {
        SeenAtCreated = $"children={Transform.ChildCount} peer={Peer?.Id ?? "-"} pos={Transform.Position.X}";
        Journal.Add($"created:{Id}");
    }

    protected internal override void OnEnabled() => Journal.Add($"enabled:{Id}");
    protected internal override void OnLevelStart() => Journal.Add($"start:{Id}");
    protected internal override void OnPhysicsStep() => Journal.Add($"physics:{Id}");

    protected internal override void OnFrame()
    {
        Journal.Add($"frame:{Id}");
        OnFrameDo?.Invoke(this);
    }

    protected internal override void OnAfterFrame() => Journal.Add($"after:{Id}");
    protected internal override void OnDisabled() => Journal.Add($"disabled:{Id}");
    protected internal override void OnDestroyed() => Journal.Add($"destroyed:{Id}");
}
