using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;

namespace Marrowgate.UI;

/// <summary>
/// The scene's currency bar: one row per currency, and the payout bursts. A burst holds its reward as pending
/// and each icon that lands credits its share, so the shown amount grows while the icons arrive and the last one
/// brings the remainder. Screens hide the whole bar or single rows while they hold them; a row shows while it has
/// a shower or no hider. What is still pending when the scene goes is credited then.
/// </summary>
public sealed class CurrencyCanvas : UICanvasElement
{
    /// <summary>The most icons one burst sends, however large the amount.</summary>
    public const int MaxBurstIcons = 25;

    /// <summary>One row of the bar: its object, its currency and the owners that hide or force-show it.</summary>
    public sealed class CurrencyDisplayDetail
    {
        public GameObject? Root;
        public ScriptableCurrency? Currency;
        /// <summary>The row stays hidden until its currency is collected for the first time.</summary>
        public bool DeactivateThisBeforeFirstCollected = true;
        /// <summary>False hides the row while a level runs.</summary>
        public bool ShowInLevel = true;
        public List<object> currencyHider = new();
        public List<object> currencyShower = new();
        /// <summary>Where the burst of this currency flies to (the row's icon).</summary>
        public RectTransform? Icon;
    }

    public UIParticleBurst? CashPayoutParticle, GemPayoutParticle, CoinPayoutParticle, ADTicketPayoutParticle, SkullPayoutParticle;
    public CanvasGroup? canvasGroup;
    public CurrencyDisplayDetail[] allDisplayDetails = [];
    public List<object> allHiders = new();

    ScriptableCurrency? cash, gems, adTicket, skulls, bossSkulls, skullCoins;
    double remainingPaydownCash, remainingPaydownGems, remainingPaydownCoins, remainingPaydownADTickets, remainingPaydownSkulls;
    readonly List<ScriptableCurrency> awaitingFirstCollect = new();
    bool started;

