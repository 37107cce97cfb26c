using System.Collections.Immutable;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Managers;

/// <summary>The armour perk that reloads every weapon at once, by chance, on each kill.</summary>
public sealed partial class ReloadManager
{
    /// <summary>Chance per kill by perk level 1 to 6; level 5 is 80 %.</summary>
    public static readonly ImmutableArray<float> ReloadOnKillChances = [0.01f, 0.02f, 0.03f, 0.05f, 0.8f, 0.1f];

    public float chanceToReloadOnKills;

    ZombieManager? subscribedRegistry;

    /// <summary>The chance for a perk level; null when the level gives no perk.</summary>
    public static float? ChanceForPerkLevel(int level) => level switch
    {
        <= 0 => null,
        <= 6 => ReloadOnKillChances[level - 1],
        _ => 0f,
    };

    protected override void Start()
    {
        if (ChanceForPerkLevel(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.InstantReload)) is not { } chance) return;
        chanceToReloadOnKills = chance;
        subscribedRegistry = ZombieManager.Instance;
        if (subscribedRegistry is not null) subscribedRegistry.OnZombieKilled += OnZombieKilled;
    }

    protected override void OnDisable()
    {
        if (subscribedRegistry is not null) subscribedRegistry.OnZombieKilled -= OnZombieKilled;
        subscribedRegistry = null;
    }

    void OnZombieKilled(TargetableEnemyController enemy)
    {
        if (GameRandom.Source.NextDouble() < chanceToReloadOnKills) ReloadAll();
    }
}
