using Marrowgate.Engine.Localization;

namespace Marrowgate.Managers;

/// <summary>
/// The unit words of countdown texts in the "timers" string table, in the short ("1d 2h") and medium ("1 day 2 hr")
/// styles. Before the string tables are loaded, and for a key they lack, the English word is used.
/// </summary>
public static class TimerUnitWords
{
    public const string Table = "timers";

    public static readonly LocalizedString ShortSecond = new(Table, "timer_short_second");
    public static readonly LocalizedString ShortMinute = new(Table, "timer_short_minute");
    public static readonly LocalizedString ShortHour = new(Table, "timer_short_hour");
    public static readonly LocalizedString ShortDay = new(Table, "timer_short_day");
    public static readonly LocalizedString MediumSecond = new(Table, "timer_medium_second");
    public static readonly LocalizedString MediumMinute = new(Table, "timer_medium_minute");
    public static readonly LocalizedString MediumHour = new(Table, "timer_medium_hour");
    public static readonly LocalizedString MediumDay = new(Table, "timer_medium_day");

    public static string Get(IndividualTimer.StringDisplayType style, TimerUnit unit)
    {
        var medium = style == IndividualTimer.StringDisplayType.Medium;
        var (word, english) = unit switch
        {
            TimerUnit.Second => medium ? (MediumSecond, " sec") : (ShortSecond, "s"),
            TimerUnit.Minute => medium ? (MediumMinute, " min") : (ShortMinute, "m"),
            TimerUnit.Hour => medium ? (MediumHour, " hr") : (ShortHour, "h"),
            _ => medium ? (MediumDay, " day") : (ShortDay, "d"),
        };
        return Localizer.IsInitialized && Localizer.Has(word.Table, word.Key) ? word.GetLocalizedString() : english;
    }
}