    /// <summary>The middle of the window, where payouts without a place on screen start.</summary>
    public static Vector3 ScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);

    public double PendingCash => remainingPaydownCash;
    public double PendingGems => remainingPaydownGems;
    public double PendingSkullCoins => remainingPaydownCoins;
    public double PendingADTickets => remainingPaydownADTickets;
    public double PendingSkulls => remainingPaydownSkulls;
    /// <summary>True while the whole bar is see-through and lets the pointer through.</summary>
    public bool IsBarHidden => allHiders.Count > 0;

    protected override void Start()
    {
        if (CurrencyManager.Instance is { } currencies)
        {
            cash = currencies.Cash;
            gems = currencies.Gems;
            adTicket = currencies.ADTickets;
            skulls = currencies.Skulls;
            bossSkulls = currencies.BossSkulls;
            skullCoins = currencies.SkullCoins;
        }
        if (CashPayoutParticle is not null) CashPayoutParticle.OnParticleFinished += PayDownCash;
        if (GemPayoutParticle is not null) GemPayoutParticle.OnParticleFinished += PayDownGems;
        if (CoinPayoutParticle is not null) CoinPayoutParticle.OnParticleFinished += PayDownCoins;
        if (ADTicketPayoutParticle is not null) ADTicketPayoutParticle.OnParticleFinished += PayDownADTickets;
        if (SkullPayoutParticle is not null) SkullPayoutParticle.OnParticleFinished += PayDownSkulls;
        var game = GameManager.Instance;
        foreach (var row in allDisplayDetails)
        {
            if (row.Currency is not { } currency) continue;
            if (row.DeactivateThisBeforeFirstCollected && !currency.HasCurrencyBeenCollected())
            {
                if (!awaitingFirstCollect.Contains(currency))
                {
                    currency.OnFirstCollect += FirstCollected;
                    awaitingFirstCollect.Add(currency);
                }
                AddForcedHider(currency, this);
            }
            if (!row.ShowInLevel && game is not null) AddForcedHider(currency, game);
        }
        started = true;
    }

    protected override void OnDestroy()
    {
        foreach (var currency in awaitingFirstCollect) currency.OnFirstCollect -= FirstCollected;
        awaitingFirstCollect.Clear();
        if (!started) return;
        // Icons still in flight when the scene goes would lose their reward: it is paid now instead.
        CreditRemainder(cash, ref remainingPaydownCash);
        CreditRemainder(gems, ref remainingPaydownGems);
        CreditRemainder(skullCoins, ref remainingPaydownCoins);
        CreditRemainder(adTicket, ref remainingPaydownADTickets);
        CreditRemainder(skulls, ref remainingPaydownSkulls);
    }

    void FirstCollected(ScriptableCurrency currency) => RemoveForcedHider(currency, this);

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    /// <summary>The rows of one currency, for the screens that point at them.</summary>
    public CurrencyDisplayDetail? RowOf(ScriptableCurrency currency)
    {
        foreach (var row in allDisplayDetails)
            if (ReferenceEquals(row.Currency, currency)) return row;
        return null;
    }

    public void AddForcedHider(ScriptableCurrency currency, object owner)
    {
        foreach (var row in allDisplayDetails)
        {
            if (!ReferenceEquals(row.Currency, currency)) continue;
            if (row.currencyHider.Count == 0 && row.currencyShower.Count == 0) ShowRow(row, false);
            if (!row.currencyHider.Contains(owner)) row.currencyHider.Add(owner);
        }
    }

    public void RemoveForcedHider(ScriptableCurrency currency, object owner)
    {
        foreach (var row in allDisplayDetails)
            if (ReferenceEquals(row.Currency, currency)) RemoveHiderFrom(row, owner);
    }

    public void AddForcedShower(ScriptableCurrency currency, object owner)
    {
        foreach (var row in allDisplayDetails)
        {
            if (!ReferenceEquals(row.Currency, currency)) continue;
            if (row.currencyShower.Count == 0) ShowRow(row, true);
            if (!row.currencyShower.Contains(owner)) row.currencyShower.Add(owner);
        }
    }

    public void RemoveAllCurrencyBlockers(object owner)
    {
        foreach (var row in allDisplayDetails) RemoveHiderFrom(row, owner);
        foreach (var row in allDisplayDetails)
        {
            row.currencyShower.Remove(owner);
            if (row.currencyShower.Count == 0 && row.currencyHider.Count > 0) ShowRow(row, false);
        }
    }

    static void RemoveHiderFrom(CurrencyDisplayDetail row, object owner)
    {
        row.currencyHider.Remove(owner);
        if (row.currencyHider.Count == 0) ShowRow(row, true);
    }

    static void ShowRow(CurrencyDisplayDetail row, bool shown)
    {
        if (row.Root.IsLive()) row.Root!.SetActive(shown);
    }

    public void AddHider(object owner)
    {
        if (allHiders.Count == 0) SetBarShown(false);
        if (!allHiders.Contains(owner)) allHiders.Add(owner);
    }

    public void RemoveHider(object owner)
    {
        allHiders.Remove(owner);
        if (allHiders.Count == 0) SetBarShown(true);
    }

    void SetBarShown(bool shown)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.BlocksRaycasts = shown;
    }

    /// <summary>The bar's look and pointer blocking as they are now, for a panel that overrides them for a while.</summary>
    public (float Alpha, bool Blocks) BarLook => canvasGroup is null ? (1f, true) : (canvasGroup.Alpha, canvasGroup.BlocksRaycasts);

    /// <summary>Sets the bar's look and pointer blocking directly, bypassing the hiders (the bonus-currency panel).</summary>
    public void SetBarLook(float alpha, bool blocks)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = alpha;
        canvasGroup.BlocksRaycasts = blocks;
    }

    /// <summary>In a level the purchase menu holds the game paused; in the hub it holds the offers' payouts back.</summary>
    public void SetInPurchaseMenu(bool status)
    {
        if (GameManager.Instance is { } game)
        {
            if (status) game.AddPause(this);
            else game.RemovePause(this);
            return;
        }
        if (status) IAPManager.AddPayoutBlocker(this);
        else IAPManager.RemovePayoutBlocker(this);
    }

    /// <summary>A cash burst; with <paramref name="doIncrement"/> false the icons only show and the caller credits the cash.</summary>
    public void BurstCash(double amount, Vector3 position, bool doIncrement, string itemType, string itemID, ResourceFlowReason reason)
    {
        if (doIncrement) remainingPaydownCash += amount;
        Burst(CashPayoutParticle, cash, ref remainingPaydownCash, amount, position, itemType, itemID, reason);
    }

    public void BurstGems(double amount, Vector3 position, string itemType, string itemID, ResourceFlowReason reason)
    {
        remainingPaydownGems += amount;
        Burst(GemPayoutParticle, gems, ref remainingPaydownGems, amount, position, itemType, itemID, reason);
    }

    public void BurstADTicket(double amount, Vector3 position, string itemType, string itemID, ResourceFlowReason reason)
    {
        remainingPaydownADTickets += amount;
        Burst(ADTicketPayoutParticle, adTicket, ref remainingPaydownADTickets, amount, position, itemType, itemID, reason);
    }

    public void BurstSkulls(double amount, Vector3 position, string itemType, string itemID, ResourceFlowReason reason)
    {
        remainingPaydownSkulls += amount;
        Burst(SkullPayoutParticle, skulls, ref remainingPaydownSkulls, amount, position, itemType, itemID, reason);
    }

    public void BurstSkullCoins(double amount, Vector3 position, string itemType, string itemID, ResourceFlowReason reason)
    {
        remainingPaydownCoins += amount;
        Burst(CoinPayoutParticle, skullCoins, ref remainingPaydownCoins, amount, position, itemType, itemID, reason);
    }

    /// <summary>The burst of the currency's own kind; a currency without one (boss skulls) is credited at once.</summary>
    public void BurstScriptableCurrency(ScriptableCurrency currency, double amount, Vector3 position, string itemType, string itemID, ResourceFlowReason reason)
    {
        if (ReferenceEquals(currency, cash)) BurstCash(amount, position, true, itemType, itemID, reason);
        else if (ReferenceEquals(currency, gems)) BurstGems(amount, position, itemType, itemID, reason);
        else if (ReferenceEquals(currency, adTicket)) BurstADTicket(amount, position, itemType, itemID, reason);
        else if (ReferenceEquals(currency, skulls)) BurstSkulls(amount, position, itemType, itemID, reason);
        else if (ReferenceEquals(currency, skullCoins)) BurstSkullCoins(amount, position, itemType, itemID, reason);
        else currency.IncrementValue(amount, itemType, itemID, reason);
    }

    void Burst(UIParticleBurst? burst, ScriptableCurrency? currency, ref double pending, double amount, Vector3 position,
        string itemType, string itemID, ResourceFlowReason reason)
    {
        HapticManager.PlayHaptic(HapticManager.HapticType.CollectItem);
        var icons = double.IsFinite(amount) ? (int)Math.Clamp(Math.Ceiling(amount), 0, MaxBurstIcons) : 0;
        if (burst is not null && icons > 0) burst.Emit(icons, new Vector2(position.X, position.Y));
        // Without icons in flight nothing would land to pay the reward: it is credited now.
        else PayDown(currency, ref pending, 0);
        if (currency is not null) GameAnalyticsEventManager.AddCurrencyEvent(currency, amount, itemType, itemID, reason);
    }

    void PayDownCash() => PayDown(cash, ref remainingPaydownCash, CashPayoutParticle!.LiveCount);
    void PayDownGems() => PayDown(gems, ref remainingPaydownGems, GemPayoutParticle!.LiveCount);
    void PayDownCoins() => PayDown(skullCoins, ref remainingPaydownCoins, CoinPayoutParticle!.LiveCount);
    void PayDownADTickets() => PayDown(adTicket, ref remainingPaydownADTickets, ADTicketPayoutParticle!.LiveCount);
    void PayDownSkulls() => PayDown(skulls, ref remainingPaydownSkulls, SkullPayoutParticle!.LiveCount);

    /// <summary>One landing icon's share of the pending amount: all of it for the last icon (or with none in flight).</summary>
    static void PayDown(ScriptableCurrency? currency, ref double pending, int liveIcons)
    {
        var share = liveIcons != 0 ? pending / liveIcons : pending;
        pending -= share;
        currency?.IncrementValue(share, "", "", ResourceFlowReason.Other);
    }

    static void CreditRemainder(ScriptableCurrency? currency, ref double pending)
    {
        if (pending != 0) currency?.IncrementValue(pending, "", "", ResourceFlowReason.Other);
        pending = 0;
    }
}
