/*
 * Builds the dash effects in code as object trees. ByName finds the maker for a name and hands it
 * to Once, which keeps the result for the running game, so later calls share one template. The
 * energy, flame and monster makers hang a BodyHit sphere under a root from Root, while the
 * magnet's root is itself the catching trigger. Each maker also fills the fields its controller
 * works with, and trails and blasts stay switched off until that controller wakes them. The magnet
 * and monster graphs time the end of their dashes by calling controller methods by name.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>
/// The dash effects the dash definitions name ("dash_fx_energy", "dash_fx_flame", "dash_fx_magnet",
/// "dash_fx_monster") and the ground explosion of a smash landing, each made once per game.
/// </summary>
public static class DashTemplates
{
    /// <summary>
    /// The sphere sits 0.9 above the root, so unscaled it reaches from 0.2 below the root to 2.0
    /// above it.
    /// </summary>
    public const float BodyHitRadius = 1.1f;
    /// <summary>
    /// Sizes both the catching trigger and the visible field disc, so what the player sees matches
    /// what is caught.
    /// </summary>
    public const float MagnetRadius = 2.5f;

    /// <summary>
    /// Keys are matched by exact case. The ground explosion is absent, so ByName does not find it.
    /// </summary>
    static readonly Dictionary<string, Func<GameObject>> Makers = new(StringComparer.Ordinal)
    {
        ["dash_fx_energy"] = Energy,
        ["dash_fx_flame"] = Flame,
        ["dash_fx_magnet"] = Magnet,
        ["dash_fx_monster"] = Monster,
    };

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>
    /// The templates made so far, held as host state so that they belong to one game rather than to
    /// the process.
    /// </summary>
    sealed class Made
    {
        public readonly Dictionary<string, GameObject> ByName = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The name is the cache key, shared by dashes and the ground explosion, so two makers must not
    /// use the same one.
    /// </summary>
    static GameObject Once(string name, Func<GameObject> make)
    {
        // Without a running host there is nowhere to keep the template, so each such call builds a
        // new one.
        if (GameHost.CurrentOrNull is null) return make();
        var made = HostState<Made>.Current.ByName;
        // The maker runs before its result is stored, so one that throws leaves no entry and is
        // tried again on the next call.
        if (!made.TryGetValue(name, out var template)) made[name] = template = make();
        return template;
    }

    /// <summary>A dash effect by its content name, or none for a name that is no dash effect.</summary>
    public static GameObject? ByName(string name) => Makers.TryGetValue(name, out var make) ? Once(name, make) : null;

    /// <summary>The dust ring and flash of a smash landing (no damage: the jump killer does that).</summary>
    public static GameObject GroundExplode() => Once("ground explode", () =>
    {
        var root = GameObject.CreateTemplate("Ground Explode");
        root.Transform.LocalScale = new Vector3(2.5f);
        EffectTemplates.AddBlastLooks(root, new Color(0.75f, 0.68f, 0.55f, 0.6f));
        // Relies on AddBlastLooks having put a FadeEffect on the root; the flag makes a spent
        // explosion remove itself.
        root.GetComponent<FadeEffect>()!.destroyAtEnd = true;
        return root;
    });

    /// <summary>
    /// The controller goes on the root itself, because EndDash detaches the trails from it and then
    /// destroys its own object.
    /// </summary>
    static T Root<T>(string name, out GameObject root) where T : BaseDashController, new()
    {
        root = GameObject.CreateTemplate(name);
        return root.AddComponent<T>();
    }

    /// <summary>The sphere that hits every enemy the dash passes through, once each, for as long as the dash lasts.</summary>
    static ExplosionController BodyHit(Transform parent)
    {
        var hit = new GameObject("Body Hit", parent);
        hit.Layer = CombatPhysics.RangeSensorLayer;
        hit.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var zone = hit.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = BodyHitRadius;
        // No damage is set here: the controller's DashStart passes it on through InitializeDamage.
        var explosion = hit.AddComponent<ExplosionController>();
        // Keeps the sphere hitting for the whole dash; it goes when EndDash destroys the root
        // above it.
        explosion.livesForever = true;
        return explosion;
    }

    /// <summary>A glowing streak left behind the player that fades out after the dash.</summary>
    static FadeEffect Trail(Transform parent, Color color, Vector3 size, Vector3 at)
    {
        var trail = new GameObject("Trail", parent);
        trail.Transform.LocalPosition = at;
        var fade = trail.AddComponent<FadeEffect>();
        fade.lifetime = 0.5f;
        fade.startScale = 1f;
        fade.shapes.Add(EffectTemplates.Shape(trail.Transform, "Streak", PrimitiveShape.Box, size, color, color));
        // Off during the dash, or the half second of fading would run out under the player;
        // EndDash detaches the trail and then enables it.
        fade.Enabled = false;
        return fade;
    }

    static GameObject Energy()
    {
        var dash = Root<EnergyDashController>("dash_fx_energy", out var root);
        dash.explosionController = BodyHit(root.Transform);
        var blue = new Color(0.35f, 0.8f, 1f, 0.55f);
        // The streak is 2.4 long and set back by half of that, 1.2, so its front end meets the
        // player.
        dash.allTrails.Add(Trail(root.Transform, blue, new Vector3(0.5f, 1.2f, 2.4f), new Vector3(0f, 0.9f, -1.2f)));
        EffectTemplates.Shape(root.Transform, "Aura", PrimitiveShape.Sphere, new Vector3(1.8f, 2f, 1.8f), blue with { A = 0.3f }, new Color(0.2f, 0.6f, 1f))
            .Offset = new Vector3(0f, 0.9f, 0f);
        return root;
    }

    static GameObject Flame()
    {
        var dash = Root<FlameDashController>("dash_fx_flame", out var root);
        dash.explosionController = BodyHit(root.Transform);
        var fire = new Color(1f, 0.45f, 0.08f, 0.6f);
        dash.allTrails.Add(Trail(root.Transform, fire, new Vector3(0.6f, 0.5f, 2.6f), new Vector3(0f, 0.3f, -1.3f)));
        EffectTemplates.Shape(root.Transform, "Flames", PrimitiveShape.Sphere, new Vector3(1.4f, 1.6f, 1.4f), fire with { A = 0.35f }, new Color(1f, 0.5f, 0.1f))
            .Offset = new Vector3(0f, 0.8f, 0f);

        // This child is a pattern: FlameDashController deactivates it at the start and spawns
        // active copies of it along the way.
        var zone = new GameObject("Burning Zone", root.Transform);
        zone.Layer = CombatPhysics.RangeSensorLayer;
        var area = zone.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 0.8f;
        area.Center = new Vector3(0f, 0.5f, 0f);
        // Its damage is set on each copy in SpawnDamager, as a tenth of the dash damage.
        zone.AddComponent<ChanneledDamager>();
        var burn = zone.AddComponent<FadeEffect>();
        burn.startScale = 1f;
        // SpawnDamager sets the same lifetime again on each copy, along with destroyAtEnd, so a
        // change belongs in the constant.
        burn.lifetime = FlameDashController.ZoneLifetime;
        var patch = EffectTemplates.Shape(zone.Transform, "Fire Patch", PrimitiveShape.Cylinder, new Vector3(1.6f, 0.05f, 1.6f), fire, new Color(0.9f, 0.35f, 0.05f));
        patch.Offset = new Vector3(0f, 0.03f, 0f);
        burn.shapes.Add(patch);
        var tongue = EffectTemplates.Shape(zone.Transform, "Flame Tongue", PrimitiveShape.Capsule, new Vector3(0.35f, 0.35f, 0.35f), fire with { A = 0.5f }, new Color(1f, 0.6f, 0.1f));
        tongue.Offset = new Vector3(0f, 0.4f, 0f);
        burn.shapes.Add(tongue);
        dash.damageObject = zone;
        return root;
    }

    static GameObject Magnet()
    {
        var dash = Root<MagnetDashController>("dash_fx_magnet", out var root);
        // The trigger, its body and the controller share the root, so the controller's
        // OnTriggerEnter receives the catches and DestroyThis can find the body to stop them.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        root.Layer = CombatPhysics.RangeSensorLayer;
        var catchZone = root.AddComponent<SphereCollider>();
        catchZone.IsTrigger = true;
        catchZone.Radius = MagnetRadius;
        catchZone.Center = new Vector3(0f, 0.9f, 0f);

        // The magnet is a child of its own so that the controller can detach it and leave it lying
        // while the root travels on.
        var magnet = new GameObject("Magnet", root.Transform);
        var red = new Color(0.9f, 0.15f, 0.15f);
        EffectTemplates.Shape(magnet.Transform, "Left Pole", PrimitiveShape.Box, new Vector3(0.25f, 0.8f, 0.25f), red, red * 0.4f).Offset = new Vector3(-0.3f, 0.4f, 0f);
        EffectTemplates.Shape(magnet.Transform, "Right Pole", PrimitiveShape.Box, new Vector3(0.25f, 0.8f, 0.25f), red, red * 0.4f).Offset = new Vector3(0.3f, 0.4f, 0f);
        EffectTemplates.Shape(magnet.Transform, "Bridge", PrimitiveShape.Box, new Vector3(0.85f, 0.25f, 0.25f), red, red * 0.4f).Offset = new Vector3(0f, 0.9f, 0f);
        var tips = new Color(0.85f, 0.85f, 0.9f);
        EffectTemplates.Shape(magnet.Transform, "Left Tip", PrimitiveShape.Box, new Vector3(0.26f, 0.15f, 0.26f), tips, tips * 0.3f).Offset = new Vector3(-0.3f, 0.05f, 0f);
        EffectTemplates.Shape(magnet.Transform, "Right Tip", PrimitiveShape.Box, new Vector3(0.26f, 0.15f, 0.26f), tips, tips * 0.3f).Offset = new Vector3(0.3f, 0.05f, 0f);
        // The disc is 2 × 2.5 = 5 units across, the diameter of the catch zone.
        EffectTemplates.Shape(magnet.Transform, "Field", PrimitiveShape.Cylinder, new Vector3(2f * MagnetRadius, 0.02f, 2f * MagnetRadius),
            new Color(0.6f, 0.4f, 1f, 0.15f), new Color(0.3f, 0.2f, 0.6f)).Offset = new Vector3(0f, 0.02f, 0f);
        dash.magnetObject = magnet;

        var blast = EffectTemplates.Blast("Magnet Blast", new Color(0.7f, 0.45f, 1f, 0.6f), targetPlayer: false, root.Transform);
        blast.Transform.LocalScale = new Vector3(3f);
        // Inactive until Explode moves it to the magnet, detaches it and switches it on.
        blast.SetActive(false);
        dash.magnetExplode = blast;
        // Here the explosion is the final blast, not a body hit, which is why the controller holds
        // the damage back until Explode.
        dash.explosionController = blast.GetComponent<ExplosionController>();

        // Sits beside the controller, whose Explode method the closing clip's event names;
        // renaming that method means changing the event too.
        var animator = root.AddComponent<Animator>();
        animator.Controller = MagnetGraph();
        dash.magnetAnim = animator;
        return root;
    }

    /// <summary>The magnet hums while "Active"; when it is switched off its closing clip calls "Explode" at its end.</summary>
    static AnimatorController MagnetGraph()
    {
        // The path is Hold, Active, Release. The event fires 0.3 s into Release, so the blast
        // comes about 2.3 s after the dash ends: 2 s of ReleaseDelay, then the clip.
        var graph = Closing("Magnet", "Active", "Active", AnimatorCondition.IfNot("Active"),
            new AnimationClip("Release", 0.3f, false, null, new AnimationEvent(0.3f, "Explode")));
        var hold = new AnimatorState("Hold", new AnimationClip("Hold", 1f, loop: true))
            .AddTransition(new AnimatorTransition("Active", AnimatorCondition.If("Active")));
        var layer = graph.Layers[0];
        // Starting in Active would be wrong: before the controller sets the parameter its IfNot
        // condition already holds, and the magnet would close at once. Hold waits for the
        // parameter first.
        layer.AddState(hold);
        layer.DefaultState = hold.Name;
        return graph;
    }

    /// <summary>A graph that holds a looping state until <paramref name="leave"/> holds, then plays the closing clip once.</summary>
    static AnimatorController Closing(string name, string parameter, string loop, AnimatorCondition leave, AnimationClip closing)
    {
        var graph = new AnimatorController(name).AddParameter(parameter, AnimatorParameterType.Bool);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        // The transition finds its target by name, so the closing state must carry the closing
        // clip's name.
        layer.AddState(new AnimatorState(loop, new AnimationClip(loop, 1f, loop: true)))
            .AddTransition(new AnimatorTransition(closing.Name, leave));
        // No transition leads out of this state, so the clip and its events are not run again.
        layer.AddState(new AnimatorState(closing.Name, closing));
        return graph;
    }

    static GameObject Monster()
    {
        var dash = Root<MonsterDashController>("dash_fx_monster", out var root);
        dash.explosionController = BodyHit(root.Transform);
        var beast = new GameObject("Monster", root.Transform);
        beast.Transform.LocalScale = new Vector3(1.8f);
        var rig = HumanoidRig.Build(beast, new HumanoidLook(new Color(0.35f, 0.75f, 0.3f), new Color(0.25f, 0.55f, 0.2f), new Color(0.3f, 0.22f, 0.15f)));
        // This animator moves the beast's limbs; the one added to the root below runs the dash's
        // own states and events.
        beast.GetComponent<Animator>()!.Controller = HumanoidGraph.Create("Monster");
        // The horns hang on the head part, so they follow its movement.
        EffectTemplates.Shape(rig.Part(HumanPart.Head), "Left Horn", PrimitiveShape.Capsule, new Vector3(0.07f, 0.12f, 0.07f), new Color(0.95f, 0.9f, 0.75f), new Color(0.2f, 0.2f, 0.15f))
            .Offset = new Vector3(-0.12f, 0.35f, 0f);
        EffectTemplates.Shape(rig.Part(HumanPart.Head), "Right Horn", PrimitiveShape.Capsule, new Vector3(0.07f, 0.12f, 0.07f), new Color(0.95f, 0.9f, 0.75f), new Color(0.2f, 0.2f, 0.15f))
            .Offset = new Vector3(0.12f, 0.35f, 0f);

        var blast = EffectTemplates.Blast("Monster Punch", new Color(0.5f, 0.9f, 0.3f, 0.6f), targetPlayer: false, root.Transform);
        blast.Transform.LocalScale = new Vector3(3f);
        // Puts the blast 1.5 units in front of the monster, where the punch lands.
        blast.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        blast.SetActive(false);
        // Goes into explodeObject because explosionController already holds the body hit;
        // OnPunchCompleted detaches and activates it.
        dash.explodeObject = blast;

        var animator = root.AddComponent<Animator>();
        animator.Controller = MonsterGraph();
        dash.anim = animator;
        return root;
    }

    /// <summary>The monster runs until "Done"; then its punch calls "OnPunchCompleted" and the clip's end "AnimationEnded".</summary>
    static AnimatorController MonsterGraph() => Closing("Monster Dash", "Done", "Rampage", AnimatorCondition.If("Done"),
        new AnimationClip("Punch", 0.5f, false, null, new AnimationEvent(0.2f, "OnPunchCompleted"), new AnimationEvent(0.5f, "AnimationEnded")));
}
