/*
 * Assembles the lava king's boss fight in a level, with Place as the entry point. Place lays the
 * lava, builds the king asleep through King and Graph, resolves the attack spots from marked cells
 * and breakable platforms, then adds stones, rocks and the entrance trigger before waking the
 * king. The platforms must already be placed, since spots hold references to them. A spot that
 * can't be resolved is logged and left out, and the rest of the arena is still built.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Content;

/// <summary>
/// Builds the lava king's arena from a level's objects: the lava under the open cells, the king with its hit box and
/// animations, its attack spots over their breakable platforms, the smash's volume and marker, the entrance that
/// starts the fight and the stones its death raises out of the lava.
/// </summary>
public static class LavaKingKit
{
    static readonly Color Basalt = new(0.16f, 0.13f, 0.12f);
    static readonly Color Ember = new(1f, 0.42f, 0.08f);
    public const double SmashDamage = 40;
    public const float HealthMultiplier = 60f;

    public static void Place(LevelLayout layout, char c, LevelObjects.Entry entry, IReadOnlyDictionary<char, List<BreakablePlatformController>> platforms)
    {
        // A provisional place: the centre of the first cell marked with c, or the world origin if
        // there is none. The first resolved attack spot replaces it further down.
        var start = layout.CellsOf(c).Select(p => layout.CellCentre(p.Column, p.Row)).DefaultIfEmpty(Vector3.Zero).First();
        Lava(layout);
        var arena = new GameObject("Lava King Arena");
        var king = King(arena.Transform, start);

        // Turns one spot from the objects file into transforms under the arena. A null spot
        // returns null quietly, while one without stand cells or slabs is logged first.
        LavaKingController.AttackSpot? Spot(LevelObjects.LavaSpot? spot, string what)
        {
            if (spot is null) return null;
            var stands = Cells(layout, spot.Stand);
            // Platforms must be a single character, the key under which the level's breakable
            // platforms were collected. Any other length gives an empty list and so the error
            // below.
            var slabs = spot.Platforms.Length == 1 && platforms.TryGetValue(spot.Platforms[0], out var list) ? list : [];
            if (stands.Count == 0 || slabs.Count == 0)
            {
                Log.Error($"Level {layout.Name}: the lava king's {what} (\"{spot.Stand}\" over \"{spot.Platforms}\") has no marked place or no breakable platforms; it is left out.");
                return null;
            }
            var stand = Centre(stands);
            // The target is the average of the slab positions: slabs at x = 2 and x = 4 put the
            // indicator at x = 3.
            var target = Centre(slabs.Select(p => p.Transform.Position).ToList());
            var position = new GameObject("Stand " + spot.Stand, arena.Transform);
            position.Transform.Position = stand;
            var facing = target - stand;
            // Dropping the height difference keeps the king upright, so it turns only about the
            // vertical.
            facing.Y = 0f;
            // When the stand lies straight above or below the target there is no direction left,
            // and normalizing a zero vector gives NaN. The guard then keeps the default rotation.
            // The limit is a squared length, so it equals a distance of 0.001.
            if (facing.LengthSquared() > 1e-6f) position.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
            var indicator = new GameObject("Target " + spot.Platforms, arena.Transform);
            indicator.Transform.Position = target;
            return new LavaKingController.AttackSpot { Position = position.Transform, IndicatorPosition = indicator.Transform, Platforms = slabs.ToArray<BreakablePlatformController?>() };
        }

        // Labels are numbered before failed spots are filtered out, so the log's "spot 3" is the
        // third in the file even when spot 2 was dropped. The surviving spots keep their order.
        king.positions = entry.Spots.Select((s, i) => Spot(s, "spot " + (i + 1))).OfType<LavaKingController.AttackSpot>().ToArray();
        king.finalPosition = Spot(entry.Final, "final spot");
        king.attackDelay = entry.AttackDelay;
        // The king starts on its first usable spot, already facing that spot's platforms. With no
        // usable spot it stays at the provisional place.
        if (king.positions.FirstOrDefault()?.Position is { } first)
        {
            king.Transform.Position = first.Position;
            king.Transform.Rotation = first.Rotation;
        }
        king.onKillParent = Stones(layout, entry.Stones, arena.Transform);
        king.deactivateParent = Rocks(layout, entry, arena.Transform);

        var trigger = Cells(layout, entry.Trigger);
        if (trigger.Count == 0) Log.Error($"Level {layout.Name}: the lava king has no entrance (\"{entry.Trigger}\"); its fight never starts.");
        else Entrance(layout, trigger, king);
        // Woken last, so that its components start with spots, stones and rocks already assigned.
        king.GameObject.SetActive(true);
    }

    /// <summary>
    /// A mark counts only if it is exactly one character. An empty or longer one gives an empty
    /// list, which callers treat as "not placed".
    /// </summary>
    static List<Vector3> Cells(LevelLayout layout, string mark) =>
        mark.Length == 1 ? layout.CellsOf(mark[0]).Select(p => layout.CellCentre(p.Column, p.Row)).ToList() : [];

    /// <summary>
    /// Needs at least one point, as dividing by a zero count would give NaN. Spot checks both of
    /// its lists before calling.
    /// </summary>
    static Vector3 Centre(List<Vector3> points) => points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;

    /// <summary>Glowing lava under the whole level, seen through every open cell.</summary>
    static void Lava(LevelLayout layout)
    {
        // One slab as large as the whole grid, centred on x = z = 0. At 0.2 thick around y = -0.9
        // its surface lies at -0.8, below the floor, which is what open cells look down on.
        var lava = SceneKit.Shape("Lava", PrimitiveShape.Box, new Vector3(0f, -0.9f, 0f), new Vector3(layout.Width * layout.CellSize, 0.2f, layout.Depth * layout.CellSize), Ember);
        lava.Emission = new Color(0.8f, 0.25f, 0.03f);
    }

    /// <summary>
    /// Builds the king under one root with three branches: the model that is seen, the hit box that
    /// takes damage and the smash volume that deals it. The controller goes on the root last, once
    /// the parts it refers to exist.
    /// </summary>
    static LavaKingController King(Transform parent, Vector3 at)
    {
        var root = new GameObject("Lava King", parent);
        root.Transform.Position = at;
        // Kept asleep until Place has filled in the spots and parents; Place must wake it.
        root.SetActive(false);

        var model = new GameObject("Model", root.Transform);
        Part(model.Transform, "Body", PrimitiveShape.Box, new Vector3(0f, 1.2f, 0f), new Vector3(2.6f, 3.2f, 2f), Basalt, new Color(0.15f, 0.04f, 0f));
        // The body is 2 deep, so its front face is at z = 1. Centred at 1.01, the crack stands
        // slightly proud of that face instead of being buried in it. The model therefore faces +Z,
        // the direction LookRotation turns towards the target.
        Part(model.Transform, "Crack", PrimitiveShape.Box, new Vector3(0f, 1.4f, 1.01f), new Vector3(0.35f, 2.4f, 0.05f), Ember, Ember * 0.9f);
        Part(model.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0f, 3.3f, 0.1f), new Vector3(1.5f), Basalt, new Color(0.1f, 0.03f, 0f));
        Part(model.Transform, "Eye L", PrimitiveShape.Sphere, new Vector3(-0.35f, 3.45f, 0.7f), new Vector3(0.25f), Ember, Ember);
        Part(model.Transform, "Eye R", PrimitiveShape.Sphere, new Vector3(0.35f, 3.45f, 0.7f), new Vector3(0.25f), Ember, Ember);
        Part(model.Transform, "Fist L", PrimitiveShape.Box, new Vector3(-1.8f, 1.6f, 0.6f), new Vector3(1f, 1.2f, 1f), Basalt, new Color(0.2f, 0.06f, 0f));
        Part(model.Transform, "Fist R", PrimitiveShape.Box, new Vector3(1.8f, 1.6f, 0.6f), new Vector3(1f, 1.2f, 1f), Basalt, new Color(0.2f, 0.06f, 0f));

        var hitBox = new GameObject("Hit Box", root.Transform);
        hitBox.Layer = LevelLayers.Enemies;
        hitBox.AddComponent<Rigidbody>().IsKinematic = true;
        var box = hitBox.AddComponent<BoxCollider>();
        // At 4.5 high around y = 1.8 the box runs from -0.45 to 4.05, which is the top of the head
        // (3.3 plus half of 1.5). It is 2.8 wide, enough for the body but not for the fists, which
        // reach x = 2.3.
        box.Size = new Vector3(2.8f, 4.5f, 2.2f);
        box.Center = new Vector3(0f, 1.8f, 0f);
        // One point at chest height serves both as the place bullets aim for and as the place
        // skulls spawn.
        var aim = new GameObject("Bullet Target", hitBox.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var health = hitBox.AddComponent<EnemyHealthController>();
        health.skullSpawnTransform = aim.Transform;
        health.lootTable = LootTableCatalog.Current.Find("Boss");
        var enemy = hitBox.AddComponent<TargetableEnemyController>();
        enemy.ThisEnemyType = TargetableEnemyController.EnemyType.Elite;
        enemy.BulletTargetTransform = aim.Transform;
        enemy.healthMultiplier = HealthMultiplier;
        enemy.AllowShootingWhenOffScreen = true;

        var volume = new GameObject("Smash Volume", root.Transform);
        var zone = volume.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // The 6 by 6 footprint has the same width as the danger marker below. Change the two
        // together, or the warning no longer matches the reach of the blow.
        zone.Size = new Vector3(6f, 2.5f, 6f);
        zone.Center = new Vector3(0f, 1f, 0f);
        volume.AddComponent<Rigidbody>().IsKinematic = true;
        var damager = volume.AddComponent<MailManDamagerController>();
        damager.SetDamage(SmashDamage);
        damager.pushMultiplier = 6f;
        // The marker is a child of the volume, so moving the volume carries the warning along with
        // it.
        var marker = Part(volume.Transform, "Danger Marker", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(6f, 0.03f, 6f), new Color(1f, 0.1f, 0.05f, 0.5f), new Color(0.7f, 0.05f, 0f));

        var smash = GameObject.CreateTemplate("Smash Burst");
        smash.Transform.LocalScale = new Vector3(3f);
        EffectTemplates.AddBlastLooks(smash, new Color(1f, 0.5f, 0.1f, 0.6f));

        var king = root.AddComponent<LavaKingController>();
        // The animator shares the root with LavaKingController, whose methods the clips in Graph
        // name as their events.
        king.anim = root.AddComponent<Animator>();
        king.anim.Controller = Graph();
        king.healthController = health;
        king.damageController = damager;
        king.dangerIndicator = marker.Transform;
        king.smashSystem = smash;
        king.model = model.Transform;
        return king;
    }

    /// <summary>"Smash" (the impact a second in), "Move" (sink, then rise) and "Die", each calling the king back at its moments.</summary>
    static AnimatorController Graph()
    {
        // The three triggers are found by these strings, and the conditions below must spell them
        // the same way.
        var graph = new AnimatorController("Lava King")
            .AddParameter("Smash", AnimatorParameterType.Trigger)
            .AddParameter("Move", AnimatorParameterType.Trigger)
            .AddParameter("Die", AnimatorParameterType.Trigger);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)));
        // The impact event comes at 1 second and the completion event at 1.6, the very end of the
        // clip. If the clip is shortened, both times must stay within its length. At full exit
        // time the state returns to Idle without blending.
        layer.AddState(new AnimatorState("Smash", new AnimationClip("Smash", 1.6f, false, null,
                new AnimationEvent(1f, nameof(LavaKingController.OnAttackImpactCompleted)), new AnimationEvent(1.6f, nameof(LavaKingController.OnAttackAnimationCompleted)))))
            .AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0f });
        // A single "Move" trigger plays both halves: Sink runs into Rise by exit time, and Rise
        // into Idle. Each half lasts SinkSeconds and reports at its end, so changing that constant
        // moves clip length and event together.
        layer.AddState(new AnimatorState("Sink", new AnimationClip("Sink", LavaKingController.SinkSeconds, false, null,
                new AnimationEvent(LavaKingController.SinkSeconds, nameof(LavaKingController.OnExitAnimationCompleted)))))
            .AddTransition(new AnimatorTransition("Rise") { HasExitTime = true, ExitTime = 1f, Duration = 0f });
        layer.AddState(new AnimatorState("Rise", new AnimationClip("Rise", LavaKingController.SinkSeconds, false, null,
                new AnimationEvent(LavaKingController.SinkSeconds, nameof(LavaKingController.OnEntranceAnimationCompleted)))))
            .AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0f });
        // Die has no exit transition of its own, so the king doesn't drift back to Idle after its
        // two seconds.
        layer.AddState(new AnimatorState("Die", new AnimationClip("Die", 2f)));
        // Transitions from any state let an attack, a move or death cut into whatever is playing.
        // Zero duration makes the change immediate.
        layer.AddAnyStateTransition(new AnimatorTransition("Smash", AnimatorCondition.If("Smash")) { Duration = 0f });
        layer.AddAnyStateTransition(new AnimatorTransition("Sink", AnimatorCondition.If("Move")) { Duration = 0f });
        layer.AddAnyStateTransition(new AnimatorTransition("Die", AnimatorCondition.If("Die")) { Duration = 0f });
        return graph;
    }

    /// <summary>The stepping stones its death raises out of the lava: solid ground, hidden until then.</summary>
    static Transform? Stones(LevelLayout layout, string mark, Transform parent)
    {
        var cells = Cells(layout, mark);
        // No marked cells means no stones and a null onKillParent, which is not logged.
        if (cells.Count == 0) return null;
        var stones = new GameObject("Rising Stones", parent);
        foreach (var at in cells)
        {
            var stone = Part(stones.Transform, "Stone", PrimitiveShape.Box, Vector3.Zero, new Vector3(layout.CellSize, 0.5f, layout.CellSize), new Color(0.3f, 0.27f, 0.25f), new Color(0.05f, 0.02f, 0f));
            // Half of the 0.5 thickness is taken off the height, so the top of the stone is level
            // with the cell centre.
            stone.Transform.Position = at - new Vector3(0f, 0.25f, 0f);
            stone.GameObject.Layer = LevelLayers.Ground;
            // The collider copies the visible size, so what is seen is what can be stood on.
            stone.GameObject.AddComponent<BoxCollider>().Size = stone.Size;
        }
        stones.SetActive(false);
        return stones.Transform;
    }

    /// <summary>Glowing pillars at the king's spots, which sink back into the lava with it.</summary>
    static Transform Rocks(LevelLayout layout, LevelObjects.Entry entry, Transform parent)
    {
        var rocks = new GameObject("Lava Rocks", parent);
        // The final spot is handled like the others, and a missing one arrives as null and is
        // skipped.
        foreach (var spot in entry.Spots.Append(entry.Final))
        {
            if (spot is null) continue;
            // This reads the stand marks directly, not the resolved spots, so a spot that was
            // dropped for lack of platforms still gets its pillars.
            foreach (var at in Cells(layout, spot.Stand))
            {
                var rock = Part(rocks.Transform, "Rock", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.6f, 1.4f, 0.6f), Basalt, Ember * 0.4f);
                // Shifted 0.4 of a cell along both axes, the pillar stands near the cell's corner
                // and leaves the middle to the king. Its 1.4 height around -0.3 runs from -1 to
                // 0.4 relative to the cell centre, which puts its foot under the lava.
                rock.Transform.Position = at + new Vector3(layout.CellSize * 0.4f, -0.3f, layout.CellSize * 0.4f);
            }
        }
        return rocks.Transform;
    }

    static void Entrance(LevelLayout layout, List<Vector3> cells, LavaKingController king)
    {
        // Aggregate without a seed throws on an empty list, so Place calls this only when the
        // entrance has cells.
        var min = cells.Aggregate(Vector3.Min);
        var max = cells.Aggregate(Vector3.Max);
        // The corners are cell centres, so one more cell is added to reach the outer edges. With
        // cells of 2 and centres at x = 2 and x = 6 the width is 4 + 2 = 6, from 1 to 7. The
        // result is a bounding box, so gaps between marked cells also trigger the fight.
        var size = max - min + new Vector3(layout.CellSize, 0f, layout.CellSize);
        var root = LevelObjectKit.Passage("Lava King Entrance", (min + max) / 2f, 0f, new Vector3(size.X, 2f, size.Z));
        root.AddComponent<LavaKingActivationTrigger>().king = king;
        // Passage returns the object asleep, and it is woken only once the trigger knows its king.
        root.SetActive(true);
    }

    /// <summary>
    /// Adds a look without any collider, so callers that want something solid add their own. The
    /// position is local to the parent; Stones and Rocks pass zero and then set the world position.
    /// </summary>
    static ShapeRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Color glow)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        renderer.Emission = glow;
        return renderer;
    }
}
