using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

/// <summary>Every handler call of a test, in order: (component, handler, sender).</summary>
internal sealed class CallRecord
{
    public List<(Component Target, string Handler, Component? Sender)> Calls { get; } = new();

    public int CountFor(Component target) => Calls.Count(c => c.Target == target);
}

internal abstract class Recording : Component
{
    public CallRecord? Record;

    protected void Note(string handler, Component? sender) => Record!.Calls.Add((this, handler, sender));
}

/// <summary>Takes the sender.</summary>
internal sealed class HitListener : Recording
{
    public void OnHit(Component sender) => Note(nameof(OnHit), sender);
}

/// <summary>A second kind on the same object, also handling "OnHit", without an argument.</summary>
internal sealed class PlainHitListener : Recording
{
    public void OnHit() => Note(nameof(OnHit), null);
}

/// <summary>A handler that is private and declared in a base class.</summary>
internal class BaseStopListener : Recording
{
    private void OnBossStop() => Note(nameof(OnBossStop), null);
}

internal sealed class DerivedStopListener : BaseStopListener
{
}

internal sealed class Shooter : Component
{
}

/// <summary>Takes only a sender of one kind.</summary>
internal sealed class ShooterOnlyListener : Recording
{
    public void OnHit(Shooter sender) => Note(nameof(OnHit), sender);
}

/// <summary>No handler at all.</summary>
internal sealed class Deaf : Component
{
}

/// <summary>Registers when created, as the end-of-play detectors do.</summary>
internal sealed class RegistersWhenCreated : Component
{
    public string Name = "OnBossStop";

    protected override void OnCreated() => NotificationsManager.Instance.AddListener(this, Name);

    public void OnBossStop()
    {
    }
}

/// <summary>Registers when its level starts, as most listeners do.</summary>
internal sealed class RegistersAtLevelStart : Component
{
    public string Name = "OnHit";

    protected override void OnLevelStart() => NotificationsManager.Instance.AddListener(this, Name);

    public void OnHit()
    {
    }
}
