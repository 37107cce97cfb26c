using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One stack of merge mode: up to three equal weapons fanned over one grid cell. A full stack below the top rarity
/// merges when pressed: its tiles close in, the weapons become one halfway through, and the result shows until the
/// stack goes at the end of the sequence.
/// </summary>
public sealed class WeaponMergeStackController : Component
{
    public const float SequenceLength = 1.5f;
    public const float MergeSignalAt = 0.75f;

    public bool CanMerge { get; private set; }
    public int EvolutionLevel { get; private set; }

    public RectTransform[] spawnTransforms = [];
    public SelectableWeaponButton? finalButton;
    public Button? button;

    readonly List<SelectableWeaponButton> allItems = new();
    readonly List<SelectableWeaponButton> waiting = new();
    WeaponInventoryCanvas? canvas;

    public IReadOnlyList<SelectableWeaponButton> Items => allItems;
    public IReadOnlyList<SelectableWeaponButton> Tiles => waiting;
    public bool MergeSucceeded { get; private set; }

    public void AddItems(IReadOnlyList<SelectableWeaponButton> tiles, WeaponInventoryCanvas screen)
    {
        canvas = screen;
        waiting.Clear();
        waiting.AddRange(tiles);
        EvolutionLevel = tiles.Count > 0 ? tiles[0].ActualRarity : 0;
        CanMerge = tiles.Count == 3 && EvolutionLevel < RarityScale.Top;
        foreach (var tile in tiles) tile.SetInMergeStackStatus(true, CanMerge);
        // A stack that cannot merge keeps its cell but shows nothing, like its hidden tiles.
        if (GetComponent<Image>() is { } back) back.Enabled = CanMerge;
        _ = PlaceAfterLayout();
    }

    async Task PlaceAfterLayout()
    {
        // The grid lays out the new stacks at the end of this frame; the tiles then glide to their places.
        await Wait.Frames(2, this);
        for (var i = 0; i < waiting.Count && i < spawnTransforms.Length; i++)
        {
            var tile = waiting[i];
            if (!tile.IsAlive) continue;
            allItems.Add(tile);
            tile.SetTarget(spawnTransforms[i]);
            tile.Transform.SetAsLastSibling();
        }
    }

    public void OnClick()
    {
        if (CanMerge) canvas?.Merge(this);
    }

    public async Task<WeaponMergeStackController> MergeThis()
    {
        CanMerge = false;
        if (button is not null) button.Interactable = false;
        canvas?.SetAllButtonsToZero();
        MergeStacking.Pin(allItems, spawnTransforms);
        canvas?.RemoveStack(this);
        await Wait.Seconds(MergeSignalAt, this);
        OnMergeCompleted();
        await Wait.Seconds(SequenceLength - MergeSignalAt, this);
        OnAnimationCompleted();
        return this;
    }

    public void OnMergeCompleted()
    {
        canvas?.SetAllButtonsToZero();
        var saves = allItems.Where(t => t.Weapon is not null).Select(t => t.Weapon!).ToList();
        if (WeaponInventoryManager.Instance is not { } inventory) return;
        if (inventory.TryMergeWeapon(saves, out var merged) && merged is not null)
        {
            MergeSucceeded = true;
            inventory.ClearNewFlag(merged);
            canvas?.RefreshNewMarker(merged);
            if (finalButton is not null)
            {
                finalButton.Initialize(merged);
                finalButton.GameObject.SetActive(true);
            }
            return;
        }
        // The inventory logs the refusals it detects itself; unequal inputs it refuses quietly.
        if (!inventory.CanMerge(saves)) Log.Error(WeaponInventoryManager.MergeFailedError);
    }

    public void OnAnimationCompleted()
    {
        // Tiles of weapons still owned (a refused merge) must outlive the stack, which goes now.
        canvas?.ReclaimTiles(allItems);
        GameObject.Destroy();
    }
}
