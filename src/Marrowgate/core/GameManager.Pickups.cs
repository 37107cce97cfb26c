using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Managers;

/// <summary>The level's pickups on the ground: registered as they appear, forgotten once they fly to the survivor.</summary>
public sealed partial class GameManager
{
    readonly List<GroundCollectable> allGroundCollectablesOnGround = new();

    /// <summary>Raised for every pickup that appears in the level.</summary>
    public event Action<GroundCollectable>? OnLootDropped;

    /// <summary>Pickups that appeared in this scene and have neither started flying to the survivor nor been taken.</summary>
    public IReadOnlyList<GroundCollectable> AllGroundCollectablesOnGround => allGroundCollectablesOnGround;

    public void AddGroundCollectable(GroundCollectable collectable)
    {
        if (!allGroundCollectablesOnGround.Contains(collectable)) allGroundCollectablesOnGround.Add(collectable);
        OnLootDropped?.Invoke(collectable);
        collectable.OnPlayerTriggered -= OnCollectableTriggered;
        collectable.OnPlayerTriggered += OnCollectableTriggered;
        collectable.OnCollected -= OnCollectableTaken;
        collectable.OnCollected += OnCollectableTaken;
    }

    void OnCollectableTriggered(GroundCollectable collectable, PlayerInteractionController _) => OnCollectableTaken(collectable);

    /// <summary>A pickup also leaves the list when it is taken without a flight (fallen out of the level, collected at once).</summary>
    void OnCollectableTaken(GroundCollectable collectable) => allGroundCollectablesOnGround.Remove(collectable);
}
