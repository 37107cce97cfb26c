/*
 * Assembles the power-up objects in code and keeps one template per name in the current host
 * state. The public methods go through Made, which runs a builder on the first request and returns
 * the stored object afterwards, so callers receive a shared template and must instantiate it
 * before changing anything. TimedPowerupManager copies World at the survivor, detaches the
 * TimedPowerupBase objects and destroys the copy's root; it copies Pad onto a chosen spot and then
 * initializes it. PadBase and Circles serve both pads, and Bottle requests Monster while it is
 * itself being built.
 */
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;
using Marrowgate.Content;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The object templates of the power-ups, made once per game: each power-up's effects on the survivor (by its
/// world template name), its small display model, the reward pad, and the monster and fire-mage forms of the bottle.
/// </summary>
public static class PowerupTemplates
{
    /// <summary>
    /// World compares a power-up's WorldPrefab with these three strings. If one changes without the
    /// content data, the lookup falls to the null arm, and TimedPowerupManager then runs the timer
    /// without creating effects.
    /// </summary>
    public const string OrbitingBlades = "powerup_fx_orbiting_blades";
    public const string InstantLoot = "powerup_fx_instant_loot";
    public const string LooterBot = "powerup_fx_looter_bot";
    public const string PadName = "powerup_pad";
    public const int BladeCount = 3;
    /// <summary>Where a level's power-weapon pad lies from the manhole the survivor comes out of.</summary>
    public static readonly Vector3 PowerWeaponPadOffset = new(4f, 0f, 0f);

    sealed class Templates
    {
        /// <summary>
        /// A stored null means that the name was asked for and has no template.
        /// </summary>
        public readonly Dictionary<string, GameObject?> Made = new();
    }

    /// <summary>
    /// The name alone is the key, so two makers sharing a name would both get whatever the first
    /// one built. The entry is written only after make returns: a maker may request other names,
    /// but one requesting its own would recurse without end.
    /// </summary>
    internal static GameObject? Made(string name, Func<GameObject?> make)
    {
        var made = HostState<Templates>.Current.Made;
        // Tests for the key and not for a null value, so a maker that returned null is not run
        // again.
        if (!made.TryGetValue(name, out var template)) made[name] = template = make();
        return template;
    }

    /// <summary>The effects a power-up puts on the survivor; none for a world template name no effect is made for.</summary>
    public static GameObject? World(ScriptableTimedPowerup powerup) => Made(powerup.WorldPrefab, () => powerup.WorldPrefab switch
    {
        OrbitingBlades => Blades(),
        InstantLoot => Instant(),
        LooterBot => Bot(),
        _ => null,
    });

    /// <summary>The model a pad shows of its power-up.</summary>
    public static GameObject? Display(ScriptableTimedPowerup powerup) => Made("display_" + powerup.ID, () =>
    {
        // Keyed by ID and not by WorldPrefab, because two power-ups with the same effect can
        // differ in rarity and so in color.
        var go = GameObject.CreateTemplate("display_" + powerup.ID);
        var color = PickupTemplates.RarityColor((int)powerup.Rarity);
        // The last arm takes instant loot and also names World knows nothing of, so a display
        // exists even where there are no effects.
        var shape = powerup.WorldPrefab switch
        {
            OrbitingBlades => PrimitiveShape.Box,
            LooterBot => PrimitiveShape.Sphere,
            _ => PrimitiveShape.Cylinder,
        };
        EffectTemplates.Shape(go.Transform, "Model", shape, new Vector3(0.8f, 0.8f, 0.8f), color, color * 0.4f);
        return go;
    });

