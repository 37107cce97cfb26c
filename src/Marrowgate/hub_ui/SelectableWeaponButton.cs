/*
 * Binds a tile to one weapon save and sorts pointer events into taps and drags. Initialize
 * subscribes the tile to the save's upgrades and to hard mode changes, and both lead to
 * RefreshValue. OnPointerDown stores the press time, which the click, exit and Step handlers
 * measure against. Step starts a drag on a long enough hold, keeps heldObject under the pointer
 * and, on release, reports the drop to the canvas and puts the picture back. Owners registered as
 * blockers darken the tile and stop new presses and taps.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The tile of one owned weapon: picture, rarity frame, power, level, evolution star, new and weak markers. A quick
/// press is a tap the screen handles; holding a loadout tile (or leaving it after a short hold) drags it to another
/// slot. Both thresholds run on real time so a slowed game does not change what a gesture means.
/// </summary>
public sealed class SelectableWeaponButton : MergableDisplayItem, IPointerDownHandler, IPointerClickHandler, IPointerExitHandler, IPointerUpHandler, IPointerEnterHandler
{
    public const float clickTimer = 0.2f;
    public const float ExitDragTime = 0.1f;
    // Float clocks make "exactly 0.2 s" land a hair either side; a hold that long is a hold.
    const double Tolerance = 1e-4;

    public WeaponInventoryCanvas? WeaponInventoryCanvas { get; set; }
    public WeaponSave? Weapon { get; private set; }
    public RectTransform? LoadoutTarget { get; set; }
    public RectTransform? InventoryTarget { get; set; }

    public Image? weaponDisplayImage;
    public Image? rarityFrame;
    public Label? levelDisplay;
    public Label? wpDisplay;
    public GameObject? selectedParent;
    public RectTransform? heldObject;
    public GameObject? newParent;
    public GameObject? silverStar, goldStar;
    public GameObject? equipButton;
    public GameObject? weakParent;

    readonly List<object> allBlockers = new();
    bool isSelected, isInLoadout, isHeld, pointerDown, didClick, wiggling;
    /// <summary>
    /// Unscaled time, in seconds, of the last press that was not blocked; every gesture threshold
    /// is measured from it.
    /// </summary>
    double timerOnClick;
    int actualRarity;
    GameWorldManager? hardModeSource;

    public bool IsInLoadout
    {
        get => isInLoadout;
        set
        {
            isInLoadout = value;
            if (equipButton is not null) equipButton.SetActive(!value && isSelected);
            // The weak marker depends on loadout membership, so the values are worked out again
            // when that changes.
            if (Weapon is not null) RefreshValue(Weapon);
        }
    }

    public bool IsSelected => isSelected;
    public bool IsHeld => isHeld;
    public bool IsWiggling => wiggling;
    public bool IsBlocked => allBlockers.Count > 0;
    public int ActualRarity => actualRarity;

    static double Now => GameHost.Current.Clock.UnscaledTimeAsDouble;

    public override void OnButtonPressed() { }

    public void Initialize(WeaponSave save)
    {
        // A weapon counts as new for the one hub visit after it was found: the hub clears the flag when it ends.
        SewerBuilderWorldManager.Instance?.AddWeaponSaveToClear(save);
        // Initialize can run again on the same tile, so the old hard mode source is released
        // before a new one is taken; otherwise one change would refresh the tile twice.
        if (hardModeSource is not null) hardModeSource.HardModeStatusChanged -= HardModeChanged;
        hardModeSource = null;
        var manager = WeaponInventoryManager.Instance;
        if (manager is null || !manager.TryGetWeaponFromID(save.WeaponID, out var weapon)) return;
        // Releases the previous save so that its upgrades no longer redraw a tile that now shows
        // another weapon.
        if (Weapon is not null) Weapon.OnUpgraded -= RefreshValue;
        Weapon = save;
        hardModeSource = GameWorldManager.Instance;
        if (hardModeSource is not null) hardModeSource.HardModeStatusChanged += HardModeChanged;
        save.OnUpgraded += RefreshValue;
        if (weaponDisplayImage is not null) weaponDisplayImage.Sprite = weapon.DisplaySprite;
        RefreshValue(save);
        newParent?.SetActive(!save.HasClearedNewFlag);
        // Must be set before ShowFrame, which chooses the frame sprite from this number.
        actualRarity = (int)weapon.GetActualRarity(save.MergeLevel);
        ShowFrame(true);
    }

    /// <summary>
    /// Serves both as the save's upgrade handler and as a direct call. It reads everything from the
    /// save passed in and leaves the tile as it was when the weapon id is unknown.
    /// </summary>
    public void RefreshValue(WeaponSave save)
    {
        var manager = WeaponInventoryManager.Instance;
        if (manager is null || !manager.TryGetWeaponFromID(save.WeaponID, out var weapon)) return;
        if (wpDisplay is not null) wpDisplay.Text = NumberConverter.ReturnDamageString(ItemLinks.Current.DisplayedWP(weapon, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel));
        silverStar?.SetActive(save.EvolutionLevel == 1);
        goldStar?.SetActive(save.EvolutionLevel == 2);
        // The status is only asked for on loadout tiles; elsewhere the marker is off, however weak
        // the weapon.
        weakParent?.SetActive(isInLoadout && ItemLinks.Current.WeaponStatus(weapon, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel, false, false) == ItemLinks.Weak);
        if (levelDisplay is not null)
        {
            levelDisplay.Color = WeaponController.GetColor(save.UpgradeLevel, save.EvolutionLevel);
            levelDisplay.Text = WeaponScreenTexts.Level(WeaponController.GetActualLevel(save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel));
        }
    }

    void HardModeChanged(bool status)
    {
        // The new status is not used here, because RefreshValue recomputes the shown figures from
        // the save.
        if (Weapon is not null) RefreshValue(Weapon);
    }

    public void SetSelectedStatus(bool status)
    {
        isSelected = status;
        selectedParent?.SetActive(status);
        // The equip button needs a selected tile outside the loadout and a canvas that is not
        // wiggling. A tile with no canvas counts as not wiggling.
        equipButton?.SetActive(status && !isInLoadout && WeaponInventoryCanvas is not { IsWiggling: true });
    }

    public void SetWiggle(bool status)
    {
        wiggling = status;
        // Selection is unchanged, but applying it again re-evaluates the equip button against the
        // canvas's IsWiggling, which therefore has to be up to date before this call.
        SetSelectedStatus(isSelected);
    }

    public void AddSelectionBlocker(object owner)
    {
        // An owner is listed once however often it blocks, so a single removal releases it.
        if (!allBlockers.Contains(owner)) allBlockers.Add(owner);
        if (mergeBlackout is not null) mergeBlackout.Alpha = 1f;
        ShowFrame(false);
    }

    public void RemoveSelectionBlocker(object owner)
    {
        allBlockers.Remove(owner);
        // With owners A and B blocking, removing A leaves one entry and the tile stays dark; only
        // removing B brings the frame back.
        if (allBlockers.Count > 0) return;
        if (mergeBlackout is not null) mergeBlackout.Alpha = 0f;
        ShowFrame(true);
    }

    void ShowFrame(bool shown)
    {
        if (rarityFrame is null) return;
        rarityFrame.Enabled = shown;
        rarityFrame.Sprite = SpriteNames.RarityFrame(actualRarity);
    }

    /// <summary>In merge mode presses go through the tile to its stack.</summary>
    public override void SetInMergeStackStatus(bool status, bool canMerge)
    {
        base.SetInMergeStackStatus(status, canMerge);
        if (GetComponent<Image>() is { } hitArea) hitArea.RaycastTarget = !status;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsBlocked) return;
        timerOnClick = Now;
        if (Weapon is not null && !Weapon.HasClearedNewFlag) WeaponInventoryManager.Instance?.ClearNewFlag(Weapon);
        newParent?.SetActive(false);
        pointerDown = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A release after 0.15 s is a tap. One at 0.2 s is refused, since the limit is 0.2 less
        // the 0.0001 tolerance.
        if (IsBlocked || Now - timerOnClick >= clickTimer - Tolerance) return;
        // For two frames this flag keeps OnPointerExit from starting a drag and Step from
        // reporting a drop, so the tap is not also read as a drag gesture.
        didClick = true;
        WeaponInventoryCanvas?.OnWeaponSelected(this);
        _ = ClearClick();
    }

    async Task ClearClick()
    {
        await Wait.Frames(2, this);
        didClick = false;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!pointerDown) return;
        pointerDown = false;
        // Leaving the tile needs only half the hold: exit at 0.15 s starts a drag, while exit at
        // 0.05 s just ends the press.
        if (isInLoadout && !didClick && Now - timerOnClick >= ExitDragTime - Tolerance) StartDrag();
    }

    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerEnter(PointerEventData e) { }

    protected override void Step()
    {
        base.Step();
        if (pointerDown && Now - timerOnClick >= clickTimer - Tolerance)
        {
            // Cleared before the drag starts so that one press crosses the threshold only once;
            // outside the loadout the long press simply ends here.
            pointerDown = false;
            if (isInLoadout) StartDrag();
        }
        if (!isHeld || heldObject is null) return;
        if (GameInput.GetPointer())
        {
            UIPlace.MoveCentreTo(heldObject, GameInput.PointerPosition);
            return;
        }
        pointerDown = false;
        // The drop is reported before EndDrag, so the canvas handles it while IsHeld is still true
        // and the picture has not yet gone back.
        if (!didClick && isInLoadout) WeaponInventoryCanvas?.OnDropped(this, GameInput.PointerPosition);
        EndDrag();
    }

    void StartDrag()
    {
        if (heldObject is null) return;
        // The picture is lifted three levels above the tile, out of its own slot's branch, or to
        // the direct parent when the chain is shorter. A tile with no parent starts no drag.
        var lift = Transform.Parent?.Parent?.Parent ?? Transform.Parent;
        if (lift is null) return;
        heldObject.Transform.SetParent(lift);
        heldObject.Transform.SetAsLastSibling();
        isHeld = true;
    }

    void EndDrag()
    {
        isHeld = false;
        if (heldObject is null) return;
        // Reparent first: the zero offset is meant relative to the tile, not to the layer the
        // picture was dragged in.
        heldObject.Transform.SetParent(Transform);
        heldObject.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        if (Weapon is not null) Weapon.OnUpgraded -= RefreshValue;
        if (hardModeSource is not null) hardModeSource.HardModeStatusChanged -= HardModeChanged;
        // During a drag the picture hangs outside this tile and would outlive it, so it is
        // destroyed separately. Under the tile it needs no such step.
        if (heldObject is not null && heldObject.IsAlive && heldObject.Transform.Parent != Transform) heldObject.GameObject.Destroy();
    }
}
