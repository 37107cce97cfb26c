/*
 * Turns one trigger pull into a volley: a single critical roll, then one projectile copy per
 * bullet, each launched with its own damage, followed by a casing, a muzzle flash and the
 * OnShotFired event. Start and Initialize settle bullet speed and perk damage beforehand, and
 * CharmSaveChanged adjusts range, critical chance and ammo as charms come and go. Ammo counts feed
 * back into firing, since a charge weapon derives its strength from how much of the magazine is
 * spent. Several rating and stat rules apply only to this exact class, so subclasses fall back to
 * other values.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using WeaponRecord = Marrowgate.Managers.WeaponInventoryManager.WeaponSave;

namespace Marrowgate.Player;

/// <summary>
/// A gun: one or more projectiles per shot from its muzzle towards the target point, with spread, critical hits,
/// charge and discharge, a muzzle flash and an ejected casing.
/// </summary>
public class GunController : WeaponController
{
    const float CasingSideSpeed = 5f;

    public float reloadTimer = 1.5f;
    public float Accuracy01 = 1f;
    public int NumberBulletsPerShot = 1;
    public float bulletSpeed = 40f;
    public bool PenetrateByDefault;
    public GameObject? muzzleParticle;
    public GameObject? muzzleParticleCharged;
    public Transform? firingTransform;
    public GameObject? projectilePrefab;
    public GameObject? projectilePrefabDischarge;
    public string casingString = "Casing";
    public bool hasSound = true;
    public EventReference shootingSoundEventReference;

    /// <summary>
    /// What the current charm has added to the stats, remembered so that exactly this much can be
    /// taken off again when the charm changes.
    /// </summary>
    float bonusCharmCritChance;
    float bonusCharmRange;
    int bonusCharmAmmo;

    public override bool IsUnlimitedAmmo => false;
    public override GameObject? ProjectilePrefab => projectilePrefab;
    public override float ReloadTimer { get => reloadTimer; set => reloadTimer = value; }
    public override float BulletSpeed { get => bulletSpeed; set => bulletSpeed = value; }

    /// <summary>
    /// An exact type test, not an "is" test: a subclass gets the base shot count, no gun damage
    /// stat and no extra kind power unless it overrides those members itself.
    /// </summary>
    bool IsExactlyAGun => GetType() == typeof(GunController);

    /// <summary>
    /// A burst adds its extra shots to the pellets instead of multiplying them: 3 bullets with a
    /// burst of 2 count as 4.
    /// </summary>
    protected override (int Shots, float Accuracy) ShotsAndAccuracy =>
        IsExactlyAGun ? (NumberBulletsPerShot + BurstCount - 1, Accuracy01) : base.ShotsAndAccuracy;

    protected override ArmorStat.Stat? DamageStat => IsExactlyAGun ? ArmorStat.Stat.GunDamage : null;

    protected override float AddKindPower(float m)
    {
        if (!IsExactlyAGun) return m;
        // The bullet-count share reaches its cap at 4 bullets: one bullet adds 0.0125, four or
        // more add 0.05.
        m += 0.05f * MathF.Min(NumberBulletsPerShot * 0.25f, 1f);
        if (projectilePrefab?.GetComponent<BulletController>() is { ExplodeOnImpact: true }) m += 0.06f;
        if (projectilePrefab?.GetComponent<ProjectileController>() is { IsThrownBomb: true }) m += 0.1f;
        if (channeledDamager is not null) m += 0.1f;
        if (PenetrateByDefault) m += 0.04f;
        return m;
    }

    /// <summary>Fired when a shot leaves the muzzle (sound and flash are the listeners' business).</summary>
    public event Action<GunController>? OnShotFired;

    protected override void Start()
    {
        base.Start();
        // A projectile that is a BulletController overrides the configured bulletSpeed with its
        // own travel speed; for other projectiles the field's value stands.
        if (projectilePrefab?.GetComponent<BulletController>() is { } bullet) BulletSpeed = bullet.TravelSpeed;
    }

    public override void Initialize(int weaponLevel, int upgradeLevel, WeaponRecord save)
    {
        base.Initialize(weaponLevel, upgradeLevel, save);
        // Multiplies whatever damage the base initialisation left, so it has to come after that
        // call.
        damagePerShot *= GunDamagePerkFactor(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.GunDamage));
    }

    /// <summary>The gun-damage perk's factor at a level (1 without the perk).</summary>
    public static double GunDamagePerkFactor(int level) => level switch
    {
        1 => 1.05f,
        2 => 1.10f,
        3 => 1.15f,
        4 => 1.20f,
        5 => 1.35f,
        6 => 1.50f,
        _ => 1,
    };

    /// <summary>The super-critical bonus of a gun on one projectile of a critical shot.</summary>
    public static float SuperCriticalBonus(int level, Func<float> roll) => level switch
    {
        1 => roll() < 0.25f ? 1f : 0f,
        2 => roll() < 0.5f ? 1f : 0f,
        3 => 1f,
        4 => 1.5f,
        5 => 2f,
        6 => 4f,
        _ => 0f,
    };

    protected override void CharmSaveChanged(ScriptableCharm? charm)
    {
        base.CharmSaveChanged(charm);
        // The old charm's bonuses come off before new ones are worked out, so swapping charms does
        // not stack them and the new percentages are taken from the stats without the old charm.
        DamageRange -= bonusCharmRange;
        CritChance01 -= bonusCharmCritChance;
        TotalAmmo = totalAmmo - bonusCharmAmmo;
        CurrentAmmo = currentAmmo - bonusCharmAmmo;
        // Cleared so that a null charm, or one of another kind, leaves nothing to be subtracted a
        // second time on the next change.
        bonusCharmCritChance = bonusCharmRange = 0;
        bonusCharmAmmo = 0;
        switch (charm?.CharmType)
        {
            case ScriptableCharm.BulletCharm.Critical:
                bonusCharmCritChance = 0.25f;
                CritChance01 += bonusCharmCritChance;
                break;
            case ScriptableCharm.BulletCharm.Ammo:
                // Half the magazine, rounded up: 7 rounds gain 4. The same amount goes to the
                // current ammo, so the added rounds arrive loaded.
                bonusCharmAmmo = (int)Math.Ceiling(totalAmmo * 0.5);
                TotalAmmo = totalAmmo + bonusCharmAmmo;
                CurrentAmmo = currentAmmo + bonusCharmAmmo;
                break;
            case ScriptableCharm.BulletCharm.Range:
                bonusCharmRange = DamageRange * 0.25f;
                DamageRange += bonusCharmRange;
                break;
        }
    }

    /// <summary>The charge of the next shot: the share of the magazine already spent, full while discharging.</summary>
    public float CurrentCharge => IsDischarging ? 1f : (totalAmmo - currentAmmo) / (float)totalAmmo;

    protected override void DoFireWeapon(Vector3 targetPosition, WeaponController weapon)
    {
        // Rolled once per shot, so all bullets of a volley are critical together or not at all.
        var isCrit = CombatRandom.Value() <= CritChance01;
        HapticManager.PlayHaptic(HapticManager.HapticType.FireWeapon);
        var charge = IsChargeWeapon ? CurrentCharge : 0f;
        if (hasSound && !shootingSoundEventReference.IsNull) AudioManager.Instance?.PlayOneShot(shootingSoundEventReference, Transform.Position);
        // The discharge projectile is optional; without one, a discharging gun keeps firing its
        // normal projectile.
        var template = IsChargeWeapon && IsDischarging && projectilePrefabDischarge is not null ? projectilePrefabDischarge : projectilePrefab;
        var muzzle = firingTransform ?? Transform;
        var perk = GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.SuperCriticalPower);
        if (template is not null)
        {
            for (var i = 0; i < NumberBulletsPerShot; i++)
            {
                var copy = Poolable(template)
                    ? ResourceManager.Copy(template, muzzle.Position, muzzle.Rotation)
                    : GameObject.Instantiate(template, muzzle.Position, muzzle.Rotation);
                // A template without a projectile component is still spawned, but it is neither
                // aimed nor given damage.
                if (copy.GetComponent<ProjectileController>() is not { } projectile) continue;
                // Charm effects and piercing are handed only to plain bullets; projectiles of a
                // derived type skip this.
                if (projectile.GetType() == typeof(BulletController))
                {
                    var bullet = (BulletController)projectile;
                    if (CurrentCharm is { } charm) bullet.SetCharm(charm.CharmType);
                    bullet.PenetrateByDefault = PenetrateByDefault;
                }
                var p = (float)GameLinks.Current.ArmorStat(ArmorStat.Stat.CritPower, 1);
                // Rolled per bullet, so at perk levels 1 and 2 bullets of the same critical volley
                // can deal different damage.
                if (isCrit) p += SuperCriticalBonus(perk, CombatRandom.Value);
                // A critical hit multiplies damage by one plus the power: a power of 1 doubles it,
                // and a super-critical bonus of 1 on top triples it.
                var damage = (isCrit ? p + 1 : 1) * damagePerShot;
                if (IsChargeWeapon)
                {
                    // Charge scales damage from half to full: with 4 of 10 rounds left the charge
                    // is 0.6 and the factor 0.8.
                    projectile.FireThis(targetPosition, 1 - Accuracy01, damage * (0.5f + 0.5f * charge), isCrit, weapon, i, NumberBulletsPerShot);
                    projectile.SetChargeValue(charge);
                }
                else
                {
                    projectile.FireThis(targetPosition, 1 - Accuracy01, damage, isCrit, weapon, i, NumberBulletsPerShot);
                }
            }
        }
        // Casing, flash and event follow even when there is no projectile template.
        EjectCasing();
        var flash = IsChargeWeapon && IsDischarging && muzzleParticleCharged is not null ? muzzleParticleCharged : muzzleParticle;
        if (flash is not null) ResourceManager.Copy(flash, muzzle.Position, muzzle.Rotation);
        OnShotFired?.Invoke(this);
    }

    /// <summary>A plain bullet without a trail resets itself when reused; other projectiles are made fresh each shot.</summary>
    static bool Poolable(GameObject template) =>
        template.GetComponent<ProjectileController>() is { } projectile && projectile.GetType() == typeof(BulletController) && ((BulletController)projectile).trail is null;

    void EjectCasing()
    {
        // An empty casing tag turns ejection off, and a pool that returns nothing just skips it.
        if (string.IsNullOrEmpty(casingString)) return;
        if (GameLinks.Current.SpawnFromPool(casingString, Transform.Position) is not { } casing) return;
        casing.Transform.Rotation = Transform.Rotation;
        var velocity = Transform.Right * CasingSideSpeed
                       + Transform.Up * CombatRandom.Range(-2f, 2f)
                       + Transform.Forward * CombatRandom.Range(-0.5f, 0.5f);
        casing.GetComponent<BulletCasing>()?.Eject(velocity, RandomUnit() * 8f);
    }

    static Vector3 RandomUnit()
    {
        var v = new Vector3(CombatRandom.Range(-1f, 1f), CombatRandom.Range(-1f, 1f), CombatRandom.Range(-1f, 1f));
        // A vector too close to zero cannot be normalised reliably, so straight up stands in and
        // the casing still gets a spin axis of length one.
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}
