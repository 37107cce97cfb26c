using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Merge mode: the tiles regroup into stacks of up to three equal weapons (same kind, same merge level); a full
/// stack below the top rarity merges when pressed, and after the last running merge the stacks are rebuilt from
/// the inventory, leaving the mode when nothing can merge any more.
/// </summary>
public sealed partial class WeaponInventoryCanvas
{
    public const string FirstMergeKey = "FirstMerge";
    public const float MergeAllInterval = 0.1f;
    const float MergeSpacing = 50f;
    const int MergeTutorialPriority = 10;

    /// <summary>Makes one merge stack under the grid (the screen's stack template).</summary>
    public Func<Transform, WeaponMergeStackController>? mergeStackPrefab;
    public GameObject? mergeObject, cancelMergeButton, mergeButton, mergeButtonGray, autoEquipBestParent;

    readonly List<WeaponMergeStackController> allStacks = new();
    readonly List<WeaponMergeStackController> allMergingStacks = new();
    bool isMergeActive;
    float normalSpacing;
    SimpleButtonTutorial? mergeTutorial;

    public bool IsMergeActive => isMergeActive;
    /// <summary>The merge button's hint while one is offered.</summary>
    public SimpleButtonTutorial? MergeTutorial => mergeTutorial;
    public IReadOnlyList<WeaponMergeStackController> AllStacks => allStacks;
    /// <summary>How often the stacks were rebuilt after merges (each burst of merges rebuilds once).</summary>
    public int MergeRebuilds { get; private set; }

    public void SetMergeStatus(bool status)
    {
        ResetGridPosition();
        // While stacks merge the hub's tab bar stays hidden, so no tab can pull the screen away mid-merge.
        if (UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>() is { } main)
        {
            if (status) main.AddBottomBlocker(this);
            else main.RemoveBottomBlocker(this);
        }
        autoEquipBestParent?.SetActive(!status);
        isMergeActive = status;
        mergeObject?.SetActive(status);
        if (status) OnWeaponSelected((SelectableWeaponButton?)null);
        else if (firstButton.IsLive()) OnWeaponSelected(firstButton);
        foreach (var cell in allMovementHelpers.ToArray()) DestroyCell(cell);
        DestroyStacks();
        if (status) BuildStacks();
        else
            foreach (var tile in allWeaponButtons)
            {
                if (tile.LoadoutTarget is null)
                {
                    tile.InventoryTarget = NewCell();
                    if (weaponInventoryParentTransform is not null) tile.Transform.SetParent(weaponInventoryParentTransform);
                    tile.SetTarget(tile.InventoryTarget);
                }
                else
                {
                    tile.InventoryTarget = null;
                    tile.Transform.SetParent(tile.LoadoutTarget.Transform);
                    tile.SetTarget(tile.LoadoutTarget);
                }
                tile.SetInMergeStackStatus(false, false);
            }
        // Merges changed the belt while the tiles sat in stacks: the belt's tiles find their slots again.
        if (!status) LoadoutChanged(loadoutEquipped);
        SortWeapons();
        RefreshCanMerge();
    }

    void BuildStacks()
    {
        if (mergeStackPrefab is null || layoutGroup is null) return;
        foreach (var chunk in MergeStacking.Chunks(allWeaponButtons.Where(t => t.Weapon is not null), t => (t.Weapon!.WeaponID, t.Weapon.MergeLevel), t => t.Weapon!.ActualLevel))
        {
            var stack = mergeStackPrefab(layoutGroup.Transform);
            allStacks.Add(stack);
            stack.AddItems(chunk, this);
        }
        if (weaponInventoryParentTransform is not null)
            foreach (var tile in allWeaponButtons) tile.Transform.SetParent(weaponInventoryParentTransform);
    }

    void DestroyStacks()
    {
        foreach (var stack in allStacks)
        {
            ReclaimTiles(stack.Items);
            stack.Transform.SetParent(null);
            stack.GameObject.Destroy();
        }
        allStacks.Clear();
    }

