using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A chest that shows its prize, and when opened starts a horde instead of dropping: the prize falls (collected by
/// itself) once the horde is dead. Its exit blocker stays until the chest is gone.
/// </summary>
public sealed class HordeChest : OpenableChest
{
    public GameObject? particles;
    public Transform? spawnDisplayLootTrasform;
    public GameObject? deactivateParent;
    public Vector2 widthHeightScaler = new(0.8f, 0.8f);
    public HordeManager? thisManager;
    GameObject? spawnedObj;

    public GameObject? SpawnedPrize => spawnedObj;

    protected override void Start()
    {
        base.Start();
        if (PrizeShape(drop) is not { } shape)
        {
            Log.Error("Forgot to assign loot to " + Name);
            GameObject.Destroy();
            return;
        }
        var slot = spawnDisplayLootTrasform.IsLive() ? spawnDisplayLootTrasform! : Transform;
        var prize = new GameObject("Prize", slot);
        var model = prize.AddComponent<ShapeRenderer>();
        model.Shape = shape;
        model.Color = PickupTemplates.RarityColor((int)drop!.DisplayedRarity);
        model.Size = Vector3.One;
        MiscUtility.CenterAndScaleToFit(prize.Transform, slot, widthHeightScaler.X, widthHeightScaler.Y);
        spawnedObj = prize;
    }

    /// <summary>The look of the prize: its first loot item, else charm, weapon or armour piece; none for an empty roll.</summary>
    static PrimitiveShape? PrizeShape(ScriptableLootTable.DropRarity? roll) => roll switch
    {
        null => null,
        { LootDrops.Count: > 0 } => PrimitiveShape.Sphere,
        { CharmDrops.Count: > 0 } => PrimitiveShape.Cylinder,
        { WeaponDrops.Count: > 0 } => PrimitiveShape.Box,
        { ArmorDrops.Count: > 0 } => PrimitiveShape.Capsule,
        _ => null,
    };

    public override void TriggerThis()
    {
        if (drop is null || lootTable is null) return;
        ChestLinks.Current.RaidWarning();
        ShowBeam(-1);
        if (thisManager.IsLive())
        {
            thisManager!.OnFinished += HordeFinished;
            thisManager.ActivateThis();
        }
        else HordeFinished(null);
        IsLocked = true;
    }

    void HordeFinished(HordeManager? horde)
    {
        if (anim.IsLive()) anim!.SetBool(ActiveParameter, false);
        if (deactivateParent.IsLive()) deactivateParent!.SetActive(false);
        if (particles.IsLive()) particles!.SetActive(true);
        DropLoot(true);
        ChestLinks.Current.HordeKilledBanner();
        drop = null;
        if (horde is not null) horde.OnFinished -= HordeFinished;
        if (spawnedObj.IsLive()) spawnedObj!.Destroy();
        PlayClosing();
    }
}
