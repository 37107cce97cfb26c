/*
 * Turns a skin's content name into a dressed survivor body. The Looks table gives each name its
 * colours and a method that hangs extra shapes on the rig; Build makes the rig, runs that method,
 * then adds the animator graph, hit flash, ragdoll and graphics controller and wires them
 * together. ByName refuses unknown names and reuses one template per name while a game runs.
 * SurvivorTemplate calls Build directly to put the default skin under the survivor.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using static Marrowgate.Engine.Animation.HumanPart;

namespace Marrowgate.Content;

/// <summary>
/// The survivor's four skins, each a primitive humanoid with its own colours and pieces (a hazmat hood and air
/// tank, a crown and cape, a horned bone helmet with shoulder plates) and the player's animator graph.
/// </summary>
public static class SkinTemplates
{
    /// <summary>
    /// Joined with a skin's id this gives a key of Looks: "skin_survivor" becomes
    /// "skin_model_skin_survivor".
    /// </summary>
    public const string Prefix = "skin_model_";

    /// <summary>
    /// Pieces runs once per build, on the finished rig; a null would leave the bare coloured body.
    /// </summary>
    sealed record Look(HumanoidLook Colours, Action<HumanoidRig>? Pieces);

    /// <summary>
    /// Keys match by exact case. The skin_survivor entry must stay, since Build indexes it directly
    /// as the fallback and would throw without it.
    /// </summary>
    static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["skin_model_skin_survivor"] = new(HumanoidLook.Survivor, Cap),
        ["skin_model_skin_hazmat"] = new(new HumanoidLook(new Color(0.95f, 0.78f, 0.12f), new Color(0.95f, 0.78f, 0.12f), new Color(0.2f, 0.2f, 0.22f)), Hazmat),
        ["skin_model_skin_sewer_king"] = new(new HumanoidLook(new Color(0.86f, 0.68f, 0.55f), new Color(0.5f, 0.12f, 0.55f), new Color(0.22f, 0.12f, 0.28f)), SewerKing),
        ["skin_model_skin_bone_knight"] = new(new HumanoidLook(new Color(0.9f, 0.88f, 0.8f), new Color(0.18f, 0.18f, 0.2f), new Color(0.12f, 0.12f, 0.14f)), BoneKnight),
    };

    public static IEnumerable<string> Names => Looks.Keys;

    sealed class Made
    {
        /// <summary>
        /// Filled by ByName, one entry per skin at its first request.
        /// </summary>
        public readonly Dictionary<string, GameObject> ByName = new(StringComparer.Ordinal);
    }

    /// <summary>A skin template by its content name, made once per game; none for a name that is no skin.</summary>
    public static GameObject? ByName(string name)
    {
        // Checked here because Build accepts any name and would dress an unknown one as the
        // default survivor.
        if (!Looks.ContainsKey(name)) return null;
        // With no game running there is no host state to keep templates in, so each call builds a
        // new one.
        if (GameHost.CurrentOrNull is null) return Build(name, null);
        var made = HostState<Made>.Current.ByName;
        if (!made.TryGetValue(name, out var template)) made[name] = template = Build(name, null);
        return template;
    }

    /// <summary>
    /// Builds a skin root: under <paramref name="parent"/> when given (the survivor's own template), else as a
    /// template of its own.
    /// </summary>
    public static GameObject Build(string name, Transform? parent)
    {
        // An unknown name gets the default look, yet the name itself still goes on to the animator
        // graph and to SkinName below.
        var look = Looks.TryGetValue(name, out var known) ? known : Looks[Prefix + "skin_survivor"];
        // Under a parent the object is just called "Skin", so SkinName on the graphics controller
        // is what tells which skin it is.
        var skin = parent is null ? GameObject.CreateTemplate(name) : new GameObject("Skin", parent);
        var rig = HumanoidRig.Build(skin, look.Colours);
        look.Pieces?.Invoke(rig);
        // Nothing here adds an animator: the rig build has to leave one on the skin, so it must
        // come before this line.
        var animator = skin.GetComponent<Animator>()!;
        animator.Controller = PlayerSkinGraph.Create(name);
        skin.AddComponent<SkinHitFlash>();
        skin.AddComponent<HumanoidRagdoll>().Layer = CombatPhysics.IgnorePlayerSensorsLayer;
        var gfx = skin.AddComponent<PlayerGFXController>();
        gfx.PlayerGFXAnimator = animator;
        gfx.AimIK = skin.GetComponent<AimSolver>();
        gfx.RecoilController = skin.GetComponent<Recoil>();
        gfx.Rig = rig;
        gfx.SkinName = name;
        // One hand mount serves all the weapon positions, so whatever is held or thrown starts
        // from the same transform.
        var hand = rig.WeaponMount;
        gfx.PistolSpawnPosition = gfx.SniperSpawnPosition = gfx.ShotgunSpawnPosition = gfx.ThrownBombPosition =
            gfx.RocketLauncherPosition = gfx.MeleePosition = gfx.MinigunPosition = hand;
        return skin;
    }

    /// <summary>
    /// Hangs one coloured shape on a body part. The offset is in that part's own space, so the
    /// piece follows the part as the rig is posed.
    /// </summary>
    static ShapeRenderer Piece(Transform parent, string name, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color, Color? glow = null)
    {
        var r = new GameObject(name, parent).AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Offset = offset;
        r.Color = color;
        // Without a glow the renderer keeps the emission it was created with.
        if (glow is { } g) r.Emission = g;
        return r;
    }

    static void Cap(HumanoidRig rig)
    {
        var head = rig.Part(Head);
        Piece(head, "Cap", PrimitiveShape.Cylinder, new Vector3(0.32f, 0.08f, 0.32f), new Vector3(0f, 0.3f, 0f), new Color(0.75f, 0.2f, 0.15f));
        Piece(head, "Visor", PrimitiveShape.Box, new Vector3(0.26f, 0.03f, 0.16f), new Vector3(0f, 0.27f, 0.17f), new Color(0.75f, 0.2f, 0.15f));
        Piece(rig.Part(Body), "Backpack", PrimitiveShape.Box, new Vector3(0.34f, 0.4f, 0.14f), new Vector3(0f, 0.34f, -0.2f), new Color(0.35f, 0.3f, 0.2f));
    }

    static void Hazmat(HumanoidRig rig)
    {
        var head = rig.Part(Head);
        Piece(head, "Hood", PrimitiveShape.Sphere, new Vector3(0.38f, 0.38f, 0.38f), new Vector3(0f, 0.18f, -0.02f), new Color(0.95f, 0.78f, 0.12f));
        Piece(head, "Mask", PrimitiveShape.Box, new Vector3(0.26f, 0.16f, 0.06f), new Vector3(0f, 0.2f, 0.17f), new Color(0.1f, 0.2f, 0.22f), new Color(0.05f, 0.25f, 0.28f, 1f));
        Piece(head, "Filter", PrimitiveShape.Cylinder, new Vector3(0.12f, 0.08f, 0.12f), new Vector3(0f, 0.08f, 0.19f), new Color(0.15f, 0.15f, 0.15f));
        var body = rig.Part(Body);
        Piece(body, "Tank", PrimitiveShape.Capsule, new Vector3(0.18f, 0.24f, 0.18f), new Vector3(0f, 0.34f, -0.22f), new Color(0.8f, 0.82f, 0.85f));
        Piece(body, "Stripe", PrimitiveShape.Box, new Vector3(0.48f, 0.06f, 0.28f), new Vector3(0f, 0.2f, 0f), new Color(0.15f, 0.15f, 0.15f));
    }

    static void SewerKing(HumanoidRig rig)
    {
        var head = rig.Part(Head);
        var gold = new Color(1f, 0.8f, 0.2f);
        Piece(head, "Crown", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.1f, 0.3f), new Vector3(0f, 0.33f, 0f), gold, new Color(0.4f, 0.3f, 0.05f, 1f));
        // Five points stand evenly round the crown, 72 degrees apart on a circle of 0.13. Point 0
        // is at the front (x 0, z 0.13); point 1 is at about x 0.124, z 0.040.
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            Piece(head, "Crown Point", PrimitiveShape.Box, new Vector3(0.05f, 0.1f, 0.05f), new Vector3(MathF.Sin(a) * 0.13f, 0.42f, MathF.Cos(a) * 0.13f), gold, new Color(0.4f, 0.3f, 0.05f, 1f));
        }
        Piece(head, "Beard", PrimitiveShape.Box, new Vector3(0.2f, 0.14f, 0.08f), new Vector3(0f, 0.04f, 0.13f), new Color(0.55f, 0.55f, 0.58f));
        var body = rig.Part(Body);
        Piece(body, "Cape", PrimitiveShape.Box, new Vector3(0.56f, 0.95f, 0.04f), new Vector3(0f, 0.12f, -0.17f), new Color(0.75f, 0.1f, 0.12f));
        Piece(body, "Collar", PrimitiveShape.Box, new Vector3(0.56f, 0.08f, 0.32f), new Vector3(0f, 0.6f, 0f), new Color(0.95f, 0.93f, 0.88f));
    }

    static void BoneKnight(HumanoidRig rig)
    {
        var bone = new Color(0.92f, 0.9f, 0.8f);
        var head = rig.Part(Head);
        Piece(head, "Helm", PrimitiveShape.Box, new Vector3(0.33f, 0.32f, 0.33f), new Vector3(0f, 0.18f, 0f), new Color(0.25f, 0.25f, 0.28f));
        // The helm is 0.33 deep, so its front face is at z 0.165. The slit spans z 0.16 to 0.18
        // and so stands proud of it; moved further back it would sink into the helm.
        Piece(head, "Eye Slit", PrimitiveShape.Box, new Vector3(0.24f, 0.04f, 0.02f), new Vector3(0f, 0.2f, 0.17f), new Color(1f, 0.3f, 0.2f), new Color(1f, 0.25f, 0.1f, 1f));
        Piece(head, "Left Horn", PrimitiveShape.Capsule, new Vector3(0.06f, 0.14f, 0.06f), new Vector3(-0.2f, 0.4f, 0f), bone);
        Piece(head, "Right Horn", PrimitiveShape.Capsule, new Vector3(0.06f, 0.14f, 0.06f), new Vector3(0.2f, 0.4f, 0f), bone);
        // The shoulder plates hang on the upper arms and not on the body, so they swing with the
        // arms.
        Piece(rig.Part(LeftUpperArm), "Left Pauldron", PrimitiveShape.Sphere, new Vector3(0.24f, 0.18f, 0.24f), new Vector3(0f, 0.02f, 0f), bone);
        Piece(rig.Part(RightUpperArm), "Right Pauldron", PrimitiveShape.Sphere, new Vector3(0.24f, 0.18f, 0.24f), new Vector3(0f, 0.02f, 0f), bone);
        var body = rig.Part(Body);
        // Three bars across the chest at heights 0.22, 0.34 and 0.46.
        for (var i = 0; i < 3; i++)
            Piece(body, "Rib", PrimitiveShape.Box, new Vector3(0.4f, 0.04f, 0.02f), new Vector3(0f, 0.22f + i * 0.12f, 0.14f), bone);
    }
}
