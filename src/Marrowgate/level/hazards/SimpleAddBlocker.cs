using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>Keeps the survivor's weapons put away for the whole scene.</summary>
public sealed class SimpleAddBlocker : Component
{
    public bool addWeaponBlocker = true;

    protected override void Start()
    {
        if (addWeaponBlocker) PlayerController.Instance?.PlayerWeaponManagementController?.AddWeaponBlocker(this);
    }
}
