using Marrowgate.Engine.Core;

namespace Marrowgate.UI;

/// <summary>Reports when its object is shown or hidden, also after it is moved under another object.</summary>
public sealed class SimpleActivationTrackingController : Component
{
    public event Action<bool>? OnActivationStatusChanged;

    /// <summary>Moves the tracker under <paramref name="target"/> and reports whether it is now shown.</summary>
    public void AttachToObject(Transform target)
    {
        Transform.SetParent(target, keepWorldPose: false);
        OnActivationStatusChanged?.Invoke(GameObject.ActiveInHierarchy);
    }

    protected override void OnEnable() => OnActivationStatusChanged?.Invoke(true);

    protected override void OnDisable() => OnActivationStatusChanged?.Invoke(false);
}
