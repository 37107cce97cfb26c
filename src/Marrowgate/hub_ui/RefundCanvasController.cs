using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// A popup that credits a refund of cash and armour tickets at once and then presents it: the cash, a beat later
/// the tickets, and a tap closes it. A second refund releases whoever waited on the first.
/// </summary>
public sealed class RefundCanvasController : Component
{
    public const string ItemType = "Armor";
    public const string ItemId = "Refund";
    public const float TicketDelay = 0.25f;
    public const float RevealTime = 1f;

    public Label? cashRefund, ticketRefund;
    public Image? ticketIcon;

    TaskCompletionSource? exitSource;
    bool canExit;
    int showing;

    public bool CanExit => canExit;
    public bool IsTicketShown => ticketRefund is { GameObject.ActiveSelf: true };

    public async Task Initialize(RefundDetails refundDetails, ScriptableArmor? armor)
    {
        var run = ++showing;
        exitSource?.TrySetResult();
        exitSource = null;
        GameObject.SetActive(true);
        if (cashRefund is not null) cashRefund.Text = "+" + NumberConverter.ReturnIdleMoneyString(refundDetails.Cash, 2, "", true);
        if (ticketRefund is not null)
        {
            ticketRefund.Text = "+" + NumberConverter.ReturnIdleMoneyString(refundDetails.Tickets, 2, "", true);
            ticketRefund.GameObject.SetActive(false);
        }
        if (ticketIcon is not null) ticketIcon.Sprite = refundDetails.TicketCurrency?.SpritePlain;
        CurrencyManager.Instance?.Cash?.IncrementValue(refundDetails.Cash, ItemType, ItemId, ResourceFlowReason.Other);
        refundDetails.TicketCurrency?.IncrementValue(refundDetails.Tickets, ItemType, ItemId, ResourceFlowReason.Other);
        canExit = false;
        await Wait.Seconds(TicketDelay, this);
        if (run != showing) return;
        ticketRefund?.GameObject.SetActive(true);
        await Wait.Seconds(RevealTime, this);
        if (run != showing) return;
        canExit = true;
        var source = exitSource = new TaskCompletionSource();
        await source.Task;
        // A later refund took the popup over: only its own waiter was released.
        if (run != showing) return;
        exitSource = null;
        canExit = false;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (canExit && GameInput.GetPointerDown()) exitSource?.TrySetResult();
    }
}
