/// <summary>What the currency-flow reports read of a currency definition.</summary>
public interface IAnalyticsCurrency
{
    /// <summary>The stable text that names the currency in reports.</summary>
    string AnalyticsName { get; }

    /// <summary>The reference text of the currency's display name; null when it has none.</summary>
    string? DisplayNameReference { get; }

    /// <summary>The current balance.</summary>
    double Value { get; }
}
