using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Platform.Ads;
using Marrowgate.Utility;

namespace Marrowgate.Advertising;

/// <summary>
/// The one advertising manager, alive from boot to the end of the process: the gate that decides whether an
/// interstitial may show now, its countdown, showing one with the level paused and the sound muted, closing it,
/// the remote rules of all this, the NoAds state and the banner path (switched off). It reaches the ad service
/// only through the publisher facade, whose callbacks may arrive on any thread.
/// </summary>
public sealed partial class ADManager : Component
{
    public const string NoAdsKey = "NoAds";
    public const string FirstOpenKey = "FirstOpen";
    public const string SessionNumberKey = "SessionNumber";
    public const string ShownISKey = "ShownIS";
    public const string NumISKey = "NumIS";
    public const string NumShownISKey = "NumShownIS";
    public const string LastRVLevelKey = "LastRVLevel";
    public const string GeneralLocation = "General";
    public const string FailGameLocation = "FailGame";
    public const string DebugLocation = "DEBUG";

    /// <summary>Real seconds after which an interstitial that never reported its close is closed by the game.</summary>
    public const float InterstitialTimeoutSeconds = 60f;

    static AdvertisingState State => HostState<AdvertisingState>.Current;

    public static ADManager? Instance => SingleInstance.Live<ADManager>();

    public static int SessionNumber => State.SessionNumber;
    public static bool InterstitialsActive => State.InterstitialsActive;
    public static bool BannersActive => State.BannersActive;
    public static int LastRVLevel { get => State.LastRVLevel; set => State.LastRVLevel = value; }

    /// <summary>Raised on the main thread after an interstitial has closed.</summary>
    public static event Action InterstitialADClosed
    {
        add => State.InterstitialADClosed += value;
        remove => State.InterstitialADClosed -= value;
    }

    public int InterstitialUnlockLevel { get; private set; } = 7;
    public float ADTimer { get; private set; } = 240f;
    public float aDTimerMax = 240f;
    public float aDTimerResetOnRV = 360f;
    public float firstISDelay = 86400f;
    public float lastISCheck = -1f;
    public bool InterstitialShowing { get; private set; }
    public bool FullScreenADShowing => InterstitialShowing || RewardedShowing;
    public bool isNoAds;
    /// <summary>The offers any one of which removes the ads; the authored NoAds group unless set before the manager wakes.</summary>
    public ScriptableIAPGroup noAdsGroup = new();
    public readonly List<object> allISBlockers = new();
    public DateTime firstOpen;
    public float bannerHeight = -1f;

    MainThreadContext? mainThread;
    bool remoteApplied;
    float interstitialShownAt;
    /// <summary>0 while the showing interstitial's close is still to come; 1 once it was claimed (or none shows).</summary>
    int closeClaimed = 1;
    GameManager? pausedLevel;
    readonly List<ScriptableIAP> watchedOffers = new();

    // The handlers are made per instance when it wakes: a copy of the template must not call the template.
    Action<AdInfo>? onInterstitialClosed;
    Action<AdInfo>? onInterstitialShowFailed;
    Action<AdInfo>? onBannerLoaded;
    Action<ScriptableIAP, bool>? onNoAdsOfferChanged;
    Action? applyRemoteConfiguration;
    Action<int>? onInterval;
    Action<int>? onSessionCooldown;
    Action<int>? onFirstLevel;
    Action<int>? onFirstTimer;
    Action<int>? onRewardedCooldown;
    Action<bool>? onHighValueAds;

    void BindHandlers()
    {
        BindRewardedHandlers();
        onInterstitialClosed = OnInterstitialAdClosedEvent;
        onInterstitialShowFailed = OnInterstitialAdShowFailedEvent;
        onBannerLoaded = OnBannerAdLoadedEvent;
        onNoAdsOfferChanged = OnNoAdsOfferChanged;
        applyRemoteConfiguration = ApplyRemoteConfiguration;
        onInterval = value =>
        {
            aDTimerMax = value;
            ADTimer = Math.Min(ADTimer, value);
        };
        onSessionCooldown = value =>
        {
            if (Time.GameTime < 30f) ADTimer = Math.Min(ADTimer, value);
        };
        onFirstLevel = value => InterstitialUnlockLevel = value;
        onFirstTimer = value => firstISDelay = value;
        onRewardedCooldown = value => aDTimerResetOnRV = value;
        onHighValueAds = enabled =>
        {
            if (!enabled) return;
            Tallowkit.Instance.LoadHighValueRewardedVideoAd();
            Tallowkit.Instance.LoadHighValueInterstitial();
        };
    }

    protected override void Awake()
    {
        BindHandlers();
        var state = State;
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        mainThread = GameHost.Current.Context;
        if (noAdsGroup.AllIAPs.Count == 0) noAdsGroup.AllIAPs.AddRange(OfferCatalog.Current.Group(OfferCatalog.NoAdsGroup).AllIAPs);
        isNoAds = Prefs.GetInt(NoAdsKey, 0) == 1;
    }

