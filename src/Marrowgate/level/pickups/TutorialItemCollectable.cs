using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// An item pickup the tutorial can point at: as a tutorial pickup it keeps the exit closed until it is collected.
/// </summary>
public abstract class TutorialItemCollectable : ItemCollectable, ITutorialTarget
{
    public event Action<ITutorialTarget>? OnTutorialCompleted;

    bool blockExit;

    public Transform TutorialArrowTargetTransform => Transform;
    public bool IsUIElement => false;

    /// <summary>A pickup of the tutorial level: the exit stays closed until it is collected.</summary>
    public void ActivateTutorialPickup()
    {
        ExitHole.Instance?.AddBlocker(this);
        blockExit = true;
        PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(this, 99);
    }

    /// <summary>The end of every collection: the beam goes, the exit is released, the tutorial hears, the pickup leaves.</summary>
    protected void FinishCollection()
    {
        HideLootObject();
        if (blockExit)
        {
            ExitHole.Instance?.RemoveBlocker(this);
            blockExit = false;
        }
        OnTutorialCompleted?.Invoke(this);
        GameObject.Destroy();
    }
}