    /// <summary>
    /// The root only groups the blades. It is destroyed right after the effects are detached, so
    /// anything that must stay in the level has to sit on or below a child that carries a
    /// TimedPowerupBase.
    /// </summary>
    static GameObject Blades()
    {
        var root = GameObject.CreateTemplate(OrbitingBlades);
        for (var i = 0; i < BladeCount; i++)
        {
            var blade = new GameObject("Blade " + i, root.Transform);
            blade.Layer = CombatPhysics.RangeSensorLayer;
            blade.AddComponent<OrbitingPowerupController>();
            var orbit = blade.AddComponent<OrbitingPlayerController>();
            // Spreads the blades evenly over the circle: with three of them the offsets are 0,
            // about 2.09 and about 4.19 radians, 120 degrees apart.
            orbit.OrbitingPositionRotationalOffsetRadians = i * MathF.Tau / BladeCount;
            // At 3 radians per second a full turn takes about 2.1 seconds.
            orbit.orbitingSpeedRadiansPerSecond = 3f;
            orbit.followingRadius = 2.5f;
            var damager = blade.AddComponent<ChanneledDamager>();
            damager.damage = 400;
            damager.minPercentOfHealthAsDamage = 0.05;
            var sphere = blade.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            // On an orbit of 2.5 the trigger sweeps the band from 1.8 to 3.2 units around the
            // center, wider than the drawn edge, which is 0.9 long.
            sphere.Radius = 0.7f;
            blade.AddComponent<Spinner>().DegreesPerSecond = 900f;
            EffectTemplates.Shape(blade.Transform, "Edge", PrimitiveShape.Box, new Vector3(0.9f, 0.08f, 0.25f), new Color(0.85f, 0.9f, 1f), new Color(0.4f, 0.5f, 0.7f));
        }
        return root;
    }

    static GameObject Instant()
    {
        var root = GameObject.CreateTemplate(InstantLoot);
        // The component sits on a child because one on the root would be destroyed together with
        // it once the effects are set up.
        new GameObject("Instant Loot", root.Transform).AddComponent<InstantLootCollider>();
        return root;
    }

    static GameObject Bot()
    {
        var root = GameObject.CreateTemplate(LooterBot);
        var bot = new GameObject("Looter Bot", root.Transform);
        // The root is instantiated at the survivor's position, so the bot starts 2 units to the
        // side of the survivor and 3 above.
        bot.Transform.LocalPosition = new Vector3(2f, 3f, 0f);
        bot.AddComponent<LooterBotController>().groundDistance = 2.5f;
        bot.AddComponent<OrbitingPowerupController>();
        EffectTemplates.Shape(bot.Transform, "Body", PrimitiveShape.Sphere, new Vector3(0.7f, 0.45f, 0.7f), new Color(0.95f, 0.75f, 0.2f), new Color(0.4f, 0.3f, 0.05f));
        // Half the body's height is 0.225, so the offset of 0.3 sets the thin rotor just above its
        // top.
        EffectTemplates.Shape(bot.Transform, "Rotor", PrimitiveShape.Cylinder, new Vector3(1.3f, 0.04f, 1.3f), new Color(0.8f, 0.8f, 0.85f, 0.6f), new Color(0.2f, 0.2f, 0.2f))
            .Offset = new Vector3(0f, 0.3f, 0f);
        return root;
    }

