using Marrowgate.Engine.Core;

namespace Marrowgate.UI;

/// <summary>Tells <see cref="AttachedObject"/> when its own object is destroyed.</summary>
public sealed class DestroyHelper : Component
{
    public IOnDestroyHelper? AttachedObject;

    protected override void OnDestroy() => AttachedObject?.OnHelperDestroyed();
}
