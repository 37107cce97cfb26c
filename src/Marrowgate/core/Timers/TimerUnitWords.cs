using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>
/// The unit words of countdown texts in the "timers" string table, in the short ("1d 2h") and medium ("1 day 2 hr")
/// styles. Before the string tables are loaded, and for a key they lack, the English word is used.
/// </summary>
public static class TimerUnitWords
{
    public const string Table = "timers";

    // A bound label listens to its text, so each game has its own.
    sealed class Words
    {
        public readonly LocalizedString ShortSecond = new(Table, "timer_short_second");
        public readonly LocalizedString ShortMinute = new(Table, "timer_short_minute");
        public readonly LocalizedString ShortHour = new(Table, "timer_short_hour");
        public readonly LocalizedString ShortDay = new(Table, "timer_short_day");
        public readonly LocalizedString MediumSecond = new(Table, "timer_medium_second");
        public readonly LocalizedString MediumMinute = new(Table, "timer_medium_minute");
        public readonly LocalizedString MediumHour = new(Table, "timer_medium_hour");
        public readonly LocalizedString MediumDay = new(Table, "timer_medium_day");
    }

    public static LocalizedString ShortSecond => HostState<Words>.Current.ShortSecond;
    public static LocalizedString ShortMinute => HostState<Words>.Current.ShortMinute;
    public static LocalizedString ShortHour => HostState<Words>.Current.ShortHour;
    public static LocalizedString ShortDay => HostState<Words>.Current.ShortDay;
    public static LocalizedString MediumSecond => HostState<Words>.Current.MediumSecond;
    public static LocalizedString MediumMinute => HostState<Words>.Current.MediumMinute;
    public static LocalizedString MediumHour => HostState<Words>.Current.MediumHour;
    public static LocalizedString MediumDay => HostState<Words>.Current.MediumDay;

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
