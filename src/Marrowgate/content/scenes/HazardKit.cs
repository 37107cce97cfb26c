/*
 * Builds a level's traps out of simple shapes, colliders and small animator graphs. Place picks
 * the builder by the entry's kind: the weapon blocker is one object whatever its cells, water is
 * one pool over all of them, and the rest are built once per cell. The builders start from a zone
 * made by Zone, add the looks, components and references, and activate the root as their last
 * step, so the gameplay components wake fully set up. Animator graphs here mainly time things:
 * their clips carry events that call methods of the component on the same object, by name.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// Places a level's hazards and gadgets from its objects file: springs, water (one pool over all the cells of its
/// character, with its shark), cannons (firing at their offset), spikes, fire grates and the weapon blocker.
/// </summary>
public static class HazardKit
{
    static readonly Color Water = new(0.15f, 0.4f, 0.65f, 0.7f);
    static readonly Color Iron = new(0.3f, 0.31f, 0.34f);
    static readonly Color Glow = new(1f, 0.45f, 0.1f);
    public const float CannonDamage = 400;

    /// <summary>
    /// Has to list the same kinds that Place handles: a kind added only here would be accepted and
    /// then build nothing.
    /// </summary>
    public static bool Places(string kind) => kind is "Spring" or "Water" or "Cannon" or "Spikes" or "FireGrate" or "WeaponBlocker";

    public static void Place(LevelLayout layout, LevelObjects.Entry entry, List<Vector3> cells)
    {
        if (entry.Kind == "WeaponBlocker")
        {
            new GameObject("Weapon Blocker").AddComponent<SimpleAddBlocker>();
            return;
        }
        if (entry.Kind == "Water")
        {
            // Pool needs at least one cell, since Aggregate without a start value throws on an
            // empty list.
            if (cells.Count > 0) Pool(layout, entry, cells);
            return;
        }
        foreach (var at in cells)
        {
            switch (entry.Kind)
            {
                case "Spring": Spring(layout, at); break;
                case "Cannon": Cannon(layout, entry, at); break;
                case "Spikes": Spikes(layout, entry, at); break;
                case "FireGrate": FireGrate(layout, entry, at); break;
            }
        }
    }

    /// <summary>
    /// The zone's root is only the start of a hazard: each builder that uses it has to call
    /// SetActive(true) once everything is attached.
    /// </summary>
    static GameObject Zone(string name, Vector3 at, Vector3 size) => LevelObjectKit.Passage(name, at, 0f, size);

    static void Spring(LevelLayout layout, Vector3 at)
    {
        var root = Zone("Spring Trap", at, new Vector3(layout.CellSize * 0.7f, 1f, layout.CellSize * 0.7f));
        // The base fills the height from 0 to 0.16 and the pad from 0.17 to 0.27, so the green pad
        // stands just clear of the iron.
        SceneKit.Shape("Spring Base", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.08f, 0f), new Vector3(1.2f, 0.16f, 1.2f), Iron, root.Transform);
        SceneKit.Shape("Spring Pad", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.22f, 0f), new Vector3(1f, 0.1f, 1f), new Color(0.2f, 0.85f, 0.35f), root.Transform)
            .Emission = new Color(0.05f, 0.3f, 0.1f);
        var graph = new AnimatorController("Spring").AddParameter("Active", AnimatorParameterType.Bool).AddParameter("Jump", AnimatorParameterType.Trigger);
        graph.AddLayer(new AnimatorLayer("Base")).AddState(new AnimatorState("Ready", new AnimationClip("Ready", 1f, loop: true)));
        var anim = root.AddComponent<Animator>();
        anim.Controller = graph;
        var spring = root.AddComponent<SpringTrap>();
        spring.anim = anim;
        spring.reference = new Engine.Audio.EventReference(Managers.SynthBank.Jump);
        root.SetActive(true);
    }

    static void Pool(LevelLayout layout, LevelObjects.Entry entry, List<Vector3> cells)
    {
        // Takes the box around the cell centres and widens it by one cell, half on each side. With
        // a cell size of 2 and centres at X 1, 3 and 5 the width is 4 + 2 = 6, from 0 to 6. The
        // pool is always a full rectangle, so cells in an L shape would flood the missing corner
        // too.
        var min = cells.Aggregate((a, b) => Vector3.Min(a, b));
        var max = cells.Aggregate((a, b) => Vector3.Max(a, b));
        var centre = (min + max) / 2f;
        var size = max - min + new Vector3(layout.CellSize, 0f, layout.CellSize);
        var root = Zone("Water Zone", centre, new Vector3(size.X, 1.5f, size.Z));
        var surface = root.AddComponent<ShapeRenderer>();
        surface.Shape = PrimitiveShape.Box;
        surface.Size = new Vector3(size.X, 0.06f, size.Z);
        // With a thickness of 0.06 the surface lies between 0.01 and 0.07, just above the floor,
        // so the two do not share a plane.
        surface.Offset = new Vector3(0f, 0.04f, 0f);
        // Water that does damage is green and glows green; without damage it keeps the blue.
        surface.Color = entry.Damage > 0 ? new Color(0.35f, 0.6f, 0.15f, 0.75f) : Water;
        surface.Emission = entry.Damage > 0 ? new Color(0.1f, 0.25f, 0.02f) : new Color(0.02f, 0.08f, 0.15f);
        var water = root.AddComponent<WaterZone>();
        water.damagePerSecond = (float)entry.Damage;
        water.spawnTimer = entry.SharkAfter;
        // The shark template is only built for a positive delay; otherwise the zone has nothing to
        // spawn.
        if (entry.SharkAfter > 0f) water.spawnObject = Shark();
        var splash = SceneKit.Shape("Splashes", PrimitiveShape.Cylinder, centre + new Vector3(0f, 0.12f, 0f), new Vector3(1.6f, 0.04f, 1.6f), new Color(0.8f, 0.9f, 1f, 0.6f), root.Transform);
        water.playerParticles = splash.GameObject;
        root.SetActive(true);
    }

    /// <summary>The shark: a fin circling under the swimmer, biting at the end of each round unless it is leaving.</summary>
    public static GameObject Shark()
    {
        var root = GameObject.CreateTemplate("Shark");
        // The fin hangs 2 away from a spinning parent, which makes it run a circle of radius 2. At
        // 120 degrees per second a turn takes 3 seconds, independent of the 4.6 seconds of the
        // animator's round.
        var circle = new GameObject("Circle", root.Transform);
        circle.AddComponent<Spinner>().DegreesPerSecond = 120f;
        var fin = new GameObject("Fin", circle.Transform);
        fin.Transform.LocalPosition = new Vector3(2f, 0.3f, 0f);
        var shape = fin.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Box;
        shape.Size = new Vector3(0.12f, 0.7f, 0.6f);
        shape.Color = new Color(0.35f, 0.4f, 0.45f);

        // Starts at 1, meaning true: the transition to "Leave" fires as soon as "Active" is false,
        // so a shark starting at 0 would leave at once.
        var graph = new AnimatorController("Shark").AddParameter("Active", AnimatorParameterType.Bool, 1f);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        // One round lasts 4.6 seconds, with StartBite at 3.9 and OnBite at 4.4, and then the state
        // restarts itself, so the second bite lands at 4.6 + 4.4 = 9 seconds. The methods are
        // found by name on the SharkCircleController of the same object.
        layer.AddState(new AnimatorState("Circle", new AnimationClip("Circle", 4.6f, false, null,
                new AnimationEvent(3.9f, nameof(SharkCircleController.StartBite)), new AnimationEvent(4.4f, nameof(SharkCircleController.OnBite)))))
            .AddTransition(new AnimatorTransition("Circle") { HasExitTime = true, ExitTime = 1f, Duration = 0f, CanTransitionToSelf = true });
        layer.AddState(new AnimatorState("Leave", new AnimationClip("Leave", 1f, false, null, new AnimationEvent(1f, nameof(SharkCircleController.DestroyThis)))));
        // Can cut into a round at any moment: a shark told to leave at 4.0 has started its bite
        // but never reaches OnBite. "Leave" then removes the object after its one second.
        layer.AddAnyStateTransition(new AnimatorTransition("Leave", AnimatorCondition.IfNot("Active")) { Duration = 0f });
        root.AddComponent<Animator>().Controller = graph;
        root.AddComponent<SharkCircleController>();
        return root;
    }

    static void Cannon(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        // Offsets that are missing count as 0. An Offset of 3 and 4 puts the target 3 along X and
        // 4 along Z, 5 units from the cannon.
        var target = at + new Vector3(entry.Offset.ElementAtOrDefault(0), 0f, entry.Offset.ElementAtOrDefault(1));
        var root = Zone("Fireable Cannon", at, new Vector3(layout.CellSize, 1f, layout.CellSize));
        var facing = target - at;
        // Without an offset there is no direction, and normalizing a zero vector would give NaN,
        // so the cannon then keeps its unturned facing along Z.
        var turn = facing.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY) : Quaternion.Identity;
        var barrel = SceneKit.Shape("Cannon Barrel", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 1.4f, 0.5f), Iron, root.Transform);
        // The right-hand rotation applies first: it tips the upright cylinder forward by about 69
        // degrees, which leaves it some 21 degrees above level, and the turn then points it at the
        // target. Swapping the factors would tip it around the wrong axis.
        barrel.Transform.Rotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.6f);
        SceneKit.Shape("Cannon Carriage", PrimitiveShape.Box, at + new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 1.1f), new Color(0.45f, 0.3f, 0.17f), root.Transform);
        var muzzle = new GameObject("Muzzle", root.Transform);
        // The muzzle lies 0.6 ahead in the firing direction, so the offset is turned with the
        // cannon while the height of 1.2 is not.
        muzzle.Transform.Position = at + new Vector3(0f, 1.2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 0.6f), turn);
        var end = new GameObject("Target", root.Transform);
        end.Transform.Position = target;
        SceneKit.Spot("Target Mark", target, 1.2f, new Color(1f, 0.3f, 0.2f, 0.6f), root.Transform);

        var graph = new AnimatorController("Cannon").AddParameter("Fire", AnimatorParameterType.Trigger);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)));
        // The event sits at the very end of the 0.3 second clip, so OnFireAnimationCompleted runs
        // after the firing animation and not at the trigger. The state then falls back to "Idle",
        // ready for the next "Fire".
        layer.AddState(new AnimatorState("Fire", new AnimationClip("Fire", 0.3f, false, null, new AnimationEvent(0.3f, nameof(FireableCannon.OnFireAnimationCompleted)))))
            .AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0f });
        layer.AddAnyStateTransition(new AnimatorTransition("Fire", AnimatorCondition.If("Fire")) { Duration = 0f });
        var anim = root.AddComponent<Animator>();
        anim.Controller = graph;

        var cannon = root.AddComponent<FireableCannon>();
        cannon.anim = anim;
        cannon.spawnTransform = muzzle.Transform;
        cannon.endTransform = end.Transform;
        cannon.chestCircle = ChestProgressCircle.Create(root.Transform, layout.CellSize, new Color(0.95f, 0.8f, 0.25f));
        cannon.cannonBall = Ball();
        // The blast is set not to target the player. Scale, damage and initializeOnEnable are set
        // on this object before the cannon gets it, so the explosion starts with CannonDamage when
        // it is enabled.
        var blast = EffectTemplates.Blast("Cannon Blast", EffectTemplates.FireBlast, targetPlayer: false);
        blast.Transform.LocalScale = new Vector3(2.5f);
        var explosion = blast.GetComponent<ExplosionController>()!;
        explosion.initializeOnEnable = true;
        explosion.initializeDamage = CannonDamage;
        cannon.explodeObject = blast;
        // Dips to -2.2 at 0.4 before ending at 1. Read as the share of the way from the muzzle's
        // height of 1.2 down to 0, -2.2 means 1.2 + 2.2 * 1.2 = 3.84, the top of an arc, while the
        // flat movement runs evenly from 0 to 1.
        cannon.yCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, -12f), new Keyframe(0.4f, -2.2f, 0f, 0f), new Keyframe(1f, 1f, 8f, 0f));
        cannon.xzCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        cannon.fireSoundEventReference = new Engine.Audio.EventReference(Managers.SynthBank.RocketLaunch);
        cannon.explodeSoundEventReference = new Engine.Audio.EventReference(Managers.SynthBank.Explosion);
        root.SetActive(true);
    }

    static GameObject Ball()
    {
        var ball = GameObject.CreateTemplate("Cannon Ball");
        var shape = ball.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Sphere;
        shape.Size = new Vector3(0.5f);
        shape.Color = new Color(0.12f, 0.12f, 0.14f);
        return ball;
    }

    static void Spikes(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        var root = Damager("Ground Spikes", layout, entry, at);
        for (var i = 0; i < 5; i++)
        {
            // Five spikes stand 72 degrees apart on a circle of radius 0.45; the second, at 72
            // degrees, lands at about X 0.14 and Z 0.43 from the centre.
            var angle = i / 5f * MathF.Tau;
            var spike = new GameObject("Spike", root.Transform);
            spike.Transform.Position = at + new Vector3(MathF.Cos(angle) * 0.45f, 0.3f, MathF.Sin(angle) * 0.45f);
            // The blade runs along the spike's up, which its turn points at the survivor.
            var blade = new GameObject("Blade", spike.Transform);
            // The blade is 0.8 long with its centre 0.35 up, so it runs from 0.05 below the
            // spike's origin to 0.75 above it and swings around its foot.
            blade.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
            var shape = blade.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Box;
            shape.Size = new Vector3(0.14f, 0.8f, 0.14f);
            shape.Color = new Color(0.78f, 0.76f, 0.72f);
            spike.AddComponent<GroundSpikeLookat>();
        }
        root.SetActive(true);
    }

    static void FireGrate(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        var root = Damager("Fire Grate", layout, entry, at);
        SceneKit.Shape("Grate", PrimitiveShape.Box, at + new Vector3(0f, 0.03f, 0f), new Vector3(layout.CellSize * 0.9f, 0.04f, layout.CellSize * 0.9f), Iron, root.Transform);
        for (var i = 0; i < 5; i++)
        {
            // Lays the flames in two rows by whole-number division: 0 to 2 stand at Z -0.3 with X
            // -0.5, 0 and 0.5, while 3 and 4 stand at Z 0.3 with X -0.5 and 0.
            var offset = new Vector3((i % 3 - 1) * 0.5f, 0f, (i / 3 - 0.5f) * 0.6f);
            // Odd flames are taller and yellower. Their centre rises by half of the added height,
            // 0.5 for a height of 1 against 0.35 for 0.7, so all of them stand on the floor.
            var flame = SceneKit.Shape("Flame", PrimitiveShape.Capsule, at + offset + new Vector3(0f, 0.35f + (i % 2) * 0.15f, 0f), new Vector3(0.3f, 0.7f + (i % 2) * 0.3f, 0.3f),
                new Color(1f, 0.35f + (i % 2) * 0.25f, 0.05f, 0.7f), root.Transform);
            flame.Emission = Glow * 0.9f;
        }
        root.SetActive(true);
    }

    /// <summary>
    /// Shared start of the spikes and the fire grate; the caller adds the looks and activates the
    /// root. A Damage of 0 or less becomes 10 here, unlike in Pool, where 0 means water that does
    /// not hurt.
    /// </summary>
    static GameObject Damager(string name, LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        var root = Zone(name, at, new Vector3(layout.CellSize * 0.8f, 1f, layout.CellSize * 0.8f));
        root.AddComponent<PlayerDamagerTrigger>().SetDamage(entry.Damage > 0 ? entry.Damage : 10);
        return root;
    }
}
