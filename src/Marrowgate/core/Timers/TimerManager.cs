using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived list of wall-clock timers. Each timer gets a numbered storage slot that records its identity, so
/// every timer comes back when the process starts; running timers are checked every frame. Also counts the total
/// play time and reports its milestones.
/// </summary>
public sealed class TimerManager : Component
{
    public const string SlotPrefix = "MetaSave_";
    public const string DeletedSlot = "DELETED";
    public const string PlaytimeKey = "Playtime";
    public const string FirstOpenKey = "FirstOpen";
    public const string MaxD0StatTrackedKey = "MaxD0StatTracked";
    public const int MaxSlotsLoaded = 99_999;

    sealed class Slots
    {
        public double CurrentPlaytime = -1;
        public double LastPlaytimeCheck = -1;
    }

    // The running game's play time, under the names the code below reads it by.
    static double currentPlaytime { get => HostState<Slots>.Current.CurrentPlaytime; set => HostState<Slots>.Current.CurrentPlaytime = value; }
    static double lastPlaytimeCheck { get => HostState<Slots>.Current.LastPlaytimeCheck; set => HostState<Slots>.Current.LastPlaytimeCheck = value; }

    readonly List<IndividualTimer> allActiveTimers = new();
    int maxD0StatTracked = -1;
    DateTime firstOpen;
    int metaTimerSaveSlotOn;

    public static TimerManager? Instance => SingleInstance.Live<TimerManager>();

    /// <summary>Total play time in seconds; −1 until the manager has loaded it.</summary>
    public static double CurrentPlaytime => currentPlaytime;

    /// <summary>Raised in the frame in which a running timer ends.</summary>
    public event Action<IndividualTimer>? OnTimerElapsed;

    public LocalizedString ShortSecondString => TimerUnitWords.ShortSecond;
    public LocalizedString ShortMinuteString => TimerUnitWords.ShortMinute;
    public LocalizedString ShortHourString => TimerUnitWords.ShortHour;
    public LocalizedString ShortDayString => TimerUnitWords.ShortDay;
    public LocalizedString MediumSecondString => TimerUnitWords.MediumSecond;
    public LocalizedString MediumMinuteString => TimerUnitWords.MediumMinute;
    public LocalizedString MediumHourString => TimerUnitWords.MediumHour;
    public LocalizedString MediumDayString => TimerUnitWords.MediumDay;

    public IReadOnlyList<IndividualTimer> AllActiveTimers => allActiveTimers.AsReadOnly();

    /// <summary>The slot number the next new timer takes.</summary>
    public int NextSaveSlot => metaTimerSaveSlotOn;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        LoadSlots();
        if (currentPlaytime < 0)
        {
            // A new process counts from the last whole minute that was stored.
            currentPlaytime = lastPlaytimeCheck = Math.Floor(StoredValues.Amount(PlaytimeKey, Prefs.GetFloat(PlaytimeKey, 0f)) / 60.0) * 60.0;
        }
        var storedFirstOpen = Prefs.GetString(FirstOpenKey, "");
        if (!StoredInstant.TryParse(storedFirstOpen, legacyTextIsUniversal: true, out firstOpen))
        {
            if (storedFirstOpen.Length > 0) StoredValues.Report(FirstOpenKey, storedFirstOpen, "now");
            firstOpen = WallClock.UtcNow;
            Prefs.SetString(FirstOpenKey, StoredInstant.Format(firstOpen));
            Prefs.Save();
        }
        maxD0StatTracked = StoredValues.Clamped(MaxD0StatTrackedKey, Prefs.GetInt(MaxD0StatTrackedKey, 0), 0, 2);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    void LoadSlots()
    {
        var n = metaTimerSaveSlotOn;
        for (var read = 0; read < MaxSlotsLoaded; read++, n++)
        {
            var text = Prefs.GetString(SlotPrefix + n.ToString(CultureInfo.InvariantCulture), "");
            if (text.Length == 0) break;
            if (text == DeletedSlot) continue;
            var timer = IndividualTimer.LoadFromJSON(text);
            if (timer is null)
            {
                Log.Error($"The timer in slot {SlotPrefix}{n} could not be read; the slot is skipped.");
                continue;
            }
            timer.Initialize();
            timer.OnTimerNotificationCleared += ResaveTimer;
            timer.MetaSaveKey = n;
            allActiveTimers.Add(timer);
        }
        metaTimerSaveSlotOn = n;
    }

