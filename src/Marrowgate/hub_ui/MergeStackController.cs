using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One stack of the armour screen's merge mode: up to three equal pieces over one grid cell. A full stack below the
/// top rarity merges once when tapped: the tiles close in, the pieces become one at the sequence's middle beat and
/// the result shows until the stack goes at its end beat.
/// </summary>
public sealed class MergeStackController : Component
{
    public bool CanMerge { get; private set; }
    public int EvolutionLevel { get; private set; }

    public RectTransform[] spawnTransforms = [];
    public ArmorDisplayItem? finalButton;
    public Button? button;

    readonly List<ArmorDisplayItem> allItems = new();
    ArmorInventoryCanvas? canvas;
    TaskCompletionSource<MergeStackController>? mergeAction;

    public IReadOnlyList<ArmorDisplayItem> Items => allItems;
    public ArmorInventoryManager.ArmorSave? Result { get; private set; }

    public void AddItems(IReadOnlyList<ArmorDisplayItem> tiles, ArmorInventoryCanvas screen)
    {
        EvolutionLevel = tiles.Count > 0 && tiles[0].Armor is { } first ? first.EvolutionLevel : 0;
        GameObject.SetActive(true);
        CanMerge = tiles.Count == 3 && EvolutionLevel < RarityScale.Top;
        canvas = screen;
        foreach (var tile in tiles)
        {
            tile.GameObject.SetActive(true);
            tile.SetInMergeStackStatus(true, CanMerge);
        }
        // A stack that cannot merge keeps its cell but shows nothing, like its hidden tiles.
        if (GetComponent<Image>() is { } back) back.Enabled = CanMerge;
        if (button is not null) button.Interactable = CanMerge;
        for (var i = 0; i < tiles.Count && i < spawnTransforms.Length; i++)
        {
            var tile = tiles[i];
            allItems.Add(tile);
            tile.SetTarget(spawnTransforms[i]);
            tile.Transform.SetAsLastSibling();
        }
    }

    public void OnClick()
    {
        if (CanMerge) canvas?.Merge(this);
    }

    public Task<MergeStackController> MergeThis()
    {
        mergeAction = new TaskCompletionSource<MergeStackController>();
        CanMerge = false;
        if (button is not null) button.Interactable = false;
        canvas?.SetAllButtonsToZero();
        MergeStacking.Pin(allItems, spawnTransforms);
        canvas?.RemoveStack(this);
        _ = PlaySequence();
        return mergeAction.Task;
    }

    /// <summary>The merge's beats, on the weapon stacks' timing: the pieces become one halfway, the stack goes at the end.</summary>
    async Task PlaySequence()
    {
        await Wait.Seconds(WeaponMergeStackController.MergeSignalAt, this);
        OnMergeCompleted();
        await Wait.Seconds(WeaponMergeStackController.SequenceLength - WeaponMergeStackController.MergeSignalAt, this);
        OnAnimationCompleted();
    }

    public void OnMergeCompleted()
    {
        var saves = allItems.Where(t => t.Armor is not null).Select(t => t.Armor!).ToList();
        foreach (var tile in allItems) tile.GameObject.SetActive(false);
        canvas?.SetAllButtonsToZero();
        if (ArmorInventoryManager.Instance is not { } inventory) return;
        if (inventory.TryMergeArmor(saves, out var merged) && merged is not null)
        {
            Result = merged;
            inventory.ClearNewFlag(merged);
            if (finalButton is null) return;
            finalButton.GameObject.SetActive(true);
            finalButton.Initialize(merged, false, canvas, true);
            return;
        }
        // The inventory logs the refusals it detects itself; unequal inputs it refuses quietly.
        if (!inventory.CanMerge(saves)) Log.Error(ArmorInventoryManager.MergeFailedError);
    }

    public void OnAnimationCompleted()
    {
        // Tiles of pieces still owned (a refused merge) must outlive the stack, which goes now.
        canvas?.ReclaimTiles(allItems);
        mergeAction?.TrySetResult(this);
        mergeAction = null;
        GameObject.Destroy();
    }
}