    /// <summary>Tiles of weapons still owned go back under the inventory, so a stack that goes never takes them along.</summary>
    public void ReclaimTiles(IReadOnlyList<SelectableWeaponButton> tiles)
    {
        if (weaponInventoryParentTransform is null) return;
        foreach (var tile in tiles)
            if (tile.IsAlive && allWeaponButtons.Contains(tile) && tile.Transform.Parent != weaponInventoryParentTransform && tile.LoadoutTarget is null)
                tile.Transform.SetParent(weaponInventoryParentTransform);
            else if (tile.IsAlive && tile.LoadoutTarget is not null && allWeaponButtons.Contains(tile))
                tile.Transform.SetParent(tile.LoadoutTarget.Transform);
    }

    void ResetGridPosition()
    {
        if (layoutGroup?.GetComponent<RectTransform>() is { } grid) grid.AnchoredPosition = Vector2.Zero;
    }

    public void RefreshCanMerge()
    {
        var possible = allWeaponButtons
            .Where(t => t.Weapon is not null && t.ActualRarity < RarityScale.Top)
            .GroupBy(t => (t.Weapon!.WeaponID, t.Weapon.MergeLevel))
            .Any(g => g.Count() >= 3);
        if (!isMergeActive)
        {
            if (possible) OfferMergeTutorial();
            mergeButton?.SetActive(possible);
            mergeButtonGray?.SetActive(!possible);
            cancelMergeButton?.SetActive(false);
            return;
        }
        mergeButton?.SetActive(false);
        mergeButtonGray?.SetActive(false);
        cancelMergeButton?.SetActive(true);
        if (!possible) SetMergeStatus(false);
    }

    /// <summary>
    /// Points at the merge button once the first-weapon tutorial has reached its upgrade step, while the screen is
    /// open, until the player has followed the hint once.
    /// </summary>
    void OfferMergeTutorial()
    {
        if (mergeTutorial is not null || mergeButton is null || !GameObject.ActiveInHierarchy) return;
        if (Prefs.GetInt(FirstMergeKey, 0) != 0 || Prefs.GetInt(EquipmentManArea.WeaponActivateUpgradeTutorialKey, 0) == 0) return;
        if (PlayerController.Instance?.PlayerTutorialController is not { } pointer) return;
        mergeTutorial = mergeButton.AddComponent<SimpleButtonTutorial>();
        pointer.EnqueueTutorialTarget(mergeTutorial, MergeTutorialPriority, ButtonTutorialCompleted);
        pointer.ForceLastAddedTutorial();
    }

    /// <summary>A closed screen drops its hint; the next check on an open screen may offer a new one.</summary>
    void ClearMergeTutorial()
    {
        if (mergeTutorial is null) return;
        PlayerController.Instance?.PlayerTutorialController?.ForceClearTutorial(mergeTutorial);
        mergeTutorial.Destroy();
        mergeTutorial = null;
    }

    public async void Merge(WeaponMergeStackController stack)
    {
        if (!stack.CanMerge) return;
        allMergingStacks.Add(stack);
        await stack.MergeThis();
        allMergingStacks.Remove(stack);
        if (allMergingStacks.Count == 0 && IsAlive) OnMergeCompleted();
    }

    public async void MergeAll()
    {
        if (!isMergeActive) return;
        var ready = allStacks.Where(s => s.CanMerge).OrderBy(s => s.Transform.GetSiblingIndex()).ToArray();
        foreach (var stack in ready)
        {
            Merge(stack);
            await Wait.Seconds(MergeAllInterval, this);
        }
    }

    /// <summary>The merged weapon's tile was made before its new flag was cleared.</summary>
    public void RefreshNewMarker(WeaponInventoryManager.WeaponSave save)
    {
        foreach (var tile in allWeaponButtons)
            if (ReferenceEquals(tile.Weapon, save)) tile.newParent?.SetActive(!save.HasClearedNewFlag);
    }

    public void SetAllButtonsToZero()
    {
        foreach (var tile in allWeaponButtons) tile.SetLerpToZero();
    }

    public void RemoveStack(WeaponMergeStackController? stack)
    {
        if (stack is not null) allStacks.Remove(stack);
    }

    public void OnMergeCompleted()
    {
        MergeRebuilds++;
        SetAllButtonsToZero();
        ResetGridPosition();
        // A screen closed while its merges ran comes back in the normal grid, not in merge mode.
        SetMergeStatus(GameObject.ActiveSelf);
        ResetGridPosition();
        SetAllButtonsToZero();
    }

    public void ButtonTutorialCompleted() => Prefs.SetInt(FirstMergeKey, 1);
}
