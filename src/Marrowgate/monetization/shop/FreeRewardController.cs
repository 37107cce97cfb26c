/*
 * Switches a shop gift between two states, ready and cooling down, with active as the gate for
 * both pressing and paying. Start picks the state from the timer stored under timerID: none or an
 * elapsed one means ready, a running one is followed. A press leads to GiveReward directly or
 * through the ad button's completion event; it credits the currency, closes the gate and adds a
 * new timer. When that timer ends, CooldownEnded deletes it and opens the gate again.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// A free currency gift of the shop with a cooldown that runs while the game is closed; the ad variant pays only
/// once its ad was watched.
/// </summary>
public sealed class FreeRewardController : Component
{
    public const string ActiveParameter = "Active";
    public const string ItemType = "Meta";
    public const string ItemId = "Freebie";
    const float ColourSeconds = 1f;
    const int BurstIcons = 20;

    public string timerID = "";
    public ScriptableCurrency? currency;
    public int totalPayout;
    /// <summary>
    /// In seconds: 86000 is 23 hours, 53 minutes and 20 seconds.
    /// </summary>
    public int timerDuration = 86000;
    public bool isRV;
    public RewardedADButton? adButton;
    public GameObject? timerParent, freeParent;
    public Label? timerText, payoutText;
    public LocalizedString? freeLocalized, freeInLocalized;
    public UIParticleBurst? explodeImage;
    public Animator? dotAnim;
    public Graphic? Background_;
    public Color ActiveColor = new(0.25f, 0.78f, 0.36f), DeactiveColor = new(0.3f, 0.3f, 0.34f);
    public Graphic? PriceBackground;
    public Color PriceActiveColor = new(0.98f, 0.72f, 0.16f), PriceDeactiveColor = new(0.45f, 0.45f, 0.5f);
    public bool active;
    readonly TimerFollower timer;
    readonly CountdownText countdown = new(2, IndividualTimer.StringDisplayType.Short, null);

    public FreeRewardController() => timer = new TimerFollower(TimeChanged, CooldownEnded);

    void FollowTimer(IndividualTimer found)
    {
        // SetReady writes the free text into the same label, so the numbers remembered from an
        // earlier cooldown no longer tell what is on screen.
        countdown.Reset();
        timer.Follow(found);
    }

    public bool IsReady => active;

    protected override void Start()
    {
        if (payoutText is not null) payoutText.Text = totalPayout.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The ad variant is paid from this event, not from the press; OnDestroy removes the
        // handler.
        if (adButton is not null) adButton.OnADViewCompleted += GiveReward;
        if (TimerManager.Instance is { } timers && timers.TryGetTimer(timerID, out var found))
        {
            // A cooldown that ran out while the shop was away takes the same path as one that ends
            // on screen, so its timer is deleted here too.
            if (found.HasTimeElapsed) CooldownEnded(found);
            else
            {
                SetReady(false);
                FollowTimer(found);
            }
        }
        else SetReady(true);
    }

    void SetReady(bool ready)
    {
        // Only the ready state writes the label here; during a cooldown TimeChanged fills it.
        if (ready && timerText is not null && freeLocalized is not null) timerText.Text = freeLocalized.GetLocalizedString();
        timerParent?.SetActive(!ready);
        freeParent?.SetActive(ready);
        Background_?.DoColor(ready ? ActiveColor : DeactiveColor, ColourSeconds);
        PriceBackground?.DoColor(ready ? PriceActiveColor : PriceDeactiveColor, ColourSeconds);
        dotAnim?.SetBool(ActiveParameter, ready);
        active = ready;
    }

    public void OnPressed()
    {
        if (!active) return;
        // The gift stays active while the ad runs, because GiveReward refuses to pay once active
        // is false.
        if (isRV && adButton is not null) adButton.OnButtonClicked();
        else GiveReward();
    }

    /// <summary>Credits the gift and starts the cooldown.</summary>
    public void GiveReward()
    {
        // An ad that completes after the gift was already given must not pay a second time.
        if (!active) return;
        currency?.IncrementValue(totalPayout, ItemType, ItemId, ResourceFlowReason.Other);
        SetReady(false);
        if (TimerManager.Instance is { } timers)
        {
            var fresh = new IndividualTimer(timerID);
            timers.AddTimer(fresh, timerDuration);
            FollowTimer(fresh);
        }
        Engine.Prefs.Prefs.Save();
        // The burst starts from the centre of the image's screen rectangle, so without a
        // RectTransform there is none.
        if (explodeImage is not null && explodeImage.GetComponent<RectTransform>() is { } rect) explodeImage.Emit(BurstIcons, rect.ScreenRect.Center);
    }



    void TimeChanged(double seconds)
    {
        // Reports to a hidden gift are dropped before CountdownText sees them, so its remembered
        // numbers still match the label when the gift shows again.
        if (!GameObject.ActiveInHierarchy || freeInLocalized is null) return;
        countdown.Show(timerText, seconds, freeInLocalized.GetLocalizedString() + "<br><align=\"center\">", "</align>");
    }

    void CooldownEnded(IndividualTimer ended)
    {
        timer.Stop();
        // No stored timer is what Start reads as ready, so deleting it keeps the gift available
        // after a reload until it is collected.
        TimerManager.Instance?.DeleteTimer(timerID);
        SetReady(true);
    }

    protected override void OnDestroy()
    {
        timer.Stop();
        if (adButton is not null) adButton.OnADViewCompleted -= GiveReward;
    }
}
