/*
 * Turns a weapon definition into a template object. Build hands each kind other than "Gun" to
 * CombatTemplates; for a gun it copies the authored values, assembles model and muzzle, then adds
 * either a channel or a projectile with flash and sound. A gun's root is made anew on each call,
 * while projectiles and the muzzle flash are made once and cached in HostState. Guns therefore
 * share those cached objects, and a change to one shows in each gun that refers to it.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>
/// Builds the template object of a weapon definition from its authored values: the controller of its kind, a
/// primitive model whose length and bulk follow the weapon's kind, the muzzle, and its projectile and flash (or
/// the damage zone of a channelled gun). Melee weapons and held bombs are made by <see cref="CombatTemplates"/>.
/// </summary>
public static class WeaponTemplates
{
    sealed class Made
    {
        public readonly Dictionary<string, GameObject> Projectiles = new();
        public GameObject? MuzzleFlash;
    }

    // The running game's templates, under the names the code below reads them by.
    static Dictionary<string, GameObject> Projectiles => HostState<Made>.Current.Projectiles;
    static GameObject? muzzleFlash { get => HostState<Made>.Current.MuzzleFlash; set => HostState<Made>.Current.MuzzleFlash = value; }

    public static GameObject? Build(ScriptableWeapon definition)
    {
        var data = definition.Template;
        if (data.Kind != "Gun") return CombatTemplates.Build(definition, RarityTint(definition.Rarity));

        var root = GameObject.CreateTemplate("Weapon " + definition.ID);
        var gun = root.AddComponent<GunController>();
        ApplyCommon(gun, definition);
        gun.ReloadTimer = data.ReloadTimer;
        gun.BulletSpeed = data.BulletSpeed;
        gun.Accuracy01 = data.Accuracy01;
        // At least one projectile, so a definition that leaves the count at 0 still fires.
        gun.NumberBulletsPerShot = Math.Max(1, data.NumberBulletsPerShot);
        gun.PenetrateByDefault = data.PenetrateByDefault;

        var (length, bulk, color) = Look(definition.Position, definition.Rarity);
        var body = new GameObject("Model", root.Transform).AddComponent<ShapeRenderer>();
        body.Shape = PrimitiveShape.Box;
        body.Size = new Vector3(bulk, bulk * 1.1f, length);
        // Half the length forward puts the back of the box at the weapon's origin: a shotgun of
        // length 0.75 is centred at 0.375 and reaches from 0 to 0.75.
        body.Offset = new Vector3(0, 0, length * 0.5f);
        body.Color = color;
        var grip = new GameObject("Grip", root.Transform).AddComponent<ShapeRenderer>();
        grip.Size = new Vector3(bulk * 0.7f, bulk * 1.6f, bulk * 0.8f);
        // The grip hangs below the body but overlaps it, so no gap shows: at bulk 0.13 it spans
        // about -0.22 to -0.01 in height, while the body's underside lies near -0.07.
        grip.Offset = new Vector3(0, -bulk * 0.9f, bulk * 0.4f);
        grip.Color = new Color(0.16f, 0.13f, 0.11f);
        // Only the body is listed, so the evolution look recolours it and the grip stays brown.
        gun.allEvolutionMaterialIndices = [new WeaponController.RendererIndex { Renderer = body, Indices = [0] }];

        var muzzle = new GameObject("Muzzle", root.Transform);
        // Slightly ahead of the model's front end, so shots and flash start outside the box: 0.8
        // for a shotgun of length 0.75.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, length + 0.05f);
        gun.firingTransform = muzzle.Transform;
        // A channelled gun deals its damage through the zone or beam attached at the muzzle, so it
        // returns before a projectile, flash or shot sound is assigned.
        if (data.IsChanneled)
        {
            CombatTemplates.AddChannel(gun, muzzle.Transform, data.HasLaser, data.DamageRange);
            gun.casingString = "";
            gun.hasSound = false;
            return root;
        }
        // A definition that names no projectile gets the plain bullet.
        gun.projectilePrefab = Projectile(string.IsNullOrEmpty(data.Projectile) ? "Bullet" : data.Projectile, data.BulletSpeed);
        gun.muzzleParticle = MuzzleFlash();
        gun.casingString = "Casing";
        gun.shootingSoundEventReference = ShotSound(definition.Position);
        return root;
    }

    /// <summary>The authored values every weapon kind shares.</summary>
    public static void ApplyCommon(WeaponController weapon, ScriptableWeapon definition)
    {
        var data = definition.Template;
        weapon.thisWeapon = definition;
        weapon.Ammo = data.Ammo;
        weapon.FireRateDelayBeforeFiring = data.FireRateDelayBeforeFiring;
        weapon.DamageRange = data.DamageRange;
        weapon.CritChance01 = data.CritChance01;
        weapon.CanFireOverWalls = data.CanFireOverWalls;
        weapon.IsChanneled = data.IsChanneled;
        weapon.IsChargeWeapon = data.IsChargeWeapon;
        // ShootThis schedules BurstCount - 1 further shots, so 1 means a single shot and lower
        // authored values are raised to it.
        weapon.BurstCount = Math.Max(1, data.BurstCount);
        weapon.CanHaveCharm = data.CanHaveCharm;
        weapon.WeaponType = (int)data.WeaponType;
        weapon.displayedWPAdder = data.DisplayedWPAdder;
    }

    /// <summary>
    /// Both launchers share one sound; a kind without its own arm, such as the minigun, uses the
    /// pistol's.
    /// </summary>
    static EventReference ShotSound(ScriptableWeapon.WeaponPosition position) => position switch
    {
        ScriptableWeapon.WeaponPosition.Shotgun => SynthBank.ShotgunShot,
        ScriptableWeapon.WeaponPosition.Sniper => SynthBank.SniperShot,
        ScriptableWeapon.WeaponPosition.RocketLauncher or ScriptableWeapon.WeaponPosition.GrenadeLauncher => SynthBank.RocketLaunch,
        _ => SynthBank.PistolShot,
    };

    /// <summary>Length, thickness and colour of a kind's model; rarer weapons are brighter.</summary>
    static (float Length, float Bulk, Color Color) Look(ScriptableWeapon.WeaponPosition position, ItemRarity rarity)
    {
        // The tint depends on rarity alone; the kind decides only length and thickness.
        var tint = RarityTint(rarity);
        return position switch
        {
            ScriptableWeapon.WeaponPosition.Pistol => (0.38f, 0.1f, tint),
            ScriptableWeapon.WeaponPosition.Shotgun => (0.75f, 0.13f, tint),
            ScriptableWeapon.WeaponPosition.Sniper => (1.05f, 0.09f, tint),
            ScriptableWeapon.WeaponPosition.Minigun => (0.8f, 0.2f, tint),
            ScriptableWeapon.WeaponPosition.RocketLauncher => (0.95f, 0.2f, tint),
            ScriptableWeapon.WeaponPosition.GrenadeLauncher => (0.6f, 0.17f, tint),
            _ => (0.5f, 0.12f, tint),
        };
    }

    /// <summary>
    /// A rarity without its own arm, Eternal included, gets the final red.
    /// </summary>
    static Color RarityTint(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Common => new Color(0.36f, 0.36f, 0.38f),
        ItemRarity.Uncommon => new Color(0.25f, 0.5f, 0.3f),
        ItemRarity.Rare => new Color(0.22f, 0.38f, 0.7f),
        ItemRarity.Epic => new Color(0.5f, 0.27f, 0.66f),
        ItemRarity.Legendary => new Color(0.85f, 0.6f, 0.2f),
        _ => new Color(0.85f, 0.3f, 0.3f),
    };

    /// <summary>One shared projectile template per projectile name and speed.</summary>
    static GameObject Projectile(string name, float speed)
    {
        // The invariant culture keeps the key the same in every locale, where 12.5 might otherwise
        // be written with a comma. The authored speed is used, before the fallback below, so
        // speeds 0 and 40 have separate entries.
        var key = name + "@" + speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Projectiles.TryGetValue(key, out var known)) return known;
        var template = GameObject.CreateTemplate(name);
        BulletController bullet = name switch
        {
            "Dart" => template.AddComponent<FoamDartController>(),
            "Harpoon" => template.AddComponent<HarpoonController>(),
            _ => template.AddComponent<BulletController>(),
        };
        // A zero or negative authored speed would leave the projectile standing or flying
        // backwards, so it becomes 40.
        bullet.travelSpeed = speed > 0 ? speed : 40f;
        var model = new GameObject("Model", template.Transform);
        // These two kinds hold a reference to their model's transform, which is why the model is
        // created before its renderer is set up.
        if (bullet is HarpoonController harpoon) harpoon.gFXTransform = model.Transform;
        else if (bullet is FoamDartController dart) dart.dartObjectTransform = model.Transform;
        var look = model.AddComponent<ShapeRenderer>();
        (look.Shape, look.Size, look.Color) = name switch
        {
            "Pellet" => (PrimitiveShape.Sphere, new Vector3(0.11f), new Color(1f, 0.75f, 0.35f)),
            "SniperRound" => (PrimitiveShape.Box, new Vector3(0.07f, 0.07f, 0.7f), new Color(0.7f, 0.9f, 1f)),
            "Grenade" or "Rocket" => (PrimitiveShape.Sphere, new Vector3(0.24f), new Color(0.55f, 0.8f, 0.3f)),
            "Dart" => (PrimitiveShape.Box, new Vector3(0.09f, 0.09f, 0.3f), new Color(1f, 0.45f, 0.2f)),
            "Harpoon" => (PrimitiveShape.Box, new Vector3(0.06f, 0.06f, 0.9f), new Color(0.75f, 0.78f, 0.8f)),
            _ => (PrimitiveShape.Box, new Vector3(0.08f, 0.08f, 0.42f), new Color(1f, 0.88f, 0.45f)),
        };
        // Reads the colour chosen just above, so it must follow that assignment. The glow is 90 %
        // of it: green 0.88 gives 0.792.
        look.Emission = new Color(look.Color.R * 0.9f, look.Color.G * 0.9f, look.Color.B * 0.9f, 1f);
        // Only these two names explode; the rocket's radius is 2.5 and the grenade's 2.
        bullet.explodeOnImpact = name is "Grenade" or "Rocket";
        if (bullet.explodeOnImpact)
        {
            bullet.explodePrefab = EffectTemplates.WeaponBlast();
            bullet.explodeRadius = name == "Rocket" ? 2.5f : 2f;
        }
        // Stored only once fully built, so a later lookup does not return a half-configured
        // template.
        Projectiles[key] = template;
        return template;
    }

    static GameObject MuzzleFlash()
    {
        // Built on first use; later guns receive the same object, so its size and colours cannot
        // vary by weapon.
        if (muzzleFlash is not null) return muzzleFlash;
        muzzleFlash = GameObject.CreateTemplate("Muzzle Flash");
        var glow = muzzleFlash.AddComponent<ShapeRenderer>();
        glow.Shape = PrimitiveShape.Sphere;
        glow.Size = new Vector3(0.28f);
        glow.Color = new Color(1f, 0.85f, 0.4f);
        glow.Emission = new Color(1f, 0.7f, 0.3f, 1f);
        muzzleFlash.AddComponent<FlashEffect>();
        ParticleEffects.MuzzleSparks(muzzleFlash);
        ParticleEffects.Tracer(muzzleFlash.Transform);
        return muzzleFlash;
    }
}
