using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// A component type's handler for one notification name: an instance method of that name returning
/// nothing, taking the sender (a component, or any type a component can be) or nothing. Found by
/// reflection once per (type, name) and bound to a typed delegate, so calling it reflects nothing and
/// allocates nothing. A handler is only ever called on components of the exact type it was found for
/// (or a subclass of the method's declaring type), which is what makes the unchecked casts below sound.
/// </summary>
internal abstract class NotificationHandler
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), NotificationHandler?> Cache = new();

    private static readonly MethodInfo BindWithSenderMethod =
        typeof(NotificationHandler).GetMethod(nameof(BindWithSender), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo BindWithoutSenderMethod =
        typeof(NotificationHandler).GetMethod(nameof(BindWithoutSender), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Calls the handler; false when the sender is not of the type the handler takes (nothing is called then).</summary>
    public abstract bool Invoke(Component target, Component? sender);

    /// <summary>
    /// The handler bound to one target, as the cheapest call it allows: a delegate taking any component
    /// as the sender, one taking nothing, or a call that first checks the sender's type.
    /// </summary>
    public abstract BoundHandler Bind(Component target);

    /// <summary>The handler of <paramref name="name"/> on <paramref name="type"/>, or null when it has none.</summary>
    public static NotificationHandler? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static NotificationHandler? Build(Type type, string name)
    {
        MethodInfo? withSender = null, withoutSender = null;
        // Private handlers of base classes count too, so walk the hierarchy; the most derived wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) withoutSender ??= m;
                else if (ps.Length == 1 && FitsSender(ps[0].ParameterType)) withSender ??= m;
            }
            if (withSender is not null || withoutSender is not null) break;
        }
        if (withSender is not null)
        {
            var arg = withSender.GetParameters()[0].ParameterType;
            return (NotificationHandler)BindWithSenderMethod.MakeGenericMethod(withSender.DeclaringType!, arg).Invoke(null, [withSender])!;
        }
        if (withoutSender is not null)
            return (NotificationHandler)BindWithoutSenderMethod.MakeGenericMethod(withoutSender.DeclaringType!).Invoke(null, [withoutSender])!;
        return null;
    }

    private static bool FitsSender(Type p) =>
        !p.IsValueType && !p.IsByRef && (p.IsAssignableFrom(typeof(Component)) || typeof(Component).IsAssignableFrom(p));

    private static NotificationHandler BindWithSender<TTarget, TArg>(MethodInfo m) where TTarget : class where TArg : class
    {
        var call = (Action<TTarget, TArg?>)Delegate.CreateDelegate(typeof(Action<TTarget, TArg?>), m);
        // Any component fits a parameter of Component or wider: no test per call.
        if (typeof(TArg).IsAssignableFrom(typeof(Component))) return new WithAnySender<TTarget, TArg>(call, m);
        return new WithSender<TTarget, TArg>(call, m);
    }

    private static NotificationHandler BindWithoutSender<TTarget>(MethodInfo m) where TTarget : class =>
        new WithoutSender<TTarget>((Action<TTarget>)Delegate.CreateDelegate(typeof(Action<TTarget>), m), m);

    private sealed class WithSender<TTarget, TArg>(Action<TTarget, TArg?> call, MethodInfo method) : NotificationHandler
        where TTarget : class where TArg : class
    {
        public override BoundHandler Bind(Component target) =>
            new(null, null, new CheckedSender<TArg>((Action<TArg?>)Delegate.CreateDelegate(typeof(Action<TArg?>), target, method)));

        public override bool Invoke(Component target, Component? sender)
        {
            if (sender is null)
            {
                call(Unsafe.As<TTarget>(target), null);
                return true;
            }
            if (sender is not TArg arg) return false;
            call(Unsafe.As<TTarget>(target), arg);
            return true;
        }
    }

    private sealed class WithAnySender<TTarget, TArg>(Action<TTarget, TArg?> call, MethodInfo method) : NotificationHandler
        where TTarget : class where TArg : class
    {
        // A parameter of Component or wider takes a component as it is (delegates are contravariant in it).
        public override BoundHandler Bind(Component target) =>
            new((Action<Component?>)Delegate.CreateDelegate(typeof(Action<Component?>), target, method), null, null);

        public override bool Invoke(Component target, Component? sender)
        {
            call(Unsafe.As<TTarget>(target), Unsafe.As<TArg>(sender));
            return true;
        }
    }

    private sealed class WithoutSender<TTarget>(Action<TTarget> call, MethodInfo method) : NotificationHandler where TTarget : class
    {
        public override BoundHandler Bind(Component target) =>
            new(null, (Action)Delegate.CreateDelegate(typeof(Action), target, method), null);

        public override bool Invoke(Component target, Component? sender)
        {
            call(Unsafe.As<TTarget>(target));
            return true;
        }
    }
}

/// <summary>A handler bound to its target: exactly one of the three is set.</summary>
internal readonly record struct BoundHandler(Action<Component?>? AnySender, Action? NoSender, SenderCheck? Checked)
{
    /// <summary>Calls it; false when the sender does not fit the handler's parameter (nothing is called then).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Invoke(Component? sender)
    {
        if (AnySender is not null)
        {
            AnySender(sender);
            return true;
        }
        if (NoSender is not null)
        {
            NoSender();
            return true;
        }
        return Checked!.Invoke(sender);
    }
}

/// <summary>A bound handler whose parameter is narrower than Component: the sender's type is checked first.</summary>
internal abstract class SenderCheck
{
    public abstract bool Invoke(Component? sender);
}

internal sealed class CheckedSender<TArg>(Action<TArg?> call) : SenderCheck where TArg : class
{
    public override bool Invoke(Component? sender)
    {
        if (sender is null)
        {
            call(null);
            return true;
        }
        if (sender is not TArg arg) return false;
        call(arg);
        return true;
    }
}
