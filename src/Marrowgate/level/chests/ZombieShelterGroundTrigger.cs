using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>The floor button in front of a shelter: the first thing to touch it lets the shelter's horde out.</summary>
public sealed class ZombieShelterGroundTrigger : Component, ITriggerEnterHandler
{
    public ZombieShelterController? shelterController;
    public Animator? anim;
    bool hasClicked;

    public bool HasClicked => hasClicked;

    public void OnTriggerEnter(Collider other)
    {
        if (hasClicked) return;
        hasClicked = true;
        shelterController?.ActivateThis();
        anim?.SetBool("Clicked", true);
    }
}
