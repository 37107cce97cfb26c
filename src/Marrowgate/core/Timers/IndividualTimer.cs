using System.Globalization;
using Marrowgate.Engine.Json;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Utility;

/// <summary>
/// A wall-clock countdown bound to a tag. It stores the instant at which it ends (not the time left) under keys
/// derived from the tag, so it keeps running while the game is closed. All instants are universal time.
/// </summary>
public sealed class IndividualTimer
{
    public enum StringDisplayType { Short = 0, Medium = 1 }

    public const string KeyPrefix = "LastConfirmedDateTime_";

    /// <summary>The end instant of a timer whose keys are missing: it reads as ended long ago.</summary>
    public static readonly DateTime MissingEnd = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The farthest a stored end, pause or subtraction may lie from now: far beyond any countdown the game starts,
    /// so a value outside it is damage (or a clock set decades off) and is read as missing.
    /// </summary>
    public static readonly TimeSpan MaxSpan = TimeSpan.FromDays(3650);

    readonly UniqueHandlers<double> timeSpanChanged = new();
    readonly UniqueHandlers<IndividualTimer> timerElapsed = new();
    bool hasInitialized;
    bool hasStoredEnd;

    public IndividualTimer(string tag) => PlayerPrefsTimeTag = tag;

    /// <summary>The remaining seconds, on every status check of a running timer.</summary>
    public event Action<double> OnTimeSpanChanged { add => timeSpanChanged.Add(value); remove => timeSpanChanged.Remove(value); }

    public event Action<IndividualTimer>? OnTimerNotificationCleared;

    /// <summary>Raised once, when the remaining time reaches 0.</summary>
    public event Action<IndividualTimer> OnTimerElapsed { add => timerElapsed.Add(value); remove => timerElapsed.Remove(value); }

    public event Action<float>? OnSpeedUpChanged;

    public string PlayerPrefsTimeTag { get; private set; }
    public int MetaSaveKey { get; set; }
    public bool IsTimerRunning { get; private set; }
    public bool HasTimerNotificationCleared { get; private set; }
    public double CurrentTimeSpan { get; private set; }
    public DateTime LastDateTime { get; private set; }
    public DateTime PauseTime { get; private set; }
    public TimeSpan TimeSubtracted { get; private set; }
    public int TotalTimeInSeconds { get; private set; }
    public DateTime LastPayoutTime { get; private set; }
    public float TimerSpeedUp { get; private set; }
    public bool IsPaused { get; private set; }

    public string PlayerPrefFullString => KeyPrefix + PlayerPrefsTimeTag;
    string TotalKey => PlayerPrefFullString + "_Total";
    string SubtractedKey => PlayerPrefFullString + "_Subtracted";
    string SpeedUpKey => PlayerPrefFullString + "_SpeedUp";
    string PauseKey => PlayerPrefFullString + "PauseTime";
    string PayoutKey => PlayerPrefFullString + "_LastPayout";

    /// <summary>
    /// Reads the keys. The pause comes first, so a countdown that ran out while paused is not taken for ended; one
    /// that ended while the game was closed stays running until the manager's next check raises its end.
    /// </summary>
    public void Initialize()
    {
        if (Prefs.HasKey(PauseKey) && ReadInstant(PauseKey) is { } paused)
        {
            PauseTime = paused;
            IsPaused = true;
        }
        Refresh(true);
        if (hasStoredEnd && !IsTimerRunning) IsTimerRunning = true;
        if (ReadInstant(PayoutKey) is { } payout) LastPayoutTime = payout;
    }

