using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The long-lived offer manager. Purchases whose payout could not be handed over yet (no survivor in the scene)
/// wait in the queue key and are paid at the next chance.
/// </summary>
public sealed class IAPManager : Component
{
    public const string PayoutQueueKey = "IAPPayoutsQueued";

    sealed class Slots
    {
        public readonly List<object> PayoutBlockers = new();
        public Func<string, bool>? PayOffer;
    }

    static Slots State => HostState<Slots>.Current;
    // The running game's blockers, under the name the code below reads them by.
    static List<object> payoutBlockers => State.PayoutBlockers;

    public static IAPManager? Instance => SingleInstance.Live<IAPManager>();

    /// <summary>Pays one queued offer identifier at the survivor; false when no offer has that identifier.</summary>
    public static Func<string, bool>? PayOffer { get => State.PayOffer; set => State.PayOffer = value; }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    /// <summary>The level of weapons given by offers and pads.</summary>
    public static int GetWeaponLevel() => (GameWorldManager.Instance?.MaxLevelProgress ?? 0) + 8;

    /// <summary>
    /// Pays every queued payout when a survivor is in the scene and nothing holds payouts back, then empties the
    /// queue; without a survivor the queue is kept for later. A second call finds the queue empty.
    /// </summary>
    public static void DoDrop()
    {
        if (!PlayerController.Instance.IsLive()) return;
        PruneBlockers();
        if (payoutBlockers.Count > 0) return;
        var queue = Prefs.GetString(PayoutQueueKey, "");
        // Without the offers catalogue nothing could be paid: keep the purchases queued rather than lose them.
        if (queue.Length == 0 || PayOffer is null) return;
        Prefs.DeleteKey(PayoutQueueKey);
        foreach (var id in queue.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            PayOffer?.Invoke(id);
    }

    public static void AddPayoutBlocker(object owner)
    {
        if (!payoutBlockers.Contains(owner)) payoutBlockers.Add(owner);
    }

    public static void RemovePayoutBlocker(object owner)
    {
        payoutBlockers.Remove(owner);
        PruneBlockers();
        if (payoutBlockers.Count == 0) DoDrop();
    }

    static void PruneBlockers() => payoutBlockers.RemoveAll(o => o is Component c && !c.IsLive() || o is GameObject g && !g.IsLive());
}
