using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Player;

/// <summary>
/// The object templates of area combat drawn from primitives: blasts (the weapons', the charms' by their content
/// names, the bloater's), the shock trap and its arcs, beam lines, sparks, swing arcs and the ground marker. Each
/// is made once per game on first use.
/// </summary>
public static class EffectTemplates
{
    /// <summary>The charm effects the charm definitions name, with their blast colours and radii.</summary>
    static readonly Dictionary<string, (Color Color, float Radius)> CharmBlasts = new(StringComparer.Ordinal)
    {
        ["fx_frost_explode"] = (new Color(0.55f, 0.85f, 1f, 0.55f), 2.5f),
        ["fx_nuke_explode"] = (new Color(0.75f, 1f, 0.25f, 0.6f), 4f),
        ["fx_fear_explode"] = (new Color(0.65f, 0.3f, 0.9f, 0.55f), 2.5f),
    };

    public static readonly Color FireBlast = new(1f, 0.55f, 0.12f, 0.6f);
    public static readonly Color ShockBlue = new(0.45f, 0.75f, 1f, 0.85f);

    sealed class Made
    {
        public readonly Dictionary<string, GameObject> ByKey = new(StringComparer.Ordinal);
    }

    /// <summary>A template made once per game; outside a running game (a definition read on its own) made afresh.</summary>
    static GameObject Once(string key, Func<GameObject> make)
    {
        if (GameHost.CurrentOrNull is null) return make();
        var made = HostState<Made>.Current.ByKey;
        if (!made.TryGetValue(key, out var template)) made[key] = template = make();
        return template;
    }

    /// <summary>A charm effect by its content name, or none for a name this side does not make.</summary>
    public static GameObject? ByName(string name) =>
        CharmBlasts.TryGetValue(name, out var blast) ? Once(name, () => Sized(Blast(name, blast.Color, targetPlayer: false), blast.Radius)) : null;

    static GameObject Sized(GameObject template, float radius)
    {
        template.Transform.LocalScale = new Vector3(radius);
        return template;
    }

    /// <summary>The blast of the player's bombs and exploding bullets.</summary>
    public static GameObject WeaponBlast() => Once("blast", () => Blast("Blast", FireBlast, targetPlayer: false));

    /// <summary>An enemy's blast: it hurts the survivor, never other enemies.</summary>
    public static GameObject EnemyBlast() => Once("enemy blast", () => Blast("Enemy Blast", new Color(0.95f, 0.45f, 0.1f, 0.6f), targetPlayer: true));

    /// <summary>
    /// A blast of unit radius (its scale is its radius): a trigger sphere, a fading fireball with a bright core and a
    /// shock ring on the ground.
    /// </summary>
    public static GameObject Blast(string name, Color color, bool targetPlayer, Transform? parent = null)
    {
        var root = parent is null ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        root.Layer = CombatPhysics.RangeSensorLayer;
        var explosion = root.AddComponent<ExplosionController>();
        explosion.targetPlayer = targetPlayer;
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1f;
        AddBlastLooks(root, color);
        return root;
    }

    /// <summary>The fireball, core and ground ring of a blast of unit radius, fading out together.</summary>
    public static void AddBlastLooks(GameObject root, Color color)
    {
        var fade = root.AddComponent<FadeEffect>();
        fade.destroyAtEnd = false;
        fade.lifetime = 0.5f;
        fade.startScale = 0.35f;
        fade.shapes.Add(Shape(root.Transform, "Fireball", PrimitiveShape.Sphere, new Vector3(2f), color, color * 0.9f));
        fade.shapes.Add(Shape(root.Transform, "Core", PrimitiveShape.Sphere, new Vector3(1.1f), new Color(1f, 0.95f, 0.75f, 0.8f), new Color(1f, 0.9f, 0.6f)));
        var ring = Shape(root.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(2.2f, 0.02f, 2.2f), color with { A = 0.35f }, color * 0.5f);
        ring.Offset = new Vector3(0f, -0.9f, 0f);
        fade.shapes.Add(ring);
        ParticleEffects.Embers(root);
    }

    /// <summary>The shock bomb's trap: a crackling zone of the given radius with an arc to every target and a closing burst.</summary>
    public static GameObject ShockTrap(float radius) => Once("shock trap " + radius, () =>
    {
        var root = GameObject.CreateTemplate("Shock Trap");
        root.Layer = CombatPhysics.RangeSensorLayer;
        var trap = root.AddComponent<ShockTrapController>();
        trap.lifetime = 3f;
        trap.forceUseActualDamageNumber = true;
        trap.shootingSoundEventReference = SynthBank.LaserLoop;
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = radius;
        var emitter = new GameObject("Arc Spawn", root.Transform);
        emitter.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        trap.spawnTransform = emitter.Transform;
        trap.lightningControllerReference = Once("arc", Arc);

        var glow = root.AddComponent<EffectGlow>();
        glow.flicker = 0.35f;
        glow.rate = 30f;
        glow.shapes.Add(Shape(emitter.Transform, "Spark", PrimitiveShape.Sphere, new Vector3(0.45f), ShockBlue, new Color(0.5f, 0.8f, 1f)));
        glow.shapes.Add(Shape(root.Transform, "Field", PrimitiveShape.Cylinder, new Vector3(2f * radius, 0.02f, 2f * radius), ShockBlue with { A = 0.12f }, new Color(0.08f, 0.15f, 0.25f)));
        root.AddComponent<GlowOnStart>();

        var closing = Blast("Shock Burst", ShockBlue with { A = 0.5f }, targetPlayer: false, root.Transform);
        closing.Transform.LocalScale = new Vector3(radius);
        closing.SetActive(false);
        trap.explodeObject = closing;
        return root;
    });

