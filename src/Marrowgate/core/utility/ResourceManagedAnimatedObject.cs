using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;

namespace Marrowgate.Utility;

/// <summary>
/// A pooled effect that plays one animation: handed out by the pool it shows itself and plays from the start;
/// the animation's closing event hides it, which gives it back to the pool.
/// </summary>
public sealed class ResourceManagedAnimatedObject : Component, IPooledObject
{
    public Animator? anim;
    public string BaseAnimationStateName = "";

    /// <summary>Called by the object pool each time it hands the object out.</summary>
    public void OnObjectSpawn()
    {
        GameObject.SetActive(true);
        if (anim.IsLive()) anim!.Play(BaseAnimationStateName, 0, 0f);
    }

    /// <summary>The animation event at the end of the clip.</summary>
    public void OnAnimationCompleted() => GameObject.SetActive(false);
}
