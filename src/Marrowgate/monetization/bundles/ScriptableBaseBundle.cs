using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.SewerGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Meta;

/// <summary>
/// A timed one-time offer of equipment with cash and gems at a discount. Once its conditions hold (hub visits,
/// play time, days since the first open, sessions, where the player is, levels played) it is offered once per
/// install: a live offering with its own countdown, a popup and a side button until taken or run out.
/// </summary>
public abstract class ScriptableBaseBundle
{
    public enum TriggerType { InGame = 0, InSewer = 1, Either = 2 }

    public const string SessionNumberKey = "com.devuzevorez.tallowkit.session_number";
    public const float DefaultDiscount = 0.6f;
    public const int DefaultTimerSeconds = 86400;

    public string ID { get; set; } = "";
    public string AnalyticsID { get; set; } = "";
    public TriggerType ThisTriggerType { get; set; }
    public int SessionNumber { get; set; }
    public int LevelNumber { get; set; }
    public int DayNumber { get; set; }
    public int SewerVisits { get; set; }
    public float MinPlayTimeInSeconds { get; set; }
    public int CashAmount { get; set; }
    public int GemAmount { get; set; }
    public float DiscountPercent { get; set; } = DefaultDiscount;
    public int TimerInSeconds { get; set; } = DefaultTimerSeconds;
    public ScriptableIAP? AssociatedConsumableIAP { get; set; }

    /// <summary>Checks the conditions in order and, when all hold, asks for a live offering.</summary>
    public void TryTrigger()
    {
        var firstOpen = StoredInstant.TryParse(Prefs.GetString(TimerManager.FirstOpenKey, ""), legacyTextIsUniversal: true, out var opened)
            ? opened : WallClock.UtcNow;
        var visits = Prefs.GetInt(SewerBuilderWorldManager.SewerVisitsKey, 0);
        var playtime = TimerManager.CurrentPlaytime;
        var session = Prefs.GetInt(SessionNumberKey, 1);
        var inHub = SewerBuilderWorldManager.Instance is not null;
        if (visits < SewerVisits) return;
        if (playtime < MinPlayTimeInSeconds) return;
        if ((WallClock.UtcNow - firstOpen).TotalDays < DayNumber) return;
        if (session < SessionNumber) return;
        var placed = ThisTriggerType switch
        {
            TriggerType.InSewer => inHub,
            TriggerType.InGame => !inHub,
            _ => true,
        };
        if (!placed) return;
        if (GameManager.RawLevelsPlayed >= LevelNumber) IAPFullScreenPopupManager.Instance?.CreateNewBundleOffering(this);
    }

    /// <summary>Starts the bundle's countdown (tagged with its ID) and builds its live offering.</summary>
    public virtual SaveableBundleOffering CreateSavableOffering()
    {
        TimerManager.Instance?.AddTimer(new IndividualTimer(ID), TimerInSeconds);
        return new SaveableBundleOffering(this, RaritySlot(), ID);
    }

    /// <summary>The rarity of the offered armour, or for a weapon bundle the player's highest weapon level + 2.</summary>
    protected abstract int RaritySlot();

    public override string ToString() => ID;
}
