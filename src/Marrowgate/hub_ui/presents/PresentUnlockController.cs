using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The opening of a present, staged in front of the view with the hub's screens hidden: the present lands, three
/// taps burst out its cash, its tickets and its piece of equipment, evolving doubles them, and leaving pays them,
/// saves the equipment, empties the slot and picks the next loot seed.
/// </summary>
public sealed class PresentUnlockController : Component
{
    public const string LootIndexSeedOnKey = "LootIndexSeedOn";
    public const float EntranceSeconds = 0.6f;
    /// <summary>At most this many ticket pickups of a kind fly out; the rest are paid all the same.</summary>
    public const int MaxTicketsShown = 5;

    public GameObject? tapToOpenParent;
    public Transform? spawnPosition, lootSpawnPosition, equipmentSpawnPosition;
    public LootBoxUnlockDisplayController? displayController;
    public GameObject[] rarityObjects = [];
    public Animator? anim;
    public Vector2 objectScaler = new(1f, 1f);
    public EventReference normalOpen = new(SynthBank.Chest);
    /// <summary>The staged part: placed in front of the main view while the opening runs.</summary>
    public Transform? stage;
    public float stageDistance = 6f;
    /// <summary>The exit and evolve offer, shown once every tap is done.</summary>
    public GameObject? doneParent;
    /// <summary>The model of a present's or an item's model name; the content side makes them.</summary>
    public Func<string, GameObject?> modelTemplate = _ => null;

    bool hasEntered;
    readonly List<Transform> killTransforms = new();
    ScriptableGift? gift;
    GameObject? spawnedGift, equipmentModel;
    int indexOn;
    int giftIndex;
    double numCoins;
    int numTickets;
    int[] numTicketsPer = [];
    int rarityOn;
    bool isArmor, isWeapon;
    bool exited;

    public bool HasEntered => hasEntered;
    public int IndexOn => indexOn;
    public double NumCoins => numCoins;
    public int NumTickets => numTickets;
    public IReadOnlyList<int> NumTicketsPer => numTicketsPer;
    public int RarityOn => rarityOn;

    /// <summary>A new opening scene from the shared template; none (logged) when the game has no template.</summary>
    public static PresentUnlockController? Spawn()
    {
        if (GameObjectReferenceManager.Instance?.PresentUnlockWorld is not { } template)
        {
            Log.Error("Tried to open a present without the present-opening world.");
            return null;
        }
        return GameObject.Instantiate(template).GetComponent<PresentUnlockController>();
    }

    /// <summary>
    /// The tickets paid per ticket kind: an equal share each, the remainder one each to the first kinds, so the
    /// kinds together pay what the present shows.
    /// </summary>
    public static int[] ShareTickets(int tickets, int kinds)
    {
        if (kinds <= 0) return [];
        var share = new int[kinds];
        for (var k = 0; k < kinds; k++) share[k] = tickets / kinds + (k < tickets % kinds ? 1 : 0);
        return share;
    }

