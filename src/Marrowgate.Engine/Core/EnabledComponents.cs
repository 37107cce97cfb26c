using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Core;

/// <summary>
/// The running host's enabled components of one kind, in the order they were enabled: a component adds itself when
/// enabled and leaves when disabled, so finding the main camera or the first light walks no scene. For kinds with
/// few instances (leaving keeps the order and costs a search of the list).
/// </summary>
public sealed class EnabledComponents<T> where T : Component
{
    /// <summary>With room for a fight's effects switched on at once, so enabling one takes no new array mid-frame.</summary>
    readonly List<T> list = new(64);

    /// <summary>The enabled ones of the current host, first enabled first.</summary>
    public static IReadOnlyList<T> All => HostState<EnabledComponents<T>>.Existing?.list ?? (IReadOnlyList<T>)[];

    /// <summary>The first one that is still active and enabled, if any.</summary>
    public static T? First
    {
        get
        {
            var all = All;
            for (var i = 0; i < all.Count; i++)
                if (all[i].IsActiveAndEnabled) return all[i];
            return null;
        }
    }

    public static void Enabled(T component) => HostState<EnabledComponents<T>>.Current.list.Add(component);

    public static void Disabled(T component) => HostState<EnabledComponents<T>>.Existing?.list.Remove(component);
}
