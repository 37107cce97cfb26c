using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// A label that shows a countdown in unit words. The timers report every frame; the text is only made again when
/// the whole second shown changes, so a steady frame makes no new string.
/// </summary>
public sealed class CountdownText(int parts, IndividualTimer.StringDisplayType kind, string? sizer)
{
    long shownSecond = -1;

    public void Show(Label? label, double seconds, string prefix = "", string suffix = "")
    {
        if (label is null) return;
        var second = (long)Math.Floor(Math.Max(0, seconds));
        if (second == shownSecond) return;
        shownSecond = second;
        label.Text = prefix + IndividualTimer.GetDisplayStringSimple(second, parts, kind, sizer) + suffix;
    }

    /// <summary>Forgets the shown second, so the next report writes the text even when the second is the same.</summary>
    public void Reset() => shownSecond = -1;
}