    protected override void Start()
    {
        Tallowkit.Events.onInterstitialAdClosedEvent += onInterstitialClosed;
        Tallowkit.Events.onInterstitialAdShowFailedEvent += onInterstitialShowFailed;
        SubscribeRewarded();
        if (!Prefs.HasKey(LastRVLevelKey)) Prefs.SetInt(LastRVLevelKey, GameManager.RawLevelsPlayed);
        ADTimer = aDTimerMax;
        State.SessionNumber = Prefs.GetInt(SessionNumberKey, 0);
        Prefs.SetInt(SessionNumberKey, State.SessionNumber + 1);
        WatchNoAdsGroup();
        if (!StoredInstant.TryParse(Prefs.GetString(FirstOpenKey, ""), legacyTextIsUniversal: true, out firstOpen))
        {
            firstOpen = WallClock.UtcNow;
            Prefs.SetString(FirstOpenKey, StoredInstant.Format(firstOpen));
            Prefs.Save();
        }
        if (Config.Initialized) ApplyRemoteConfiguration();
        else Config.OnInitialized += applyRemoteConfiguration;
    }

    protected override void OnDestroy()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        SingleInstance.Unregister(this);
        Tallowkit.Events.onInterstitialAdClosedEvent -= onInterstitialClosed;
        Tallowkit.Events.onInterstitialAdShowFailedEvent -= onInterstitialShowFailed;
        UnsubscribeRewarded();
        Tallowkit.Events.onBannerAdLoadedEvent -= onBannerLoaded;
        Config.OnInitialized -= applyRemoteConfiguration;
        foreach (var offer in watchedOffers) offer.OnUnlockStatusChanged -= onNoAdsOfferChanged;
        if (!remoteApplied) return;
        Tunevault.IsInterval.Unsubscribe(onInterval);
        Tunevault.IsSessionCooldown.Unsubscribe(onSessionCooldown);
        Tunevault.FirstIsLevel.Unsubscribe(onFirstLevel);
        Tunevault.FirstIsTimer.Unsubscribe(onFirstTimer);
        Tunevault.RvCooldownIs.Unsubscribe(onRewardedCooldown);
        Tunevault.HighValueAdsEnabled.Unsubscribe(onHighValueAds);
    }

    protected override void Update()
    {
        if (ADTimer > 0f && !InterstitialShowing) ADTimer -= Time.UnscaledDeltaTime;
        if (InterstitialShowing && Volatile.Read(ref closeClaimed) == 0 && Time.UnscaledTime - interstitialShownAt >= InterstitialTimeoutSeconds)
            ClaimClose($"{{AD INFO}} - IS AD did not close within {InterstitialTimeoutSeconds:0} s; the game closes it.");
    }

    void WatchNoAdsGroup()
    {
        if (noAdsGroup.AreAnyUnlocked())
        {
            SetNoAds();
            return;
        }
        foreach (var offer in noAdsGroup.AllIAPs)
        {
            offer.OnUnlockStatusChanged += onNoAdsOfferChanged;
            watchedOffers.Add(offer);
        }
    }

    void OnNoAdsOfferChanged(ScriptableIAP offer, bool taken)
    {
        if (taken) SetNoAds();
    }

    void SetNoAds()
    {
        Prefs.SetInt(NoAdsKey, 1);
        isNoAds = true;
    }

    /// <summary>Subscribes to the remote rules once, each delivered at once and again on every change.</summary>
    void ApplyRemoteConfiguration()
    {
        Config.OnInitialized -= applyRemoteConfiguration;
        if (remoteApplied) return;
        remoteApplied = true;
        Tunevault.IsInterval.Subscribe(onInterval, true);
        Tunevault.IsSessionCooldown.Subscribe(onSessionCooldown, true);
        Tunevault.FirstIsLevel.Subscribe(onFirstLevel, true);
        Tunevault.FirstIsTimer.Subscribe(onFirstTimer, true);
        Tunevault.RvCooldownIs.Subscribe(onRewardedCooldown, true);
        if (BannersActive) ActivateBanner();
        Tunevault.HighValueAdsEnabled.Subscribe(onHighValueAds, true);
    }

    public bool OnInterstitialTrigger(bool isHardCheck) => OnInterstitialTrigger(GeneralLocation, isHardCheck);

    /// <summary>The gated interstitial: true when one was started.</summary>
    public bool OnInterstitialTrigger(string location, bool isHardCheck)
    {
        if ((GameWorldManager.Instance?.MaxLevelProgress ?? 0) < InterstitialUnlockLevel) return false;
        if ((WallClock.UtcNow - firstOpen).TotalSeconds < firstISDelay) return false;
        if (!isHardCheck && Time.GameTime < lastISCheck + 0.5f) return false;
        lastISCheck = Time.GameTime;
        if (ADTimer > 0f) return false;
        if (allISBlockers.Count > 0) return false;
        if (!IsInterstitialAvailable(out _)) return false;
        if (isNoAds) return false;
        if (!InterstitialsActive) return false;
        return ShowInterstitial(location);
    }

    /// <summary>Shows an interstitial when one is ready, with no level, time or countdown gate.</summary>
    public bool ShowInterstitial(string location)
    {
        if (isNoAds) return false;
        Log.Info("{AD INFO} - Try Play IS");
        if (!IsInterstitialAvailable(out var isHighValue))
        {
            Log.Info("{AD INFO} - AD Not Ready");
            return false;
        }
        ADTimer = aDTimerMax;
        Log.Info("{AD INFO} - AD Available");
        InterstitialShowing = true;
        interstitialShownAt = Time.UnscaledTime;
        Volatile.Write(ref closeClaimed, 0);
        if (Prefs.GetInt(ShownISKey, 0) == 0) Prefs.SetInt(ShownISKey, 1);
        pausedLevel = GameManager.Instance;
        pausedLevel?.AddPause(this);
        AudioManager.SetAudioMuteStatus(true);
        Prefs.SetInt(NumISKey, Prefs.GetInt(NumISKey, 0) + 1);
        if (isHighValue) Tallowkit.Instance.ShowHighValueInterstitial(location);
        else Tallowkit.Instance.ShowInterstitial(location);
        return true;
    }

    /// <summary>A high-value interstitial when one is ready (reported in <paramref name="isHighValue"/>), else an ordinary one.</summary>
    public bool IsInterstitialAvailable(out bool isHighValue)
    {
        isHighValue = Tallowkit.Instance.IsHighValueInterstitialAvailable();
        return isHighValue || Tallowkit.Instance.IsInterstitialAvailable();
    }

    public void AddISBlocker(object owner)
    {
        if (!allISBlockers.Contains(owner)) allISBlockers.Add(owner);
    }

    public void RemoveISBlocker(object owner) => allISBlockers.Remove(owner);

    public bool AreNoAdsUnlocked() => isNoAds;

    public float ReturnBannerHeight() => BannersActive ? bannerHeight : -1f;

    /// <summary>The debug panel's forced interstitial; acts only with the developer options on.</summary>
    public bool DebugForceInterstitial() => DeveloperOptionsOn(nameof(DebugForceInterstitial)) && ShowInterstitial(DebugLocation);

    /// <summary>The debug panel's switch that gives the ads back; acts only with the developer options on.</summary>
    public void DebugDeactivateNoADS()
    {
        if (!DeveloperOptionsOn(nameof(DebugDeactivateNoADS))) return;
        Prefs.SetInt(NoAdsKey, 0);
        isNoAds = false;
    }

    static bool DeveloperOptionsOn(string operation)
    {
        if (HouseAdSettings.DeveloperOptions) return true;
        Log.Warning($"{{AD INFO}} - {operation} needs the developer options (\"{HouseAdSettings.DeveloperOptionsKey}\").");
        return false;
    }

    /// <summary>The facade's close report, on any thread: only hands the work to the main thread.</summary>
    void OnInterstitialAdClosedEvent(AdInfo info) => ClaimClose(null);

    void OnInterstitialAdShowFailedEvent(AdInfo info) => ClaimClose("{AD INFO} - IS AD failed to show; the game closes it.");

    /// <summary>
    /// The first close of the showing interstitial wins, whether reported, failed or timed out; it queues the
    /// time-scale reset, the close and the audio reset, in this order, on the main thread.
    /// </summary>
    void ClaimClose(string? warning)
    {
        if (Interlocked.Exchange(ref closeClaimed, 1) == 1) return;
        var queue = mainThread;
        if (queue is null) return;
        if (warning is not null) Log.Warning(warning);
        queue.Post(_ => ResetTimeScale(), null);
        queue.Post(_ => CloseInterstitial(), null);
        queue.Post(_ => ResetAudio(), null);
    }

    async void ResetTimeScale()
    {
        var level = pausedLevel;
        pausedLevel = null;
        await Wait.NextFrame();
        if (level.IsLive()) level!.RemovePause(this);
        // The paused level went away with its scene: its pause must not hold the next scene still.
        else if (level is not null && GameManager.Instance is null) Time.TimeScale = 1f;
    }

    void CloseInterstitial()
    {
        State.InterstitialADClosed?.Invoke();
        ADTimer = aDTimerMax;
        mainThread?.Post(_ => ResetAudio(), null);
        InterstitialShowing = false;
        if (GameManager.Instance is not null) Prefs.SetInt(NumShownISKey, Prefs.GetInt(NumShownISKey, 0) + 1);
    }

    async void ResetAudio()
    {
        AudioManager.SetAudioMuteStatus(false);
        await Wait.NextFrame();
        AudioManager.SetAudioMuteStatus(false);
    }

    void ActivateBanner()
    {
        if (isNoAds) return;
        Tallowkit.Events.onBannerAdLoadedEvent += onBannerLoaded;
        Tallowkit.Instance.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, new Color(0f, 0f, 0f, 1f));
    }

    void OnBannerAdLoadedEvent(AdInfo info) => mainThread?.Post(_ => ShowLoadedBanner(), null);

    async void ShowLoadedBanner()
    {
        Tallowkit.Instance.ShowBanner();
        await Wait.Seconds(0.5f, this);
        bannerHeight = Tallowkit.Instance.GetBannerHeight();
    }
}
