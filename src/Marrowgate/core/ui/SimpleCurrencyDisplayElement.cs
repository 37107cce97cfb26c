using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>A currency's amount on a screen of its own (a price tag, a pad).</summary>
public sealed class SimpleCurrencyDisplayElement : CurrencyValueLabel
{
    public ScriptableCurrency? currency;
    public Label? cashText;

    protected override ScriptableCurrency? Currency => currency;
    protected override Label? Text => cashText;
}
