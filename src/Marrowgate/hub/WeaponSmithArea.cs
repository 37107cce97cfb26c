using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>The hub's weapon smith: walking into its ring opens the weapon screen; the screen closes by its own button.</summary>
public sealed class WeaponSmithArea : WorldGroundPlayerTrigger
{
    public float radius = 1.2f;

    protected override void Awake()
    {
        if (GetComponent<Collider>() is not null) return;
        var zone = AddComponent<BoxCollider>();
        zone.Size = new Vector3(radius * 2f, 2f, radius * 2f);
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.IsTrigger = true;
    }

    protected override void PlayerEnterTrigger() => UICanvasManager.Instance?.ActivateCanvas<WeaponInventoryCanvas>();

    protected override void PlayerExitTrigger() { }

    protected override void PlayerInZoneTrigger() { }
}
