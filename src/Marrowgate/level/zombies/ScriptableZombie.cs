namespace Marrowgate.Zombies;

/// <summary>
/// The authored definition of one kind of zombie, read from content/enemies: how it looks, moves, attacks and
/// where levels place it (its letter in a level's grid).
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
    }

    public string ID = "";
    /// <summary>The character that places this kind in a level's grid.</summary>
    public string Letter = "";
    /// <summary>Skin, shirt and trousers as "#RRGGBB".</summary>
    public string[] Colors = [];
    /// <summary>Uniform size of the body (1 is the survivor's).</summary>
    public float Scale = 1f;
    public float HealthMultiplier = 1f;
    public bool IsBoss;
    public bool IsElite;

    public double RunSpeed = 5;
    /// <summary>[minimum, maximum] of the random addition to the run speed.</summary>
    public float[] RunSpeedRandomAdded = [0f, 0f];
    public bool SlowDownWithDamage;
    public double MinSpeed;
    public bool TriggerOnPlayerDistance = true;
    /// <summary>How near the survivor must come, in sight, to wake it.</summary>
    public float SenseRadius = 6f;
    /// <summary>Patrol points as offsets from where it stands, each [x, z].</summary>
    public float[][] Patrol = [];
    public bool Sleeps = true;

    public AttackKind Attack = AttackKind.Melee;
    public float AttackDistance = 1.6f;
    public double AttackDamage = 10;
    public float AttackDelay = 1.2f;
    public int Projectiles = 1;
    public float Accuracy = 0.85f;
    public float ProjectileSpeed = 14f;
    public float RushTime = 1.2f;
    public float StunTime = 2f;
    public float RushSpeed = 9f;

    /// <summary>Share of its maximum health that its death blast deals; 0 for no blast.</summary>
    public float ExplosionShareOfHealth;
    public float ExplosionRadius = 3f;
}
