/*
 * Builds the present-opening world on demand from a nearly empty template. Template makes one root
 * carrying only PresentUnlockWorldBuilder and keeps it in HostState; when a copy of it wakes, the
 * builder calls Fill on that copy. Fill adds the two controllers, lets Stage build the world
 * objects, then builds the screen and stores the references in the controllers' fields. The
 * buttons call back into PresentUnlockController, so the controllers have to exist before the
 * interface is made.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The present-opening world: a dark stage in front of the view with the present on its spot, and over it the
/// counters, the equipment's tile, the tap prompt and, once all is shown, the evolve offer and the collect button.
/// The shared template only holds the builder, which puts the world together when a copy wakes.
/// </summary>
public static class PresentWorldKit
{
    public const int SortOrder = 60;
    public const string EvolvePlacement = "PresentEvolve";
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    static readonly Color Dark = new(0.08f, 0.08f, 0.1f);

    /// <summary>
    /// Keeps the template in HostState instead of a static field of this class, so its lifetime
    /// follows that state.
    /// </summary>
    sealed class Made
    {
        public GameObject? Template;
    }

    /// <summary>
    /// Gives the shared template, made at the first call and returned as the same object
    /// afterwards. Changes to it reach copies made later, so per-opening state belongs on the copy.
    /// </summary>
    public static GameObject Template()
    {
        var made = HostState<Made>.Current;
        if (made.Template is not null) return made.Template;
        made.Template = GameObject.CreateTemplate("PresentUnlockWorld");
        // Only the builder goes on here. Anything Fill makes belongs to one copy, with its own
        // controllers and button handlers.
        made.Template.AddComponent<PresentUnlockWorldBuilder>();
        return made.Template;
    }

    /// <summary>
    /// Fills a bare root and returns its controller. Run it once per root: a second run would add a
    /// second pair of controllers and another screen.
    /// </summary>
    public static PresentUnlockController Fill(GameObject root)
    {
        var scene = root.AddComponent<PresentUnlockController>();
        var display = root.AddComponent<LootBoxUnlockDisplayController>();
        scene.displayController = display;
        // Gift models are looked up first and item models only when that gives null, so a name
        // known to both resolves to the gift.
        scene.modelTemplate = name => GiftModelTemplates.ByName(name) ?? ItemModelTemplates.ByName(name);
        Stage(root.Transform, scene);

        var ui = UIKit.Screen("Present UI", SortOrder, root.Transform);
        // The two counters hang from the top edge at 200 and 370. With chips 150 high, the step of
        // 170 leaves 20 between them.
        display.coinObjectParent = Counter(ui.Transform, "Cash", 200f, "icon_Cash", out display.coinNumberDisplay);
        display.ticketObjectParent = Counter(ui.Transform, "Tickets", 370f, "icon_HelmTickets", out display.ticketNumberDisplay);
        var tile = UIKit.Panel(ui.Transform, "Equipment", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(620f, 170f), UIKit.PanelColor, 40f);
        // The tile is only for display, so it must not swallow taps meant for the present.
        tile.RaycastTarget = false;
        // Frame and picture share an anchor; 110 inside 140 leaves 15 of the frame visible on
        // every side.
        display.equipmentFrame = Picture(tile.Transform, new Vector2(0.16f, 0.5f), 140f);
        display.equipmentImage = Picture(tile.Transform, new Vector2(0.16f, 0.5f), 110f);
        display.equipmentName = UIKit.Label(tile.Transform, "Name", new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(420f, 140f), "", 40f, Ink, bold: true);
        display.equipmentParent = tile.GameObject;
        var prompt = UIKit.Label(ui.Transform, "Tap To Open", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(900f, 90f), "", 60f, Ink, bold: true);
        prompt.LocalizedText = WheelTexts.Of("PresentTapToOpen");
        prompt.RaycastTarget = false;
        scene.tapToOpenParent = prompt.GameObject;

        // Holds both closing buttons, so a single switch on doneParent shows or hides them
        // together. Within its height of 400 their anchors fall at 0.25 * 400 = 100 and 0.7 * 400
        // = 280, which is 180 apart and leaves 40 between buttons 140 high.
        var done = UIKit.Rect(ui.Transform, "Done", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1080f, 400f));
        scene.doneParent = done.GameObject;
        var evolve = AdButtonKit.Build(done.Transform, "Evolve", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(640f, 140f),
            WheelScreenKit.Text(done.Transform, "PresentEvolve", Dark), EvolvePlacement, scene.Evolve);
        display.evolveButtonParent = evolve.GameObject;
        var collect = UIKit.Button(done.Transform, "Collect", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(640f, 140f), UIKit.ButtonColor, scene.OnExitButtonPressed);
        var text = UIKit.Label(collect.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f), "", 54f, Dark, bold: true);
        text.LocalizedText = WheelTexts.Of("PresentCollect");
        // Hidden once its children are built; the collect button cannot be pressed until
        // doneParent is activated.
        done.GameObject.SetActive(false);
        return scene;
    }

    /// <summary>
    /// Makes a counter chip that starts hidden and returns its object, while the label for the
    /// number goes out through value. The caller stores both, one to show the chip and one to write
    /// the amount.
    /// </summary>
    static GameObject Counter(Transform parent, string name, float y, string sprite, out Label? value)
    {
        var chip = UIKit.Panel(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(460f, 150f), UIKit.PanelColor, 50f);
        chip.RaycastTarget = false;
        Picture(chip.Transform, new Vector2(0.2f, 0.5f), 100f).Sprite = sprite;
        value = UIKit.Label(chip.Transform, "Value", new Vector2(0.64f, 0.5f), Vector2.Zero, new Vector2(280f, 120f), "0", 50f, Ink, bold: true);
        chip.GameObject.SetActive(false);
        return chip.GameObject;
    }

    /// <summary>
    /// Makes a square image without a sprite that ignores taps; the caller or a controller sets the
    /// sprite.
    /// </summary>
    static Image Picture(Transform parent, Vector2 anchor, float size)
    {
        var image = UIKit.Rect(parent, "Picture", anchor, Vector2.Zero, new Vector2(size, size)).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The staged part: a backdrop, the present's spot, the burst point and the equipment's place with its rarity rings.</summary>
    static void Stage(Transform root, PresentUnlockController scene)
    {
        // The stage hangs under the copy's root, so it goes away with that copy.
        var stage = new GameObject("Present Stage", root);
        SceneKit.Shape("Backdrop", PrimitiveShape.Box, new Vector3(0f, 0f, 3f), new Vector3(12f, 12f, 0.1f), new Color(0.07f, 0.06f, 0.1f), stage.Transform)
            .Emission = new Color(0.03f, 0.03f, 0.06f, 1f);
        var present = new GameObject("Present", stage.Transform);
        present.Transform.LocalPosition = new Vector3(0f, -1.6f, 0f);
        present.Transform.LocalScale = new Vector3(1.1f);
        present.Transform.LocalRotation = MathX.FromEuler(-15f, 20f, 0f);
        var burst = new GameObject("Burst", stage.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, -0.6f, -0.5f);
        var equipment = new GameObject("Equipment", stage.Transform);
        equipment.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.4f);
        // At 50 degrees per second a full turn takes 7.2 seconds. The spinner sits on the mount,
        // so a model placed under it turns along.
        equipment.AddComponent<Spinner>().DegreesPerSecond = 50f;
        var rings = new GameObject[RarityScale.Count];
        for (var r = 0; r < rings.Length; r++)
        {
            // Made at the origin and then placed by local position, which keeps the ring in line
            // with the equipment mount at the same height of 1.1, a little further back at z 0.3
            // against -0.4.
            var ring = SceneKit.Shape("Rarity " + r, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.8f, 0.03f, 1.8f), PickupTemplates.RarityColor(r), stage.Transform);
            ring.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.3f);
            // A cylinder stands along y; the quarter turn about x lays its axis along z, so the
            // thin disc shows its round face to the view.
            ring.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
            ring.Emission = (PickupTemplates.RarityColor(r) * 0.4f) with { A = 1f };
            rings[r] = ring.GameObject;
            // All rings share one spot, so they start hidden and only the one of the item's rarity
            // should be switched on.
            rings[r].SetActive(false);
        }
        scene.stage = stage.Transform;
        scene.spawnPosition = present.Transform;
        scene.lootSpawnPosition = burst.Transform;
        scene.equipmentSpawnPosition = equipment.Transform;
        scene.rarityObjects = rings;
    }
}

/// <summary>Puts the present-opening world together on the copy that wakes, so the template stays a bare root.</summary>
public sealed class PresentUnlockWorldBuilder : Component
{
    protected override void Awake() => PresentWorldKit.Fill(GameObject);
}
