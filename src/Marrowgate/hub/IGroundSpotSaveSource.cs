namespace Marrowgate.SewerGameplay;

/// <summary>
/// What the hub's build-out record needs of a pay-down ground spot: its cost lines, each with an identifier and the
/// amount still to pay, and the report that the amount changed (argument: the spot's total still to pay).
/// </summary>
public interface IGroundSpotSaveSource
{
    event Action<int>? OnNumberChanged;

    int DetailCount { get; }
    string DetailID(int index);
    int DetailNumberOn(int index);
}