    /// <summary>The reward pad: a walk-in circle with the offered model, its name, its time and its rarity frame.</summary>
    public static GameObject Pad() => Made(PadName, () =>
    {
        var (go, pad) = PadBase<PowerupPickup>(PadName);
        (pad.freeParent, pad.rvParent, pad.rvDottedGround) = Circles(go);
        // An empty holder for the offered model; the spinner is on the holder, so whatever is
        // placed beneath it turns too.
        var slot = new GameObject("Display", go.Transform);
        slot.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        slot.AddComponent<Spinner>().DegreesPerSecond = 90f;
        pad.spawnTransform = slot.Transform;
        // Frames are added in ascending order so that an index in rarityOptions equals the rarity
        // number. Every rarity gets its frame here, as the pad is one template for all power-ups.
        for (var rarity = 0; rarity < PickupTemplates.RarityColors.Count; rarity++)
        {
            var frame = new GameObject("Rarity " + rarity, go.Transform);
            // Wider than the 2.6 circles and slightly thinner, so the rarity color shows as a rim
            // around them.
            EffectTemplates.Shape(frame.Transform, "Frame", PrimitiveShape.Cylinder, new Vector3(2.9f, 0.025f, 2.9f), PickupTemplates.RarityColor(rarity) with { A = 0.5f }, PickupTemplates.RarityColor(rarity) * 0.3f);
            pad.rarityOptions.Add(frame);
        }
        // The screen is a child of the pad, so the labels are copied and destroyed along with it.
        var screen = UIKit.Screen("Pad Labels", 4, go.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        var panel = UIKit.Panel(screen.Transform, "Labels", Vector2.Zero, Vector2.Zero, new Vector2(300f, 112f), UIKit.PanelColor, 20f);
        // The panel must not catch the pointer, since it floats over the playing field.
        panel.RaycastTarget = false;
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        pad.labelAnchor = panel.GameObject.AddComponent<WorldAnchoredRect>();
        // In the panel of height 112 the name is anchored at 84 and the time at 28. They are 56
        // apart, more than the label height of 44, so the two lines don't overlap.
        pad.displayName = UIKit.Label(panel.Transform, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(290f, 44f), "", 30f, Color.White, bold: true);
        pad.timerDisplay = UIKit.Label(panel.Transform, "Time", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(290f, 44f), "", 28f, UIKit.ButtonColor, bold: true);
        return go;
    })!;

    /// <summary>A pad's root: the walk-in box and the ad button bound to the pad.</summary>
    internal static (GameObject Root, T Pad) PadBase<T>(string name) where T : Ground3DRVInteractionZone, new()
    {
        var go = GameObject.CreateTemplate(name);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 1f, 2.6f);
        // Half the box's height, which puts its bottom at the pad's origin; the 2.6 sides match
        // the diameter of the circles.
        box.Center = new Vector3(0f, 0.5f, 0f);
        var adButton = new GameObject("Ad Button", go.Transform).AddComponent<RewardedADButton>();
        var pad = go.AddComponent<T>();
        // Set for every pad, which is what lets PowerWeaponPad use adButton without a null check.
        pad.adButton = adButton;
        return (go, pad);
    }

    /// <summary>The free circle, the paid circle and the dotted ring of the paid offer.</summary>
    internal static (GameObject Free, GameObject Paid, GameObject Dotted) Circles(GameObject root)
    {
        // Three separate children, so that each can be shown or hidden alone; free and paid have
        // the same size and place. Callers unpack the result by position, and as all three are
        // GameObjects, a changed order would still compile.
        var free = new GameObject("Free", root.Transform);
        EffectTemplates.Shape(free.Transform, "Circle", PrimitiveShape.Cylinder, new Vector3(2.6f, 0.03f, 2.6f), new Color(0.3f, 0.9f, 0.4f, 0.55f), new Color(0.1f, 0.35f, 0.1f));
        var paid = new GameObject("Paid", root.Transform);
        EffectTemplates.Shape(paid.Transform, "Circle", PrimitiveShape.Cylinder, new Vector3(2.6f, 0.03f, 2.6f), new Color(1f, 0.75f, 0.2f, 0.55f), new Color(0.4f, 0.3f, 0.05f));
        var dotted = new GameObject("Dotted", root.Transform);
        EffectTemplates.Shape(dotted.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(3f, 0.02f, 3f), new Color(1f, 1f, 1f, 0.25f), new Color(0.2f, 0.2f, 0.2f));
        return (free, paid, dotted);
    }