    public void Initialize(ScriptableGift gift, int index, int seed)
    {
        killTransforms.Clear();
        GameObject.SetActive(true);
        hasEntered = false;
        tapToOpenParent?.SetActive(false);
        equipmentSpawnPosition?.GameObject.SetActive(false);
        doneParent?.SetActive(false);
        this.gift = gift;
        giftIndex = index;
        isArmor = isWeapon = false;
        indexOn = 0;
        UICanvasManager.Instance?.GameObject.SetActive(false);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        if (spawnedGift is not null && spawnedGift.IsAlive) spawnedGift.Destroy();
        if (modelTemplate(gift.GiftPrefab) is { } model)
        {
            spawnedGift = GameObject.Instantiate(model, spawnPosition ?? Transform);
            spawnedGift.Transform.LocalPosition = Vector3.Zero;
            spawnedGift.Transform.LocalRotation = Quaternion.Identity;
            spawnedGift.GetComponent<OpenableBonusChest>()?.UnlockThis();
        }
        gift.GetCashAndTicketDrops(seed, out numCoins, out numTickets);
        var drop = GiftLoot.TableOf(gift)?.GetRandomDrop(seed, false);
        var rarity = 0;
        string? modelName = null;
        if (drop?.ArmorDrops.FirstOrDefault(a => a.Armor is not null) is { } armor)
        {
            isArmor = true;
            modelName = armor.Armor!.ArmorPrefab;
            rarity = (int)armor.Rarity;
        }
        else if (drop?.CharmDrops.FirstOrDefault() is { } charm)
        {
            modelName = charm.CharmPrefab;
            rarity = (int)charm.Rarity;
        }
        else if (drop?.WeaponDrops.FirstOrDefault() is { } weapon)
        {
            isWeapon = true;
            modelName = weapon.ID;
            rarity = (int)weapon.Rarity;
        }
        else Log.Error(LootBoxUnlockDisplayController.NoItems);
        if (equipmentModel is not null && equipmentModel.IsAlive) equipmentModel.Destroy();
        if (modelName is not null && equipmentSpawnPosition is not null && modelTemplate(modelName) is { } item)
        {
            equipmentModel = GameObject.Instantiate(item, equipmentSpawnPosition);
            MiscUtility.CenterAndScaleToFit(equipmentModel.Transform, equipmentSpawnPosition, objectScaler.X, objectScaler.Y);
        }
        ShowRarity(rarity);
        displayController?.Initialize(numCoins, numTickets, gift, GameObjectReferenceManager.Instance?.GetRandomWeaponLevel(seed) ?? 1, seed);
        var kinds = CurrencyManager.Instance?.AllArmorTickets.Count ?? 0;
        if (kinds == 0 && numTickets > 0) Log.Error("A present holds armour tickets but the game has no ticket currency; none are paid.");
        numTicketsPer = ShareTickets(numTickets, kinds);
        PlaceStage();
        _ = Entrance();
    }

    void ShowRarity(int rarity)
    {
        rarityOn = rarity;
        for (var i = 0; i < rarityObjects.Length; i++) rarityObjects[i].SetActive(i == rarity);
    }

    /// <summary>The present drops onto its place; taps count once it has landed.</summary>
    async Task Entrance()
    {
        if (spawnPosition is not null)
        {
            var rest = spawnPosition.LocalPosition;
            spawnPosition.LocalPosition = rest + new Vector3(0f, 3f, 0f);
            _ = spawnPosition.DoLocalMove(rest, EntranceSeconds);
        }
        await Wait.Seconds(EntranceSeconds, this);
        if (IsAlive) OnEntranceAnimationCompleted();
    }

    public void OnEntranceAnimationCompleted()
    {
        hasEntered = true;
        tapToOpenParent?.SetActive(true);
    }

    // The side offer buttons hide for as long as the opening scene exists.
    protected override void Start() => Meta.IAP.IAPFullScreenPopupManager.Instance?.AddSideBlocker(this);

    protected override void OnDestroy()
    {
        if (!exited) PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        Meta.IAP.IAPFullScreenPopupManager.Instance?.RemoveSideBlocker(this);
    }

    protected override void Update()
    {
        PlaceStage();
        if (GameInput.GetPointerDown()) OnTap();
    }

    /// <summary>A tap on the scene: the next part bursts out, once the present has landed and until all three are out.</summary>
    public void OnTap()
    {
        if (!hasEntered || indexOn > 2) return;
        displayController?.IncrementDisplayOn();
        anim?.SetTrigger("Punch");
        Burst(indexOn);
        HapticManager.PlayHaptic(HapticManager.HapticType.PressButton);
        indexOn++;
        if (indexOn < 3)
        {
            AudioManager.Instance?.PlayOneShot(normalOpen, Transform.Position);
            return;
        }
        tapToOpenParent?.SetActive(false);
        anim?.SetBool("Done", true);
        doneParent?.SetActive(true);
    }

