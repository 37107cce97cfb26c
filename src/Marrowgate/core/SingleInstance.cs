using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Utility;

/// <summary>
/// The managers' single-instance rule: the first live instance registers; a newcomer while another lives logs
/// the fixed error and destroys its own object. An instance whose object was destroyed counts as absent.
/// The registered instance of a type is kept by the running game host, so a new host starts with none.
/// </summary>
public static class SingleInstance
{
    public const string DuplicateError = "Instance of this singleton already exists! New: {0} | Existing: {1}";

    sealed class Slot<T> where T : Component
    {
        public T? Instance;
    }

    /// <summary>Registers <paramref name="self"/> as the host's <typeparamref name="T"/>; false (and the newcomer destroyed) when another lives.</summary>
    public static bool TryRegister<T>(T self) where T : Component
    {
        var slot = HostState<Slot<T>>.Current;
        if (ReferenceEquals(slot.Instance, self)) return true;
        if (slot.Instance.IsLive())
        {
            Log.Error(string.Format(DuplicateError, self.Name, slot.Instance!.Name));
            self.GameObject.Destroy();
            return false;
        }
        slot.Instance = self;
        return true;
    }

    /// <summary>Clears the slot when it still holds <paramref name="self"/> (called when the instance is destroyed).</summary>
    public static void Unregister<T>(T self) where T : Component
    {
        if (HostState<Slot<T>>.Existing is { } slot && ReferenceEquals(slot.Instance, self)) slot.Instance = null;
    }

    /// <summary>Whether <paramref name="self"/> is the registered instance of its type.</summary>
    public static bool IsRegistered<T>(T self) where T : Component => ReferenceEquals(Registered<T>(), self);

    /// <summary>The registered instance, or null when it is missing or destroyed.</summary>
    public static T? Live<T>() where T : Component => Registered<T>() is { } i && i.IsLive() ? i : null;

    static T? Registered<T>() where T : Component => HostState<Slot<T>>.Existing?.Instance;

    /// <summary>Puts <paramref name="value"/> in the slot as it stands (for managers with their own rule).</summary>
    public static void Set<T>(T? value) where T : Component => HostState<Slot<T>>.Current.Instance = value;
}
