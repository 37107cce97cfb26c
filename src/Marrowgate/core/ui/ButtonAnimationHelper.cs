using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>A pressed look for a button: its animator's "Clicking" is on while the pointer is down on it or over it.</summary>
public sealed class ButtonAnimationHelper : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Animator? anim;
    readonly int clickingHash = Animator.StringToHash("Clicking");

    protected override void Awake() => anim ??= GetComponent<Animator>();

    public void OnPointerDown(PointerEventData e) => anim?.SetBool(clickingHash, true);

    public void OnPointerEnter(PointerEventData e) => anim?.SetBool(clickingHash, true);

    public void OnPointerUp(PointerEventData e) => anim?.SetBool(clickingHash, false);

    public void OnPointerExit(PointerEventData e) => anim?.SetBool(clickingHash, false);
}
