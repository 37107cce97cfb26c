using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Merge mode: the pieces regroup into stacks of up to three equal ones (same armour, same rarity), the three
/// best-upgraded first; a full stack below the top rarity merges when tapped, and after the last running merge the
/// stacks are rebuilt from the inventory, leaving the mode when nothing can merge any more.
/// </summary>
public sealed partial class ArmorInventoryCanvas
{
    public const float MergeSpacing = 75f;

    /// <summary>Makes one merge stack under the grid (the screen's stack template).</summary>
    public Func<Transform, MergeStackController>? mergeStackPrefab;
    public GameObject? mergeButton, mergeButtonGray, cancelMergeButton, mergeObject;
    public GridLayoutGroup? layoutGroup;
    /// <summary>Shows the result of a tapped stack's merge; none leaves the result on the stack alone.</summary>
    public MergeCompletedCanvas? mergeCompletedCanvas;

    readonly List<MergeStackController> allStacks = new();
    readonly List<MergeStackController> allMergingStacks = new();
    readonly List<ArmorInventoryManager.ArmorSave> mergeResults = new();
    bool isMergeActive;

    public bool IsMergeActive => isMergeActive;
    public IReadOnlyList<MergeStackController> AllStacks => allStacks;
    public bool IsMerging => allMergingStacks.Count > 0;

    protected override void Update()
    {
        if (layoutGroup is not null) layoutGroup.Spacing = new System.Numerics.Vector2(layoutGroup.Spacing.X, isMergeActive ? MergeSpacing : 0f);
    }

    /// <summary>Whether some armour and rarity below the top has three or more pieces; worn pieces count.</summary>
    public bool CanAnyMerge() =>
        allDisplayItems.Where(t => t.Armor is { EvolutionLevel: < RarityScale.Top })
            .GroupBy(t => (t.Armor!.ArmorID, t.Armor.EvolutionLevel))
            .Any(g => g.Count() >= 3);

    public void RefreshCanMerge()
    {
        var possible = CanAnyMerge();
        if (!isMergeActive)
        {
            QueueMergeTutorial(possible);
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

    public void SetMergeStatus(bool status)
    {
        ResetGridPosition();
        // Only an open screen blocks the hub's bottom bar: a close during a merge rebuilds the normal grid.
        if (status && IsOpen) SewerBase()?.AddBottomBlocker(this);
        else SewerBase()?.RemoveBottomBlocker(this);
        isMergeActive = status;
        mergeObject?.SetActive(status);
        DestroyCells();
        DestroyStacks();
        if (status) BuildStacks();
        else
            foreach (var tile in allDisplayItems)
            {
                var equipped = tile.Armor is not null && ArmorInventoryManager.Instance?.IsArmorEquipped(tile.Armor) == true;
                var cell = NewCell(!equipped);
                if (cell is not null) targets[tile] = cell;
                tile.SetTarget(cell);
                tile.SetInMergeStackStatus(false, false);
                tile.GameObject.SetActive(!equipped);
            }
        SortArmor();
        RefreshCanMerge();
    }

    void BuildStacks()
    {
        if (mergeStackPrefab is null || layoutGroup is null) return;
        foreach (var chunk in MergeStacking.Chunks(allDisplayItems.Where(t => t.Armor is not null), t => (t.Armor!.ArmorID, t.Armor.EvolutionLevel), t => t.Armor!.UpgradeLevel))
        {
            var stack = mergeStackPrefab(layoutGroup.Transform);
            allStacks.Add(stack);
            stack.AddItems(chunk, this);
        }
        if (spawnTransform is not null)
            foreach (var tile in allDisplayItems) tile.Transform.SetParent(spawnTransform);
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

    /// <summary>Tiles of pieces still owned go back under the grid's tile holder, so a stack that goes never takes them along.</summary>
    public void ReclaimTiles(IReadOnlyList<ArmorDisplayItem> tiles)
    {
        if (spawnTransform is null) return;
        foreach (var tile in tiles)
            if (tile.IsAlive && allDisplayItems.Contains(tile) && tile.Transform.Parent != spawnTransform)
                tile.Transform.SetParent(spawnTransform);
    }

    public async void MergeAll()
    {
        if (!isMergeActive) return;
        var ready = allStacks.Where(s => s.CanMerge).OrderBy(s => s.Transform.GetSiblingIndex()).ToArray();
        foreach (var stack in ready)
        {
            Merge(stack);
            await Wait.Seconds(WeaponInventoryCanvas.MergeAllInterval, this);
        }
    }

    public async void Merge(MergeStackController stack)
    {
        if (!stack.CanMerge) return;
        allMergingStacks.Add(stack);
        await stack.MergeThis();
        allMergingStacks.Remove(stack);
        if (stack.Result is { } result) mergeResults.Add(result);
        if (allMergingStacks.Count == 0 && IsAlive) OnMergeCompleted();
    }

    public void OnMergeCompleted()
    {
        SetAllButtonsToZero();
        ResetGridPosition();
        SetMergeStatus(IsOpen);
        ResetGridPosition();
        SetAllButtonsToZero();
        ShowMergeResult();
    }

    /// <summary>The popup shows the merge's result once a burst of merges has ended: the best piece when several merged.</summary>
    void ShowMergeResult()
    {
        var best = mergeResults.OrderByDescending(s => s.EvolutionLevel).ThenByDescending(s => s.UpgradeLevel).FirstOrDefault();
        mergeResults.Clear();
        if (best is not null && IsOpen) mergeCompletedCanvas?.Initialize(best, default);
    }

    public void RemoveStack(MergeStackController? stack)
    {
        if (stack is not null) allStacks.Remove(stack);
    }

    public void SetAllButtonsToZero()
    {
        foreach (var tile in allDisplayItems) tile.SetLerpToZero();
    }
}
