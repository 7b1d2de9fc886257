/*
 * Finds by reflection which per-step hooks a component type overrides and caches the answer by
 * type, so ObjectWorld can pick a new component's hook lists cheaply.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Engine.Scene;

/// <summary>Which opt-in hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasPhysicsStep { get; private init; }
    public bool HasFrame { get; private init; }
    public bool HasAfterFrame { get; private init; }

    /// <summary>
    /// Racing first calls may each build an entry, but all receive the one stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo
    {
        HasPhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
        HasFrame = Overrides(t, nameof(Component.OnFrame)),
        HasAfterFrame = Overrides(t, nameof(Component.OnAfterFrame)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A method that merely hides the hook with `new` is its own base definition, so it does
        // not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
