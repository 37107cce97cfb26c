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
        // The handlers are made once: every drop of a fight comes through here.
        var triggered = collectableTriggered ??= OnCollectableTriggered;
        var taken = collectableTaken ??= OnCollectableTaken;
        collectable.OnPlayerTriggered -= triggered;
        collectable.OnPlayerTriggered += triggered;
        collectable.OnCollected -= taken;
        collectable.OnCollected += taken;
    }

    Action<GroundCollectable, PlayerInteractionController>? collectableTriggered;
    Action<GroundCollectable>? collectableTaken;

    void OnCollectableTriggered(GroundCollectable collectable, PlayerInteractionController _) => OnCollectableTaken(collectable);

    /// <summary>A pickup also leaves the list when it is taken without a flight (fallen out of the level, collected at once).</summary>
    void OnCollectableTaken(GroundCollectable collectable) => allGroundCollectablesOnGround.Remove(collectable);
}
