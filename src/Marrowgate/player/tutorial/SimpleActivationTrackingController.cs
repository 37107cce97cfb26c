using Marrowgate.Engine.Core;

namespace Marrowgate.Utility;

/// <summary>
/// Tells whether the object it sits on is active: attached under another object, it follows that object's
/// activation, so a listener learns when a thing it cares about is switched on or off without asking each frame.
/// </summary>
public sealed class SimpleActivationTrackingController : Component
{
    public event Action<bool>? OnActivationStatusChanged;

    protected override void OnEnable() => OnActivationStatusChanged?.Invoke(true);

    protected override void OnDisable() => OnActivationStatusChanged?.Invoke(false);

    /// <summary>Moves under <paramref name="parent"/> and reports the activation found there.</summary>
    public void AttachToObject(Transform parent)
    {
        Transform.SetParent(parent, keepWorldPose: false);
        OnActivationStatusChanged?.Invoke(GameObject.ActiveInHierarchy);
    }
}
