/*
 * Assembles weapon, bomb and channel objects in code, setting components, fields and simple
 * shapes. Build picks a controller by the definition's kind, adds a model and ends with the common
 * weapon settings; a held bomb also fetches its projectile from Bomb. Bomb and EnemyBomb both
 * start from ThrownBomb and keep the result in a per-game store, so later callers get the same
 * object and a change to it reaches them all. AddChannel instead extends a gun it is handed. Its
 * zones and the spinning blade's whirl are ChanneledDamager triggers on the range sensor layer.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Player.EffectTemplates;

namespace Marrowgate.Player;

/// <summary>
/// The templates of the weapons that fight by area: melee weapons and the spinning blade, held bombs and the
/// bombs they throw (plain, shock, rolling and nuke), the damage zone and flame or beam of every channelled gun,
/// and the enemies' thrown bomb.
/// </summary>
public static class CombatTemplates
{
    static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    static readonly Color Grip = new(0.2f, 0.14f, 0.1f);

    /// <summary>
    /// Held through HostState while a game runs, so bombs are shared within that game. With no
    /// host, each read of State gives an empty set and a bomb is built anew on each request.
    /// </summary>
    sealed class Made
    {
        public readonly Dictionary<string, GameObject> Bombs = new(StringComparer.Ordinal);
        public GameObject? EnemyBomb;
    }

    /// <summary>This game's bombs; outside a running game (a definition read on its own) a throwaway set.</summary>
    static Made State => GameHost.CurrentOrNull is null ? new Made() : HostState<Made>.Current;

    /// <summary>The template of a weapon of an area kind ("HeldBomb", "Melee", "SpinningBlade"); none for another kind.</summary>
    public static GameObject? Build(ScriptableWeapon definition, Color tint)
    {
        var data = definition.Template;
        var root = GameObject.CreateTemplate("Weapon " + definition.ID);
        WeaponController weapon;
        switch (data.Kind)
        {
            case "HeldBomb":
                var bomb = root.AddComponent<HeldBombController>();
                bomb.reloadTimer = data.ReloadTimer;
                bomb.projectilePrefab = Bomb(data.Projectile);
                bomb.throwSoundEventReference = SynthBank.Throw;
                BombModel(root, tint, data.Projectile);
                weapon = bomb;
                break;
            case "Melee":
            case "SpinningBlade":
                // The conditional gives both kinds the melee type, so the settings below are
                // written once; the spinning blade is picked out again further down for its whirl.
                var melee = data.Kind == "Melee" ? root.AddComponent<MeleeWeaponController>() : root.AddComponent<SpinningBladeWeaponController>();
                melee.reloadTimer = data.ReloadTimer;
                melee.swingSoundEventReference = SynthBank.MeleeSwing;
                melee.throwSoundEventReference = SynthBank.Hit;
                melee.impactPrefab = Impact();
                // Half of DamageRange is the reach, so a range of 4 gives 2. The whirl below takes
                // the same half; change both together or the arc and the damage zone will
                // disagree.
                melee.sliceSpawnPrefab = SwingArc(data.DamageRange * 0.5f);
                var blade = BladeModel(root, tint);
                if (melee is SpinningBladeWeaponController spinning) Whirl(spinning, data.DamageRange * 0.5f, blade);
                weapon = melee;
                break;
            default:
                return null;
        }
        WeaponTemplates.ApplyCommon(weapon, definition);
        return root;
    }

    /// <summary>
    /// With boxes centred on their offsets, the handle runs from 0 to 0.32 along z and the blade
    /// from 0.31 to 0.93, so they meet without a gap. The blade is returned because the whirl
    /// copies its colour.
    /// </summary>
    static ShapeRenderer BladeModel(GameObject root, Color tint)
    {
        var handle = EffectTemplates.Shape(root.Transform, "Handle", PrimitiveShape.Box, new Vector3(0.06f, 0.06f, 0.32f), Grip, Color.Clear);
        handle.Offset = new Vector3(0f, 0f, 0.16f);
        var blade = EffectTemplates.Shape(root.Transform, "Blade", PrimitiveShape.Box, new Vector3(0.05f, 0.13f, 0.62f), Color.Lerp(Steel, tint, 0.45f), Color.Clear);
        blade.Offset = new Vector3(0f, 0.02f, 0.62f);
        return blade;
    }

    static void BombModel(GameObject root, Color tint, string kind)
    {
        var body = EffectTemplates.Shape(root.Transform, "Bomb", PrimitiveShape.Sphere, new Vector3(0.24f), BombColor(kind, tint), Color.Clear);
        body.Offset = new Vector3(0f, 0f, 0.1f);
        var fuse = EffectTemplates.Shape(root.Transform, "Fuse", PrimitiveShape.Sphere, new Vector3(0.06f), new Color(1f, 0.7f, 0.2f), new Color(1f, 0.6f, 0.1f));
        fuse.Offset = new Vector3(0f, 0.13f, 0.1f);
    }

    /// <summary>
    /// Shock and nuke bombs keep fixed colours whatever the tint; other names mix 30 percent of the
    /// tint into dark grey, so a red of 1 over 0.2 gives 0.44.
    /// </summary>
    static Color BombColor(string kind, Color tint) => kind switch
    {
        "ShockBomb" => new Color(0.25f, 0.45f, 0.75f),
        "NukeBomb" => new Color(0.55f, 0.7f, 0.15f),
        _ => Color.Lerp(new Color(0.2f, 0.2f, 0.22f), tint, 0.3f),
    };

    /// <summary>The spinning blade's whirl: a damage zone of the swing's reach with blades circling in it.</summary>
    static void Whirl(SpinningBladeWeaponController weapon, float reach, ShapeRenderer blade)
    {
        var zone = new GameObject("Whirl", weapon.Transform);
        // ConfigureSensors makes this layer ignore pickups and whatever is kept from the
        // survivor's sensors, so the whirl gets no contacts from loot, casings or corpses. The
        // damager's targetType stays at its default, Enemy, so the survivor is not a target.
        zone.Layer = CombatPhysics.RangeSensorLayer;
        var damager = zone.AddComponent<ChanneledDamager>();
        // The least share of maximum health per hit: an enemy with 1000 health loses at least 2,
        // while the ceiling of a fifth stops the weapon's own figure at 200.
        damager.minPercentOfHealthAsDamage = 0.002;
        damager.shootingSoundEventReference = SynthBank.MeleeSwing;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = reach;
        sphere.Center = new Vector3(0f, 0.9f, 0f);
        // The blades are only for show and carry no collider; the sphere above does the hurting,
        // so their speed does not change the damage.
        var spin = new GameObject("Blades", zone.Transform);
        spin.AddComponent<Spinner>().DegreesPerSecond = 720f;
        for (var i = 0; i < 3; i++)
        {
            var angle = i * MathF.Tau / 3f;
            var piece = new GameObject("Blade", spin.Transform);
            piece.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * reach * 0.55f, 0.9f, MathF.Cos(angle) * reach * 0.55f);
            // The extra quarter turn lays each edge across its radius: at angle 0 the piece sits
            // ahead on z and its length points along x. Its ends lie about 0.71 of the reach from
            // the centre, inside the sphere.
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + MathF.PI / 2f);
            EffectTemplates.Shape(piece.Transform, "Edge", PrimitiveShape.Box, new Vector3(0.14f, 0.06f, reach * 0.9f), blade.Color with { A = 0.85f }, new Color(0.6f, 0.65f, 0.7f));
        }
        EffectTemplates.Shape(zone.Transform, "Blur", PrimitiveShape.Cylinder, new Vector3(2f * reach, 0.02f, 2f * reach), new Color(0.85f, 0.9f, 1f, 0.25f), new Color(0.35f, 0.37f, 0.42f))
            .Offset = new Vector3(0f, 0.9f, 0f);
        weapon.spinningDamager = damager;
    }

    /// <summary>A bomb the survivor throws, by its projectile name: plain, shock, rolling cluster or nuke.</summary>
    public static GameObject Bomb(string kind)
    {
        // Read once into a local, so the lookup and the store at the end use the same dictionary
        // even when State hands out a throwaway set.
        var made = State.Bombs;
        if (made.TryGetValue(kind, out var known)) return known;
        var (radius, roll, big) = kind switch
        {
            "ShockBomb" => (2.5f, false, false),
            "ClusterBomb" => (3.5f, true, false),
            "NukeBomb" => (5.5f, false, true),
            _ => (3f, false, false),
        };
        // The template is shared by every weapon that throws this kind, so it is coloured from
        // grey and not from one weapon's tint. The shock trap takes the bomb's radius.
        var template = ThrownBomb(kind, radius, BombColor(kind, Color.Gray), kind == "ShockBomb" ? ShockTrap(radius) : WeaponBlast());
        var bomb = template.GetComponent<ThrowableBombController>()!;
        bomb.doRollOnLanding = roll;
        bomb.timerAfterLanding = roll ? 0.8f : 0f;
        bomb.isBigExplosion = big;
        made[kind] = template;
        return template;
    }

    /// <summary>The bomb enemy throwers lob at the survivor; its blast hurts only the survivor.</summary>
    public static GameObject EnemyBomb() => State.EnemyBomb ??= EnemyBombTemplate();

    /// <summary>
    /// Overrides the speed and arc height that ThrownBomb sets, and leaves the indicator unset
    /// because no countdown is asked for.
    /// </summary>
    static GameObject EnemyBombTemplate()
    {
        // Its thrower marks the landing spot on the ground instead of a countdown under the bomb.
        var template = ThrownBomb("Enemy Bomb", 2.2f, new Color(0.35f, 0.45f, 0.2f), EnemyBlast(), countdown: false);
        var bomb = template.GetComponent<ThrowableBombController>()!;
        bomb.speed = 1.3f;
        bomb.projectileHeight = 3.5f;
        return template;
    }

    /// <summary>
    /// The common body of thrown bombs. The caller supplies the blast; the radius sets both the
    /// explosion and the countdown's size, which keeps the warning true to the blast.
    /// </summary>
    static GameObject ThrownBomb(string name, float radius, Color color, GameObject explosion, bool countdown = true)
    {
        var root = GameObject.CreateTemplate(name);
        // On this layer the bomb passes through the survivor and enemies, and both bullet masks
        // leave it out, so shots do not hit it in flight.
        root.Layer = CombatPhysics.IgnorePlayerSensorsLayer;
        var bomb = root.AddComponent<ThrowableBombController>();
        bomb.speed = 0.8f;
        bomb.projectileHeight = 2.5f;
        bomb.explodeRadius = radius;
        bomb.explosionPrefab = explosion;
        bomb.explosionSoundEventReference = SynthBank.Explosion;
        bomb.doFaceDirection = true;
        var body = root.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions do not push the bomb off its path.
        body.IsKinematic = true;
        root.AddComponent<SphereCollider>().Radius = 0.14f;
        EffectTemplates.Shape(root.Transform, "Shell", PrimitiveShape.Sphere, new Vector3(0.28f), color, Color.Clear);
        EffectTemplates.Shape(root.Transform, "Fuse", PrimitiveShape.Sphere, new Vector3(0.08f), new Color(1f, 0.75f, 0.2f), new Color(1f, 0.6f, 0.1f))
            .Offset = new Vector3(0f, 0.16f, 0f);

        if (countdown)
        {
            var marker = new GameObject("Countdown", root.Transform);
            var indicator = marker.AddComponent<ExplosionIndicator>();
            indicator.radius = radius;
            // The width is twice the radius: a bomb of radius 3 gets a ring 6 across. The fill
            // starts at zero size and shows nothing until it is scaled.
            indicator.ring = EffectTemplates.Shape(marker.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(2f * radius, 0.01f, 2f * radius), new Color(1f, 0.3f, 0.1f, 0.22f), new Color(0.4f, 0.08f, 0.02f));
            indicator.fill = EffectTemplates.Shape(marker.Transform, "Fill", PrimitiveShape.Cylinder, Vector3.Zero, new Color(1f, 0.8f, 0.2f, 0.45f), Color.Clear);
            bomb.explosionIndicatorAnimator = indicator;
        }

        var trail = new GameObject("Trail", root.Transform);
        var arc = trail.AddComponent<ArcTrail>();
        for (var i = 0; i < 10; i++)
            arc.puffs.Add(EffectTemplates.Shape(trail.Transform, "Puff", PrimitiveShape.Sphere, new Vector3(0.1f), arc.color, new Color(0.3f, 0.28f, 0.22f)));
        bomb.trailSystem = trail;
        return root;
    }

    /// <summary>
    /// Gives a channelled gun its damage zone at the muzzle, as long as its range: a flame cone, or with a laser a
    /// beam whose zone the beam stretches to what it hits.
    /// </summary>
    public static void AddChannel(GunController gun, Transform muzzle, bool hasLaser, float range)
    {
        var holder = new GameObject(hasLaser ? "Laser" : "Nozzle", muzzle);
        // The zone is a child of its own, apart from the holder that carries the beam controller,
        // so the beam can stretch the collider without scaling itself. The hit damage is not set
        // here; it arrives through SetDamage.
        var zone = new GameObject(hasLaser ? "Beam Zone" : "Flame", holder.Transform);
        zone.Layer = CombatPhysics.RangeSensorLayer;
        var damager = zone.AddComponent<ChanneledDamager>();
        damager.minPercentOfHealthAsDamage = 0.002;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        gun.channeledDamager = damager;
        if (hasLaser)
        {
            damager.shootingSoundEventReference = SynthBank.LaserLoop;
            damager.pushMultiplier = 0.25f;
            // The box spans 0 to 2 along z, so it starts at the muzzle and stretching the zone
            // lengthens it forward only: a z scale of 3 reaches 6.
            box.Center = new Vector3(0f, 0f, 1f);
            box.Size = new Vector3(1f, 1f, 2f);
            var laser = holder.AddComponent<LaserBeamController>();
            laser.colliderTransform = zone.Transform;
            laser.beamLength = range + 2f;
            laser.beamJitter = 0.05f;
            laser.textureScrollSpeed = 4f;
            laser.textureLengthScale = 2f;
            laser.beamLineRendererPrefab = Line("Laser Line", new Color(1f, 0.2f, 0.25f, 0.9f), new Color(1f, 0.2f, 0.25f), 0.07f);
            laser.beamStartPrefab = Sparks("Laser Start", new Color(1f, 0.35f, 0.3f), 0.25f);
            laser.beamEndPrefab = Sparks("Laser End", new Color(1f, 0.45f, 0.3f), 0.45f);
            gun.laserBeamController = laser;
            return;
        }
        damager.shootingSoundEventReference = SynthBank.FlameLoop;
        // The damager applies this factor twice, to the direction and again on the hit, so 0.5
        // turns a push of 4 into 1; the laser's 0.25 leaves 0.25.
        damager.pushMultiplier = 0.5f;
        // Centred at half the range, the box covers the muzzle up to the full range: for 6, the
        // centre is 3 and the far face 6.
        box.Center = new Vector3(0f, 0f, range * 0.5f);
        box.Size = new Vector3(1.4f, 1.6f, range);
        var flame = zone.AddComponent<EffectGlow>();
        flame.flicker = 0.18f;
        flame.rate = 24f;
        const int Tongues = 5;
        for (var i = 0; i < Tongues; i++)
        {
            // The midpoints of five equal slices: 0.1, 0.3, 0.5, 0.7 and 0.9. At range 5 the
            // tongues sit 1 apart and are 1.6 long, so they overlap into one flame, widening from
            // 0.37 to 1.33 within the box's 1.4.
            var t = (i + 0.5f) / Tongues;
            var tongue = EffectTemplates.Shape(zone.Transform, "Tongue", PrimitiveShape.Sphere, new Vector3(0.25f + 1.2f * t, 0.25f + 1.1f * t, range / Tongues * 1.6f),
                Color.Lerp(new Color(1f, 0.85f, 0.35f, 0.75f), new Color(0.95f, 0.25f, 0.05f, 0.35f), t), Color.Lerp(new Color(1f, 0.7f, 0.2f), new Color(0.6f, 0.12f, 0.02f), t));
            tongue.Offset = new Vector3(0f, 0f, range * t);
        }
        zone.AddComponent<GlowOnStart>();
    }
}
