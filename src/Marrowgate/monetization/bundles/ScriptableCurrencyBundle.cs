namespace Marrowgate.Meta;

/// <summary>A bundle of currencies only. It cannot be offered: asking for its offering fails.</summary>
public sealed class ScriptableCurrencyBundle : ScriptableBaseBundle
{
    public int TicketAmount { get; init; }

    public override SaveableBundleOffering CreateSavableOffering() =>
        throw new NotImplementedException($"The currency bundle {ID} cannot be offered.");

    protected override int RaritySlot() => 0;
}
