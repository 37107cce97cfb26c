using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Makes a pickup of the level's own layout a tutorial pickup once the level's exit and survivor are there, so it
/// holds the exit and is pointed at from the start; a pickup dropped later is an ordinary one.
/// </summary>
public sealed class TutorialPickupStarter : Component
{
    public TutorialItemCollectable? pickup;

    protected override void Update()
    {
        if (ExitHole.Instance is null || PlayerController.Instance?.PlayerTutorialController is null) return;
        Enabled = false;
        if (pickup.IsLive() && !pickup!.IsCollected) pickup.ActivateTutorialPickup();
    }
}
