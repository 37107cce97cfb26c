/*
 * Shows one present slot and keeps it in step with the gift manager. Initialize stores the present
 * and its index, writes what depends on the present alone, then calls ApplyState; the follower
 * made in Start is given the same ApplyState, plus Tick for the countdown. ApplyState chooses the
 * visible parts and sets isActiveGift, without which Tick does nothing. OnClicked asks the timer
 * and the manager again instead of trusting those flags, then spawns the opening scene or brings
 * up the detail canvas.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One present slot of the presents screen: empty, waiting (start or gem price), opening (its countdown) or ready
/// (the free open button). Tapping a ready present starts the opening scene; any other present opens its detail.
/// </summary>
public sealed class GiftSlotController : Component
{
    public Image? displayImage;
    public Label? timerText;
    public LocalizedString? baseTimerTextForStart, gemCostText;
    public Label? baseTimerLabel, gemCostLabel;
    public GameObject? hasGiftInSlotParent, hasGiftInSlotButtonParent, noGiftInSlotParent, activeGiftOutline, startOpenParent,
        isOpeningParent, openWithGemsParent, inactiveGiftOutline, giftFinishedOpenButton;

    int index;
    ScriptableGift? gift;
    bool isActiveGift;
    GiftManagerFollower? follower;

    IndividualTimer? BoundTimer => follower?.Timer;

    public int Index => index;
    public ScriptableGift? Gift => gift;
    public bool IsActiveGift => isActiveGift;

    protected override void Start()
    {
        follower = new GiftManagerFollower(ApplyState, Tick, keepTimerWhenNone: false, tickOnBind: true);
        follower.Start();
    }

    protected override void OnDestroy() => follower?.Stop();

    public void Initialize(ScriptableGift? gift, int index)
    {
        this.gift = gift;
        this.index = index;
        // An empty slot keeps its former price, time and picture; ApplyState then swaps
        // hasGiftInSlotParent for noGiftInSlotParent.
        if (gift is not null)
        {
            SetVariable(gemCostText, gemCostLabel, gift.GetGemCost(gift.TimerInSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetVariable(baseTimerTextForStart, baseTimerLabel, IndividualTimer.GetDisplayStringSimple(gift.TimerInSeconds, 2, IndividualTimer.StringDisplayType.Short, "-10"));
            if (displayImage is not null) displayImage.Sprite = gift.DisplaySprite;
        }
        // Applied at once, without waiting for the follower to report. With no manager this passes
        // null and -1, which reads as nothing opening.
        var gifts = GiftManager.Instance;
        ApplyState(gifts?.OpeningGift, gifts?.OpeningGiftIndex ?? -1);
    }

    /// <summary>
    /// The value is set before the label is refreshed, so the refresh picks it up; without a label
    /// just the variable changes.
    /// </summary>
    static void SetVariable(LocalizedString? text, Label? label, string value)
    {
        if (text is null) return;
        text.Set("n", value);
        if (label is null) return;
        label.LocalizedText = text;
        label.RefreshLocalizedText();
    }

    void ApplyState(ScriptableGift? opening, int openingIndex)
    {
        foreach (var part in new[] { activeGiftOutline, startOpenParent, isOpeningParent, openWithGemsParent, giftFinishedOpenButton, inactiveGiftOutline }) part?.SetActive(false);
        hasGiftInSlotParent?.SetActive(gift is not null);
        noGiftInSlotParent?.SetActive(gift is null);
        isActiveGift = false;
        if (gift is null) return;
        // The match is by index, so two slots holding the same present stay distinct.
        if (opening is not null && openingIndex == index)
        {
            activeGiftOutline?.SetActive(true);
            isOpeningParent?.SetActive(true);
            isActiveGift = true;
            // A missing manager or timer counts as ready, just like an elapsed timer.
            var ready = GiftManager.Instance?.CurrentTimer is not { } current || current.HasTimeElapsed;
            giftFinishedOpenButton?.SetActive(ready);
            hasGiftInSlotButtonParent?.SetActive(!ready);
            return;
        }
        if (opening is not null)
        {
            hasGiftInSlotButtonParent?.SetActive(true);
            inactiveGiftOutline?.SetActive(true);
            openWithGemsParent?.SetActive(true);
            return;
        }
        inactiveGiftOutline?.SetActive(true);
        // The price of the full duration picks the offer: above 0 the start part, exactly 0 the
        // gem part.
        var cost = gift.GetGemCost(gift.TimerInSeconds);
        startOpenParent?.SetActive(cost > 0);
        openWithGemsParent?.SetActive(cost == 0);
    }

    void Tick(double seconds)
    {
        if (!GameObject.ActiveInHierarchy || !isActiveGift) return;
        if (timerText is not null) timerText.Text = IndividualTimer.GetDisplayStringSimple(seconds, 2, IndividualTimer.StringDisplayType.Short, "75%");
        // The two buttons are exact opposites. With 0 seconds left and a timer not yet marked as
        // elapsed, the open button already shows and the other is hidden.
        var ready = BoundTimer is null || BoundTimer.HasTimeElapsed;
        giftFinishedOpenButton?.SetActive(ready || seconds <= 0);
        hasGiftInSlotButtonParent?.SetActive(!ready && seconds > 0);
    }

    public void OnClicked()
    {
        if (gift is null || GiftManager.Instance is not { } gifts) return;
        if (BoundTimer is { HasTimeElapsed: true } && gifts.OpeningGiftIndex == index && gifts.OpeningGift is not null)
        {
            // The seed comes from the preferences, 0 until one is stored; the opening scene writes
            // a new one on exit, so the roll stays the same until then.
            PresentUnlockController.Spawn()?.Initialize(gift, index, Prefs.GetInt(PresentUnlockController.LootIndexSeedOnKey, 0));
            return;
        }
        if (UICanvasManager.Instance?.GetCanvasOfType<SewerPresentCanvasOpen>() is not { } detail) return;
        UICanvasManager.Instance.ActivateCanvasFromElement(detail);
        // On this path the frame count is the seed, and the detail hands it on if the present is
        // opened from there.
        detail.Initialize(gift, index, Engine.Loop.Time.FrameCount);
    }
}
