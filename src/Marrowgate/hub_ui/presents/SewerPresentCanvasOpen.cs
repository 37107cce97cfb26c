/*
 * Drives the detail screen of one present and the ways to open it early. Initialize fills in the
 * texts and pictures, lets ApplyHeldState pick the visible offers from the manager's state, and
 * then sets the price; the follower reruns it on a state change, and Tick refreshes countdown and
 * price while this present is the one opening. Gems and ads both end in Open, which spawns the
 * opening scene with the stored present, index and seed and closes this screen. Start only asks
 * the manager to begin the timer.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The detail of one present: what it may hold and how long it takes, with the start button while nothing opens,
/// the gem price to open it now, and rewarded ads that open it now (two hours or less left) or cut two hours off.
/// </summary>
public sealed class SewerPresentCanvasOpen : UICanvasElement
{
    /// <summary>Two hours: at most this much left, an ad opens the present; more, an ad cuts this much off.</summary>
    public const int TwoHours = 7200;
    /// <summary>How long each piece of equipment the present may hold is shown before the next one.</summary>
    public const float PictureSeconds = 1f;

    public GameObject? isGiftOpeningParent, noGiftOpeningParent, timerParent, openNowRVForGiftThatIsCurrentlyOpening,
        reduceTimerRVForGiftThatIsCurrentlyOpening, openNowForGemsForGiftThatIsNotCurrentlyOpening,
        startPresentParentForGiftThatIsNotCurrentlyOpening, noGemsParent;
    public Label? giftName, cashRangeText, ticketRangeText, equipmentDisplayText, durationText, timerText, gemCostText;
    public Label[] openNowGemCostTexts = [];
    public Image? giftImage, equipmentRangeDisplay;

    List<string> displayImages = new();
    ScriptableGift? gift;
    /// <summary>
    /// costGems is the price last shown and also the one charged. indexOn runs on across presents,
    /// as Initialize does not reset it.
    /// </summary>
    int seed, indexOn, costGems, index;
    float pictureShownFor;
    bool isActiveGift;
    GiftManagerFollower? follower;
    Player.Tutorial.SimpleButtonTutorial? insideMarker;

    IndividualTimer? BoundTimer => follower?.Timer;

    public override bool IsStackableCanvasItem => true;
    public int CostGems => costGems;
    public int Seed => seed;
    public ScriptableGift? Gift => gift;
    /// <summary>The pictures of what the present may hold, in the order they are shown.</summary>
    public IReadOnlyList<string> DisplayImages => displayImages;

    protected override void Start()
    {
        // The reported present and index are ignored: the screen redraws the present it already
        // shows, with its old seed, so a state change does not alter the roll. Before the first
        // Initialize there is nothing to redraw.
        follower = new GiftManagerFollower((_, _) => { if (gift is not null) Initialize(gift, index, seed); }, Tick, keepTimerWhenNone: true, tickOnBind: false);
        follower.Start();
        if (openNowForGemsForGiftThatIsNotCurrentlyOpening is { } gems && PresentTutorialInside.Point(gems) is { } marker)
        {
            // Point returns null unless the tutorial is armed, so the marker is followed only
            // during the tutorial.
            insideMarker = marker;
            marker.OnTutorialCompleted += InsideTutorialDone;
        }
    }

    /// <summary>The gem button was pressed as the hand showed: the guided way into the first present is over.</summary>
    void InsideTutorialDone(ITutorialTarget _)
    {
        StopFollowingInsideTutorial();
        // IsArmed asks for exactly 1, so 0 ends the pointers on both presents screens.
        Engine.Prefs.Prefs.SetInt(PresentTutorialInside.Key, 0);
    }

    /// <summary>
    /// Runs on completion and on destruction; clearing the marker lets the second call pass without
    /// effect.
    /// </summary>
    void StopFollowingInsideTutorial()
    {
        if (insideMarker is not null) insideMarker.OnTutorialCompleted -= InsideTutorialDone;
        insideMarker = null;
    }

    protected override void OnDestroy()
    {
        follower?.Stop();
        StopFollowingInsideTutorial();
    }

    protected override void OnEnable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.AddBottomBlocker(this);

    protected override void OnDisable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.RemoveBottomBlocker(this);

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);

    public void Initialize(ScriptableGift gift, int index, int seed)
    {
        this.gift = gift;
        this.index = index;
        this.seed = seed;
        noGemsParent?.SetActive(false);
        // The base amount for the cash range; the low and high factors of the rarity's row
        // multiply it below.
        var value = ItemLinks.At(ItemLinks.Current.LevelLootValue(), ItemLinks.Current.MaxLevelProgress()) * ItemLinks.Current.IncomeMultiplier();
        // The row is limited by the cash table but also indexes the ticket table, which therefore
        // needs at least as many rows.
        var row = Math.Clamp((int)gift.Rarity, 0, ScriptableGift.CashDropRange.Count - 1);
        if (giftName is not null) giftName.Text = gift.DisplayName.GetLocalizedString();
        if (giftImage is not null) giftImage.Sprite = gift.DisplaySprite;
        var (low, high) = ScriptableGift.CashDropRange[row];
        if (cashRangeText is not null)
            cashRangeText.Text = NumberConverter.ReturnIdleMoneyString(value * low, 0, "", true) + "-" + NumberConverter.ReturnIdleMoneyString(value * high, 0, "", true);
        var (tlow, thigh) = ScriptableGift.ArmorTicketDropRange[row];
        if (ticketRangeText is not null) ticketRangeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", tlow, thigh);
        if (durationText is not null) durationText.Text = IndividualTimer.GetDisplayStringSimple(gift.TimerInSeconds, 2, IndividualTimer.StringDisplayType.Medium, "45");
        // Stays empty when the present has no rarity range, and then no picture is set.
        displayImages = new List<string>();
        if (GiftLoot.TableOf(gift) is { } table && table.TryGetRarityRange(out var min, out var max))
        {
            var catalog = ItemCatalog.Current;
            if (equipmentDisplayText is not null)
                equipmentDisplayText.Text = RarityName(min) + (min != max ? "-" + RarityName(max) : "");
            displayImages.AddRange(catalog.Weapons.Where(w => !w.IsRestrictedDrop && (int)w.Rarity >= min && (int)w.Rarity <= max).Select(w => w.DisplaySprite));
            displayImages.AddRange(catalog.Charms.Where(c => (int)c.Rarity >= min && (int)c.Rarity <= max).Select(c => c.DisplaySprite));
            // Armour is not filtered by rarity: the opening code reads an armour's rarity from the
            // drop entry, not from the piece.
            displayImages.AddRange(catalog.Armor.Where(a => !a.IsRestrictedDrop).Select(a => a.DisplaySprite));
            // Shuffled with its own Random, so the order of the pictures says nothing about the
            // seeded roll.
            MiscUtility.Shuffle(displayImages, new Random());
        }
        else Log.Error($"DID NOT HAVE RARITY RANGE ON GIFT {gift.DisplayName}");
        ApplyHeldState();
        var gifts = GiftManager.Instance;
        // The price follows the time left if this slot is opening, and the full duration
        // otherwise.
        var seconds = gifts?.CurrentTimer is { } current && gifts.OpeningGiftIndex == index ? current.GetCurrentSpanSeconds() : gift.TimerInSeconds;
        SetCost(seconds);
        // Has to come after ApplyHeldState, whose result it reads: the start button stays if that
        // step left it on and the present has no gem cost override, marked by -1.
        startPresentParentForGiftThatIsNotCurrentlyOpening?.SetActive(startPresentParentForGiftThatIsNotCurrentlyOpening.ActiveSelf && gift.OverrideGemCost == -1);
        ShowNextPicture();
    }

    /// <summary>The next of the pictures of what the present may hold; the screen walks through them while it is open.</summary>
    public void ShowNextPicture()
    {
        // Reset here, so a picture called up directly also gets its full second.
        pictureShownFor = 0f;
        if (displayImages.Count > 0 && equipmentRangeDisplay is not null) equipmentRangeDisplay.Sprite = displayImages[indexOn++ % displayImages.Count];
    }

    protected override void Update()
    {
        if (displayImages.Count < 2) return;
        // Unscaled time keeps the pictures turning when game time is slowed or stopped.
        pictureShownFor += Time.UnscaledDeltaTime;
        if (pictureShownFor >= PictureSeconds) ShowNextPicture();
    }

    static string RarityName(int rarity) => ((ItemRarity)rarity).ToString().ToUpperInvariant();

    void SetCost(double seconds)
    {
        if (gift is null) return;
        // A timer past its end can give negative seconds, which are priced as 0.
        costGems = gift.GetGemCost((float)Math.Max(seconds, 0));
        var text = string.Format(CultureInfo.InvariantCulture, "{0}<sprite=0>", costGems);
        if (gemCostText is not null) gemCostText.Text = text;
        foreach (var label in openNowGemCostTexts) label.Text = text;
    }

    void ApplyHeldState()
    {
        // All six parts go off first, so each case below turns on just what it needs.
        foreach (var part in new[] { isGiftOpeningParent, noGiftOpeningParent, timerParent, openNowRVForGiftThatIsCurrentlyOpening, reduceTimerRVForGiftThatIsCurrentlyOpening, startPresentParentForGiftThatIsNotCurrentlyOpening })
            part?.SetActive(false);
        isActiveGift = false;
        if (gift is null || GiftManager.Instance is not { } gifts) return;
        var cost = gift.GetGemCost(gift.TimerInSeconds);
        if (gifts.OpeningGift is null)
        {
            noGiftOpeningParent?.SetActive(true);
            startPresentParentForGiftThatIsNotCurrentlyOpening?.SetActive(cost > 0);
        }
        else if (gifts.OpeningGiftIndex != index)
        {
            isGiftOpeningParent?.SetActive(true);
            // Another slot is opening, so the present's full duration decides: 7200 seconds still
            // gets the ad, 7201 does not.
            openNowRVForGiftThatIsCurrentlyOpening?.SetActive(cost > 0 && gift.TimerInSeconds < TwoHours + 1);
        }
        else
        {
            isGiftOpeningParent?.SetActive(true);
            timerParent?.SetActive(true);
            // Without a timer the time left is 0, which offers the ad that opens the present. The
            // two ad buttons exclude each other: 7200 left shows open now, 7201 shows the cut.
            var left = gifts.CurrentTimer?.CurrentTimeSpan ?? 0;
            openNowRVForGiftThatIsCurrentlyOpening?.SetActive(left <= TwoHours);
            reduceTimerRVForGiftThatIsCurrentlyOpening?.SetActive(left > TwoHours);
            isActiveGift = true;
        }
    }

    void Tick(double seconds)
    {
        if (!isActiveGift) return;
        if (timerText is not null) timerText.Text = IndividualTimer.GetDisplayStringSimple(seconds, 4, IndividualTimer.StringDisplayType.Medium, "25");
        // The price is worked out again as the time runs down, so waiting changes what the gem
        // button charges.
        if (GiftManager.Instance is { CurrentTimer: { } current } gifts && gifts.OpeningGiftIndex == index) SetCost(current.GetCurrentSpanSeconds());
    }

    public void OnStartPressed()
    {
        // Changes nothing on the screen itself; the new state arrives through the follower, which
        // runs Initialize again.
        if (gift is not null) GiftManager.Instance?.TryStartNewGift(gift, index);
    }

    public void OnGemButtonPressed()
    {
        if (gift is null || CurrencyManager.Instance?.Gems is not { } gems) return;
        // Gems equal to the price are enough. The notice shown otherwise stays until the next
        // Initialize hides it.
        if (gems.Value < costGems)
        {
            noGemsParent?.SetActive(true);
            return;
        }
        gems.IncrementValue(-costGems, "GiftOpen", gift.DisplayName.ToString() ?? gift.ID, ResourceFlowReason.Other);
        Open();
    }

    public void OnRVCompletedForOpen()
    {
        // The bound timer may belong to another slot's present, so its time alone cannot decide; a
        // visible open-now button means the ad was for opening. With that button hidden and 10800
        // seconds left, the cut leaves 3600. If the time has dropped to 7200 or less since the
        // buttons were set, the present opens instead.
        if (BoundTimer is not null && openNowRVForGiftThatIsCurrentlyOpening is { ActiveSelf: false } && BoundTimer.CurrentTimeSpan > TwoHours)
        {
            BoundTimer.SubtractHours(2);
            return;
        }
        Open();
    }

    void Open()
    {
        if (gift is null) return;
        // Uses the seed given to Initialize, so gems and ads lead to the same roll for this visit.
        PresentUnlockController.Spawn()?.Initialize(gift, index, seed);
        UICanvasManager.Instance?.DeactivateCanvas(this);
    }
}
