using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>
/// The survivor's health: the shared health model with the armour's maximum, the health carried over from the
/// previous sub-level, two seconds of protection after spawning, the dodge perk, the hit reaction and death.
/// </summary>
public class PlayerHealthController : HealthController
{
    public const string HealthOnKey = "HealthOn";
    const float SpawnProtection = 2f;
    const float HitPushFactor = 15f;

    /// <summary>Where the last player died (or its spawn point after a fall); a revive places the new player there.</summary>
    public static Vector3 DiePosition { get => HostState<Slots>.Current.DiePosition; set => HostState<Slots>.Current.DiePosition = value; }

    sealed class Slots
    {
        public Vector3 DiePosition;
    }

    Vector3 spawnPosition;
    PlayerController? hub;

    /// <summary>The hit reactions the skin and camera play (hit trigger, push, shake, blood).</summary>
    public event Action<Vector3, Vector3, bool>? OnHitReaction;

    protected override void Awake()
    {
        hub = GetComponent<PlayerController>();
        var max = GameLinks.Current.ArmorStat(ArmorStat.Stat.Health, 100);
        max *= MoreHealthFactor(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.MoreHealth));
        MaxHealth = max;
        var stored = Prefs.GetString(HealthOnKey, MaxHealth.ToString(CultureInfo.InvariantCulture));
        Health = MaxHealth;
        if (double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var carried))
            Health = StoredValues.InRange(HealthOnKey, carried, 0, MaxHealth, MaxHealth);
        spawnPosition = Transform.Position;
        Protect();
    }

    async void Protect()
    {
        AddInvincibilityBlocker(this, false);
        await Wait.Seconds(SpawnProtection, this);
        RemoveInvincibilityBlocker(this);
    }

    /// <summary>The more-health perk's factor at a level, in single precision (1 without the perk).</summary>
    public static double MoreHealthFactor(int level) => level switch
    {
        1 => 1.05f,
        2 => 1.1f,
        3 => 1.25f,
        4 => 1.5f,
        5 => 1.75f,
        6 => 2.0f,
        _ => 1,
    };

    protected override void Start()
    {
        base.Start();
        if (GameLinks.Current.Level() is null)
        {
            // The hub has no health, but a survivor who falls out of it is still brought back.
            if (healthBarController.IsLive()) healthBarController!.GameObject.Destroy();
            GameObject.AddComponent<PlayerFallOutGuard>().SpawnPosition = spawnPosition;
            Destroy();
            return;
        }
        var dodge = GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.AvoidDamage);
        if (dodge is >= 1 and <= 6) dodgeChance = 0.1f * dodge;
    }

    protected override void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood)
    {
        hub?.PlayerAnimationController?.OnHit();
        hub?.PlayerMovementController?.PushThis(velocityVector * HitPushFactor);
        Managers.CameraControl.Instance?.PlayFeedback(false);
        if (spawnBlood) GameLinks.Current.SpawnFromPool("Blood", positionHit);
        OnHitReaction?.Invoke(positionHit, velocityVector, spawnBlood);
    }

    protected override void KillThis(Vector3 pointHit, Vector3 velocityVector)
    {
        DiePosition = Transform.Position;
        BecomeRagdoll(pointHit, velocityVector);
        GameLinks.Current.Level()?.LoseGame();
        DeactivateThis();
        GameObject.Destroy();
    }

    /// <summary>The skin falls limp and stays behind, detached, after the player is gone; it clears itself away.</summary>
    void BecomeRagdoll(Vector3 pointHit, Vector3 velocityVector)
    {
        if (hub?.PlayerAnimationController is not { } looks) return;
        looks.SetRagdollStatus(true);
        looks.AddRagdollForce(pointHit, velocityVector);
    }

    protected override void OnOutsideLevel()
    {
        // An immune survivor (a monster) would refuse the kill and fall for ever; it is put back instead.
        if (GameLinks.Current.Level() is not { KillPlayerOnBelowLevel: true } || IsImmune)
        {
            PutBack();
            return;
        }
        HurtThis(-MaxHealth, Vector3.Zero, Vector3.Zero, DamageType.Base, false);
        DiePosition = spawnPosition;
    }

    void PutBack() => PlayerFallOutGuard.PutBack(GameObject, spawnPosition);
}

/// <summary>Where the survivor has no health (the hub), a fall below the level puts it back at its spawn point.</summary>
public sealed class PlayerFallOutGuard : Component
{
    public Vector3 SpawnPosition;

    protected override void Update()
    {
        if (Transform.Position.Y < HealthController.OutsideLevelHeight) PutBack(GameObject, SpawnPosition);
    }

    /// <summary>Puts the survivor (and its body, at rest) back at a point.</summary>
    internal static void PutBack(GameObject survivor, Vector3 at)
    {
        if (survivor.GetComponent<PlayerMovementController>()?.rb is { } body)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
        }
        survivor.Transform.Position = at;
    }
}
