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
        if (typeof(TArg).IsAssignableFrom(typeof(Component))) return new WithAnySender<TTarget, TArg>(call);
        return new WithSender<TTarget, TArg>(call);
    }

    private static NotificationHandler BindWithoutSender<TTarget>(MethodInfo m) where TTarget : class =>
        new WithoutSender<TTarget>((Action<TTarget>)Delegate.CreateDelegate(typeof(Action<TTarget>), m));

    private sealed class WithSender<TTarget, TArg>(Action<TTarget, TArg?> call) : NotificationHandler
        where TTarget : class where TArg : class
    {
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

    private sealed class WithAnySender<TTarget, TArg>(Action<TTarget, TArg?> call) : NotificationHandler
        where TTarget : class where TArg : class
    {
        public override bool Invoke(Component target, Component? sender)
        {
            call(Unsafe.As<TTarget>(target), Unsafe.As<TArg>(sender));
            return true;
        }
    }

    private sealed class WithoutSender<TTarget>(Action<TTarget> call) : NotificationHandler where TTarget : class
    {
        public override bool Invoke(Component target, Component? sender)
        {
            call(Unsafe.As<TTarget>(target));
            return true;
        }
    }
}
