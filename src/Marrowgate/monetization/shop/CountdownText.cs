using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// A label that shows a countdown in unit words. The timers report every frame; the text is only made again when
/// the numbers it shows change (or the language does), so a steady frame makes no new string and a countdown of
/// hours and minutes makes one a minute.
/// </summary>
public sealed class CountdownText(int parts, IndividualTimer.StringDisplayType kind, string? sizer)
{
    long shownNumbers = -1;
    int shownLanguage = -1;

    public void Show(Label? label, double seconds, string prefix = "", string suffix = "")
    {
        if (label is null) return;
        var second = (long)Math.Floor(Math.Max(0, seconds));
        var numbers = IndividualTimer.DisplayedNumbers(second, parts);
        var language = Localizer.IsInitialized ? Localizer.SelectedIndex : -1;
        if (numbers == shownNumbers && language == shownLanguage) return;
        shownNumbers = numbers;
        shownLanguage = language;
        label.Text = prefix + IndividualTimer.GetDisplayStringSimple(second, parts, kind, sizer) + suffix;
    }

    /// <summary>Forgets the shown text, so the next report writes it even when its numbers are the same.</summary>
    public void Reset() => shownNumbers = -1;
}
