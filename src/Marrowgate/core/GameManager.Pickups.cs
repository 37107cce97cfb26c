using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Managers;

/// <summary>The level's pickups on the ground: registered as they appear, forgotten once they fly to the survivor.</summary>
public sealed partial class GameManager
{
    readonly List<GroundCollectable> allGroundCollectablesOnGround = new();

    /// <summary>Raised for every pickup that appears in the level.</summary>
    public event Action<GroundCollectable>? OnLootDropped;

    /// <summary>Pickups that appeared in this scene and have not started flying to the survivor.</summary>
    public IReadOnlyList<GroundCollectable> AllGroundCollectablesOnGround => allGroundCollectablesOnGround;

    public void AddGroundCollectable(GroundCollectable collectable)
    {
        if (!allGroundCollectablesOnGround.Contains(collectable)) allGroundCollectablesOnGround.Add(collectable);
        OnLootDropped?.Invoke(collectable);
        collectable.OnPlayerTriggered -= OnCollectableTriggered;
        collectable.OnPlayerTriggered += OnCollectableTriggered;
    }

    void OnCollectableTriggered(GroundCollectable collectable, PlayerInteractionController _) =>
        allGroundCollectablesOnGround.Remove(collectable);
}
