namespace Marrowgate.Zombies;

/// <summary>
/// What makes an enemy kind more than a zombie, authored as the "Special" part of its definition
/// (content/enemies/enemies.json): a boss's name and attack, or the fleeing goblin and the flying saucer.
/// </summary>
public sealed class SpecialEnemyDefinition
{
    public enum SpecialKind
    {
        /// <summary>A zombie with the boss's introduction and bar, and nothing more.</summary>
        Boss,
        AxeHead,
        Jack,
        Pharaoh,
        LootGoblin,
        UFO,
    }

    public SpecialKind Kind { get; init; } = SpecialKind.Boss;
    /// <summary>Key of the boss's name in the "enemies" text table.</summary>
    public string BossName { get; init; } = "";

    /// <summary>Axe-head: zombies raised by the first, second, ... slam (the last repeats).</summary>
    public int[] NumToSpawn { get; init; } = [3];
    /// <summary>Axe-head: the enemy kind its slams raise.</summary>
    public string RaisedEnemy { get; init; } = "Zombie";
    public float StunTime { get; init; } = 2f;

    /// <summary>Jack: saws in all, and how many show from the start.</summary>
    public int Saws { get; init; } = 10;
    public int SawsShown { get; init; }

    /// <summary>Pharaoh: the hordes it calls, each at a share of its maximum health.</summary>
    public List<HordeTriggerDefinition> HordeTriggers { get; init; } = new();

    /// <summary>Goblin: the loot table rolled on each hit, and whether it runs at once.</summary>
    public string OnShotTable { get; init; } = "";
    public bool ActivateOnStart { get; init; }

    /// <summary>Saucer: hover height, distance kept from the survivor and aim (1 perfect).</summary>
    public float GroundDistance { get; init; } = 5f;
    public float TargetDistancePlayer { get; init; } = 5f;
    public float Accuracy { get; init; } = 0.8f;
}

/// <summary>One horde of the pharaoh: its make-up, its density curve and its spawn points around the boss, (x, z).</summary>
public sealed class HordeTriggerDefinition
{
    public float HealthPercentage { get; init; } = 0.5f;
    public List<Content.LevelObjects.EnemyCount> Enemies { get; init; } = new();
    public List<float[]> Curve { get; init; } = [[0f, 0f], [8f, 1f]];
    public List<float[]> SpawnPoints { get; init; } = new();
}
