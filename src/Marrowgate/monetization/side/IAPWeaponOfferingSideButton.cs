/*
 * Ties a side button to one bundle offering and that offering's persistent timer. Initialize
 * stores the offering, picks its picture and lets the follower drive the countdown text. When the
 * timer ends, the popup manager is asked to destroy the offer; a press asks it to show the offer
 * again.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The side button of a live bundle offering: its equipment, the time left, and a press shows its popup again.</summary>
public sealed class IAPWeaponOfferingSideButton : Component
{
    public Image? weaponDisplayImage;
    public Label? timerText;
    SaveableBundleOffering? offeringDetails;
    readonly TimerFollower follower;
    readonly CountdownText countdown = new(2, IndividualTimer.StringDisplayType.Medium, "-10");

    public IAPWeaponOfferingSideButton() => follower = new TimerFollower(TimeChanged, TimerEnded);

    public SaveableBundleOffering? OfferingDetails => offeringDetails;

    public void Initialize(SaveableBundleOffering offering)
    {
        offeringDetails = offering;
        var sprite = offering.AssociatedBundle switch
        {
            ScriptableWeaponBundle w => w.Weapon?.DisplaySprite,
            ScriptableArmorBundle a => a.Armor?.DisplaySprite,
            _ => null,
        };
        // A bundle of another kind, or one without an item, leaves the image's present sprite in
        // place.
        if (sprite is not null && weaponDisplayImage is not null) weaponDisplayImage.Sprite = sprite;
        // With no timer to count down, the button removes itself and follows nothing.
        if (TimerManager.Instance is not { } timers || !timers.TryGetTimer(offering.TimerID, out var timer))
        {
            GameObject.Destroy();
            return;
        }
        // Must come before Follow, which reports the remaining time at once through TimeChanged.
        countdown.Reset();
        follower.Follow(timer);
    }

    void TimeChanged(double seconds) => countdown.Show(timerText, seconds);

    void TimerEnded(IndividualTimer ended)
    {
        if (offeringDetails is not null) IAPFullScreenPopupManager.Instance?.DestroyOffer(offeringDetails);
    }

    public void OnPressed()
    {
        if (offeringDetails is null) return;
        IAPFullScreenPopupManager.Instance?.ShowBundleOffering(offeringDetails);
        GameAnalyticsEventManager.DesignEvent("BundleSideButton_" + offeringDetails.AssociatedBundle.AnalyticsID);
    }

    /// <summary>
    /// Unsubscribes from the timer, which would otherwise still call this button's handlers.
    /// </summary>
    protected override void OnDestroy() => follower.Stop();
}
