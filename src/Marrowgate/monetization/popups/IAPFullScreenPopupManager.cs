/*
 * Feeds two queues, one of bundle offerings and one of ordinary popups, into a single screen slot,
 * activePopup. Awake restores the saved offerings and queues the two that end soonest; later
 * entries come from OnTriggerPopup, which UICanvasManager's trigger starts, or from calls that
 * create an offering or name a weapon. TryDequeueOffer fills the slot when it is free, and a
 * closing popup must report through OnOfferClosed or OnPopupHidden, or nothing further is shown.
 * allBundleOffers holds the live offerings; the side buttons and the saved records follow it, and
 * DestroyOffer ends an offering in all of them.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;
using Marrowgate.Advertising;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// Decides when offers are pushed at the player. Once per scene start it runs a pass: after an interstitial it
/// only nudges No Ads; otherwise it may queue a power-weapon offer, shows one offer popup on a cadence of levels
/// played (the rules take turns) and lets every bundle check its conditions. It owns the live bundle offerings
/// (timed and saved), their side buttons (at most three) and the queue that shows one popup at a time, bundles
/// first. It lives for the whole game.
/// </summary>
public sealed class IAPFullScreenPopupManager : Component
{
    /// <summary>
    /// Holds the live offerings joined by colons, each record being bundle ID, armour rarity and
    /// timer ID separated by commas.
    /// </summary>
    public const string RapidOfferingsKey = "RapidOfferings";
    public const string FinishedRapidOfferingsKey = "FinishedRapidOfferings";
    public const string PopupOnKey = "PopupOn";
    public const string NextPopupKey = "NextPopup";
    public const string LastPopupKey = "LastPopup";
    public const string NumPowerWeaponChecksKey = "NumPowerWeaponChecks";
    public const string NoAdsRule = "NoADS";
    public const int MaxSideButtons = 3;
    public const int NoAdsDiscountSeconds = 7200;
    const float SideOffersLeaveSeconds = 1.5f;

    public List<PopupDetail> allPopups = new();
    public List<PowerWeaponPopupDetail> allWeaponPopups = new();
    public List<ScriptableBaseBundle> allBundles = new();
    public GameObject? sideOfferSpawnRoot;
    public Transform? sideOfferSpawnTransform;
    public PayoutRewardsCanvas? rewardsCanvas;
    public BundlePopupBaseController? weaponArmorDisplayController, weaponDisplayController, armorDisplayController;
    public NonConsumeableIAPSideButton? iapNoAdsSideButton;
    public SimpleIAPFullScreenPopup? noADsDiscountPopup;
    /// <summary>Makes the side button of an offering under the given parent; the offering's popup kit sets it.</summary>
    public Func<Transform, IAPWeaponOfferingSideButton>? sideButtonFactory;

    /// <summary>
    /// Both queues outlive a pass: what finds the slot taken waits here until the popup on screen
    /// closes.
    /// </summary>
    readonly Queue<SimpleIAPFullScreenPopup> allQueuedPopups = new();
    readonly Queue<SaveableBundleOffering> allQueuedBundlePopups = new();
    readonly List<SaveableBundleOffering> allBundleOffers = new();
    readonly List<IAPWeaponOfferingSideButton> allSideButtons = new();
    /// <summary>
    /// IDs of bundles that have been offered, entered when the offering is created and not when it
    /// ends, so a bundle still running is listed too.
    /// </summary>
    readonly List<string> allFinishedOffers = new();
    /// <summary>
    /// Each owner stands here at most once; the side offers stay hidden while any owner remains.
    /// </summary>
    readonly List<object> sideOfferingBlockers = new();
    bool popupEnabled;
    bool pendingShowNoADs;
    int popupFrequency = int.MaxValue;
    /// <summary>
    /// Counts only while NextPopupKey has no saved value; at int.MaxValue the cadence waits until
    /// the remote start level arrives.
    /// </summary>
    int popupStartLevel = int.MaxValue;
    /// <summary>
    /// The screen slot: a SimpleIAPFullScreenPopup or a BundlePopupBaseController, or null when the
    /// next queued popup may show.
    /// </summary>
    object? activePopup;
    bool sideOffersActive;
    Action onInterstitialClosed = null!;
    Action onTrigger = null!;
    GameManager? levelManager;

    public static IAPFullScreenPopupManager? Instance => SingleInstance.Live<IAPFullScreenPopupManager>();

    /// <summary>A popup or bundle popup of the queue is on screen.</summary>
    public static bool IsPopupDisplayed => Instance?.activePopup is not null;

    public object? ActivePopup => activePopup;
    public IReadOnlyList<SaveableBundleOffering> AllBundleOffers => allBundleOffers;
    public IReadOnlyList<IAPWeaponOfferingSideButton> AllSideButtons => allSideButtons;
    public IReadOnlyList<string> AllFinishedOffers => allFinishedOffers;
    /// <summary>The side offers are slid in and nothing hides them.</summary>
    public bool SideOffersShown => sideOffersActive && sideOfferingBlockers.Count == 0;
    public int PopupFrequency => popupFrequency;
    public int PopupStartLevel => popupStartLevel;
    public bool PopupEnabled => popupEnabled;

    protected override void Awake()
    {
        // An instance that fails to register stops before it subscribes to anything; Start and
        // OnDestroy test the same registration.
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        // Both handlers are kept in fields because OnDestroy has to remove the very delegates
        // added here.
        onInterstitialClosed = () => pendingShowNoADs = true;
        onTrigger = () => _ = OnTriggerPopup();
        // Must come before RestoreOfferings, which looks up each saved bundle by its ID in
        // allBundles.
        if (allPopups.Count == 0 && allBundles.Count == 0) Content.OfferPopupKit.Build(this);
        UICanvasManager.OfferPopupTrigger += onTrigger;
        ADManager.InterstitialADClosed += onInterstitialClosed;
        // Restored at once, so an offering made before the first frame is never restored a second time.
        foreach (var id in Prefs.GetString(FinishedRapidOfferingsKey, "").Split(':')) allFinishedOffers.Add(id);
        // The finished IDs are loaded before this because ending an expired offering saves both
        // lists; the other way round, an empty finished list would overwrite the saved one.
        RestoreOfferings();
        // Writes the list back at once, so records that could not be restored leave the save.
        SaveOfferings();
        // The open offers wait for the first scene start's pass, so they show over a scene rather than the boot.
        foreach (var offering in allBundleOffers.OrderBy(RemainingSeconds).Take(2)) allQueuedBundlePopups.Enqueue(offering);
    }

    protected override void Start()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        // The settings may be ready before this object starts; if not, the read waits for the
        // event.
        if (Config.Initialized) ReadRemote();
        else Config.OnInitialized += ReadRemoteOnce;
        rewardsCanvas ??= GameObject.FindObjectOfType<IAPPurchaseCommunicationController>()?.payoutRewardsCanvas;
        ApplySideRoot();
    }

    protected override void OnDestroy()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        UICanvasManager.OfferPopupTrigger -= onTrigger;
        ADManager.InterstitialADClosed -= onInterstitialClosed;
        // Removing a handler that is not attached does nothing, so this holds whether or not Start
        // had to wait for Config.
        Config.OnInitialized -= ReadRemoteOnce;
        if (levelManager.IsLive()) levelManager!.OnGameStateChanged -= GameStateChanged;
        SingleInstance.Unregister(this);
    }

    void ReadRemoteOnce()
    {
        // Detaches first, so a repeated event cannot subscribe all the settings a second time.
        Config.OnInitialized -= ReadRemoteOnce;
        ReadRemote();
    }

    void ReadRemote()
    {
        // The callbacks write to fields and rules that each pass reads afresh, so a changed value
        // takes effect from the next pass.
        Tunevault.NoadPopupEnable.Subscribe(v => popupEnabled = v, true);
        Tunevault.NoadPopupFrequency.Subscribe(v => popupFrequency = v, true);
        Tunevault.NoadDiscountTimer.Subscribe(SetNoADsTimerValue, true);
        Tunevault.NoadDiscountStartLevel.Subscribe(v =>
        {
            foreach (var rule in allPopups)
                if (rule.ID == NoAdsRule) rule.ForceSecondPopupUntilLevel = v;
        }, true);
        Tunevault.FirstIapPopupLevel.Subscribe(v => popupStartLevel = v, true);
    }

    /// <summary>
    /// An offering without a timer counts as endless and sorts last: with 90 seconds, 30 seconds
    /// and no timer, Awake queues the 30 and then the 90.
    /// </summary>
    static double RemainingSeconds(SaveableBundleOffering offering) =>
        TimerManager.Instance is { } timers && timers.TryGetTimer(offering.TimerID, out var timer) ? timer.GetCurrentSpanSeconds() : double.PositiveInfinity;

    void RestoreOfferings()
    {
        // Expired offerings are gathered and ended after the loop, because DestroyOffer saves the
        // list and a save midway would lack the records not yet read.
        var ended = new List<SaveableBundleOffering>();
        foreach (var record in Prefs.GetString(RapidOfferingsKey, "").Split(':'))
        {
            // Splitting an empty save still yields one empty record, which is passed over without
            // a log entry.
            if (record.Length == 0) continue;
            // For example, "b1,3,t7" restores bundle b1 with armour rarity 3 and timer t7,
            // provided both still exist; "b1,3" has two parts and is dropped.
            var parts = record.Split(',');
            if (parts.Length != 3 || allBundles.FirstOrDefault(b => b.ID == parts[0]) is not { } bundle
                || !int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var rarity)
                || TimerManager.Instance is not { } timers || !timers.TryGetTimer(parts[2], out var timer))
            {
                Log.Info($"Offers: the saved offering \"{record}\" is dropped.");
                continue;
            }
            var offering = new SaveableBundleOffering(bundle, rarity, parts[2]);
            allBundleOffers.Add(offering);
            AddSideButton(offering);
            if (timer.HasTimeElapsed) ended.Add(offering);
        }
        foreach (var offering in ended) DestroyOffer(offering);
    }

    /// <summary>The pass run once per scene start, one step per frame.</summary>
    public async Task OnTriggerPopup()
    {
        while (TransitionCanvas.IsTransitioning || LoadScreenControl.Instance is not null) await Wait.NextFrame(this);
        // The wait above can last many frames, and this object may have been destroyed meanwhile.
        if (!this.IsLive()) return;
        // Shows what was queued earlier, such as the offerings restored in Awake, even when the
        // pass ends early below.
        TryDequeueOffer();
        // The flag is set when an interstitial closes and used up by one pass; the return leaves
        // the weapon count, the level cadence and the side offers as they were.
        if (pendingShowNoADs)
        {
            NudgeNoAds();
            pendingShowNoADs = false;
            return;
        }
        if (WeaponInventoryManager.Instance is { LastBonusWeapon: { } bonus } weapons)
        {
            var n = Prefs.GetInt(NumPowerWeaponChecksKey, 0);
            // Cleared so that the same bonus weapon is not counted again by the next pass.
            weapons.LastBonusWeapon = null;
            Prefs.SetInt(NumPowerWeaponChecksKey, n + 1);
            // n is the count before this check, so checks 0, 3 and 6 offer the weapon while 1, 2,
            // 4 and 5 pass it by.
            if (n % 3 == 0) TryActivatePowerWeapon(bonus);
        }
        var played = GameManager.RawLevelsPlayed;
        if (played >= Prefs.GetInt(NextPopupKey, popupStartLevel))
        {
            Prefs.SetInt(LastPopupKey, played);
            // The interval is at least 2: at 10 levels played, a frequency of 3 gives 13 and a
            // frequency of 1 gives 12. Adding as long and capping keeps a frequency of
            // int.MaxValue from wrapping to a negative level. It is stored before the attempt, so
            // the turn is spent even if no rule has a popup.
            Prefs.SetInt(NextPopupKey, (int)Math.Min(int.MaxValue, (long)played + Math.Max(popupFrequency, 2)));
            TryShowNextPopup();
        }
        foreach (var bundle in allBundles)
        {
            try { bundle.TryTrigger(); }
            catch (NotImplementedException e)
            {
                // One bundle that cannot be offered must not cost the rest their turn.
                Log.Error($"Offers: the bundle {bundle.ID} was skipped: {e.Message}");
            }
        }
        if (GameManager.Instance is { } game)
        {
            // Moves the subscription to the current GameManager; without the removal, a manager
            // that is still the same would call the handler twice.
            if (levelManager.IsLive()) levelManager!.OnGameStateChanged -= GameStateChanged;
            levelManager = game;
            game.OnGameStateChanged += GameStateChanged;
            // The event reports changes only, so the present state is passed in by hand in case
            // play has already begun.
            GameStateChanged(game.CurrentGameState);
        }
        // Comes after the state check on purpose: if play has begun, SlideOutLater is already
        // waiting and hides the side offers again after 1.5 seconds.
        sideOffersActive = true;
        ApplySideRoot();
        Prefs.Save();
    }

    void NudgeNoAds()
    {
        // A side button already on screen is pulsed; the discount popup is considered only when
        // there is none to pulse.
        if (iapNoAdsSideButton is not null && iapNoAdsSideButton.GameObject.ActiveInHierarchy)
        {
            // A punch of a tenth: five swings out and back within the second.
            var button = iapNoAdsSideButton.Transform;
            var rest = button.LocalScale;
            button.DoScale(rest * 1.1f, 0.1f).SetLoops(10, LoopType.Yoyo).OnComplete(() => button.LocalScale = rest);
            return;
        }
        if (Prefs.GetInt(ADManager.NumISKey, 0) != 1 || noADsDiscountPopup is null) return;
        // Opened directly, without entering the queue or taking activePopup. The side button
        // supplies the timer, so popup and button count down together.
        noADsDiscountPopup.Activate();
        if (iapNoAdsSideButton?.EnableThisAndStartTimer(NoAdsDiscountSeconds) is { } timer) noADsDiscountPopup.ActivateTimer(timer);
    }

    void GameStateChanged(GameState state)
    {
        if (state != GameState.InGame) return;
        // Detaches at the first InGame, so later returns to that state, after a pause for
        // instance, do not start another countdown.
        if (levelManager.IsLive()) levelManager!.OnGameStateChanged -= GameStateChanged;
        levelManager = null;
        _ = SlideOutLater();
    }

    async Task SlideOutLater()
    {
        await Wait.Seconds(SideOffersLeaveSeconds, this);
        sideOffersActive = false;
        ApplySideRoot();
    }

    public void TryShowNextPopup()
    {
        if (!popupEnabled) return;
        var a = Prefs.GetInt(PopupOnKey, 0);
        // The turn advances on each enabled call, whether or not a rule yields a popup, so the
        // next call starts one rule further on.
        Prefs.SetInt(PopupOnKey, a + 1);
        var n = allPopups.Count;
        for (var i = 0; i < n; i++)
        {
            // Starts at rule a mod n and goes once round: with n = 3 and a = 4 the order is 1, 2,
            // 0. The second modulo keeps the index in range once the counter has wrapped below
            // zero: a = -2 gives 1. With no rules the loop body never runs, so there is no
            // division by zero.
            var rule = allPopups[(((a % n) + n) % n + i) % n];
            if (!rule.TryGetPopup(out var popup) || popup is null) continue;
            allQueuedPopups.Enqueue(popup);
            break;
        }
        TryDequeueOffer();
    }

    public void TryDequeueOffer()
    {
        // Repeats because an offering taken from the queue may turn out not to be showable; it
        // stops when the slot is filled or both queues are empty.
        while (activePopup is null)
        {
            if (allQueuedBundlePopups.TryDequeue(out var offering))
            {
                ActivateBundleFullDisplay(offering);
                continue;
            }
            if (!allQueuedPopups.TryDequeue(out var popup)) return;
            // The slot is taken before Activate, so a popup that hides itself during the call is
            // recognised by OnPopupHidden and frees it.
            activePopup = popup;
            popup.Activate();
        }
    }

    void ActivateBundleFullDisplay(SaveableBundleOffering offering)
    {
        // DestroyOffer does not clean the queue, so an offering that ended while waiting is
        // discarded here.
        if (!allBundleOffers.Contains(offering)) return;
        GameAnalyticsEventManager.OnIAPOpportunitySuggested(offering.AssociatedBundle.AnalyticsID);
        var popup = offering.AssociatedBundle switch
        {
            ScriptableWeaponArmorBundle => weaponArmorDisplayController,
            ScriptableArmorBundle => armorDisplayController,
            ScriptableWeaponBundle => weaponDisplayController,
            _ => null,
        };
        // The slot is taken only on success. A refused kind, a missing timer or one that has run
        // out leaves it free, and TryDequeueOffer moves on to the next entry.
        if (popup is not null && popup.TryActivate(offering)) activePopup = popup;
    }

    /// <summary>The popup or bundle popup on screen closed: the next queued one shows.</summary>
    public void OnOfferClosed()
    {
        // Has to be cleared first, since TryDequeueOffer does nothing while the slot is held.
        activePopup = null;
        TryDequeueOffer();
    }

    /// <summary>An offer popup hid itself; only the one holding the slot frees it.</summary>
    internal void OnPopupHidden(SimpleIAPFullScreenPopup popup)
    {
        if (ReferenceEquals(activePopup, popup)) OnOfferClosed();
    }

    public void CreateNewBundleOffering(ScriptableBaseBundle bundle)
    {
        // Refused while the bundle is live, once its ID has been offered before, or when the side
        // buttons are at their limit.
        if (allBundleOffers.Any(o => ReferenceEquals(o.AssociatedBundle, bundle)) || allFinishedOffers.Contains(bundle.ID) || allSideButtons.Count >= MaxSideButtons) return;
        // Entered now and saved below, so the bundle is not offered again in later sessions, even
        // if this offering simply runs out.
        allFinishedOffers.Add(bundle.ID);
        var offering = bundle.CreateSavableOffering();
        allBundleOffers.Add(offering);
        AddSideButton(offering);
        ShowBundleOffering(offering);
        SaveOfferings();
    }

    void AddSideButton(SaveableBundleOffering offering)
    {
        // Without a factory or parent the offering stays live and can still show its popup; it
        // just has no side button.
        if (sideButtonFactory is null || sideOfferSpawnTransform is null) return;
        var button = sideButtonFactory(sideOfferSpawnTransform);
        allSideButtons.Add(button);
        button.Initialize(offering);
        // A button that did not survive Initialize is taken out again, so it does not use up one
        // of the places under MaxSideButtons.
        if (!button.IsLive()) allSideButtons.Remove(button);
    }

    public void ShowBundleOffering(SaveableBundleOffering offering)
    {
        allQueuedBundlePopups.Enqueue(offering);
        TryDequeueOffer();
    }

    /// <summary>The bundle was taken: its contents drop at the survivor, its cash and gems fly into the bar, a reveal shows it all.</summary>
    public void DropOffer(SaveableBundleOffering offering)
    {
        var bundle = offering.AssociatedBundle;
        GameAnalyticsEventManager.DesignEvent("Purchased_" + bundle.AnalyticsID);
        var currencies = new List<ScriptableLootTable.CurrencyDrop>();
        if (CurrencyManager.Instance is { } bank)
        {
            currencies.Add(new ScriptableLootTable.CurrencyDrop(bank.Cash, bundle.CashAmount));
            currencies.Add(new ScriptableLootTable.CurrencyDrop(bank.Gems, bundle.GemAmount));
        }
        var (weapon, armor) = bundle switch
        {
            ScriptableWeaponBundle w => (w.Weapon, (ScriptableArmor?)null),
            ScriptableArmorBundle a => (null, a.Armor),
            ScriptableWeaponArmorBundle wa => (wa.Weapon, wa.Armor),
            _ => (null, null),
        };
        // The armour drops at the rarity stored in the offering, the same one its popup displayed.
        var drop = new ScriptableLootTable.DropRarity(ItemRarity.Common, 1f, weapon is null ? null : [weapon], currencies, null, null,
            armor is null ? null : [new ScriptableLootTable.ArmorRarityDrop(armor, (ItemRarity)offering.ArmorRarity)], 0);
        var at = PlayerController.Instance is { } player ? player.Transform.Position : Vector3.Zero;
        var level = weapon is null ? -1 : IAPManager.GetWeaponLevel();
        // Set before DoDrop and only when the bundle holds a weapon, because the flag applies to
        // the next weapon added.
        if (weapon is not null && WeaponInventoryManager.Instance is { } weapons) weapons.ForceEquipNextWeaponAdded = true;
        ScriptableLootTable.DoDrop(drop, at, IAPManager.PurchaseItemType, bundle.ID, ResourceFlowReason.InAppPurchase, true, level, true, null);
        foreach (var currency in currencies)
        {
            // Skips amounts of zero: a bundle with 500 cash and no gems makes one burst. Without a
            // live currency bar the amount is credited directly.
            if (currency.Currency is null || !(currency.NumberCurrency > 0)) continue;
            if (UICanvasManager.Instance?.currencyCanvas is { } bar && bar.IsLive())
                bar.BurstScriptableCurrency(currency.Currency, currency.NumberCurrency, CurrencyCanvas.ScreenCenter, IAPManager.PurchaseItemType, IAPManager.PurchaseItemId, ResourceFlowReason.InAppPurchase);
            else currency.Currency.IncrementValue(currency.NumberCurrency, IAPManager.PurchaseItemType, IAPManager.PurchaseItemId, ResourceFlowReason.InAppPurchase);
        }
        rewardsCanvas?.EnqueueReward(new PayoutRewardsCanvas.Reward(drop, [], weapon is null ? 0 : IAPManager.GetWeaponLevel(), weapon is null ? 0 : IAPManager.GetRarityOffset(weapon)));
        // Runs before the popup calls OnOfferClosed, so the taken offering is gone from the live
        // list when the next one is picked.
        DestroyOffer(offering);
    }

    public void DestroyOffer(SaveableBundleOffering offering)
    {
        allBundleOffers.Remove(offering);
        // Walks backwards so that RemoveAt does not shift a button not yet examined.
        for (var i = allSideButtons.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(allSideButtons[i].OfferingDetails, offering)) continue;
            allSideButtons[i].GameObject.Destroy();
            allSideButtons.RemoveAt(i);
        }
        TimerManager.Instance?.DeleteTimer(offering.TimerID);
        SaveOfferings();
    }

    void SaveOfferings()
    {
        // Colon and comma are the separators RestoreOfferings splits on, so bundle and timer IDs
        // must contain neither.
        Prefs.SetString(RapidOfferingsKey, string.Join(":", allBundleOffers.Select(o => o.ToRecord())));
        Prefs.SetString(FinishedRapidOfferingsKey, string.Join(":", allFinishedOffers));
        Prefs.Save();
    }

    public void TryActivatePowerWeapon(ScriptableWeapon weapon)
    {
        // Matches the weapon by reference; with no matching popup nothing is added, but a waiting
        // one may still show.
        if (allWeaponPopups.FirstOrDefault(p => ReferenceEquals(p.Weapon, weapon)) is { WeaponPopup: { } popup }) allQueuedPopups.Enqueue(popup);
        TryDequeueOffer();
    }

    /// <summary>Every popup of the offer shows at once, counting <paramref name="overrideTimer"/> down when given.</summary>
    public void ForceOpenPopup(ScriptableIAP offer, IndividualTimer? overrideTimer)
    {
        // Searches this object's children instead of the rules, and opens the matches without
        // regard to the queue or to activePopup.
        foreach (var popup in GameObject.GetComponentsInChildren<SimpleIAPFullScreenPopup>(true))
        {
            if (!ReferenceEquals(popup.AssociatedIAP, offer)) continue;
            popup.Activate();
            if (overrideTimer is not null) popup.ActivateTimer(overrideTimer);
        }
    }

    public bool TryActivatePopup(ScriptableIAP offer, IndividualTimer? overrideTimer)
    {
        // Rules are tried in list order; one that shows the offer but cannot activate passes the
        // chance to the next match.
        foreach (var rule in allPopups)
        {
            if (!RuleShows(rule, offer)) continue;
            if (!rule.TryActivate()) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only looks the popup up: nothing is queued here and the turn counter of TryShowNextPopup
    /// stays where it is.
    /// </summary>
    public bool TryGetPopup(ScriptableIAP offer, out SimpleIAPFullScreenPopup? popup)
    {
        popup = null;
        foreach (var rule in allPopups)
            if (RuleShows(rule, offer) && rule.TryGetPopup(out popup)) return true;
        return false;
    }

    /// <summary>The rule's current popup belongs to the offer.</summary>
    static bool RuleShows(PopupDetail rule, ScriptableIAP offer) =>
        ReferenceEquals(rule.popup?.AssociatedIAP, offer) || ReferenceEquals(rule.secondPopup?.AssociatedIAP, offer);

    public void SetNoADsTimerValue(int seconds)
    {
        foreach (var rule in allPopups)
        {
            if (rule.ID != NoAdsRule) continue;
            // Kept on the rule as well as passed to its timer; ReadRemote routes the remote
            // discount time through here.
            rule.TimerOverride = seconds;
            rule.TryInitializeTimer(seconds);
        }
    }

    public bool TryGetBundle(string id, out ScriptableBaseBundle? bundle)
    {
        bundle = allBundles.FirstOrDefault(b => b.ID == id);
        return bundle is not null;
    }

    public void AddSideBlocker(object owner)
    {
        // Adding an owner twice counts once, so a single RemoveSideBlocker releases it. With two
        // owners, the side offers return after both have been removed.
        if (sideOfferingBlockers.Contains(owner)) return;
        sideOfferingBlockers.Add(owner);
        ApplySideRoot();
    }

    public void RemoveSideBlocker(object owner)
    {
        if (!sideOfferingBlockers.Remove(owner)) return;
        ApplySideRoot();
    }

    /// <summary>
    /// Has to be called after each change to sideOffersActive or the blockers, as SideOffersShown
    /// is computed from them and announces nothing itself.
    /// </summary>
    void ApplySideRoot() => sideOfferSpawnRoot?.SetActive(SideOffersShown);
}
