/*
 * Builds a list of charm entries for one weapon and applies the player's choice to that weapon's
 * save. Initialize takes the save and calls RefreshDisplay, which rebuilds the entries and presses
 * one of them in code; that press comes back through OnSelected into OnCharmSelected, so automatic
 * and manual selection share one path. The select and remove buttons change the inventory, tell
 * the weapon screen and hide this one. A change in the charm inventory also triggers a rebuild,
 * but it has no effect while no weapon is set.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Lists the owned charms that fit the shown weapon (its own charm first), shows the selected one and puts it on
/// the weapon or takes the weapon's charm off. Opened by the detail panel's charm slot; the back key closes it.
/// </summary>
public sealed class CharmSelectionCanvas : UICanvasElement
{
    /// <summary>Makes one charm entry under the list (the screen's entry template).</summary>
    public Func<Transform, DisplayedSelectableCharm>? displayedCharmPrefab;
    public Transform? charmSpawnGrid;
    public GameObject? noCharmSelectedParent, charmSelectedParent;
    public Image? selectedCharmImage, selectedRarityFrame;
    public Label? charmName, charmDescription;
    public GameObject? grayCharmAddButton, charmAddButton, removeCharmButton, reachUnlockLevelForCharmParentButton;
    public WeaponInventoryCanvas? weaponInventoryCanvas;

    readonly List<DisplayedSelectableCharm> allCharms = new();
    DisplayedSelectableCharm? currentSelection;
    /// <summary>
    /// Set by Initialize and cleared when the screen is disabled; while it is null, refreshes and
    /// button presses do nothing.
    /// </summary>
    WeaponSave? weaponSave;
    /// <summary>
    /// The manager instance subscribed to in Start, kept so that OnDestroy unsubscribes from that
    /// same one.
    /// </summary>
    WeaponInventoryManager? subscribed;

    public IReadOnlyList<DisplayedSelectableCharm> AllCharms => allCharms;
    public DisplayedSelectableCharm? CurrentSelection => currentSelection;
    public WeaponSave? Weapon => weaponSave;
    /// <summary>Select presses refused because the weapon is below the charm level (the select button jiggles).</summary>
    public int RefusedSelections { get; private set; }

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    protected override void OnEnable() => ExitMenuCanvasController.Instance?.AddElementToStack(this, true);

    protected override void OnDisable()
    {
        weaponSave = null;
        ExitMenuCanvasController.Instance?.RemoveElementFromStack(this);
    }

    protected override void Start()
    {
        subscribed = WeaponInventoryManager.Instance;
        if (subscribed is not null) subscribed.OnCharmInventoryChanged += RefreshDisplay;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnCharmInventoryChanged -= RefreshDisplay;
    }

    public void Initialize(WeaponSave save)
    {
        GameObject.SetActive(true);
        weaponSave = save;
        RefreshDisplay();
    }

    public static bool Fits(ScriptableCharm charm, ScriptableWeapon weapon) => charm.FitsWeaponType((int)weapon.Template.WeaponType);

    public void RefreshDisplay()
    {
        // Leaves the old list standing when there is no weapon, no inventory or no definition for
        // the weapon's ID.
        if (weaponSave is not { } save || WeaponInventoryManager.Instance is not { } inventory || !inventory.TryGetWeaponFromID(save.WeaponID, out var weapon)) return;
        foreach (var entry in allCharms)
        {
            // Detached first, so the grid stops counting the old entry before the new ones are
            // added.
            entry.Transform.SetParent(null);
            entry.GameObject.Destroy();
        }
        allCharms.Clear();
        currentSelection = null;
        SetCharmSelectedStatus(false);
        // Below the unlock level the charms are still listed, but the gray button and the level
        // hint replace the add and remove buttons.
        var unlocked = WeaponController.GetActualLevel(save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel) >= WeaponDisplayController.CharmUnlockLevel;
        grayCharmAddButton?.SetActive(!unlocked);
        charmAddButton?.SetActive(unlocked);
        reachUnlockLevelForCharmParentButton?.SetActive(!unlocked);
        removeCharmButton?.SetActive(unlocked && save.HasCharm());
        DisplayedSelectableCharm? own = null;
        // The worn charm goes in without the Fits check and ahead of the sorted loop, which puts
        // it at the top whatever its rarity.
        if (save.HasCharm() && inventory.TryGetCharmFromID(save.CharmID, out var current)) own = Add(current);
        // The sort is stable, so charms of equal rarity keep their inventory order.
        foreach (var charm in inventory.AllCharmsInInventory.OrderByDescending(c => c.Rarity))
            if (Fits(charm, weapon)) Add(charm);
        // The worn charm is preselected, otherwise the first fitting one, which is the rarest.
        var first = own ?? allCharms.FirstOrDefault();
        if (first is not null) first.OnButtonPressed();
        else
        {
            // An empty list leaves nothing to add, so the gray button shows even when the weapon's
            // level is high enough.
            grayCharmAddButton?.SetActive(true);
            charmAddButton?.SetActive(false);
        }
    }

    /// <summary>
    /// Returns null when the template or the grid is not set; the list then stays empty and
    /// RefreshDisplay takes its no-charm branch.
    /// </summary>
    DisplayedSelectableCharm? Add(ScriptableCharm charm)
    {
        if (displayedCharmPrefab is null || charmSpawnGrid is null) return null;
        var entry = displayedCharmPrefab(charmSpawnGrid);
        entry.Initialize(charm);
        entry.OnSelected += OnCharmSelected;
        allCharms.Add(entry);
        return entry;
    }

    public void OnCharmSelected(DisplayedSelectableCharm entry)
    {
        // Walks the whole list so that one outline at most stays lit, including when the same
        // entry is pressed again.
        foreach (var other in allCharms) other.SetSelectionStatus(ReferenceEquals(other, entry));
        currentSelection = entry;
        if (entry.Charm is { } charm)
        {
            if (selectedCharmImage is not null) selectedCharmImage.Sprite = charm.DisplaySprite;
            if (selectedRarityFrame is not null) selectedRarityFrame.Sprite = SpriteNames.RarityFrame((int)charm.Rarity);
            if (charmName is not null) charmName.Text = charm.CharmName.GetLocalizedString();
            if (charmDescription is not null) charmDescription.Text = charm.CharmDescription.GetLocalizedString();
        }
        SetCharmSelectedStatus(true);
    }

    public void SetCharmSelectedStatus(bool status)
    {
        charmSelectedParent?.SetActive(status);
        noCharmSelectedParent?.SetActive(!status);
    }

    public void OnSelectButtonPressed()
    {
        if (weaponSave is not { } save || WeaponInventoryManager.Instance is not { } inventory) return;
        // A refused press leaves the weapon, the selection and the open screen as they were.
        if (save.ActualLevel < WeaponDisplayController.CharmUnlockLevel)
        {
            RefusedSelections++;
            return;
        }
        // Read before the removal, because a charm inventory change runs RefreshDisplay, which
        // replaces currentSelection and could swap in a different charm.
        var id = currentSelection?.Charm?.ID ?? "";
        inventory.RemoveCharmFromWeapon(save);
        if (currentSelection is not null) inventory.TryAddCharmToWeapon(id, save);
        weaponInventoryCanvas?.PlayerInteractedWithInventory();
        GameObject.SetActive(false);
    }

    public void OnRemoveButtonPressed()
    {
        if (weaponSave is not { } save || WeaponInventoryManager.Instance is not { } inventory) return;
        // Hiding the screen afterwards also clears weaponSave through OnDisable, so the next
        // opening has to go through Initialize.
        inventory.RemoveCharmFromWeapon(save);
        weaponInventoryCanvas?.PlayerInteractedWithInventory();
        GameObject.SetActive(false);
    }

    public void OnExitButtonPressed() => GameObject.SetActive(false);
}
