/*
 * Watches a group of sell slots and shows a check while all of them are selected. Initialize
 * attaches to the slots' click events, ClickStatusChanged keeps the running count, and OnClicked
 * sets every slot, whose events then update the check.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>One quick-select button of the seller: selects every weapon of its group, or clears them all when all are selected.</summary>
public sealed class ItemSelectionButton : Component
{
    public const float EmptyAlpha = 0.6f;

    public GameObject? check;
    public CanvasGroup? group;

    IReadOnlyList<WeaponSellSlot>? slots;
    int numItemsClicked, numItems;

    public int Count => numItems;
    public bool IsChecked => check is { ActiveSelf: true };

    public void Initialize(IReadOnlyList<WeaponSellSlot> newSlots)
    {
        check?.SetActive(false);
        // Detaches from the new and the old slots alike, so a slot present in both is not counted
        // twice per click.
        foreach (var slot in newSlots) slot.OnClickedStatusChanged -= ClickStatusChanged;
        if (slots is not null)
            foreach (var slot in slots) slot.OnClickedStatusChanged -= ClickStatusChanged;
        slots = newSlots;
        numItems = newSlots.Count;
        foreach (var slot in newSlots)
        {
            slot.OnClickedStatusChanged += ClickStatusChanged;
            ClickStatusChanged(slot, slot.IsClicked);
        }
        numItemsClicked = 0;
        if (group is not null) group.Alpha = numItems > 0 ? 1f : EmptyAlpha;
    }

    public void ClickStatusChanged(WeaponSellSlot slot, bool clicked)
    {
        // Each event moves the count by one; with three slots the check appears at 3.
        numItemsClicked += clicked ? 1 : -1;
        // An empty group would match at 0 of 0, hence the second condition.
        check?.SetActive(numItemsClicked == numItems && numItems > 0);
    }

    public void OnClicked()
    {
        if (slots is null) return;
        // Read once before the loop, because clearing the first slot can already switch the check
        // off.
        var clear = IsChecked;
        foreach (var slot in slots.ToArray()) slot.SetEnabledStatus(!clear);
    }

    protected override void OnDestroy()
    {
        if (slots is not null)
            foreach (var slot in slots) slot.OnClickedStatusChanged -= ClickStatusChanged;
    }
}
