using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Utility;

/// <summary>
/// The managers' single-instance rule: the first live instance registers; a newcomer while another lives logs
/// the fixed error and destroys its own object. An instance whose object was destroyed counts as absent.
/// </summary>
public static class SingleInstance
{
    public const string DuplicateError = "Instance of this singleton already exists! New: {0} | Existing: {1}";

    /// <summary>Registers <paramref name="self"/> in <paramref name="slot"/>; false (and the newcomer destroyed) when another lives.</summary>
    public static bool TryRegister<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) return true;
        if (slot.IsLive())
        {
            Log.Error(string.Format(DuplicateError, self.Name, slot!.Name));
            self.GameObject.Destroy();
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Clears the slot when it still holds <paramref name="self"/> (called when the instance is destroyed).</summary>
    public static void Unregister<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }

    /// <summary>The registered instance, or null when it is missing or destroyed.</summary>
    public static T? Live<T>(T? slot) where T : Component => slot.IsLive() ? slot : null;
}
