/*
 * Turns the find-mode entries of a level's objects into scene objects, in three passes driven by
 * Place. The first builds the gates, left inactive and kept by their character; the second builds
 * the loose items and the spawner, which both need those gates; the last switches the gates on.
 * Gate looks up chests and enemies by where they stand, so they have to be in the scene, still on
 * their cells, before Place runs. Entries with unknown or missing names are logged and left out,
 * and the rest of the level is still built. Pickups and counters come from templates built at
 * first use and shared through HostState.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Content;

/// <summary>
/// Places the find-mode objects of a level's objects file once its chests and enemies stand: the gates
/// ("FindGate": its items, the characters of its chests and of the enemies behind it, its front as Offset), the
/// items lying in the level ("FindItem": the item and its gate's character) and the constant spawner
/// ("ConstantSpawner": its cells are the spawn points, its enemies carry weights and the gates they wait for).
/// </summary>
public static class FindModeKit
{
    static readonly Color BarColor = new(0.3f, 0.32f, 0.36f);
    static readonly Color RingColor = new(0.75f, 0.6f, 0.2f, 0.6f);
    public const float CounterWidth = 150f;
    public const float CounterHeight = 86f;
    public const string CheckSprite = "icon_find_check";

    /// <summary>
    /// Filled with ??= where a template is first needed, so gates and placed items that find the
    /// same HostState value share one pickup and one counter template.
    /// </summary>
    sealed class Templates
    {
        public CollectableFindObject? Pickup;
        public RequiredGroundSpotItemDisplayController? Counter;
    }

    public static void Place(Scene scene, LevelLayout layout, LevelObjects objects)
    {
        // Holds one gate per character, and only the gates in it are activated at the end, so a
        // gate needs a character of its own that stands on a single cell.
        var gates = new Dictionary<char, FindObjectInteractable>();
        foreach (var (c, entry) in objects.ByCharacter)
        {
            if (entry.Kind != "FindGate") continue;
            // A gate without items never enters the dictionary, so a "FindItem" that names it is
            // reported and left out as well.
            if (entry.Items.Count == 0)
            {
                Log.Error($"Level {layout.Name}: the find gate '{c}' asks for no items; it is left out.");
                continue;
            }
            foreach (var (col, row) in layout.CellsOf(c)) gates[c] = Gate(scene, layout, c, entry, layout.CellCentre(col, row));
        }
        // A pass of its own, because an item's entry may come before its gate's entry in the
        // objects.
        foreach (var (c, entry) in objects.ByCharacter)
        {
            // A character on three cells gives three pickups, but only one spawner with three
            // spawn points.
            var cells = layout.CellsOf(c).Select(p => layout.CellCentre(p.Column, p.Row)).ToList();
            if (entry.Kind == "FindItem")
                foreach (var at in cells) PlacedItem(layout, c, entry, at, gates);
            else if (entry.Kind == "ConstantSpawner") Spawner(layout, entry, cells, gates.Values.ToArray());
        }
        // Comes last, so that a gate wakes with its full list of placed items; activated earlier,
        // it could start with a list that is still growing.
        foreach (var gate in gates.Values) gate.GameObject.SetActive(true);
    }

    /// <summary>
    /// Logs an unknown id and returns null; callers drop the null without a second message.
    /// </summary>
    static ScriptableCollectItemSpecial? Item(LevelLayout layout, string id)
    {
        var item = FindItemCatalog.Current.Find(id);
        if (item is null) Log.Error($"Level {layout.Name} names the unknown find item \"{id}\" in its objects.");
        return item;
    }

    /// <summary>A gate, left inactive until the level's placed items know it.</summary>
    static FindObjectInteractable Gate(Scene scene, LevelLayout layout, char c, LevelObjects.Entry entry, Vector3 at)
    {
        var root = new GameObject("Find Gate " + c);
        root.Transform.Position = at;
        // Keeps the gate asleep while its components are added and its fields are filled; Place
        // activates it.
        root.SetActive(false);
        // Read by index, so a gate's entry needs two numbers in Offset: the first goes along X,
        // the second along Z, in world units and not in cells.
        var front = new Vector3(entry.Offset[0], 0f, entry.Offset[1]);
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // The trigger is 2 high with its centre at 1, so it reaches from the floor to 2. With a
        // cell size of 2 it is 2.8 wide and 2.4 deep, around the gate's front rather than the
        // bars.
        zone.Center = front + new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(layout.CellSize * 1.4f, 2f, layout.CellSize * 1.2f);
        var gate = root.AddComponent<FindObjectInteractable>();
        // OfType skips the nulls of unknown ids: a gate that lists three items, one of them
        // unknown, asks for the other two.
        gate.CollectableItems = entry.Items.Select(id => Item(layout, id)).OfType<ScriptableCollectItemSpecial>().ToArray();
        gate.AllChests = SceneKit.AllOf<OpenableChest>(scene).Where(chest => OnCellOf(layout, chest.Transform.Position, entry.Chests)).ToArray();
        // Compares present positions, so an enemy that has already walked off its cell would not
        // be tied to this gate.
        gate.allZombiesToActivateAfter = SceneKit.AllOf<ZombieController>(scene).Where(z => OnCellOf(layout, z.Transform.Position, entry.Hidden)).ToArray();
        var templates = HostState<Templates>.Current;
        gate.specialCollectablePrefab = templates.Pickup ??= PickupTemplate();
        gate.requiredGroundSpotIndicatorPrefab = templates.Counter ??= CounterTemplate();

        var ring = SceneKit.Spot("Gate Spot", at + front, layout.CellSize * 0.45f, RingColor, root.Transform);
        gate.anim = ring.GameObject.AddComponent<Animator>();
        gate.anim.Controller = new AnimatorController("Find Gate Spot").AddParameter(FindObjectInteractable.PlayerInParameter, AnimatorParameterType.Bool);

        // The bars have their own object and a solid collider on the walls layer, apart from the
        // trigger on the root, so they can block the way and move without the zone.
        var bars = new GameObject("Gate Bars", root.Transform);
        bars.Transform.Position = at;
        bars.Layer = LevelLayers.Walls;
        bars.AddComponent<BoxCollider>().Size = new Vector3(layout.CellSize, layout.WallHeight, 0.5f);
        // Spreads four bars evenly around the middle: with a cell size of 4 they stand at -1.5,
        // -0.5, 0.5 and 1.5. Half the wall's height lifts the centred cylinders onto the floor.
        for (var i = 0; i < 4; i++)
            SceneKit.Shape("Bar", PrimitiveShape.Cylinder, at + new Vector3((i - 1.5f) * layout.CellSize / 4f, layout.WallHeight / 2f, 0f),
                new Vector3(0.16f, layout.WallHeight, 0.16f), BarColor, bars.Transform);
        gate.openAnim = bars.AddComponent<Animator>();
        gate.openAnim.Controller = BarsGraph();
        var follower = bars.AddComponent<FindGateBars>();
        follower.openAnim = gate.openAnim;
        // The extra 0.2 beyond the wall's height is there so that bars lowered by this depth end
        // with their tops under the floor.
        follower.sinkDepth = layout.WallHeight + 0.2f;

        var (group, counters) = Display(root, at + new Vector3(0f, layout.WallHeight + 0.6f, 0f));
        gate.group = group;
        gate.spawnTransform = counters;
        return gate;
    }

    /// <summary>
    /// True when the position lies within a quarter of a cell from the centre of any cell marked
    /// with one of the characters, height ignored. With a cell size of 2 the limit is 0.5. An empty
    /// string matches nothing.
    /// </summary>
    static bool OnCellOf(LevelLayout layout, Vector3 position, string characters)
    {
        foreach (var c in characters)
            foreach (var (col, row) in layout.CellsOf(c))
                if (Vector2.Distance(new Vector2(position.X, position.Z), Flat(layout.CellCentre(col, row))) < layout.CellSize * 0.25f) return true;
        return false;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Two states and one trigger, with no way back from the opened state, so a gate stays open.
    /// The second state takes its name from FindGateBars.OpenedState, which lets the follower
    /// recognise it; rename it only there.
    /// </summary>
    static AnimatorController BarsGraph()
    {
        var graph = new AnimatorController("Find Gate Bars").AddParameter(FindObjectInteractable.OpenParameter, AnimatorParameterType.Trigger);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("Shut", new AnimationClip("Shut", 1f, loop: true)))
            .AddTransition(new AnimatorTransition(FindGateBars.OpenedState, AnimatorCondition.If(FindObjectInteractable.OpenParameter)));
        layer.AddState(new AnimatorState(FindGateBars.OpenedState, new AnimationClip(FindGateBars.OpenedState, 1f, loop: true)));
        return graph;
    }

    /// <summary>The gate's counters in a row on a panel over the gate, faded out when it opens.</summary>
    static (CanvasGroup Group, Transform Counters) Display(GameObject gate, Vector3 over)
    {
        var screen = UIKit.Screen("Find Gate Display", 5, gate.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        // Width 150 * 2.4 = 360 holds two counters and their gap (150 + 8 + 150 = 308); a third
        // would need 466 and run over the panel's edges.
        var panel = UIKit.Panel(screen.Transform, "Counters Panel", Vector2.Zero, Vector2.Zero, new Vector2(CounterWidth * 2.4f, CounterHeight + 24f), UIKit.PanelColor, 24f);
        panel.RaycastTarget = false;
        // Its foot stands on the point over the gate.
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        // Sits on the panel, so one alpha fades the background and all counters together. It lets
        // touches through to whatever lies beneath.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        panel.GameObject.AddComponent<WorldAnchoredRect>().worldPoint = over;
        var row = UIKit.Rect(panel.Transform, "Counters", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CounterWidth * 2.4f, CounterHeight));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.Spacing = 8f;
        return (group, row.Transform);
    }

    /// <summary>
    /// Picture and number stay blank, since one template serves every item; only the check's sprite
    /// is the same for all and is set here.
    /// </summary>
    static RequiredGroundSpotItemDisplayController CounterTemplate()
    {
        var go = GameObject.CreateTemplate("Find Counter");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(CounterWidth, CounterHeight);
        var counter = go.AddComponent<RequiredGroundSpotItemDisplayController>();
        var picture = UIKit.Rect(go.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(68f, 68f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        counter.displayCurrencyImage = picture;
        counter.displayNumber = UIKit.Label(go.Transform, "Number", new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(72f, 60f), "", 40f, new Color(1f, 1f, 1f), bold: true);
        var check = UIKit.Rect(go.Transform, "Check", new Vector2(0f, 1f), new Vector2(48f, -2f), new Vector2(40f, 40f)).AddComponent<Image>();
        check.Sprite = CheckSprite;
        check.RaycastTarget = false;
        counter.checkObject = check.GameObject;
        return counter;
    }

    /// <summary>The pickup a chest lets out: a light body with its item's model fitted above it.</summary>
    static CollectableFindObject PickupTemplate()
    {
        // The item's model goes into a slot 0.35 above the body, while the beam is tied to the
        // body itself.
        var go = PickupTemplates.Body("pickup_FindItem", 0.3f);
        var pickup = go.AddComponent<CollectableFindObject>();
        var slot = new GameObject("Loot Slot", go.Transform);
        slot.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        pickup.lootTransform = slot.Transform;
        pickup.lootBeamTransform = go.Transform;
        return pickup;
    }

    /// <summary>
    /// Needs a known item and a Gate of exactly one character that belongs to a placed gate; an
    /// empty string or "AB" is logged and the item left out. An unknown item returns quietly, as
    /// Item has already logged it.
    /// </summary>
    static void PlacedItem(LevelLayout layout, char c, LevelObjects.Entry entry, Vector3 at, Dictionary<char, FindObjectInteractable> gates)
    {
        if (Item(layout, entry.Item) is not { } item) return;
        if (entry.Gate.Length != 1 || !gates.TryGetValue(entry.Gate[0], out var gate))
        {
            Log.Error($"Level {layout.Name}: the find item '{c}' names no placed gate (\"{entry.Gate}\"); it is left out.");
            return;
        }
        var pickup = GameObject.Instantiate(HostState<Templates>.Current.Pickup ??= PickupTemplate(), at + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        pickup.initializeByDefault = true;
        pickup.collectItem = item;
        pickup.findObject = gate;
        // Links both ways: the pickup knows its gate, and the gate's array is replaced by one
        // longer by this pickup. That works because the gate is still inactive.
        gate.collectableFindObjects = [.. gate.collectableFindObjects, pickup];
    }

    static void Spawner(LevelLayout layout, LevelObjects.Entry entry, List<Vector3> cells, FindObjectInteractable[] gates)
    {
        var go = new GameObject("Constant Spawner");
        // Inactive until positions, gates and enemies are all set, so the spawner does not wake
        // with empty arrays.
        go.SetActive(false);
        var spawner = go.AddComponent<ConstantHordeSpawnGameplay>();
        spawner.AllSpawnPositions = cells.ToArray();
        spawner.allSections = gates;
        // Unknown enemies are dropped and the other weights stay as written: of 0.5, 0.3 and 0.2,
        // losing the last leaves 0.5 and 0.3, not rescaled to 1.
        spawner.AllSpawns = entry.Enemies.Select(e => new ConstantHordeSpawnGameplay.ZombieSpawn
        {
            Prefab = EnemyCatalog.Current.Template(e.Enemy) ?? Unknown(layout, e.Enemy),
            Probability = e.Probability,
            ExitRequired = e.ExitRequired,
        }).Where(s => s.Prefab is not null).ToArray();
        go.SetActive(true);
    }

    /// <summary>
    /// Returns null only so that it can stand behind ?? in the spawn list; it runs, and logs, just
    /// for enemies the catalog does not know.
    /// </summary>
    static GameObject? Unknown(LevelLayout layout, string id)
    {
        Log.Error($"Level {layout.Name} names the unknown enemy \"{id}\" in its objects.");
        return null;
    }
}