    /// <summary>The power-weapon pad: a walk-in circle with the offered weapon lying on it.</summary>
    public static GameObject PowerWeaponPad() => Made("power_weapon_pad", () =>
    {
        var (go, pad) = PadBase<PowerWeaponPickup>("power_weapon_pad");
        pad.adButton!.ADLocation = "PowerWeapon";
        (pad.freeParent, pad.rvParent, pad.rvDottedGround) = Circles(go);
        // A copy of the weapon template, so the changes below don't reach the shared pickup.
        var weapon = GameObject.Instantiate(PickupTemplates.Weapon().GameObject, Vector3.Zero, Quaternion.Identity, go.Transform);
        weapon.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // A kinematic body is not moved by gravity or collisions, so the weapon stays 0.8 above
        // the pad.
        if (weapon.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        pad.groundWeapon = weapon.GetComponent<CollectableWeapon>();
        return go;
    })!;

    /// <summary>A power bottle lying in a level, turning the survivor into the brute or the fire mage.</summary>
    public static CollectablePowerBottle Bottle(bool fireMage) => Made(fireMage ? "pickup_PowerBottle_FireMage" : "pickup_PowerBottle", () =>
    {
        // The object's name repeats the key given to Made; keep the two pairs of strings in step.
        var go = PickupTemplates.Body(fireMage ? "pickup_PowerBottle_FireMage" : "pickup_PowerBottle", 0.25f);
        var glass = fireMage ? new Color(1f, 0.45f, 0.1f) : new Color(0.45f, 1f, 0.3f);
        EffectTemplates.Shape(go.Transform, "Bottle", PrimitiveShape.Capsule, new Vector3(0.35f, 0.6f, 0.35f), glass, glass * 0.5f);
        // Monster is stored under its own name, so this nested request is made once and the bottle
        // holds the shared template.
        go.AddComponent<CollectablePowerBottle>().monsterPrefab = Monster(fireMage);
        return go;
    })!.GetComponent<CollectablePowerBottle>()!;

    /// <summary>The bottle's monster: a big brute around the survivor whose body kills what it touches.</summary>
    public static GameObject Monster(bool fireMage) => Made(fireMage ? "monster_fire_mage" : "monster_brute", () =>
    {
        var go = GameObject.CreateTemplate(fireMage ? "monster_fire_mage" : "monster_brute");
        go.Layer = CombatPhysics.RangeSensorLayer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.4f;
        // The trigger reaches from 0.4 below the origin to 2.4 above it, and 1.4 to each side.
        sphere.Center = new Vector3(0f, 1f, 0f);
        var skin = fireMage ? new Color(0.85f, 0.35f, 0.15f) : new Color(0.35f, 0.6f, 0.3f);
        // Offset by half the height of 2.6, so the body stands on the origin instead of being sunk
        // in the ground.
        EffectTemplates.Shape(go.Transform, "Body", PrimitiveShape.Capsule, new Vector3(1.6f, 2.6f, 1.2f), skin, skin * 0.25f).Offset = new Vector3(0f, 1.3f, 0f);
        var left = EffectTemplates.Shape(go.Transform, "Left Fist", PrimitiveShape.Sphere, new Vector3(0.6f), skin, skin * 0.25f);
        left.Offset = new Vector3(-1f, 1.3f, 0.4f);
        var right = EffectTemplates.Shape(go.Transform, "Right Fist", PrimitiveShape.Sphere, new Vector3(0.6f), skin, skin * 0.25f);
        right.Offset = new Vector3(1f, 1.3f, 0.4f);
        // Each form gets one controller: the brute leaves here, and only the mage goes on to hands
        // and a fireball.
        if (!fireMage)
        {
            go.AddComponent<MonsterModeController>();
            return go;
        }
        var mage = go.AddComponent<FireMageController>();
        // The hands lie 0.2 above and 0.1 ahead of the fists, so attacks start outside them. The
        // variable is reused below, after the left transform has been stored.
        var hand = new GameObject("Left Hand", go.Transform);
        hand.Transform.LocalPosition = new Vector3(-1f, 1.5f, 0.5f);
        mage.spawnAttackTransformLeftHand = hand.Transform;
        hand = new GameObject("Right Hand", go.Transform);
        hand.Transform.LocalPosition = new Vector3(1f, 1.5f, 0.5f);
        mage.spawnAttackTransformRightHand = hand.Transform;
        // Fireball does not go through Made, but it is still built once per host state, because
        // this maker runs once for the mage.
        mage.fireballPrefab = Fireball();
        return go;
    })!;

    static GameObject Fireball()
    {
        var ball = GameObject.CreateTemplate("Fireball");
        ball.AddComponent<BulletController>().travelSpeed = 22f;
        // The renderer is on the ball itself, unlike the other models here, which get theirs from
        // EffectTemplates.Shape.
        var shape = ball.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Sphere;
        shape.Size = new Vector3(0.45f);
        shape.Color = new Color(1f, 0.55f, 0.1f);
        shape.Emission = new Color(0.9f, 0.35f, 0.05f);
        return ball;
    }
}