    public void Refresh(bool startTimer)
    {
        var end = ReadInstant(PlayerPrefFullString);
        hasStoredEnd = end is not null;
        LastDateTime = end ?? MissingEnd;
        TimeSubtracted = TimeSpan.TryParseExact(Prefs.GetString(SubtractedKey, ""), "c", CultureInfo.InvariantCulture, out var sub) && WithinSpan(SubtractedKey, sub)
            ? sub : TimeSpan.Zero;
        TimerSpeedUp = float.TryParse(Prefs.GetString(SpeedUpKey, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var speed)
            ? (float)StoredValues.InRange(SpeedUpKey, speed, 0, 1, 0) : 0f;
        if (!startTimer) return;
        TotalTimeInSeconds = StoredValues.InRange(TotalKey, Prefs.GetInt(TotalKey, 0), 0, (int)MaxSpan.TotalSeconds, 0);
        hasInitialized = true;
        IsTimerRunning = GetCurrentSpanSeconds() > 0;
        CheckCurrentStatus();
    }

    public void StartTimer(int seconds)
    {
        WriteStart(seconds);
        Refresh(true);
    }

    /// <summary>Rewrites the keys for a countdown of <paramref name="seconds"/> without starting it.</summary>
    public void SetTotalTimeInSeconds(int seconds)
    {
        WriteStart(seconds);
        Refresh(false);
    }

    void WriteStart(int seconds)
    {
        ClearPlayerPrefs();
        var now = WallClock.UtcNow;
        var end = now.AddSeconds(seconds);
        Prefs.SetString(PlayerPrefFullString, StoredInstant.Format(end));
        Prefs.SetInt(TotalKey, seconds);
        LastPayoutTime = end;
        Prefs.SetString(PayoutKey, StoredInstant.Format(end));
        TotalTimeInSeconds = seconds;
    }

    /// <summary>Deletes the end, total, subtraction and speed-up keys; the pause and payout keys stay.</summary>
    public void ClearPlayerPrefs()
    {
        Prefs.DeleteKey(TotalKey);
        Prefs.DeleteKey(SubtractedKey);
        Prefs.DeleteKey(SpeedUpKey);
        Prefs.DeleteKey(PlayerPrefFullString);
    }

    /// <summary>The time left; never below zero, however long ago the countdown ended.</summary>
    public TimeSpan GetCurrentSpan()
    {
        if (!hasInitialized) Refresh(true);
        var now = WallClock.UtcNow;
        var span = LastDateTime - now + TimeSubtracted;
        if (IsPaused) span += now - PauseTime;
        return span > TimeSpan.Zero ? span : TimeSpan.Zero;
    }

    public double GetCurrentSpanSeconds() => GetCurrentSpan().TotalSeconds;

    public bool HasTimeElapsed => GetCurrentSpanSeconds() <= 0;

    public void CheckCurrentStatus()
    {
        if (!IsTimerRunning) return;
        var remaining = GetCurrentSpanSeconds();
        if (remaining <= 0)
        {
            timerElapsed.Raise(this);
            IsTimerRunning = false;
            ClearPlayerPrefs();
        }
        CurrentTimeSpan = remaining;
        timeSpanChanged.Raise(CurrentTimeSpan);
    }

    public void PauseTimer()
    {
        var now = WallClock.UtcNow;
        Prefs.SetString(PauseKey, StoredInstant.Format(now));
        PauseTime = now;
        IsPaused = true;
    }

    public void UnPauseTimer()
    {
        if (IsPaused && Prefs.HasKey(PauseKey))
        {
            // The time left after the pause equals the time left when it began, even if the clock moved meanwhile.
            AddSeconds(Math.Ceiling((WallClock.UtcNow - PauseTime).TotalSeconds));
            Prefs.DeleteKey(PauseKey);
        }
        IsPaused = false;
    }

    /// <summary>Counts the countdown as <paramref name="seconds"/> long in all, leaving its end where it is.</summary>
    public void SetTotalTime(int seconds)
    {
        TotalTimeInSeconds = seconds;
        Prefs.SetInt(TotalKey, seconds);
    }

    public void AddSeconds(double seconds) => WriteSubtracted(TimeSubtracted.TotalSeconds + seconds);

    public void SubtractSeconds(double seconds) => WriteSubtracted(TimeSubtracted.TotalSeconds - seconds);

    public void SubtractHours(double hours) => WriteSubtracted(TimeSubtracted.TotalSeconds - hours * 3600);

    /// <summary>Any amount, however large, moves the countdown by at most <see cref="MaxSpan"/> either way.</summary>
    void WriteSubtracted(double seconds)
    {
        if (double.IsNaN(seconds)) return;
        var limit = MaxSpan.TotalSeconds;
        var value = TimeSpan.FromSeconds(Math.Clamp(seconds, -limit, limit));
        TimeSubtracted = value;
        Prefs.SetString(SubtractedKey, value.ToString("c", CultureInfo.InvariantCulture));
    }

    public void SetSpeedUp01(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        SubtractSeconds(Math.Ceiling((value - TimerSpeedUp) * (double)TotalTimeInSeconds));
        TimerSpeedUp = value;
        Prefs.SetString(SpeedUpKey, value.ToString("R", CultureInfo.InvariantCulture));
        OnSpeedUpChanged?.Invoke(value);
    }

    public double GetCurrentPercent() => GetCurrentSpanSeconds() / TotalTimeInSeconds;

    public double GetNumHoursSinceLastPayout()
    {
        var now = WallClock.UtcNow;
        return now > LastPayoutTime ? (now - LastPayoutTime).TotalHours : 0;
    }

    public void ClearPayoutTimer()
    {
        LastPayoutTime = WallClock.UtcNow;
        Prefs.SetString(PayoutKey, StoredInstant.Format(LastPayoutTime));
    }

    public void ClearNotification()
    {
        HasTimerNotificationCleared = true;
        OnTimerNotificationCleared?.Invoke(this);
    }

    public string TimerToJSON() => RecordJson.Serialize(new TimerRecord
    {
        PlayerPrefsTimeTag = PlayerPrefsTimeTag,
        MetaSaveKey = MetaSaveKey,
        IsTimerRunning = IsTimerRunning,
        HasTimerNotificationCleared = HasTimerNotificationCleared,
        CurrentTimeSpan = CurrentTimeSpan,
        TotalTimeInSeconds = TotalTimeInSeconds,
        TimerSpeedUp = TimerSpeedUp,
    });

    /// <summary>A timer from its stored record, or null when the text holds no record with a tag.</summary>
    public static IndividualTimer? LoadFromJSON(string? text)
    {
        if (RecordJson.TryDeserialize<TimerRecord>(text) is not { PlayerPrefsTimeTag: { } tag } record) return null;
        return new IndividualTimer(tag)
        {
            MetaSaveKey = record.MetaSaveKey,
            IsTimerRunning = record.IsTimerRunning,
            HasTimerNotificationCleared = record.HasTimerNotificationCleared,
            CurrentTimeSpan = record.CurrentTimeSpan,
            TotalTimeInSeconds = record.TotalTimeInSeconds,
            TimerSpeedUp = record.TimerSpeedUp,
        };
    }

    /// <summary>
    /// The countdown as a clock text: seconds alone up to a minute, hours:minutes:seconds from an hour (or when
    /// forced), minutes:seconds between.
    /// </summary>
    public string GetDisplayString(bool forceFullString)
    {
        var s = CurrentTimeSpan;
        var culture = CultureInfo.CurrentCulture;
        if (s <= 60 && !forceFullString) return string.Format(culture, "{0:0}sec", s);
        var minutes = Math.Floor(s / 60 % 60);
        var seconds = Math.Floor(s % 60);
        // A full hour is shown with its hour: minutes alone would read "0:00" at exactly 3600 s.
        if (s >= 3600 || forceFullString)
            return string.Format(culture, "{0:N0}:{1:00}:{2:00}", Math.Floor(s / 3600), minutes, seconds);
        return string.Format(culture, "{0:N0}:{1:00}", minutes, seconds);
    }

    public string GetDisplayStringSimple(int maxNumberToShow) =>
        GetDisplayStringSimple(CurrentTimeSpan, maxNumberToShow, StringDisplayType.Short, "");

    /// <summary>
    /// The countdown in unit words ("1d 1h"): from the largest non-zero of days, hours and minutes (seconds when all
    /// are 0), up to <paramref name="maxNumberToShow"/> parts; <paramref name="sizer"/> wraps each word in a size tag.
    /// </summary>
    public static string GetDisplayStringSimple(double seconds, int maxNumberToShow, StringDisplayType displayType, string? sizer)
    {
        Span<int> parts = stackalloc int[4];
        var first = ShownParts(seconds, parts);
        TimerUnit[] units = [TimerUnit.Day, TimerUnit.Hour, TimerUnit.Minute, TimerUnit.Second];
        var shown = Math.Max(1, maxNumberToShow);
        var text = new System.Text.StringBuilder();
        for (var i = first; i < parts.Length && i - first < shown; i++)
        {
            var word = TimerUnitWords.Get(displayType, units[i]);
            if (!string.IsNullOrEmpty(sizer)) word = "<size=" + sizer + ">" + word + "</size>";
            if (i > first) text.Append(' ');
            text.Append(parts[i].ToString(CultureInfo.InvariantCulture)).Append(word);
        }
        return text.ToString();
    }

    /// <summary>
    /// Days, hours, minutes and seconds of <paramref name="seconds"/> into <paramref name="parts"/>; the index of the
    /// first shown (the largest non-zero of days, hours and minutes, else seconds).
    /// </summary>
    static int ShownParts(double seconds, Span<int> parts)
    {
        parts[0] = (int)MathF.Floor((float)seconds / 86400f);
        parts[1] = (int)MathF.Floor((float)seconds / 3600f % 24f);
        parts[2] = (int)Math.Floor(seconds / 60 % 60);
        parts[3] = (int)Math.Floor(seconds % 60);
        for (var i = 0; i < 3; i++)
            if (parts[i] != 0) return i;
        return 3;
    }

    /// <summary>
    /// A number that changes exactly when <see cref="GetDisplayStringSimple(double, int, StringDisplayType, string?)"/>'s
    /// numbers for these seconds change: a countdown of hours and minutes reads the same for a whole minute.
    /// </summary>
    public static long DisplayedNumbers(double seconds, int maxNumberToShow)
    {
        Span<int> parts = stackalloc int[4];
        var first = ShownParts(seconds, parts);
        long key = first;
        for (var i = first; i < parts.Length && i - first < Math.Max(1, maxNumberToShow); i++) key = key * 100_000 + parts[i];
        return key;
    }

    /// <summary>The stored instant, or null when it is missing, does not parse or lies beyond <see cref="MaxSpan"/> from now.</summary>
    static DateTime? ReadInstant(string key)
    {
        var text = Prefs.GetString(key, "");
        if (!StoredInstant.TryParse(text, legacyTextIsUniversal: false, out var utc))
        {
            if (text.Length > 0) StoredValues.Report(key, text, "none");
            return null;
        }
        var now = WallClock.UtcNow;
        var limit = MaxSpan.TotalSeconds;
        var distance = (utc - now).TotalSeconds;
        if (distance >= -limit && distance <= limit) return utc;
        StoredValues.Report(key, StoredInstant.Format(utc), "none");
        return null;
    }

    static bool WithinSpan(string key, TimeSpan value)
    {
        if (value.Duration() <= MaxSpan) return true;
        StoredValues.Report(key, value.ToString("c", CultureInfo.InvariantCulture), "none");
        return false;
    }

    /// <summary>The stored form of a timer: what its slot holds.</summary>
    sealed class TimerRecord
    {
        public string? PlayerPrefsTimeTag { get; set; }
        public int MetaSaveKey { get; set; }
        public bool IsTimerRunning { get; set; }
        public bool HasTimerNotificationCleared { get; set; }
        public double CurrentTimeSpan { get; set; }
        public int TotalTimeInSeconds { get; set; }
        public float TimerSpeedUp { get; set; }
    }
}
