using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Editor;

/// <summary>A scene author's helper: drops cash coins at its spot to try pickups out.</summary>
public sealed class GroundCollectableSpawnEditor : Component
{
    /// <summary>Makes <paramref name="number"/> cash coins here, each set up as freshly handed out.</summary>
    public void SpawnCoin(int number)
    {
        if (LootLinks.Current.Currency(CurrencyManager.CashID) is not { } cash) return;
        var template = PickupTemplates.Coin(cash);
        for (var i = 0; i < number; i++)
            GameObject.Instantiate(template, Transform.Position, Transform.Rotation).OnObjectSpawn();
    }
}
