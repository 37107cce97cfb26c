using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A found item of find mode on the ground. One a chest let out flies to the survivor a second after it appears,
/// untouched; one placed in the level waits to be walked over. Collected, it shows the item-found panel and
/// the epic aura, and its gate counts it.
/// </summary>
public sealed class CollectableFindObject : GroundCollectable
{
    public const float FlyAfterSeconds = 1f;
    public const float ModelWidth = 1.5f;
    public const float ModelHeight = 1f;

    public Transform? lootTransform;
    public Transform? lootBeamTransform;
    public string lootDisplayName = "";
    /// <summary>A pickup placed in the level, which sets itself up with <see cref="collectItem"/>.</summary>
    public bool initializeByDefault;
    public FindObjectInteractable? findObject;
    public ScriptableCollectItemSpecial? collectItem;
    bool hasInitialized;
    bool followsLocale;

    public ScriptableCollectItemSpecial? ScriptableCollectItemSpecial { get; private set; }

    protected override void Start()
    {
        if (initializeByDefault)
        {
            if (collectItem is not null) Initialize(collectItem);
            // Placed in the level, it appears like a dropped one: it settles, then the survivor's loot reach sees it.
            OnObjectSpawn();
            return;
        }
        _ = FlyToSurvivor();
    }

    async Task FlyToSurvivor()
    {
        await Wait.Seconds(FlyAfterSeconds, this);
        if (!GameObject.IsAlive || IsCollected) return;
        if (PlayerController.Instance?.PlayerInteractionController is { } survivor) OnPlayerEnteredZone(survivor);
        else DoCollectionAction();
    }

    public void Initialize(ScriptableCollectItemSpecial item)
    {
        if (hasInitialized) return;
        hasInitialized = true;
        ScriptableCollectItemSpecial = item;
        Localizer.SelectedLocaleChanged += LocaleChanged;
        followsLocale = true;
        RefreshName();
        if (lootTransform is null) return;
        var model = new GameObject("Find Item Model").AddComponent<ShapeRenderer>();
        model.Shape = Enum.Parse<PrimitiveShape>(item.LootPrefab.Shape);
        model.Size = new Vector3(item.LootPrefab.Size[0], item.LootPrefab.Size[1], item.LootPrefab.Size[2]);
        model.Color = Color.Hex(item.LootPrefab.Color);
        model.Emission = model.Color * 0.3f;
        MiscUtility.CenterAndScaleToFit(model.Transform, lootTransform, ModelWidth, ModelHeight);
    }

    void LocaleChanged(Locale locale) => RefreshName();

    void RefreshName()
    {
        if (ScriptableCollectItemSpecial is { } item) lootDisplayName = ItemTexts.NameOr(item.LootName, item.ID);
    }

    protected override void OnAsleep()
    {
        var anchor = lootBeamTransform.IsLive() ? lootBeamTransform! : Transform;
        lootObject = PickupTemplates.FromPool(LootBeam.Epic, anchor.Position, anchor);
        if (lootObject.IsLive()) lootObject!.Transform.Rotation = Quaternion.Identity;
    }

    protected override void CollectThis()
    {
        HideLootObject();
        if (ScriptableCollectItemSpecial is { } item) FindModeLinks.Current.ItemFound(item);
        PlayerController.Instance?.PlayerAnimationController?.PlayAura(ItemRarity.Epic);
        if (initializeByDefault && findObject.IsLive()) findObject!.Count(this);
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (followsLocale) Localizer.SelectedLocaleChanged -= LocaleChanged;
        followsLocale = false;
        base.OnDestroy();
    }
}
