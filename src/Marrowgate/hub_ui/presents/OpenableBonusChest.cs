/*
 * Holds the model of a present: UnlockThis destroys the chains, while OpenThis plays the
 * unpacking, releases the drop and shrinks the model until it destroys itself.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta;

/// <summary>The model of a present: chained while its timer runs, and opened by shrinking away over its drop.</summary>
public sealed class OpenableBonusChest : Component
{
    public const float ShrinkSeconds = 1.5f;

    public GameObject? chainsParent;
    public Transform? spawnPosition;
    public Animator? anim;

    public bool IsChained => chainsParent is not null && chainsParent.IsAlive;

    public void UnlockThis()
    {
        if (chainsParent is not null && chainsParent.IsAlive) chainsParent.Destroy();
        // Clearing the reference makes a repeated call do nothing and IsChained false.
        chainsParent = null;
    }

    public void OpenThis(ScriptableLootTable lootTable, ScriptableLootTable.DropRarity drop)
    {
        anim?.SetBool("Unpack", true);
        // Read before the shrink begins, since a spawn point under this transform would move with
        // its scale.
        var at = (spawnPosition ?? Transform).Position;
        // The object may be destroyed elsewhere during the 1.5 seconds, hence the check.
        Transform.DoScale(Vector3.Zero, ShrinkSeconds).OnComplete(() => { if (IsAlive) GameObject.Destroy(); });
        ScriptableLootTable.DoDrop(drop, at, "LootBox", drop.DisplayedRarity.ToString(), ResourceFlowReason.Progression, false, -1, false, null);
    }
}
