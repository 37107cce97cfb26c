using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The tutorial pointer's target on a button: the step is done when the button is pressed.</summary>
public sealed class MergeButtonPointer : Component, ITutorialTarget
{
    public event Action<ITutorialTarget>? OnTutorialCompleted;

    Button? watched;

    public Transform TutorialArrowTargetTransform => Transform;
    public bool IsUIElement => true;

    protected override void Awake()
    {
        watched = GetComponent<Button>();
        if (watched is not null) watched.OnClick += Pressed;
    }

    void Pressed() => OnTutorialCompleted?.Invoke(this);

    protected override void OnDestroy()
    {
        if (watched is not null) watched.OnClick -= Pressed;
    }
}
