using System.Collections.Immutable;
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Zombies;

/// <summary>
/// The health of every enemy. Rolls the enemy's loot when it starts, so the level's loot value is known up front
/// and the same roll drops at death. A hit flinches, shows a damage number and blood, wakes idle neighbours and
/// pushes the enemy back; a death counts the kill, leaves a ragdoll, drops the skull, the loot and rarely an elite
/// key, sets off the death objects and may heal the survivor through the kill-heal perk.
/// </summary>
public class EnemyHealthController : HealthController
{
    public const string DamageNumberTag = "DamageNumber";
    public const string DamageNumberCritTag = "DamageNumberCrit";
    public const string DamageNumberDotTag = "DamageNumberDOT";
    public const string BloodTag = "Blood";
    public const string HardSkullTag = "HardSkull";
    public const float WakeRadius = 3f;
    public const float DamageNumberHeight = 3.5f;
    public const double EliteKeyChance = 0.0025;
    public const float KillHealAmount = 10f;

    static readonly ImmutableArray<double> KillHealChances = [0.05, 0.1, 0.15, 0.2, 0.3, 0.4];

    sealed class Slots
    {
        public int LootOffset;
        public int SortingLayerOn = 1;
        /// <summary>The damage numbers' texts by the damage shown: a crowd's hits repeat a few values over and over.</summary>
        public readonly Dictionary<double, string> DamageTexts = new();
    }

    const int DamageTextsKept = 512;

    static string DamageText(double damage)
    {
        var texts = State.DamageTexts;
        if (texts.TryGetValue(damage, out var text)) return text;
        if (texts.Count >= DamageTextsKept) texts.Clear();
        text = "-" + NumberConverter.ReturnDamageString(damage);
        texts[damage] = text;
        return text;
    }

    static Slots State => HostState<Slots>.Current;

    public IEnemyAnimation? AnimationController { get; set; }
    public bool ForceNoDestroy { get; set; }
    public bool ForcePickup { get; set; }
    public ScriptableLootTable.DropRarity? Drop { get; set; }

    /// <summary>Added to the frame count for each roll and counted up by every enemy that starts, so enemies starting together roll apart.</summary>
    public static int LootOffset { get => State.LootOffset; set => State.LootOffset = value; }

    public string resourceManagedSkullString = "Skull";
    public Transform? skullSpawnTransform;
    public ScriptableLootTable? lootTable;
    public List<GameObject> activateOnDeath = new();
    public float damageMovementMultiplier = 1f;
    public bool playSoundOnDeath = true;
    public IEnemyMover? agent;
    public EventReference deathSoundReference = SynthBank.ZombieDeath;

    Vector3 currentPush;
    double healthBeforeChange;
    double healthNow;

    public Transform SkullSpawnTransform => skullSpawnTransform.IsLive() ? skullSpawnTransform! : Transform;
    public Vector3 CurrentPush => currentPush;

    /// <summary>The drawing order the next damage number gets.</summary>
    public static int SortingLayerOn => State.SortingLayerOn;

    protected override void Awake()
    {
        AnimationController ??= GetComponent<IEnemyAnimation>();
        agent ??= GetComponent<IEnemyMover>();
        // The enemy base may have set the health before this woke; later changes are followed from here.
        healthNow = Health;
        OnHealthChanged += TrackHealth;
    }

    void TrackHealth(double value)
    {
        healthBeforeChange = healthNow;
        healthNow = value;
    }

    public void MultiplyPushValue(float multiplier) => damageMovementMultiplier *= multiplier;

    public void PushThis(Vector3 push) => currentPush += push;

    protected override void Start()
    {
        base.Start();
        RollDrop(Time.FrameCount);
    }

    /// <summary>Rolls the drop with the frame's seed plus the offset; the offset counts up whether or not there is a table.</summary>
    internal void RollDrop(int frameCount)
    {
        if (lootTable is not null) Drop = lootTable.GetRandomDrop(frameCount + LootOffset, true);
        LootOffset += 1;
        if (Drop is not null) GameManager.Instance?.AddLootDropForCalculation(Drop);
    }

