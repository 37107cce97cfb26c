using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>A currency's amount, as the rows of the currency bar show it.</summary>
public sealed class SimpleCurrencyValueDisplay : CurrencyValueLabel
{
    public Label? displayText;
    public ScriptableCurrency? currency;

    protected override ScriptableCurrency? Currency => currency;
    protected override Label? Text => displayText;
}
