/*
 * Builds and orders the slots of the presents screen. Start subscribes to the manager's slot count
 * and fills allGiftSlots, where a slot's position in the list equals its index in the manager.
 * Sorting moves the transforms and leaves that list alone, so indices stay valid whatever the
 * display order. Activate and Deactivate form a pair: one adds the muffler and movement blocker
 * and hides the base canvas, the other undoes all three.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The presents screen: one slot per present slot of the gift manager, best present first, the one opening in front.
/// It grows with the slot count and reads every slot again whenever it opens.
/// </summary>
public sealed class OpenPresentCanvasController : UICanvasElement
{
    /// <summary>Makes one slot under the layout parent; the content side sets it.</summary>
    public Func<Transform, GiftSlotController>? giftSlot;
    public Transform? giftSpawnPosition;
    public readonly List<GiftSlotController> allGiftSlots = new();

    Action<int>? onSlots;

    public override bool IsStackableCanvasItem => true;

    protected override void Start()
    {
        if (GiftManager.Instance is not { } gifts) return;
        // Kept in a field so that OnDestroy removes the same delegate; it stays null if there was
        // no manager to subscribe to.
        onSlots = SlotCountChanged;
        gifts.OnNumGiftSlotsChanged += onSlots;
        SlotCountChanged(gifts.NumGifts);
        if (allGiftSlots.Count > 0 && allGiftSlots[0].Gift is not null) PresentTutorialInside.Point(allGiftSlots[0].GameObject);
    }

    protected override void OnDestroy()
    {
        if (onSlots is not null && GiftManager.Instance is { } gifts) gifts.OnNumGiftSlotsChanged -= onSlots;
    }

    protected override void OnEnable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.AddBottomBlocker(this);

    protected override void OnDisable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.RemoveBottomBlocker(this);

    /// <summary>
    /// Slots are added and not removed, so a count at or below the present one just sorts again.
    /// </summary>
    void SlotCountChanged(int count)
    {
        while (allGiftSlots.Count < count) AddSlot();
        Sort();
    }

    void AddSlot()
    {
        if (giftSlot is null || giftSpawnPosition is null) return;
        var slot = giftSlot(giftSpawnPosition);
        var index = allGiftSlots.Count;
        slot.Initialize(Present(index), index);
        allGiftSlots.Add(slot);
    }

    /// <summary>
    /// Null stands both for an empty slot and for a missing manager.
    /// </summary>
    static ScriptableGift? Present(int index) => GiftManager.Instance is { } gifts && gifts.TryGetPresent(index, out var gift) ? gift : null;

    /// <summary>Best present first, empty slots last, the slot order kept among equals; the opening one in front.</summary>
    public void Sort()
    {
        var order = SortOrder(allGiftSlots.Select(s => s.Gift).ToList(), GiftManager.Instance is { } g && g.TryGetActivePresent(out _, out var k) ? k : -1);
        for (var place = 0; place < order.Count; place++) allGiftSlots[order[place]].Transform.SetSiblingIndex(place);
    }

    /// <summary>The slot indices in display order.</summary>
    public static List<int> SortOrder(IReadOnlyList<ScriptableGift?> gifts, int opening)
    {
        // The sort is stable and an empty slot counts as -1. Rarities 1, empty, 3, 1 give 2, 0, 3,
        // 1; with slot 3 opening, Remove takes out the value 3 and the result is 3, 2, 0, 1.
        var order = Enumerable.Range(0, gifts.Count).OrderByDescending(i => gifts[i] is { } gift ? (int)gift.Rarity : -1).ToList();
        if (opening >= 0 && order.Remove(opening)) order.Insert(0, opening);
        return order;
    }

    public IEnumerable<GiftSlotController> SlotsInOrder() => allGiftSlots.OrderBy(s => s.Transform.GetSiblingIndex());

    /// <summary>
    /// Called on opening and after a present is paid out, since a cleared slot has to show as empty
    /// and move back.
    /// </summary>
    public void Reinitialize()
    {
        for (var i = 0; i < allGiftSlots.Count; i++) allGiftSlots[i].Initialize(Present(i), i);
        Sort();
    }

    public override void Activate()
    {
        GameObject.SetActive(true);
        AudioManager.Instance?.AddMuffler(this);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.DeactivateCanvas<SewerBaseCanvasController>();
        // The count comes first, so that Reinitialize also covers slots gained while the screen
        // was closed.
        if (GiftManager.Instance is { } gifts) SlotCountChanged(gifts.NumGifts);
        Reinitialize();
    }

    public override void Deactivate()
    {
        // A second call stops here; otherwise it would bring the base canvas back over whatever is
        // showing.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        AudioManager.Instance?.RemoveMuffler(this);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
    }

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);
}