    static GameObject Arc()
    {
        var root = GameObject.CreateTemplate("Lightning Arc");
        var arc = root.AddComponent<SimpleLightningController>();
        arc.beamLineRendererPrefab = Once("shock line", () => Line("Shock Line", new Color(0.8f, 0.92f, 1f), new Color(0.6f, 0.85f, 1f), 0.09f));
        arc.beamWobble = 0.25f;
        arc.textureScrollSpeed = 6f;
        return root;
    }

    /// <summary>A beam line of thin glowing stretches.</summary>
    public static GameObject Line(string name, Color color, Color glow, float width)
    {
        var root = GameObject.CreateTemplate(name);
        var line = root.AddComponent<BeamLine>();
        line.color = color;
        line.glow = glow;
        line.width = width;
        for (var i = 0; i < BeamLine.PointCount - 1; i++)
            line.segments.Add(Shape(root.Transform, "Stretch", PrimitiveShape.Box, new Vector3(width, width, 0.1f), color, glow));
        return root;
    }

    /// <summary>Sparks that flicker while they play, for the ends of a beam.</summary>
    public static GameObject Sparks(string name, Color color, float size) => Once("sparks " + name, () =>
    {
        var root = GameObject.CreateTemplate(name);
        var glow = root.AddComponent<EffectGlow>();
        glow.flicker = 0.4f;
        glow.rate = 40f;
        glow.shapes.Add(Shape(root.Transform, "Glow", PrimitiveShape.Sphere, new Vector3(size), color with { A = 0.7f }, color));
        glow.shapes.Add(Shape(root.Transform, "Hot", PrimitiveShape.Sphere, new Vector3(size * 0.45f), new Color(1f, 1f, 0.9f), new Color(1f, 0.95f, 0.85f)));
        return root;
    });

    /// <summary>A short burst where a blow lands.</summary>
    public static GameObject Impact() => Once("impact", () =>
    {
        var root = GameObject.CreateTemplate("Impact");
        var fade = root.AddComponent<FadeEffect>();
        fade.lifetime = 0.2f;
        fade.startScale = 0.3f;
        fade.shapes.Add(Shape(root.Transform, "Burst", PrimitiveShape.Sphere, new Vector3(0.7f), new Color(1f, 0.9f, 0.6f, 0.8f), new Color(1f, 0.8f, 0.4f)));
        return root;
    });

    /// <summary>The pale crescent a swing cuts in front of the survivor, as wide as the swing's reach.</summary>
    public static GameObject SwingArc(float reach) => Once("swing " + reach, () =>
    {
        var root = GameObject.CreateTemplate("Swing Arc");
        var fade = root.AddComponent<FadeEffect>();
        fade.lifetime = 0.3f;
        fade.startScale = 0.7f;
        const int Pieces = 7;
        for (var i = 0; i < Pieces; i++)
        {
            var angle = (-70f + 140f * i / (Pieces - 1)) * MathX.Deg2Rad;
            var piece = new GameObject("Cut", root.Transform);
            piece.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * reach * 0.8f, 0f, MathF.Cos(angle) * reach * 0.8f);
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + MathF.PI / 2f);
            var k = 1f - MathF.Abs(i - (Pieces - 1) / 2f) / Pieces;
            fade.shapes.Add(Shape(piece.Transform, "Blade", PrimitiveShape.Box, new Vector3(0.05f, 0.08f + 0.1f * k, reach * 0.42f),
                new Color(0.95f, 0.95f, 1f, 0.55f * k + 0.2f), new Color(0.7f, 0.75f, 0.85f)));
        }
        return root;
    });

    /// <summary>The landing marker: a red ring of unit radius on the ground.</summary>
    public static GameObject GroundIndicator() => Once("ground indicator", () =>
    {
        var root = GameObject.CreateTemplate("Ground Indicator");
        Shape(root.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(2f, 0.01f, 2f), new Color(1f, 0.15f, 0.1f, 0.35f), new Color(0.6f, 0.05f, 0.02f));
        Shape(root.Transform, "Centre", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.015f, 0.3f), new Color(1f, 0.3f, 0.1f, 0.6f), new Color(0.8f, 0.2f, 0.05f));
        return root;
    });

    public static ShapeRenderer Shape(Transform parent, string name, PrimitiveShape kind, Vector3 size, Color color, Color glow)
    {
        var shape = new GameObject(name, parent).AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Color = color;
        shape.Emission = glow with { A = 1f };
        return shape;
    }
}
