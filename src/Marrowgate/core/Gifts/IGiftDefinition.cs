using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

/// <summary>What the gift slots need of a present tier: its identifier, rarity and opening time.</summary>
public interface IGiftDefinition
{
    /// <summary>The identifier stored in the gift keys.</summary>
    string ID { get; }

    ItemRarity Rarity { get; }

    int TimerInSeconds { get; }
}
