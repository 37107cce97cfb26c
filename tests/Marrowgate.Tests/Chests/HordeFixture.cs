/*
 * Builds the hordes and horde chests that the horde tests play with. Both methods assemble their
 * object while it is inactive and activate it last, so activation finds the fields set. They touch
 * game objects directly, so callers run them through the game host.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Tests.Pickups;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Chests;

/// <summary>Hordes of plain zombies and a horde chest guarding one loot item, made on the game's thread.</summary>
public static class HordeFixture
{
    public static HordeManager Horde(float[][] curve, int size, Vector3[] positions, Action<HordeManager>? beforeStart = null)
    {
        var go = new GameObject("Test Horde");
        go.SetActive(false);
        var horde = go.AddComponent<HordeManager>();
        // A size of zero leaves the spawn list empty, which makes a horde with nothing to spawn.
        horde.allSpawns = size > 0 ? [new HordeManager.ZombieSpawn { Prefab = EnemyCatalog.Current.Template("Zombie"), Number = size }] : [];
        // Points are pairs of seconds and share of the horde: 10 and 0.6 mean 60 percent out after
        // ten seconds.
        horde.spawnDensityCurve01 = LevelObjectKit.LinearCurve(curve);
        horde.AllSpawnPositions = positions;
        // Lets callers subscribe before the horde can raise an event.
        beforeStart?.Invoke(horde);
        go.SetActive(true);
        return horde;
    }

    public static HordeChest Chest(HordeManager horde)
    {
        var go = new GameObject("Test Horde Chest");
        go.Transform.Position = new Vector3(4f, 0f, 0f);
        go.SetActive(false);
        go.AddComponent<Engine.Physics.SphereCollider>().IsTrigger = true;
        var chest = go.AddComponent<HordeChest>();
        chest.lootTable = new ScriptableLootTable
        {
            ID = "TestPrize",
            allDrops = { new ScriptableLootTable.DropRarity { DisplayedRarity = ItemRarity.Rare, LootDrops = { PickupLevel.Loot } } },
        };
        chest.thisManager = horde;
        go.SetActive(true);
        return chest;
    }
}
