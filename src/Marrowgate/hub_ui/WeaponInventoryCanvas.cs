/*
 * Keeps the weapon tiles in step with the inventory and turns taps and drags into loadout changes.
 * Activate runs FirstStart, which calls Initialize to subscribe to the inventory and build the
 * tiles, and then refreshes the screen. Loadout changes arrive in LoadoutChanged, which puts tiles
 * on slots or grid cells, sets a new power target and ends in SortWeapons, while Update moves the
 * counter to that target. Taps go through OnWeaponSelected, where the panel's weapon, isWiggling
 * and currentSelectedButton decide their meaning. In merge mode the stacks hold the tiles and
 * LoadoutChanged does not move them.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hub's weapon screen: the loadout row of four slots, a scrolled grid with a tile for every owned weapon, the
/// loadout's total power as a counter, the detail panel of the selected weapon and the auto-equip switch. A tap
/// selects, a second tap equips; with a full loadout the second tap starts a swap in which a tapped loadout weapon
/// is replaced; holding a loadout weapon drags it onto another slot.
/// </summary>
public sealed partial class WeaponInventoryCanvas : UICanvasElement, IOnDestroyHelper
{
    public enum SortingType { LowPowerFirst = 0, HighPowerFirst = 1, None = 2 }
    public enum GroupType { InLoadout = 0, NotInLoadout = 1, Both = 2 }

    public const string NumTimesInWeaponShopKey = "NumTimesInWeaponShop";
    public const string NumManualEquipsKey = "NumManualEquips";
    public const string FirstReorderWeaponKey = "FirstReorderWeapon";
    /// <summary>The interaction count before the one that switches auto-equip off (the fifth).</summary>
    public const int AutoEquipOffAt = 4;
    const float CounterSpeed = 8f;

    public event Action<bool>? OnWiggleStatusChanged;
    public event Action? OnActivated;

    public bool IsRunningTutorial { get; set; }

    /// <summary>Makes one weapon tile under a parent (the screen's tile template).</summary>
    public Func<Transform, SelectableWeaponButton>? displayWeaponPrefab;
    public GameObject? tapToSwapParent;
    public GridLayoutGroup? layoutGroup;
    public Transform? weaponInventoryParentTransform;
    /// <summary>
    /// The index is the loadout slot: entry i shows the weapon whose ID stands at place i of the
    /// loadout's WeaponInstanceIDs.
    /// </summary>
    public RectTransform[] allLoadoutWeapons = [];
    public WeaponDisplayController? weaponDisplayController;
    public Label? totalWPText;
    public Image? upArrowImage, downArrowImage;
    public Color greenColor = new(0.3f, 0.9f, 0.35f), redColor = new(0.95f, 0.3f, 0.25f);
    public Toggle? autoEquipBestToggle;

    /// <summary>
    /// Grid cells made by NewCell and not yet removed by DestroyCell. A tile outside the loadout
    /// takes its cell as its target, so the grid arranges cells and not tiles.
    /// </summary>
    readonly List<RectTransform> allMovementHelpers = new();
    readonly List<SelectableWeaponButton> allWeaponButtons = new();
    readonly List<SelectableWeaponButton> sortScratch = new();
    /// <summary>
    /// isWiggling means that a swap is pending and a tap on a loadout tile will replace it.
    /// hasInitialized turns true only once the tiles exist, and until then WeaponAdded only creates
    /// them.
    /// </summary>
    bool isWiggling, hasInitialized, hasStarted;
    SelectableWeaponButton? currentSelectedButton, firstButton;
    /// <summary>
    /// The label's own colour, read in FirstStart before any count can tint it, and the colour
    /// Update blends back to.
    /// </summary>
    Color baseColor = Color.White;
    WeaponLoadout? loadoutEquipped;
    WeaponInventoryManager? manager;
    /// <summary>
    /// targetWP is the loadout's total and currentWP the number on the label. They differ only
    /// while a count is running.
    /// </summary>
    double targetWP, currentWP;

    public override bool IsStackableCanvasItem => true;
    public override bool IsStackBackArrowBlocked => IsRunningTutorial;
    public bool IsWiggling => isWiggling;
    public IReadOnlyList<SelectableWeaponButton> AllWeaponButtons => allWeaponButtons;
    public SelectableWeaponButton? CurrentSelectedButton => currentSelectedButton;
    public double TargetWP => targetWP;
    public double CurrentWP => currentWP;

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas<WeaponInventoryCanvas>();

    void FirstStart()
    {
        // Set before the work, so the visit is counted once per screen object however often the
        // screen opens.
        if (hasStarted) return;
        hasStarted = true;
        Initialize();
        if (totalWPText is not null) baseColor = totalWPText.Color;
        // The count before this visit: a stored 0 becomes 1, and only that first visit turns
        // auto-equip on. The toggle is read afterwards, so it already shows this default.
        var n = Prefs.GetInt(NumTimesInWeaponShopKey, 0);
        Prefs.SetInt(NumTimesInWeaponShopKey, n + 1);
        if (n == 0) Prefs.SetInt(AutoEquipBestKey, 1);
        if (autoEquipBestToggle is not null)
        {
            // Restores the saved state silently. The handler is attached only on the next line, so
            // loading the screen neither sets the inventory's status nor sends an analytics event.
            autoEquipBestToggle.SetIsOnWithoutNotify(Prefs.GetInt(AutoEquipBestKey, 0) == 1);
            autoEquipBestToggle.OnValueChanged += OnAutoEquipBestToggleChanged;
        }
    }

    public void Initialize()
    {
        // Without an inventory nothing is marked as done, so a later call can still initialize.
        if (hasInitialized || WeaponInventoryManager.Instance is not { } inventory) return;
        manager = inventory;
        loadoutEquipped = inventory.LoadoutEquipped;
        loadoutEquipped.OnLoadoutChanged += LoadoutChanged;
        inventory.OnWeaponAdded += WeaponAdded;
        inventory.OnWeaponSold += WeaponSold;
        // The helper outlives a screen object that was never shown, so the screen always lets go of the inventory.
        normalSpacing = layoutGroup?.Spacing.Y ?? 0f;
        var helper = new GameObject("WepCanvasDestroyHelper").AddComponent<DestroyHelper>();
        helper.AttachedObject = this;
        // Weapons already owned take the same path as new ones. hasInitialized is still false, so
        // each call only makes a tile, and the single RefreshLoadout below places them together.
        foreach (var save in inventory.AllWeapons) WeaponAdded(save);
        foreach (var tile in allWeaponButtons) tile.Jump();
        hasInitialized = true;
        RefreshLoadout();
    }

    public override void Activate()
    {
        FirstStart();
        SetShown(true);
        AudioManager.Instance?.AddMuffler(this);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.DeactivateCanvas<SewerBaseCanvasController>();
        if (UICanvasManager.Instance?.CurrencyCanvas is { } bar && CurrencyManager.Instance is { } currencies)
            foreach (var hidden in new[] { currencies.BossSkulls, currencies.SkullCoins, currencies.Skulls, currencies.HardModeSkulls })
                if (hidden is not null) bar.AddForcedHider(hidden, this);
        manager ??= WeaponInventoryManager.Instance;
        // Must come before the selection and the jumps below: it gives the tiles their targets,
        // finds firstButton and sets targetWP. It ignores its argument, so a null loadout does no
        // harm here.
        LoadoutChanged(loadoutEquipped);
        SetMergeStatus(false);
        // firstButton can be left over from an earlier loadout, as LoadoutChanged replaces it only
        // when some slot holds a tile, so it is checked for being alive.
        if (firstButton.IsLive()) OnWeaponSelected(firstButton);
        foreach (var tile in allWeaponButtons) tile.Jump();
        // Skips the count that LoadoutChanged has just started, so the screen opens on the
        // finished total.
        currentWP = targetWP;
        ShowTotal();
        OnActivated?.Invoke();
    }

    public override void Deactivate()
    {
        // A second call while hidden must do nothing, or it would bring up the base canvas again.
        // The rest takes back the muffler, currency hiders and movement blocker that Activate
        // registered under this object.
        if (!GameObject.ActiveSelf) return;
        AudioManager.Instance?.RemoveMuffler(this);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveAllCurrencyBlockers(this);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        SetShown(false);
        SetMergeStatus(false);
        SetWiggleStatus(false);
        // Ends a running count at once, so the label is left on the full total and not on a number
        // in between.
        currentWP = targetWP;
        ShowTotal();
        ClearMergeTutorial();
        UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
        weaponDisplayController?.OnExit();
    }

    public void RefreshLoadout()
    {
        manager = WeaponInventoryManager.Instance ?? manager;
        LoadoutChanged(loadoutEquipped);
    }

    void IOnDestroyHelper.OnHelperDestroyed()
    {
        // Unsubscribes through the stored references and not through Instance, which may already
        // be gone when the helper is destroyed.
        if (loadoutEquipped is not null) loadoutEquipped.OnLoadoutChanged -= LoadoutChanged;
        if (manager is not null)
        {
            manager.OnWeaponAdded -= WeaponAdded;
            manager.OnWeaponSold -= WeaponSold;
        }
    }

    /// <summary>
    /// Serves as event handler and as general refresh. The argument is unused, because the loadout
    /// is read from the inventory itself.
    /// </summary>
    void LoadoutChanged(WeaponLoadout? _)
    {
        if (WeaponInventoryManager.Instance is not { } inventory) return;
        var ids = inventory.LoadoutEquipped.WeaponInstanceIDs;
        // In merge mode the tiles belong to their stacks until the next rebuild places them again.
        foreach (var tile in isMergeActive ? [] : allWeaponButtons)
        {
            // An ID of -1 marks an empty slot, so a weapon carrying it must be left out: with
            // slots 7, -1, 3, -1 the search below would put it in slot 1.
            if (tile.Weapon is not { InstanceID: not -1 } save) continue;
            var slot = Array.IndexOf(ids, save.InstanceID);
            // A weapon in a slot the screen has no place for is treated like one outside the
            // loadout and stays in the grid.
            if (slot >= 0 && slot < allLoadoutWeapons.Length)
            {
                tile.LoadoutTarget = allLoadoutWeapons[slot];
                tile.Transform.SetParent(tile.LoadoutTarget.Transform);
                tile.Transform.LocalScale = Vector3.One;
                tile.SetTarget(tile.LoadoutTarget);
                tile.IsInLoadout = true;
                // A tile that moves into the loadout gives up its cell so that the grid closes the
                // gap. The reference is cleared too, which makes the tile get a new cell when it
                // comes back.
                if (tile.InventoryTarget.IsLive()) DestroyCell(tile.InventoryTarget!);
                tile.InventoryTarget = null;
                tile.Jump();
                continue;
            }
            tile.LoadoutTarget = null;
            tile.IsInLoadout = false;
            if (weaponInventoryParentTransform is not null) tile.Transform.SetParent(weaponInventoryParentTransform);
            tile.Transform.LocalScale = Vector3.One;
            // Tiles already in the grid keep their cell; only new ones and those leaving the
            // loadout need one. Without a layout group NewCell returns null and the tile has no
            // target.
            if (!tile.InventoryTarget.IsLive()) tile.InventoryTarget = NewCell();
            tile.SetTarget(tile.InventoryTarget);
        }
        // Picks the tile in the lowest filled slot. Inactive tiles count, since the screen may be
        // hidden while this runs.
        for (var i = 0; i < allLoadoutWeapons.Length; i++)
            if (allLoadoutWeapons[i].GetComponentInChildren<SelectableWeaponButton>(includeInactive: true) is { } first)
            {
                firstButton = first;
                break;
            }
        var total = (float)inventory.GetTotalWPForLoadoutEquipped();
        // Before initialization there is no earlier total to count from, so the number is written
        // directly and both arrows stay off.
        if (!hasInitialized)
        {
            SetArrows(false, false);
            targetWP = currentWP = total;
            ShowTotal();
        }
        else
        {
            // Compares with the number now shown, not with the previous target. If a count from
            // 100 to 200 has reached 150 and the total becomes 160, the up arrow shows. An equal
            // total also gives the up arrow.
            SetArrows(total >= currentWP, total < currentWP);
            targetWP = total;
        }
        SortWeapons();
    }

    void SetArrows(bool up, bool down)
    {
        if (upArrowImage is not null) upArrowImage.Enabled = up;
        if (downArrowImage is not null) downArrowImage.Enabled = down;
    }

    RectTransform? NewCell()
    {
        if (layoutGroup is null) return null;
        var cell = new GameObject("Cell", layoutGroup.Transform).AddComponent<RectTransform>();
        allMovementHelpers.Add(cell);
        return cell;
    }

    void DestroyCell(RectTransform cell)
    {
        allMovementHelpers.Remove(cell);
        // Detached before it is destroyed, so that the cell is no longer a child of the grid when
        // SortWeapons rebuilds the layout.
        cell.Transform.SetParent(null);
        cell.GameObject.Destroy();
    }

    public void SortWeapons()
    {
        if (!hasInitialized) foreach (var tile in allWeaponButtons) tile.Jump();
        if (isMergeActive)
            foreach (var stack in allStacks.OrderByDescending(st => st.CanMerge).ThenByDescending(st => st.EvolutionLevel).ToList())
                stack.Transform.SetAsLastSibling();
        else
        {
            sortScratch.Clear();
            // Only tiles with a live grid cell take part; those in the loadout keep the place of
            // their slot.
            foreach (var tile in allWeaponButtons)
                if (tile.LoadoutTarget is null && tile.InventoryTarget.IsLive() && tile.Weapon is not null) sortScratch.Add(tile);
            var ordered = sortScratch.OrderByDescending(t => t.ActualRarity).ThenByDescending(t => Power(t.Weapon!)).ToList();
            // Sending each cell to the end in turn leaves the cells in sorted order: for the order
            // C, A, B, C goes last, then A behind it, then B.
            foreach (var tile in ordered) tile.InventoryTarget!.Transform.SetAsLastSibling();
        }
        // Rebuilt now and not later in the frame, so the cells already have their new places when
        // the tiles are reset on the next line.
        if (layoutGroup?.GetComponent<RectTransform>() is { } grid) LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        foreach (var tile in allWeaponButtons) tile.SetLerpToZero();
    }

    /// <summary>
    /// The displayed power, used to order tiles of equal rarity in the grid. A weapon whose ID has
    /// no definition counts as 0 and so sorts last within its rarity.
    /// </summary>
    static double Power(WeaponSave save) =>
        WeaponInventoryManager.Instance?.FindWeapon(save.WeaponID) is { } weapon
            ? ItemLinks.Current.DisplayedWP(weapon, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel)
            : 0;

    void WeaponAdded(WeaponSave save)
    {
        if (displayWeaponPrefab is null || weaponInventoryParentTransform is null) return;
        var tile = displayWeaponPrefab(weaponInventoryParentTransform);
        tile.WeaponInventoryCanvas = this;
        tile.Initialize(save);
        allWeaponButtons.Add(tile);
        // While Initialize is running or merge mode is on, the tile is only created. Otherwise
        // LoadoutChanged, called last, gives it a slot or cell and sorts again.
        if (!hasInitialized || isMergeActive) return;
        SortWeapons();
        RefreshCanMerge();
        LoadoutChanged(loadoutEquipped);
    }

    void WeaponSold(WeaponSave save)
    {
        // Matched by reference, so the event has to carry the same save object the tile was built
        // from; any other object is ignored.
        var tile = allWeaponButtons.FirstOrDefault(t => ReferenceEquals(t.Weapon, save));
        if (tile is null) return;
        allWeaponButtons.Remove(tile);
        // A later swap reads its incoming weapon from the selected tile, so a sold weapon must not
        // stay selected.
        if (ReferenceEquals(currentSelectedButton, tile)) currentSelectedButton = null;
        tile.GameObject.Destroy();
    }

    protected override void Update()
    {
        if (layoutGroup is not null) layoutGroup.Spacing = new Vector2(layoutGroup.Spacing.X, isMergeActive ? MergeSpacing : normalSpacing);
        if (targetWP != currentWP)
        {
            // Covers a share of the remaining distance in each frame, so the steps shrink as the
            // count nears its end. The rounding below finishes it: with a target of 120, a value
            // of 119.6 rounds to 120 and snaps to it.
            currentWP = MiscUtility.Lerp(currentWP, targetWP, Time.DeltaTime * CounterSpeed);
            if (Math.Round(currentWP, MidpointRounding.ToEven) == targetWP) currentWP = targetWP;
            ShowTotal();
            // The up arrow, set by LoadoutChanged, decides the colour for the whole count; without
            // an enabled up arrow the label turns red.
            BlendLabel(upArrowImage is { Enabled: true } ? greenColor : redColor);
        }
        else BlendLabel(baseColor);
    }

    void BlendLabel(Color toward)
    {
        if (totalWPText is null) return;
        // The share of the way to go in this frame: 0.02 seconds give 0.16. Frames longer than
        // 0.125 seconds are held at 1, otherwise the colour would shoot past its goal.
        var t = Math.Clamp(Time.DeltaTime * CounterSpeed, 0f, 1f);
        var c = totalWPText.Color;
        totalWPText.Color = new Color(c.R + (toward.R - c.R) * t, c.G + (toward.G - c.G) * t, c.B + (toward.B - c.B) * t, c.A + (toward.A - c.A) * t);
    }

    void ShowTotal()
    {
        if (totalWPText is not null) totalWPText.Text = WeaponScreenTexts.Of("TotalPower").Set("n", NumberConverter.ReturnDamageString(currentWP)).GetLocalizedString();
    }

    public void OnWeaponSelected(WeaponSave save)
    {
        var tile = allWeaponButtons.FirstOrDefault(t => ReferenceEquals(t.Weapon, save));
        if (tile is not null) OnWeaponSelected(tile);
    }

    public void OnWeaponSelected(SelectableWeaponButton? tile)
    {
        foreach (var other in allWeaponButtons) other.SetSelectedStatus(ReferenceEquals(other, tile));
        var loadout = WeaponInventoryManager.Instance?.LoadoutEquipped;
        var panel = weaponDisplayController;
        // The panel already shows this weapon, so this is the second tap. A loadout weapon only
        // ends a pending swap, a grid weapon is equipped if there is space, and otherwise the swap
        // starts with this tile as the incoming weapon.
        if (tile is not null && panel is not null && tile.Weapon is not null && ReferenceEquals(panel.Weapon, tile.Weapon))
        {
            if (tile.IsInLoadout) SetWiggleStatus(false);
            else if (loadout?.HasSpace() == true)
            {
                panel.OnEquipButtonPressed();
                SetWiggleStatus(false);
            }
            else SetWiggleStatus(true);
            currentSelectedButton = tile;
            return;
        }
        if (tile is null) panel?.ActivateWeapon(null);
        else if (isWiggling && loadout is not null && !loadout.HasSpace() && tile.IsInLoadout && currentSelectedButton?.Weapon is { } incoming && tile.Weapon is { } outgoing)
        {
            // The loadout is full here, so the outgoing weapon must leave before the incoming one
            // can be added.
            loadout.TryRemoveWeapon(outgoing.InstanceID);
            loadout.TryAddWeapon(incoming.InstanceID, -1);
            WeaponManuallyAdded();
            // The loop at the top marked the tapped, outgoing tile. The mark goes back to the
            // incoming one, and the early return keeps it as currentSelectedButton.
            foreach (var other in allWeaponButtons) other.SetSelectedStatus(ReferenceEquals(other, currentSelectedButton));
            panel?.ActivateWeapon(incoming);
            SetWiggleStatus(false);
            return;
        }
        else panel?.ActivateWeapon(tile.Weapon);
        SetWiggleStatus(false);
        currentSelectedButton = tile;
    }

    public void SetWiggleStatus(bool status)
    {
        isWiggling = status;
        OnWiggleStatusChanged?.Invoke(status);
        tapToSwapParent?.SetActive(status);
        // Tiles outside the loadout are told false even when a swap starts, so only possible
        // targets wiggle.
        foreach (var tile in allWeaponButtons) tile.SetWiggle(status && tile.IsInLoadout);
    }

    /// <summary>The slot whose centre is nearest to the window point; on equal distances the lower slot.</summary>
    public int NearestSlot(Vector2 position)
    {
        // Stays -1 when the screen has no slots, which OnDropped takes as no drop.
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < allLoadoutWeapons.Length; i++)
        {
            var distance = Vector2.DistanceSquared(UIPlace.Centre(allLoadoutWeapons[i]), position);
            // Squared distances order the slots just as real ones would. With centres at 0 and 100
            // and a drop at 50, both give 2500 and slot 0 is kept.
            if (distance >= bestDistance) continue;
            best = i;
            bestDistance = distance;
        }
        return best;
    }

    public void OnDropped(SelectableWeaponButton tile, Vector2 position)
    {
        var slot = NearestSlot(position);
        if (slot < 0 || tile.Weapon is null || WeaponInventoryManager.Instance is not { } inventory) return;
        // The placement stands first in the condition and so runs on each valid drop. What follows
        // happens once, after the first placement that succeeds, and turns auto-equip off.
        if (!inventory.LoadoutEquipped.TryPlaceWeaponInSlot(tile.Weapon.InstanceID, slot) || Prefs.GetInt(FirstReorderWeaponKey, 0) != 0) return;
        if (autoEquipBestToggle is not null) autoEquipBestToggle.IsOn = false;
        GameAnalyticsEventManager.OnCheckpoint(FirstReorderWeaponKey);
        Prefs.SetInt(FirstReorderWeaponKey, 1);
    }

    public void WeaponManuallyAdded()
    {
        Prefs.SetInt(NumManualEquipsKey, Prefs.GetInt(NumManualEquipsKey, 0) + 1);
        PlayerInteractedWithInventory();
    }

    public void PlayerInteractedWithInventory()
    {
        var n = Prefs.GetInt(NumberInteractionsKey, 0);
        Prefs.SetInt(NumberInteractionsKey, n + 1);
        Prefs.SetInt(LastInteractionKey, GameWorldManager.Instance?.MaxLevelProgress ?? 0);
        // n is the count before this interaction, so the fifth one reads 4 and matches. The test
        // is for equality, so a player who turns auto-equip on again later is not overruled by the
        // sixth.
        if (n != AutoEquipOffAt) return;
        if (autoEquipBestToggle is not null) autoEquipBestToggle.IsOn = false;
        // Written directly as well, so the setting is off even when the screen has no toggle.
        Prefs.SetInt(AutoEquipBestKey, 0);
    }

    public void OnAutoEquipBestToggleChanged(bool status)
    {
        WeaponInventoryManager.Instance?.SetAutoEquipBestStatus(status);
        GameAnalyticsEventManager.DesignEvent(status ? "EnabledAutoEquip" : "DisabledAutoEquip");
    }

    public void LockButtons(SelectableWeaponButton? ignoreButton)
    {
        // The screen itself is the blocker's key, which lets ClearLock remove just this lock. A
        // null ignoreButton locks all tiles.
        foreach (var tile in allWeaponButtons)
            if (!ReferenceEquals(tile, ignoreButton)) tile.AddSelectionBlocker(this);
    }

    public void ClearLock()
    {
        foreach (var tile in allWeaponButtons) tile.RemoveSelectionBlocker(this);
    }

    public void DeselectAllButtons()
    {
        // Clears the marks and the panel only; currentSelectedButton keeps its tile.
        foreach (var tile in allWeaponButtons) tile.SetSelectedStatus(false);
        weaponDisplayController?.ActivateWeapon(null);
    }

    /// <summary>The tile at a place among the tiles of a group, strongest or weakest first, or in creation order.</summary>
    public bool TryGetWeaponButton(int index, GroupType groupType, SortingType sortingType, out SelectableWeaponButton? button)
    {
        IEnumerable<SelectableWeaponButton> tiles = groupType switch
        {
            GroupType.InLoadout => allWeaponButtons.Where(t => t.IsInLoadout),
            GroupType.NotInLoadout => allWeaponButtons.Where(t => !t.IsInLoadout),
            _ => allWeaponButtons,
        };
        // OrderBy is stable, so equal tiles keep their creation order.
        tiles = sortingType switch
        {
            SortingType.HighPowerFirst => tiles.OrderByDescending(PowerKey),
            SortingType.LowPowerFirst => tiles.OrderBy(PowerKey),
            _ => tiles,
        };
        // Skip treats a negative index like 0 and would return the first tile, hence the check. An
        // index past the end gives null and false.
        button = index >= 0 ? tiles.Skip(index).FirstOrDefault() : null;
        return button is not null;
    }

    /// <summary>Selects, as a tap would, the first tile in creation order that is not the one to skip.</summary>
    public void SelectRandomButton(SelectableWeaponButton? ignoreButton)
    {
        var tile = allWeaponButtons.FirstOrDefault(t => !ReferenceEquals(t, ignoreButton));
        if (tile is not null) OnWeaponSelected(tile);
    }

    /// <summary>Rarity after merges, then evolution, upgrade and weapon level: the order of strength between tiles.</summary>
    static (int, int, int, int) PowerKey(SelectableWeaponButton tile) =>
        tile.Weapon is { } save ? (tile.ActualRarity, save.EvolutionLevel, save.UpgradeLevel, save.WeaponLevel) : (-1, -1, -1, -1);

    public bool TryGetLoadoutButton(int index, out SelectableWeaponButton? button)
    {
        button = null;
        var ids = WeaponInventoryManager.Instance?.LoadoutEquipped.WeaponInstanceIDs;
        // The index is a slot, not a rank among the equipped weapons: with IDs 7, -1, 3 index 1
        // fails and index 2 finds weapon 3. A slot whose weapon has no tile fails as well.
        if (ids is null || index < 0 || index >= ids.Length || ids[index] == -1) return false;
        button = allWeaponButtons.FirstOrDefault(t => t.Weapon?.InstanceID == ids[index]);
        return button is not null;
    }
}