    protected override void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood)
    {
        AnimationController?.OnHit();
        var weapon = LastDamagerWeapon.OrNull();
        // What the hit actually took off: a killing blow counts the health it removed.
        if (weapon is not null) GameManager.PendingDamageDoneAdder += Math.Max(0, healthBeforeChange - Health);

        var r = Utility.RandomPoint.InsideUnitSphere();
        var tag = damageType switch
        {
            DamageType.Critical => DamageNumberCritTag,
            DamageType.DOT => DamageNumberDotTag,
            _ => DamageNumberTag,
        };
        var pool = ResourceManager.Instance;
        if (damageType != DamageType.DOT && spawnBlood && pool?.SpawnFromPool(BloodTag, positionHit) is { } blood && velocityVector.LengthSquared() > 1e-10f)
            blood.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(velocityVector), Vector3.UnitY);

        if (!double.IsNegativeInfinity(negativeDamageValue)
            && pool?.SpawnFromPool(tag, Transform.Position + new Vector3(r.X, DamageNumberHeight + r.Y, 0f)) is { } shown
            && shown.GetComponent<DamageNumber>() is { } number)
        {
            number.SortingOrder = State.SortingLayerOn;
            number.Text = DamageText(Math.Abs(negativeDamageValue));
            number.Tilt = GameRandom.Source.NextSingle() * 30f - 15f;
        }

        WakeNeighbours();
        var state = State;
        state.SortingLayerOn = state.SortingLayerOn == int.MaxValue ? 1 : state.SortingLayerOn + 1;
        ApplyPush(velocityVector, weapon);
    }

    void WakeNeighbours()
    {
        if (ZombieManager.Instance is not { } registry) return;
        var neighbours = registry.RentList();
        registry.FindZombiesInRadius(Transform.Position, WakeRadius, neighbours);
        foreach (var other in neighbours)
        {
            if (other.GameObject == GameObject) continue;
            other.ZombieStateManager?.WakeToChase();
        }
        registry.ReturnList(neighbours);
    }

    void ApplyPush(Vector3 velocity, WeaponController? weapon)
    {
        if (PlayerController.Instance is not { } player) return;
        if (Vector3.Dot(velocity, player.Transform.Position - Transform.Position) >= 0) return;
        if (weapon is { IsWeak: true } && !IsExactlyMelee(weapon)) velocity *= 0.5f;
        currentPush += velocity * damageMovementMultiplier;
    }

    /// <summary>Only the plain melee weapon keeps its full push on weak hits; its subclasses do not.</summary>
    static bool IsExactlyMelee(WeaponController weapon) => weapon.GetType().Name == "MeleeWeaponController";

    protected override void LateUpdate()
    {
        if (currentPush == Vector3.Zero || agent is null) return;
        var dt = Time.DeltaTime;
        agent.Move(currentPush * dt);
        currentPush = Vector3.Lerp(currentPush, Vector3.Zero, Math.Clamp(8f * dt, 0f, 1f));
        var length = currentPush.Length();
        var step = 2f * dt;
        currentPush = length <= step ? Vector3.Zero : currentPush * ((length - step) / length);
    }

    protected override void KillThis(Vector3 pointHit, Vector3 velocityVector)
    {
        var weapon = LastDamagerWeapon.OrNull();
        if (weapon is not null) GameManager.PendingKillsAdder += 1;
        if (!ForceNoDestroy)
        {
            AnimationController?.SetRagdollStatus(true);
            AnimationController?.AddRagdollForce(pointHit, velocityVector);
        }
        if (playSoundOnDeath && !deathSoundReference.IsNull) AudioManager.Instance?.PlayOneShot(deathSoundReference, Transform.Position);

        if (GameWorldManager.CurrentHardMode && GameRandom.Source.NextDouble() < EliteKeyChance && resourceManagedSkullString == HardSkullTag
            && CurrencyManager.Instance?.EliteKeys is { } eliteKeys)
            LootPickups.Current.EliteKey(eliteKeys, Transform.Position + Vector3.UnitY);

        if (ResourceManager.Instance?.SpawnFromPool(resourceManagedSkullString, SkullSpawnTransform.Position) is { } skull)
            LootPickups.Current.LaunchSkull(skull, velocityVector);

        foreach (var item in activateOnDeath)
        {
            if (!item.IsLive()) continue;
            item.Transform.SetParent(null);
            item.SetActive(true);
        }

        if (lootTable is not null && Drop is not null)
            ScriptableLootTable.DoDrop(Drop, Transform.Position + Vector3.UnitY, "Gameplay", "Drop", ResourceFlowReason.Progression,
                ForcePickup, -1, false, null);

        TryKillHeal();
        GameObject.Destroy();
    }

    static void TryKillHeal()
    {
        var level = GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.KillHeal);
        if (level is < 1 or > 6) return;
        if (GameRandom.Source.NextDouble() < KillHealChances[level - 1] && PlayerController.Instance?.PlayerHealthController is { } health)
            health.HealThis(KillHealAmount);
    }

    protected override void OnOutsideLevel() =>
        HurtThis(-Health, Vector3.Zero, Vector3.Zero, DamageType.Base, true);
}
