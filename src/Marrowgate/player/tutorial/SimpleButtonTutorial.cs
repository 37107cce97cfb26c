using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// Marks a button as a step of a guided sequence: the pointer's hand points at it and a press on the button reports
/// the step done.
/// </summary>
public sealed class SimpleButtonTutorial : Component, ITutorialTarget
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
}
