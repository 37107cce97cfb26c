using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The collision settings of pickups: a launched or flying pickup never reaches the survivor's sensors, and no
/// pickup pushes the survivor or the enemies about.
/// </summary>
public static class PickupPhysics
{
    public const int PlayerLayer = 9;
    public const int EnemyLayer = 7;

    public static void Configure()
    {
        Physics.IgnoreLayerCollision(GroundCollectable.LaunchedLayer, PlayerLayer);
        Physics.IgnoreLayerCollision(GroundCollectable.LaunchedLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(GroundCollectable.CollectableLayer, EnemyLayer);
    }
}
