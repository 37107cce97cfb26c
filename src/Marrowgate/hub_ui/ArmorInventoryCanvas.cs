/*
 * Keeps one grid tile per owned piece in step with the inventory and arranges them. Listen
 * subscribes to additions and removals; the first Activate adds the pieces already owned,
 * subscribes to the loadout and sets didInitialize, and later openings skip that fill. Tiles are
 * not placed by the layout group themselves: SetMergeStatus makes an empty cell for each, targets
 * pairs the two, and SortArmor orders the cells. The merge half of the class works on the same
 * tile list, cells and isMergeActive flag.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hub's armour screen: a scrolled grid with a tile for every owned piece, a row of six slots (one per armour
/// type) showing what is worn, a merge mode that stacks equal pieces in threes, the detail popup of one piece and
/// a skins tab. The rules belong to the armour inventory; the screen arranges tiles and calls them. Tiles follow
/// the inventory's additions and removals also while the screen is closed.
/// </summary>
public sealed partial class ArmorInventoryCanvas : UICanvasElement, IOnDestroyHelper
{
    public const string FirstMergeArmorKey = "FirstMergeArmor";
    public const int MergeTutorialPriority = 99;

    public sealed record InventoryArmorDisplay(ScriptableArmor.ArmorType Type, ArmorDisplayItem Item);

    /// <summary>
    /// The slot row's own tiles, separate from allDisplayItems: a worn piece has a hidden tile in
    /// the grid and a visible one here.
    /// </summary>
    public InventoryArmorDisplay[] allItems = [];
    public Transform? spawnTransform;
    public ArmorInventoryItemDisplay? armorInventoryItemDisplay;
    /// <summary>Makes one armour tile under a parent (the screen's tile template).</summary>
    public Func<Transform, ArmorDisplayItem>? armorDisplayPrefab;
    public GameObject? skinsParent, armorParent;
    /// <summary>The skins tab: it goes back to the worn skin whenever the armour tab shows (on opening and closing too).</summary>
    public SkinSelectionUIController? skinSelection;
    public GameObject? armorTab, skinTab;

    readonly List<ArmorDisplayItem> allDisplayItems = new();
    /// <summary>
    /// Every cell made since the last DestroyCells, including cells whose tile has since been
    /// removed.
    /// </summary>
    readonly List<RectTransform> allMovementHelpers = new();
    /// <summary>
    /// The cell each grid tile moves towards outside merge mode; empty while stacks are shown,
    /// because the stacks place the tiles then.
    /// </summary>
    readonly Dictionary<ArmorDisplayItem, RectTransform> targets = new();
    MergeButtonPointer? mergeTutorial;
    /// <summary>
    /// didInitialize stays false until the first opening has filled the grid; until then tiles are
    /// made as initial ones, without an equip beat, and additions do not lay out the grid.
    /// </summary>
    bool didInitialize, skinsActive;
    ArmorLoadout? loadout;
    /// <summary>
    /// The inventory that Listen subscribed to. It doubles as the guard against subscribing twice
    /// and is the object the handlers are removed from.
    /// </summary>
    ArmorInventoryManager? manager;

    public override bool IsStackableCanvasItem => true;
    public IReadOnlyList<ArmorDisplayItem> AllDisplayItems => allDisplayItems;
    public bool IsSkinsTabActive => skinsActive;
    public bool HasMergeTutorial => mergeTutorial is not null;
    public bool DidInitialize => didInitialize;

    static CurrencyCanvas? Bar => UICanvasManager.Instance?.CurrencyCanvas;
    static SewerBaseCanvasController? SewerBase() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>();

    /// <summary>
    /// Listens to the inventory from the scene's start, so tiles follow it while the screen is closed. A helper that
    /// goes with the scene lets go again, also for a screen object that was never shown.
    /// </summary>
    public void Listen()
    {
        if (manager is not null || ArmorInventoryManager.Instance is not { } inventory) return;
        manager = inventory;
        inventory.OnArmorAdded += SpawnItemRefresh;
        inventory.OnArmorRemoved += RemoveItem;
        new GameObject("ArmorCanvasDestroyHelper").AddComponent<DestroyHelper>().AttachedObject = this;
    }

    void IOnDestroyHelper.OnHelperDestroyed()
    {
        if (manager is not null)
        {
            manager.OnArmorAdded -= SpawnItemRefresh;
            manager.OnArmorRemoved -= RemoveItem;
        }
        if (loadout is not null) loadout.OnLoadoutChanged -= LoadoutChanged;
    }

    protected override void OnEnable()
    {
        SortArmor();
        SetSkinActiveTab(false);
    }

    public override void Activate()
    {
        // Does nothing if already listening; otherwise it catches up when no inventory existed at
        // the earlier call.
        Listen();
        // Comes before the fill because tiles under an inactive screen only store their Initialize
        // call, and SortArmor returns at once.
        SetShown(true);
        if (Bar is { } bar && CurrencyManager.Instance is { } currencies)
        {
            foreach (var hidden in new[] { currencies.BossSkulls, currencies.SkullCoins, currencies.Skulls, currencies.HardModeSkulls })
                if (hidden is not null) bar.AddForcedHider(hidden, this);
            bar.AddHider(this);
        }
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        if (!didInitialize && ArmorInventoryManager.Instance is { } inventory)
        {
            loadout = inventory.LoadoutEquipped;
            loadout.OnLoadoutChanged += LoadoutChanged;
            // Pieces added while the screen was closed already have a tile, and SpawnItem passes
            // over them.
            foreach (var save in inventory.AllArmorSaves) SpawnItem(save);
            LoadoutChanged(loadout);
            SortArmor();
            RefreshCanMerge();
            // Builds the cells for the tiles just made; until this call targets is empty and
            // sorting has no cells to order.
            SetMergeStatus(false);
            foreach (var tile in allDisplayItems) tile.Jump();
            // Set after the fill and the jumps, so that everything above still counts as initial.
            didInitialize = true;
            SetSkinActiveTab(false);
        }
        else RefreshCanMerge();
        UICanvasManager.Instance?.DeactivateCanvas<SewerBaseCanvasController>();
    }

    public override void Deactivate()
    {
        // A second call on a closed screen stops here and does not activate the hub's base canvas
        // again.
        if (!GameObject.ActiveSelf) return;
        SetSkinActiveTab(false);
        // Hidden first, so leaving merge mode queues no pointer on a closed screen.
        SetShown(false);
        // Also removes the bottom blocker and swaps any stacks for plain cells, so the next
        // opening starts in the normal grid.
        SetMergeStatus(false);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        Bar?.RemoveHider(this);
        Bar?.RemoveAllCurrencyBlockers(this);
        armorInventoryItemDisplay?.GameObject.SetActive(false);
        UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void OnExitButtonPressed()
    {
        if (mergeTutorial is not null)
        {
            PlayerController.Instance?.PlayerTutorialController?.ForceClearTutorial(mergeTutorial);
            mergeTutorial.Destroy();
            // Null lets QueueMergeTutorial put up a new pointer at a later opening, as long as
            // FirstMergeArmorKey is still 0.
            mergeTutorial = null;
        }
        UICanvasManager.Instance?.DeactivateCanvas<ArmorInventoryCanvas>();
    }

    public void SetSkinActiveTab(bool status)
    {
        skinsActive = status;
        if (!status) skinSelection?.SetToDefaultSkin();
        skinsParent?.SetActive(status);
        armorParent?.SetActive(!status);
        armorTab?.SetActive(!status);
        skinTab?.SetActive(status);
    }

    /// <summary>
    /// Compares by reference, so two owned pieces of the same armour, rarity and level still have a
    /// tile each.
    /// </summary>
    public ArmorDisplayItem? TileOf(ArmorSave save) => allDisplayItems.FirstOrDefault(t => ReferenceEquals(t.Armor, save));

    public void SpawnItem(ArmorSave save)
    {
        if (TileOf(save) is not null || armorDisplayPrefab is null || spawnTransform is null) return;
        var tile = armorDisplayPrefab(spawnTransform);
        tile.Initialize(save, true, this, !didInitialize);
        allDisplayItems.Add(tile);
        // In merge mode a new piece belongs to no stack yet; its tile stays hidden until the
        // stacks or the grid are rebuilt.
        if (isMergeActive) tile.GameObject.SetActive(false);
        SetAllButtonsToZero();
    }

    public void SpawnItemRefresh(ArmorSave save)
    {
        if (TileOf(save) is not null) return;
        SpawnItem(save);
        // Before the first opening the tile alone is enough, since Activate lays out the grid. In
        // merge mode a rebuild would throw the player out of the mode, so the layout waits for the
        // next SetMergeStatus.
        if (!didInitialize || isMergeActive) return;
        SortArmor();
        // The mode is already off here; the call is for its rebuild, which gives the new tile a
        // cell.
        SetMergeStatus(false);
        RefreshCanMerge();
    }

    public void RemoveItem(ArmorSave save)
    {
        if (TileOf(save) is not { } tile) return;
        allDisplayItems.Remove(tile);
        // Drops only the pairing; the cell object remains in allMovementHelpers until
        // DestroyCells.
        targets.Remove(tile);
        tile.GameObject.Destroy();
    }

    /// <summary>
    /// Reads the inventory's current loadout and ignores the argument. Grid tiles of worn pieces
    /// are hidden and the slot row shows them instead.
    /// </summary>
    public void LoadoutChanged(ArmorLoadout? _)
    {
        if (ArmorInventoryManager.Instance is not { } inventory) return;
        foreach (var tile in allDisplayItems)
        {
            if (tile.Armor is not { } save) continue;
            var equipped = inventory.IsArmorEquipped(save);
            tile.SetEquippedStatus(equipped);
            // A tile in a stack stays visible even when worn, because worn pieces can be merged.
            // Outside a stack it shows only in the normal grid and only when not worn.
            tile.GameObject.SetActive(tile.IsInMergeStack || (!isMergeActive && !equipped));
            if (targets.TryGetValue(tile, out var cell) && cell.IsAlive) cell.GameObject.SetActive(!equipped);
        }
        foreach (var slot in allItems)
        {
            var id = inventory.LoadoutEquipped.GetInstanceIDForType(slot.Type);
            // An id of -1 means nothing is worn in the slot; an id the inventory cannot resolve
            // hides the slot in the same way.
            if (id != -1 && inventory.TryGetArmorFromInstanceID(id, out var worn))
            {
                // Shown before Initialize, which on an inactive tile would only store the piece.
                slot.Item.GameObject.SetActive(true);
                slot.Item.Initialize(worn, true, this, !didInitialize);
            }
            else slot.Item.GameObject.SetActive(false);
        }
        SortArmor();
    }

    /// <summary>
    /// Moves stacks or cells to the end one after another in the wanted order, which leaves them in
    /// that order. Rarity outranks level: pieces with (rarity, level) of (1, 9), (2, 1) and (1, 3)
    /// end as (2, 1), (1, 9), (1, 3). Stacks that can merge come before the others.
    /// </summary>
    public void SortArmor()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (!didInitialize) foreach (var tile in allDisplayItems) tile.Jump();
        if (isMergeActive)
            foreach (var stack in allStacks.OrderByDescending(s => s.CanMerge).ThenByDescending(s => s.EvolutionLevel).ToList())
                stack.Transform.SetAsLastSibling();
        else
            foreach (var tile in allDisplayItems.Where(t => t.Armor is not null)
                         .OrderByDescending(t => t.Armor!.EvolutionLevel).ThenByDescending(t => t.Armor!.UpgradeLevel).ToList())
                if (targets.TryGetValue(tile, out var cell) && cell.IsAlive) cell.Transform.SetAsLastSibling();
        if (layoutGroup is not null)
        {
            layoutGroup.Transform.SetAsLastSibling();
            // Rebuilt at once, after the reordering, so the cells have their new positions before
            // the tiles are reset below.
            if (layoutGroup.GetComponent<RectTransform>() is { } grid) LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        }
        SetAllButtonsToZero();
    }

    /// <summary>
    /// Opens the detail popup for a tile; null undoes the bar and blocker changes that opening
    /// made.
    /// </summary>
    public void TryActivateArmorItemDisplay(ArmorDisplayItem? item)
    {
        if (item is null)
        {
            Bar?.AddHider(this);
            SewerBase()?.RemoveBottomBlocker(this);
            return;
        }
        if (item.Armor is not { } save || armorInventoryItemDisplay is null) return;
        // Merge mode opens details for worn pieces only; a missing inventory also stops here.
        if (isMergeActive && ArmorInventoryManager.Instance?.LoadoutEquipped.IsArmorEquipped(save) != true) return;
        SewerBase()?.AddBottomBlocker(this);
        Bar?.RemoveHider(this);
        armorInventoryItemDisplay.Initialize(save);
    }

    public void ButtonTutorialCompleted() => Prefs.SetInt(FirstMergeArmorKey, 1);

    void QueueMergeTutorial(bool possible)
    {
        // One pointer at a time, and only on an open screen with a possible merge, until
        // ButtonTutorialCompleted has stored 1.
        if (!possible || mergeTutorial is not null || mergeButton is null || !IsOpen || Prefs.GetInt(FirstMergeArmorKey, 0) != 0) return;
        if (PlayerController.Instance?.PlayerTutorialController is not { } pointer) return;
        mergeTutorial = mergeButton.AddComponent<MergeButtonPointer>();
        pointer.EnqueueTutorialTarget(mergeTutorial, MergeTutorialPriority, ButtonTutorialCompleted, null, float.NegativeInfinity, false, null,
            Player.Tutorial.PlayerTutorialController.ArrowType.Gold, 1f, null);
        pointer.ForceLastAddedTutorial();
    }

    /// <summary>
    /// Makes an empty layout object that holds a tile's place in the grid; null without a layout
    /// group, which leaves the tile without a target.
    /// </summary>
    RectTransform? NewCell(bool shown)
    {
        if (layoutGroup is null) return null;
        var cell = new GameObject("Cell", layoutGroup.Transform).AddComponent<RectTransform>();
        cell.AddComponent<LayoutElement>();
        cell.GameObject.SetActive(shown);
        allMovementHelpers.Add(cell);
        return cell;
    }

    void DestroyCells()
    {
        foreach (var cell in allMovementHelpers)
        {
            // Detached first, so the old cell no longer counts in the grid's layout even if its
            // destruction completes later.
            cell.Transform.SetParent(null);
            cell.GameObject.Destroy();
        }
        allMovementHelpers.Clear();
        // The pairs would otherwise point to destroyed cells; SetMergeStatus fills them again when
        // it returns to the normal grid.
        targets.Clear();
    }

    void ResetGridPosition()
    {
        if (layoutGroup?.GetComponent<RectTransform>() is { } grid) grid.AnchoredPosition = Vector2.Zero;
    }
}
