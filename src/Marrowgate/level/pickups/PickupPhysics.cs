using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The collision settings of pickups: the survivor's loot sensor sees only pickups that can be collected; a
/// launched or flying pickup reaches no sensor; and no pickup shoves the survivor or the enemies about.
/// </summary>
public static class PickupPhysics
{
    public const int PlayerLayer = 9;
    public const int EnemyLayer = 7;
    /// <summary>The survivor's loot sphere; it meets nothing but collectable pickups.</summary>
    public const int LootSensorLayer = 12;

    public static void Configure()
    {
        Physics.IgnoreLayerCollision(GroundCollectable.LaunchedLayer, PlayerLayer);
        Physics.IgnoreLayerCollision(GroundCollectable.LaunchedLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(GroundCollectable.CollectableLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(GroundCollectable.CollectableLayer, PlayerLayer);
        for (var layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(LootSensorLayer, layer, layer != GroundCollectable.CollectableLayer);
    }
}
