using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The collision settings of pickups: the survivor's loot sensor meets only pickups that can be collected (a
/// launched or flying pickup is on another layer), and no pickup shoves the survivor or the enemies about.
/// </summary>
public static class PickupPhysics
{
    const int PlayerLayer = Player.CombatPhysics.PlayerLayer;
    const int EnemyLayer = Player.CombatPhysics.EnemyLayer;
    const int LootSensorLayer = Player.CombatPhysics.LootSensorLayer;

    public static void Configure()
    {
        Physics.IgnoreLayerCollision(GroundCollectable.CollectableLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(GroundCollectable.CollectableLayer, PlayerLayer);
        for (var layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(LootSensorLayer, layer, layer != GroundCollectable.CollectableLayer);
    }
}
