using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The full-screen popup of a live bundle offering: what it holds, its cash and gems, the discount, the time left
/// and the buy button. Each kind accepts only bundles of its exact kind and fills its equipment.
/// </summary>
public abstract class BundlePopupBaseController : Component
{
    public Label? cashRewardText, gemRewardText, discountPercentDisplay, timerDisplay, fullScreenDisplayItemName;
    /// <summary>The buy button's price: the buying offer's.</summary>
    public Label? priceText;
    public IAPButton? iapButton;
    public SaveableBundleOffering? offering;
    IndividualTimer? timer;
    ScriptableIAP? listening;
    readonly TimerFollower follower;
    readonly CountdownText countdown = new(2, IndividualTimer.StringDisplayType.Medium, "-10");
    UICanvasManager? hidden;

    protected BundlePopupBaseController() => follower = new TimerFollower(TimeChanged, TimerEnded);

    public SaveableBundleOffering? Offering => offering;

    /// <summary>Shows the offering when it is of this popup's kind and its countdown still runs.</summary>
    public bool TryActivate(SaveableBundleOffering shown)
    {
        if (!Accepts(shown.AssociatedBundle)) return false;
        if (TimerManager.Instance is not { } timers || !timers.TryGetTimer(shown.TimerID, out var found)) return false;
        if (found.HasTimeElapsed)
        {
            timers.DeleteTimer(shown.TimerID);
            return false;
        }
        Fill(shown);
        GameObject.SetActive(true);
        var bundle = shown.AssociatedBundle;
        if (cashRewardText is not null) cashRewardText.Text = bundle.CashAmount.ToString(CultureInfo.InvariantCulture);
        if (gemRewardText is not null) gemRewardText.Text = bundle.GemAmount.ToString(CultureInfo.InvariantCulture);
        StopListening();
        offering = shown;
        // Through decimal, so 0.6 reads -60% and not the float's -60.000004%.
        if (discountPercentDisplay is not null) discountPercentDisplay.Text = ((decimal)bundle.DiscountPercent * -100m).ToString("0.####", CultureInfo.InvariantCulture) + "%";
        iapButton?.DoInitialize(bundle.AssociatedConsumableIAP, bundle.DiscountPercent);
        if (priceText is not null) priceText.Text = bundle.AssociatedConsumableIAP?.DisplayPrice ?? "";
        if (bundle.AssociatedConsumableIAP is { } offer)
        {
            listening = offer;
            offer.OnUnlockStatusChanged += OfferTaken;
        }
        timer = found;
        countdown.Reset();
        follower.Follow(found);
        return true;
    }

    protected abstract bool Accepts(ScriptableBaseBundle bundle);

    /// <summary>Fills the kind's equipment and name.</summary>
    protected abstract void Fill(SaveableBundleOffering shown);

    protected override void OnEnable()
    {
        GameManager.Instance?.AddPause(this);
        hidden = UICanvasManager.Instance;
        hidden?.HideAllCanvas(null);
    }

    protected override void OnDisable()
    {
        StopListening();
        follower.Stop();
        timer = null;
        GameManager.Instance?.RemovePause(this);
        if (hidden.IsLive()) hidden!.RevertCanvasHide(null);
        hidden = null;
    }

    void StopListening()
    {
        if (listening is not null) listening.OnUnlockStatusChanged -= OfferTaken;
        listening = null;
    }

    void TimeChanged(double seconds) => countdown.Show(timerDisplay, seconds);

    void TimerEnded(IndividualTimer ended) { }

    void OfferTaken(ScriptableIAP offer, bool taken)
    {
        if (!taken || offering is not { } shown || !ReferenceEquals(offer, shown.AssociatedBundle.AssociatedConsumableIAP)) return;
        GameAnalyticsEventManager.DesignEvent("BundlePurchased_" + shown.AssociatedBundle.AnalyticsID);
        // Hidden before the next popup is taken: the next bundle of this kind shows on this same popup.
        GameObject.SetActive(false);
        var manager = IAPFullScreenPopupManager.Instance;
        manager?.DropOffer(shown);
        manager?.OnOfferClosed();
    }

    public void OnExitPressed()
    {
        GameObject.SetActive(false);
        if (offering is { } shown) GameAnalyticsEventManager.DesignEvent("BundleClosed_" + shown.AssociatedBundle.AnalyticsID);
        IAPFullScreenPopupManager.Instance?.OnOfferClosed();
    }

    protected override void OnDestroy()
    {
        StopListening();
        follower.Stop();
    }
}
