using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// Asks for a reveal whenever an offer of the catalogue is taken. It lives for the whole game with its reveal
/// screen, which it puts together itself when made from a bare template.
/// </summary>
public sealed class IAPPurchaseCommunicationController : Component
{
    public PayoutRewardsCanvas? payoutRewardsCanvas;
    readonly List<ScriptableIAP> allIAPs = new();
    Action<ScriptableIAP, bool>? onUnlockStatusChanged;

    protected override void Awake()
    {
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        payoutRewardsCanvas ??= Content.PayoutRewardsKit.Build(Transform);
        onUnlockStatusChanged = OnUnlockStatusChanged;
    }

    protected override void Start()
    {
        allIAPs.AddRange(IAPManager.Instance?.AllIAPs ?? OfferCatalog.Current.Offers);
        foreach (var offer in allIAPs) offer.OnUnlockStatusChanged += onUnlockStatusChanged;
    }

    protected override void OnDestroy()
    {
        foreach (var offer in allIAPs) offer.OnUnlockStatusChanged -= onUnlockStatusChanged;
        allIAPs.Clear();
    }

    void OnUnlockStatusChanged(ScriptableIAP offer, bool taken)
    {
        if (!taken || !GameObject.ActiveInHierarchy || payoutRewardsCanvas is null) return;
        var loot = offer.AssociatedLoot ?? new ScriptableLootTable.DropRarity();
        // An offer that pays nothing to show (the ads removed) has no reveal.
        if (loot.IsEmpty && offer.AllSkins.Count == 0) return;
        var offset = loot.WeaponDrops.Count > 0 ? IAPManager.GetRarityOffset(loot.WeaponDrops[0]) : 0;
        payoutRewardsCanvas.EnqueueReward(new PayoutRewardsCanvas.Reward(loot, offer.AllSkins, IAPManager.GetWeaponLevel(), offset));
    }
}
