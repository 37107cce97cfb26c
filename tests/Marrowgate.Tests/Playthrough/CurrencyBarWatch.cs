using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// Watches the level's currency bar as a player would, once a frame: the cash row must always read the cash
/// owned, and every frame in which a cash coin joins the held rewards must show the row's amount rising.
/// </summary>
public sealed class CurrencyBarWatch
{
    readonly List<string> faults = new();
    double lastCash = double.NaN;
    int lastCoins = -1;

    /// <summary>Frames in which a cash coin was collected and the bar's cash rose with it.</summary>
    public int CoinsSeenRising { get; private set; }

    public IReadOnlyList<string> Faults => faults;

    /// <summary>Call on the game's thread once a frame; always false, so it can ride along a drive's end condition.</summary>
    public bool Look()
    {
        var cash = CurrencyManager.Instance!.Cash;
        var label = UICanvasManager.Instance!.CurrencyCanvas!.RowOf(cash)!.Root!.GetComponent<SimpleCurrencyValueDisplay>()!.displayText!.Text;
        var coins = EndGameCanvas.HeldCurrencies.Count(c => c.Currency == cash);
        if (label != CurrencyValueLabel.Format(cash.Value)) faults.Add($"the bar reads {label} with {cash.Value} cash owned");
        if (lastCoins >= 0 && coins > lastCoins)
        {
            if (cash.Value > lastCash) CoinsSeenRising++;
            else faults.Add($"a coin was collected but the cash stayed at {cash.Value}");
        }
        lastCash = cash.Value;
        lastCoins = coins;
        return false;
    }
}
