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
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>True when at least one component had the method.</summary>
    public static bool Send(GameObject target, AnimationEvent e)
    {
        var received = false;
        // A copy, as a receiver may add or remove components; rented, so an event every swing allocates nothing.
        var count = target.Components.Count;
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
        if (!component.IsAlive) return false;
        var method = Methods.GetOrAdd((component.GetType(), e.FunctionName), key => Find(key.Item1, key.Item2));
        if (method is null) return false;
        try { method.Invoke(component, Arguments(method, e)); }
        catch (TargetInvocationException ex) when (ex.InnerException is not OperationCanceledException)
        {
            Log.Error($"Animation event '{e.FunctionName}' on {component} failed: {ex.InnerException}");
        }
        catch (TargetInvocationException) { }
        return true;
    }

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

    static bool IsSupported(Type t) => t == typeof(string) || t == typeof(float) || t == typeof(int) || t == typeof(AnimationEvent);

    static object?[]? Arguments(MethodInfo method, AnimationEvent e)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) return null;
        var t = ps[0].ParameterType;
        object value = t == typeof(string) ? e.StringParameter
            : t == typeof(float) ? e.FloatParameter
            : t == typeof(int) ? e.IntParameter
            : e;
        return [value];
    }
}
