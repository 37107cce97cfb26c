using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowgate.Engine.Core;

/// <summary>Which per-step methods a component type overrides, so the loop skips the empty ones.</summary>
internal sealed class ComponentHooks
{
    // Per process: a memo of what a type's code is, the same for every host; it holds no game state.
    static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    /// <summary>Which physics event handlers the type implements, a bit per event kind (see <see cref="HandlesEvent"/>).</summary>
    public int PhysicsEvents { get; private init; }
    /// <summary>The type is a simulated body (see <see cref="GameObject.SoleBody"/>).</summary>
    public bool IsBody { get; private init; }

    /// <summary>The handler interfaces in the order of the physics world's event kinds.</summary>
    static readonly Type[] EventHandlers =
    [
        typeof(Physics.ITriggerEnterHandler), typeof(Physics.ITriggerStayHandler), typeof(Physics.ITriggerExitHandler),
        typeof(Physics.ICollisionEnterHandler), typeof(Physics.ICollisionStayHandler), typeof(Physics.ICollisionExitHandler),
    ];

    public bool HandlesEvent(int kind) => (PhysicsEvents & (1 << kind)) != 0;

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks
    {
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        Update = Overrides(t, nameof(Component.Update)),
        LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
        PhysicsEvents = EventHandlers.Select((handler, kind) => handler.IsAssignableFrom(t) ? 1 << kind : 0).Sum(),
        IsBody = typeof(Physics.Rigidbody).IsAssignableFrom(t),
    });

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
