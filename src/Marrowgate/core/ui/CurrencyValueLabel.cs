using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// Keeps a label on a currency's amount as the short number text: shown when it starts, refreshed at every
/// change, let go when destroyed. The two amount displays of the interface are this with their own field names.
/// </summary>
public abstract class CurrencyValueLabel : Component
{
    ScriptableCurrency? shown;

    protected abstract ScriptableCurrency? Currency { get; }
    protected abstract Label? Text { get; }

    /// <summary>How an amount reads on screen.</summary>
    public static string Format(double value) => NumberConverter.ReturnIdleMoneyString(value, 2, "", false);

    protected override void Start()
    {
        shown = Currency;
        if (shown is null) return;
        shown.ValueChanged += Show;
        Show(shown.Value);
    }

    protected override void OnDestroy()
    {
        if (shown is not null) shown.ValueChanged -= Show;
        shown = null;
    }

    void Show(double value)
    {
        if (Text is { } label) label.Text = Format(value);
    }
}
