namespace Marrowgate.Managers;

/// <summary>What the gift slots need of a present tier: its identifier, rarity and opening time.</summary>
public interface IGiftDefinition
{
    /// <summary>The identifier stored in the gift keys.</summary>
    string ID { get; }

    /// <summary>The rarity on the items' scale (Common 0, Uncommon 1, Rare 2, Epic 3, Legendary 4, ...).</summary>
    int Rarity { get; }

    int TimerInSeconds { get; }
}
