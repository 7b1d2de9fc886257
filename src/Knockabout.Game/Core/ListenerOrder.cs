namespace Knockabout.Game.Core;

/// <summary>Where a registration is heard among the listeners of its notification.</summary>
public enum ListenerOrder
{
    /// <summary>In the order of registration, before any <see cref="Last"/> ones.</summary>
    Registered,

    /// <summary>After every other listener of the name, whenever those register.</summary>
    Last,
}
