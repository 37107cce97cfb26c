using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// Marks a button as a step of a guided sequence: the pointer's hand points at it and a press on the button reports
/// the step done. On an object that takes taps without a button (a weapon tile), the tap reports it.
/// </summary>
public sealed class SimpleButtonTutorial : Component, ITutorialTarget, IPointerClickHandler
{
    /// <summary>Pointed at instead of the button itself, when set.</summary>
    public Transform? overrideTargetTransform;

    Button? button;

    public event Action<ITutorialTarget>? OnTutorialCompleted;

    public Transform TutorialArrowTargetTransform => overrideTargetTransform ?? Transform;

    public bool IsUIElement => true;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is not null) button.OnClick += ButtonClick;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= ButtonClick;
    }

    public void ButtonClick() => OnTutorialCompleted?.Invoke(this);

    /// <summary>A button reports through its own press, which knows whether the button can be pressed now.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (button is null) ButtonClick();
    }

    /// <summary>
    /// Reports the step done from another event than the button's press (a step done some other way); a marker
    /// already destroyed reports nothing, so a late event of a closed screen completes no pointer.
    /// </summary>
    public void OnAdditionalCallback()
    {
        if (IsAlive) OnTutorialCompleted?.Invoke(this);
    }

    public void OnAdditionalCallback(bool status)
    {
        if (status) OnAdditionalCallback();
    }

    public void OnAdditionalCallback<T>(T _) => OnAdditionalCallback();

    public void OnAdditionalCallback<T1, T2>(T1 _, T2 __) => OnAdditionalCallback();
}
