/*
 * Delivers a clip event by method name to the components of one object. Send takes a snapshot of
 * the components and passes each to Deliver, which looks up a cached receiver for the component's
 * type and the event's name. On the first request for such a pair, Find picks the method by
 * reflection and Bind wraps it in a delegate that passes on the one event field the method's
 * parameter asks for. Later events of that pair go straight to the delegate.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Animation;

/// <summary>Calls an animation event's method on every live component of an object that has one.</summary>
internal static class AnimationEventDispatch
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // Per process: each type's receiver of each event, bound once to a delegate, so an event every swing calls its
    // method without reflection's argument arrays and boxes. It holds no game state.
    static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Receivers = new();

    /// <summary>True when at least one component had the method.</summary>
    public static bool Send(GameObject target, AnimationEvent e)
    {
        var received = false;
        // A copy, as a receiver may add or remove components; rented, so an event every swing allocates nothing.
        var count = target.Components.Count;
        // The rented array may be longer than asked for, so the loops run to the count and not to
        // its length. It is cleared on return so the shared pool does not keep components
        // reachable.
        var components = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) components[i] = target.Components[i];
            for (var i = 0; i < count; i++) received |= Deliver(components[i], e);
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        return received;
    }

    static bool Deliver(Component component, AnimationEvent e)
    {
        // A receiver earlier in the same send may have destroyed this component, which is still in
        // the snapshot.
        if (!component.IsAlive) return false;
        // A null result is cached as well, so a type without the method is searched once and not
        // at every event.
        var receiver = Receivers.GetOrAdd((component.GetType(), e.FunctionName), key => Bind(Find(key.Item1, key.Item2)));
        if (receiver is null) return false;
        // A cancelled receiver ends quietly and other failures are logged, so the remaining
        // components still get the event. Either way the event counts as received.
        try { receiver(component, e); }
        catch (OperationCanceledException) { }
        catch (Exception ex) { Log.Error($"Animation event '{e.FunctionName}' on {component} failed: {ex}"); }
        return true;
    }

    /// <summary>
    /// Walks from the component's own type up to, but not including, Component. Reading each type's
    /// declared methods separately also finds private methods of base classes, which a single
    /// lookup on the derived type would leave out. An overload with unsupported parameters is
    /// passed over and the search goes on.
    /// </summary>
    static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && IsSupported(ps[0].ParameterType)) return m;
            }
        }
        return null;
    }

    /// <summary>
    /// The choices in Bind and Reflected treat whatever is not a string, float or int as the event
    /// itself, so a type added here needs a branch in both.
    /// </summary>
    static bool IsSupported(Type t) => t == typeof(string) || t == typeof(float) || t == typeof(int) || t == typeof(AnimationEvent);

    static Action<Component, AnimationEvent>? Bind(MethodInfo? method)
    {
        if (method is null) return null;
        var ps = method.GetParameters();
        if (method.ReturnType != typeof(void) || method.DeclaringType is null) return Reflected(method, ps);
        var kind = ps.Length == 0 ? nameof(BindPlain)
            : ps[0].ParameterType == typeof(string) ? nameof(BindText)
            : ps[0].ParameterType == typeof(float) ? nameof(BindFloat)
            : ps[0].ParameterType == typeof(int) ? nameof(BindInt)
            : nameof(BindEvent);
        // The generic argument is the type that declares the method, which may be a base of the
        // component's type; the cast in the bound delegate holds for both.
        var binder = typeof(AnimationEventDispatch).GetMethod(kind, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(method.DeclaringType!);
        return (Action<Component, AnimationEvent>)binder.Invoke(null, [method])!;
    }

    /// <summary>A receiver that returns a value is called through reflection, as delegates of no result cannot hold it.</summary>
    static Action<Component, AnimationEvent> Reflected(MethodInfo method, ParameterInfo[] ps) => (c, e) =>
    {
        object?[]? arguments = ps.Length == 0 ? null
            : ps[0].ParameterType == typeof(string) ? [e.StringParameter]
            : ps[0].ParameterType == typeof(float) ? [e.FloatParameter]
            : ps[0].ParameterType == typeof(int) ? [e.IntParameter]
            : [e];
        try { method.Invoke(c, arguments); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Throws the receiver's own exception with its stack trace kept, so Deliver can tell a
            // cancellation from a failure instead of seeing the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
        }
    };

    static Action<Component, AnimationEvent> BindPlain<T>(MethodInfo method) where T : Component
    {
        // The delegate is made without a target, so its first argument is the instance and one
        // delegate serves every component of the type.
        var call = method.CreateDelegate<Action<T>>();
        return (c, _) => call((T)c);
    }

    static Action<Component, AnimationEvent> BindText<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, string>>();
        return (c, e) => call((T)c, e.StringParameter);
    }

    static Action<Component, AnimationEvent> BindFloat<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, float>>();
        return (c, e) => call((T)c, e.FloatParameter);
    }

    static Action<Component, AnimationEvent> BindInt<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, int>>();
        return (c, e) => call((T)c, e.IntParameter);
    }

    static Action<Component, AnimationEvent> BindEvent<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, AnimationEvent>>();
        return (c, e) => call((T)c, e);
    }
}
