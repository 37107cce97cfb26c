/*
 * Turns an animator float from two sides: OnDrag moves it while the pointer is down, and Update
 * moves it otherwise. They share currentInertia, which each accepted drag event sets and Update
 * fades toward zero.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// A picture the finger turns: dragging drives an animator value, and let go it keeps turning on its momentum,
/// which fades back to a slow steady turn.
/// </summary>
public sealed class UIImageSlideMover : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IDragHandler
{
    public Animator? anim;
    public float movementMultiplier = -0.002f;
    public float intertiaMultiplier = -0.1f;
    public float baseRotationSpeed = 0.05f;
    public float dampMultiplier = 4f;
    public string animationParameter = "Rotation";

    float currentInertia;
    bool isClicking;
    int animationHash;

    public float CurrentInertia => currentInertia;

    /// <summary>
    /// Hashed once here, so changing animationParameter later has no effect.
    /// </summary>
    protected override void Awake() => animationHash = Animator.StringToHash(animationParameter);

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        // Fades during a hold too, so pausing before release loses the throw. The clamp keeps a
        // long frame from overshooting zero: at 4, a 0.25 s frame already removes it all.
        currentInertia += (0f - currentInertia) * Math.Clamp(dampMultiplier * dt, 0f, 1f);
        if (!isClicking && anim is not null) anim.SetFloat(animationHash, anim.GetFloat(animationHash) + (baseRotationSpeed + currentInertia) * dt);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isClicking || anim is null) return;
        anim.SetFloat(animationHash, anim.GetFloat(animationHash) + movementMultiplier * e.Delta.X);
        // Replaced, not summed: a delta of 10 leaves -1 per second.
        currentInertia = e.Delta.X * intertiaMultiplier;
    }

    public void OnPointerDown(PointerEventData e) => isClicking = true;

    public void OnPointerUp(PointerEventData e) => isClicking = false;

    public void OnPointerExit(PointerEventData e) => isClicking = false;
}
