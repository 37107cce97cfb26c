using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Meta;

namespace Marrowgate.Platform.Store;

/// <summary>
/// The desktop's store: a test store that charges nothing. Each purchase shows a confirm dialog with the offer's
/// name and the price its data gives; Buy takes the offer, Cancel changes nothing, and a one-time offer already
/// taken answers that it is owned without asking, and one purchase is asked for at a time. Every step is logged.
/// </summary>
public sealed class LocalTestStore : IPurchaseService
{
    LocalStoreDialog? asking;

    public async Task<PurchaseResult> Purchase(ScriptableIAP offer)
    {
        Log.Info($"Store: purchase of {offer.ProductID} asked for.");
        if (offer.GetUnlockStatus())
        {
            Log.Info($"Store: {offer.ProductID} is already owned; nothing was bought.");
            return PurchaseResult.Owned;
        }
        if (GameHost.CurrentOrNull is null)
        {
            Log.Error($"Store: {offer.ProductID} could not be offered: no game is running.");
            return PurchaseResult.Failed;
        }
        // A second tap while the store is asking must not become a second purchase.
        if (asking is not null && asking.IsAlive && asking.Answer is null)
        {
            Log.Info($"Store: a purchase is already being asked for; {offer.ProductID} was not offered.");
            return PurchaseResult.Failed;
        }
        var dialog = asking = LocalStoreDialog.Show(offer);
        await Wait.Until(() => dialog.Answer is not null || !dialog.IsAlive);
        if (dialog.Answer != true)
        {
            Log.Info($"Store: purchase of {offer.ProductID} cancelled; nothing changed.");
            return PurchaseResult.Cancelled;
        }
        Log.Info($"Store: test purchase of {offer.ProductID} for {offer.DisplayPrice} confirmed; nothing is charged.");
        offer.UnlockThis();
        return PurchaseResult.Purchased;
    }
}
