using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A coin of a currency: credited the moment it is collected, also listed among the level's rewards. A coin may
/// stand for a loot item instead, and is then listed as that item.
/// </summary>
public class CollectableCurrency : GroundCollectable
{
    /// <summary>Coins fall faster than other pickups.</summary>
    public const float ExtraFall = 5f;

    public double ValuePer { get; set; } = 1;
    public string ItemType { get; set; } = "";
    public string ItemID { get; set; } = "";
    public ResourceFlowReason FlowReason { get; set; } = ResourceFlowReason.Other;

    public bool isLootItem;
    public ScriptableCurrency? currency;
    public ScriptableLoot? loot;
    public bool destroyOnCollect = true;

    public ScriptableCurrency? Currency => currency;
    public ScriptableLoot? Loot => loot;
    public bool IsLootItem => isLootItem;

    public override void OnObjectSpawn()
    {
        base.OnObjectSpawn();
        ValuePer = 1;
    }

    protected override void OnPhysicsStep()
    {
        if (rb.IsLive() && !rb!.IsKinematic) rb.AddForce(new System.Numerics.Vector3(0, -ExtraFall, 0), ForceMode.Acceleration);
    }

    protected override void OnAsleep() { }

    protected override void CollectThis()
    {
        if (currency is { IncrementOnPickup: true })
        {
            // The coin reports the flow itself, whatever the currency's own reporting says.
            currency.IncrementValue(ValuePer, "", "", FlowReason);
            GameAnalyticsEventManager.AddCurrencyEvent(currency, ValuePer, ItemType, ItemID, FlowReason);
        }
        if (UICanvasManager.Instance is not null && PickupRouting.FailScreen is { } screen)
        {
            if (isLootItem && loot is not null) screen.TrySpawnLootElement(loot, false, false);
            else screen.TrySpawnCurrencyElement(currency, ValuePer, false);
        }
        if (currency is { CurrencyRarity: >= 3 })
            PickupRouting.AnnounceFind(currency.SpriteBlackOutline, currency.DisplayName, currency.CurrencyRarity, currency.ID);
        HideLootObject();
        if (destroyOnCollect) GameObject.Destroy();
        else GameObject.SetActive(false);
    }
}