    protected override void Update()
    {
        TrackPlaytime(Time.UnscaledDeltaTime);
        for (var i = allActiveTimers.Count - 1; i >= 0; i--)
        {
            if (i >= allActiveTimers.Count) continue;
            var timer = allActiveTimers[i];
            if (!timer.IsTimerRunning) continue;
            timer.CheckCurrentStatus();
            if (timer.HasTimeElapsed) OnTimerElapsed?.Invoke(timer);
        }
    }

    void TrackPlaytime(double frameSeconds)
    {
        var previous = currentPlaytime;
        currentPlaytime += frameSeconds;
        lastPlaytimeCheck = currentPlaytime;
        if (Math.Floor(previous / 60) < Math.Floor(currentPlaytime / 60)) SubmitPlaytime();
    }

    void SubmitPlaytime()
    {
        var minutes = Math.Round(currentPlaytime / 60, MidpointRounding.ToEven);
        if (maxD0StatTracked <= 1 && WallClock.UtcNow - firstOpen < TimeSpan.FromDays(1))
        {
            if (maxD0StatTracked == 0 && currentPlaytime >= 5000)
            {
                maxD0StatTracked = 1;
                Prefs.SetInt(MaxD0StatTrackedKey, 1);
                Tallowkit.Instance.TrackAttributionEvent("D0_playtime_more_than_5000", null);
            }
            if (maxD0StatTracked == 1 && currentPlaytime >= 6000)
            {
                maxD0StatTracked = 2;
                Prefs.SetInt(MaxD0StatTrackedKey, 2);
                Tallowkit.Instance.TrackAttributionEvent("D0_playtime_more_than_6000", null);
            }
        }
        Prefs.SetFloat(PlaytimeKey, (float)currentPlaytime);
        GameAnalyticsEventManager.DesignEvent(string.Format(CultureInfo.InvariantCulture, "PlaytimeReached:{0}", minutes));
    }

    /// <summary>Starts <paramref name="timer"/> for <paramref name="durationInSeconds"/> and gives it the next slot; the one way a timer starts.</summary>
    public void AddTimer(IndividualTimer timer, int durationInSeconds)
    {
        timer.Initialize();
        timer.StartTimer(durationInSeconds);
        timer.OnTimerNotificationCleared += ResaveTimer;
        timer.MetaSaveKey = metaTimerSaveSlotOn;
        allActiveTimers.Add(timer);
        Prefs.SetString(SlotKey(timer), timer.TimerToJSON());
        metaTimerSaveSlotOn++;
    }

    /// <summary>The first listed timer with the tag, running or ended.</summary>
    public bool TryGetTimer(string tag, out IndividualTimer timer)
    {
        timer = allActiveTimers.Find(t => t.PlayerPrefsTimeTag == tag)!;
        return timer is not null;
    }

    /// <summary>Marks the slot of every timer with the tag "DELETED" and drops it from the list; its own keys stay.</summary>
    public void DeleteTimer(string tag)
    {
        for (var i = allActiveTimers.Count - 1; i >= 0; i--)
        {
            var timer = allActiveTimers[i];
            if (timer.PlayerPrefsTimeTag != tag) continue;
            Prefs.SetString(SlotKey(timer), DeletedSlot);
            Prefs.Save();
            timer.OnTimerNotificationCleared -= ResaveTimer;
            allActiveTimers.RemoveAt(i);
        }
    }

    public void ResaveTimer(IndividualTimer timer) => Prefs.SetString(SlotKey(timer), timer.TimerToJSON());

    public void ClearAllTimersPayout()
    {
        foreach (var timer in allActiveTimers) timer.ClearPayoutTimer();
        Prefs.Save();
    }

    static string SlotKey(IndividualTimer timer) => SlotPrefix + timer.MetaSaveKey.ToString(CultureInfo.InvariantCulture);
}
