using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The buy button of an offer: a press asks the store for it (the store takes the offer when bought), and the
/// object it names hides for good once a one-time offer is taken.
/// </summary>
public sealed class IAPButton : Component
{
    public const string PressTrigger = "Press";

    public ScriptableIAP? iap;
    public GameObject? deactivateObject;
    public Animator? anim;
    public float percentDiscount = 0.5f;
    ScriptableIAP? listening;

    protected override void Start() => DoInitialize(iap, -1);

    public void DoInitialize(ScriptableIAP? offer, float discountOverride)
    {
        StopListening();
        if (discountOverride != -1) percentDiscount = discountOverride;
        iap = offer;
        if (offer is null) return;
        if (offer.GetUnlockStatus()) deactivateObject?.SetActive(false);
        else
        {
            listening = offer;
            offer.OnUnlockStatusChanged += UnlockStatusChanged;
        }
    }

    void UnlockStatusChanged(ScriptableIAP offer, bool taken)
    {
        if (!taken) return;
        if (deactivateObject.IsLive()) deactivateObject!.SetActive(false);
        StopListening();
    }

    void StopListening()
    {
        if (listening is not null) listening.OnUnlockStatusChanged -= UnlockStatusChanged;
        listening = null;
    }

    public void OnPressed()
    {
        if (anim.IsLive()) anim!.SetTrigger(PressTrigger);
        if (iap is not null) _ = PlatformServices.Current.Store.Purchase(iap);
    }

    protected override void OnDestroy() => StopListening();
}
