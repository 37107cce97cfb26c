using Marrowgate.Meta;

namespace Marrowgate.Platform.Store;

/// <summary>
/// The store that sells the offers. A purchase that goes through takes the offer through
/// <see cref="ScriptableIAP.UnlockThis"/>, the one road of every offer to its payout.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Asks the player to buy an offer; completes once the answer is known.</summary>
    Task<PurchaseResult> Purchase(ScriptableIAP offer);
}
