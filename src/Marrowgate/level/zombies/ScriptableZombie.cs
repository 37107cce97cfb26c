namespace Marrowgate.Zombies;

/// <summary>
/// How one kind of zombie moves and attacks, authored as the "Zombie" part of its enemy definition
/// (content/enemies/enemies.json). The definition's speed, touch damage, attack interval and aggro range are the
/// zombie's run speed, attack damage, attack delay and the radius in which it senses the survivor.
/// </summary>
public sealed class ScriptableZombie
{
    public enum AttackKind
    {
        /// <summary>Swings while walking on.</summary>
        Melee,
        /// <summary>Stands still for each swing.</summary>
        StandingMelee,
        /// <summary>Stops at its reach and spits projectiles.</summary>
        Ranged,
        /// <summary>Ranged, with a laser sight.</summary>
        Sniper,
        /// <summary>Rushes straight through the survivor, then is dazed.</summary>
        Charger,
        /// <summary>Rushes level with the ground, gathering speed.</summary>
        Samurai,
        /// <summary>Stops at its reach and lobs bombs at where the survivor stands, marking the spot.</summary>
        Bomber,
    }

    public bool IsBoss { get; init; }
    public bool IsElite { get; init; }
    /// <summary>[minimum, maximum] of the random addition to the run speed.</summary>
    public float[] RunSpeedRandomAdded { get; init; } = [0f, 0f];
    public bool SlowDownWithDamage { get; init; }
    public double MinSpeed { get; init; }
    public bool TriggerOnPlayerDistance { get; init; } = true;
    /// <summary>Patrol points as offsets from where it stands, each [x, z].</summary>
    public float[][] Patrol { get; init; } = [];
    public bool Sleeps { get; init; } = true;

    public AttackKind Attack { get; init; } = AttackKind.Melee;
    public float AttackDistance { get; init; } = 1.6f;
    public int Projectiles { get; init; } = 1;
    public float Accuracy { get; init; } = 0.85f;
    public float ProjectileSpeed { get; init; } = 14f;
    public float RushTime { get; init; } = 1.2f;
    public float StunTime { get; init; } = 2f;
    public float RushSpeed { get; init; } = 9f;

    /// <summary>Share of its maximum health that its death blast deals; 0 for no blast.</summary>
    public float ExplosionShareOfHealth { get; init; }
    public float ExplosionRadius { get; init; } = 3f;
}
