/*
 * Drives one ad button from three inputs: the tickets held, whether the ad manager has an ad, and
 * whether the device is online. RefreshNow weighs them in that order and hands the result to
 * SetStatus, which dims the face and raises StatusUpdated; Start, enabling, ticket changes and
 * Update lead back to it. A press enters at OnButtonClicked, which checks the delay and the
 * availability, and OnButtonPressCompleted then spends a ticket or plays the ad. The completion
 * handler is attached to the static ADManager event just while this button waits for an ad.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Platform.Network;

namespace Marrowgate.Advertising;

/// <summary>
/// The button of every rewarded-ad offer: shows whether an ad can be watched, starts it, and raises
/// <see cref="OnADViewCompleted"/> when the reward is earned, for its owner to grant. A held ad ticket is spent
/// instead of an ad.
/// </summary>
public sealed class RewardedADButton : Component
{
    public enum RewardedADButtonStatus { Basic = 0, Rewarded = 1, WaitingRewarded = 2, NoConnection = 3 }

    public const float PressDelaySeconds = 0.5f;

    /// <summary>The reward was earned (ad watched to its reward, or a ticket spent): the owner grants it here.</summary>
    public event Action? OnADViewCompleted;
    public event Action? OnADAttempedWhenNoInternet;
    public event Action? OnADAttempedWhenNoAD;
    public event Action<RewardedADButtonStatus>? StatusUpdated;

    public string ADLocation = "UNDEFINED";
    public RewardedADButtonStatus ButtonStatus { get; private set; } = RewardedADButtonStatus.Basic;
    /// <summary>Shown while tickets are held, and while none are.</summary>
    public GameObject? ticketParent, playLoadParent;
    /// <summary>Dimmed when no ad can be watched.</summary>
    public Graphic? face;
    /// <summary>
    /// Start replaces this with CurrencyManager's ADTickets once it finds an ad manager. While it
    /// is null, Tickets reads 0 and a press goes to the ad.
    /// </summary>
    public ScriptableCurrency? ticketCurrency;
    public bool recheckADManager;
    public float builtInDelay = PressDelaySeconds;

    bool started;
    bool waitingForCompletion;
    /// <summary>
    /// Kept in fields because -= needs the same delegate: a lambda written again in OnDestroy would
    /// not match the one added in Start.
    /// </summary>
    Action<bool>? onStatus;
    Action<double>? onTickets;
    Action<bool>? onCompleted;

    double Tickets => ticketCurrency?.Value ?? 0;

    protected override void Awake()
    {
        onStatus = available => SetStatus(available ? RewardedADButtonStatus.Rewarded : RewardedADButtonStatus.WaitingRewarded);
        onTickets = _ => RefreshNow();
        onCompleted = OnRewardedVideoCompleted;
    }

    protected override void Start()
    {
        started = true;
        if (ADManager.Instance is null)
        {
            RefreshNow();
            return;
        }
        ADManager.RewardedVideoStatusChanged += onStatus;
        ticketCurrency = CurrencyManager.Instance?.ADTickets;
        if (ticketCurrency is not null) ticketCurrency.ValueChanged += onTickets;
        RefreshNow();
        RefreshNow();
    }

    protected override void OnEnable()
    {
        if (started) RefreshNow();
        SuggestAfterThreeFrames();
        builtInDelay = PressDelaySeconds;
    }

    protected override void Update()
    {
        if (builtInDelay > 0f) builtInDelay -= Time.UnscaledDeltaTime;
        // Picks up the request RefreshNow leaves when there is no ad manager, and clears it so the
        // refresh runs once, not on each frame.
        if (recheckADManager && ADManager.Instance is not null)
        {
            recheckADManager = false;
            RefreshNow();
        }
    }

    protected override void OnDestroy()
    {
        if (ticketCurrency is not null) ticketCurrency.ValueChanged -= onTickets;
        ADManager.RewardedVideoStatusChanged -= onStatus;
        ADManager.RewardedVideoCompleted -= onCompleted;
    }

    async void SuggestAfterThreeFrames()
    {
        await Wait.Frames(3, this);
        if (IsAlive) TriggerIsShown();
    }

    public void TriggerIsShown() => GameAnalyticsEventManager.OnRVOpportunitySuggested(ADLocation);

    public void RefreshNow()
    {
        var ads = ADManager.Instance;
        if (ads is null)
        {
            recheckADManager = true;
            return;
        }
        // Tickets outrank ads: with 2 held, ticketParent shows, playLoadParent hides and the ad
        // check is skipped; with 0 the two swap and the ad decides.
        if (ticketCurrency is not null)
        {
            var tickets = Tickets;
            if (tickets > 0) SetStatus(RewardedADButtonStatus.Rewarded);
            ticketParent?.SetActive(tickets > 0);
            playLoadParent?.SetActive(tickets <= 0);
            if (tickets > 0) return;
        }
        SetStatus(ads.IsRewardedVideoAvailable() ? RewardedADButtonStatus.Rewarded
            : DeviceReachability.Current.IsOnline ? RewardedADButtonStatus.WaitingRewarded
            : RewardedADButtonStatus.NoConnection);
    }

    void SetStatus(RewardedADButtonStatus status)
    {
        // Held tickets keep the face bright whatever the ad status: ButtonStatus keeps its earlier
        // value and StatusUpdated stays silent, so presses test Tickets apart from ButtonStatus.
        if (Tickets > 0)
        {
            Dim(false);
            return;
        }
        ButtonStatus = status;
        Dim(status != RewardedADButtonStatus.Rewarded);
        StatusUpdated?.Invoke(status);
    }

    void Dim(bool dimmed)
    {
        if (face is null) return;
        var c = face.Color;
        face.Color = c with { A = dimmed ? 0.45f : 1f };
    }

    /// <summary>Whether a press now would spend a ticket or start an ad (so an owner may act before it).</summary>
    public bool PressWouldStart =>
        builtInDelay <= 0f && (Tickets > 0 || ButtonStatus == RewardedADButtonStatus.Rewarded || ADManager.Instance?.IsRewardedVideoAvailable() == true);

    public void OnButtonClicked()
    {
        if (builtInDelay > 0f) return;
        if (Tickets <= 0)
        {
            var available = ADManager.Instance?.IsRewardedVideoAvailable() == true;
            if (!available)
            {
                if (DeviceReachability.Current.IsOnline) OnADAttempedWhenNoAD?.Invoke();
                else OnADAttempedWhenNoInternet?.Invoke();
            }
            // Either the stored status or the fresh check is enough to go on. With WaitingRewarded
            // stored and an ad loaded since, available is true and the press continues.
            if (ButtonStatus != RewardedADButtonStatus.Rewarded && !available) return;
        }
        OnButtonPressCompleted();
    }

    /// <summary>Spends a ticket, or starts the ad; a press that cannot start one ends unrewarded.</summary>
    public void OnButtonPressCompleted()
    {
        if (ticketCurrency is { } tickets && tickets.Value > 0)
        {
            OnADViewCompleted?.Invoke();
            tickets.IncrementValue(-1, "RewardedAD", "Skip", ResourceFlowReason.InAppPurchase);
            tickets.Save();
            if (tickets.Value <= 0) Engine.Prefs.Prefs.SetInt(ADManager.TicketWarningKey, 1);
            return;
        }
        var ads = ADManager.Instance;
        if (ads is null) return;
        // Keeps the handler from being attached twice, which would raise the reward twice for one
        // ad.
        if (!waitingForCompletion)
        {
            waitingForCompletion = true;
            ADManager.RewardedVideoCompleted += onCompleted;
        }
        if (!ads.TryPlayRewardedVideo(ADLocation)) OnRewardedVideoCompleted(false);
    }

    /// <summary>
    /// Detaches before raising the reward, so a listener may start another ad at once, and an ad
    /// played later by another button does not pay here. Called directly with false when no ad
    /// could be played.
    /// </summary>
    void OnRewardedVideoCompleted(bool earned)
    {
        waitingForCompletion = false;
        ADManager.RewardedVideoCompleted -= onCompleted;
        if (earned) OnADViewCompleted?.Invoke();
    }
}