    /// <summary>Coins or tickets fly out of the present and shrink away; they are a show only, the exit pays.</summary>
    void Burst(int number)
    {
        if (number == 2)
        {
            equipmentSpawnPosition?.GameObject.SetActive(true);
            anim?.SetTrigger("EquipmentSpawn");
            return;
        }
        if (lootSpawnPosition is null) return;
        var count = number == 0 ? 8 : Math.Min(MaxTicketsShown, numTicketsPer.DefaultIfEmpty(0).Max()) * numTicketsPer.Length;
        var colour = number == 0 ? new Color(1f, 0.82f, 0.25f) : new Color(0.45f, 0.75f, 1f);
        for (var i = 0; i < count; i++)
        {
            var piece = new GameObject("Burst", lootSpawnPosition);
            var shape = piece.AddComponent<ShapeRenderer>();
            shape.Shape = number == 0 ? PrimitiveShape.Cylinder : PrimitiveShape.Box;
            shape.Size = new Vector3(0.3f, 0.06f, 0.3f);
            shape.Color = colour;
            shape.Emission = (colour * 0.3f) with { A = 1f };
            var r = LootPickups.RandomDirection();
            piece.Transform.DoLocalMove(new Vector3(r.X * 2.2f, MathF.Abs(r.Y) * 1.6f + 0.4f, -MathF.Abs(r.Z)), 0.5f);
            killTransforms.Add(piece.Transform);
            _ = ShrinkLater(piece.Transform, 1.5f + GameRandom.NextSingle() * 0.5f);
        }
    }

    async Task ShrinkLater(Transform piece, float delay)
    {
        await Wait.Seconds(delay, this);
        if (!piece.GameObject.IsAlive) return;
        _ = piece.DoScale(Vector3.Zero, 0.5f).OnComplete(() => { if (piece.GameObject.IsAlive) piece.GameObject.Destroy(); });
    }

    public void Evolve()
    {
        if (displayController is null || displayController.IsEvolving || exited) return;
        displayController.Evolve();
        numCoins *= 2;
        for (var k = 0; k < numTicketsPer.Length; k++) numTicketsPer[k] *= 2;
        _ = EvolveBursts();
    }

    async Task EvolveBursts()
    {
        await Wait.Seconds(LootBoxUnlockDisplayController.EvolveBeat, this);
        Burst(0);
        AudioManager.Instance?.PlayOneShot(normalOpen, Transform.Position);
        await Wait.Seconds(LootBoxUnlockDisplayController.EvolveBeat, this);
        Burst(1);
        AudioManager.Instance?.PlayOneShot(normalOpen, Transform.Position);
        await Wait.Seconds(LootBoxUnlockDisplayController.EvolveBeat, this);
        if (isArmor || isWeapon) ShowRarity(LootBoxUnlockDisplayController.ClampRarity(rarityOn + 1));
    }

    public void OnExitButtonPressed()
    {
        if (exited || gift is null || displayController is { IsEvolving: true }) return;
        exited = true;
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        UICanvasManager.Instance?.GameObject.SetActive(true);
        var reference = gift.DisplayName.ToString() ?? gift.ID;
        if (CurrencyManager.Instance is { } currencies)
        {
            currencies.Cash?.IncrementValue(numCoins, "LootBox", reference, ResourceFlowReason.Other);
            for (var k = 0; k < numTicketsPer.Length && k < currencies.AllArmorTickets.Count; k++)
                currencies.AllArmorTickets[k].IncrementValue(numTicketsPer[k], "LootBox", reference, ResourceFlowReason.Other);
            // The slot is emptied at once below, so the payout is stored at once too.
            currencies.SaveAllCurrencies();
        }
        foreach (var piece in killTransforms)
            if (piece.GameObject.IsAlive) piece.GameObject.Destroy();
        Prefs.SetInt(LootIndexSeedOnKey, (int)(Time.FrameCount % int.MaxValue));
        GiftManager.Instance?.ClearGift(giftIndex);
        displayController?.SaveEquipment();
        UICanvasManager.Instance?.GetCanvasOfType<OpenPresentCanvasController>()?.Reinitialize();
        GameObject.Destroy();
    }

    void PlaceStage()
    {
        if (stage is null || Camera.Main is not { } view) return;
        stage.Position = view.Transform.Position + view.Transform.Forward * stageDistance;
        stage.Rotation = view.Transform.Rotation;
    }
}
