/*
 * Turns a level's grid characters and their object entries into live game objects, in three passes
 * driven by Place. The first builds hordes and shelters, the second places the rest cell by cell
 * or as whole groups while collecting breakable platforms, and the third builds the lava king over
 * those platforms. The dictionaries filled on the way are how doors, chests and buttons find what
 * they refer to, so the order of passes matters. Most builders keep the object inactive while its
 * fields are set, then wake it. Names that can't be resolved are logged, and the level goes on
 * loading.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Zombies;

namespace Marrowgate.Content;

/// <summary>
/// Places the objects a level's grid and objects file name: chests and their variants, hordes, shelters, doors,
/// portals and planks, each assembled inactive and woken with its parts in place. Hordes go first, so the chests,
/// doors and buttons that release them find them.
/// </summary>
public static class LevelObjectKit
{
    static readonly Color Wood = new(0.45f, 0.3f, 0.17f);
    static readonly Color Lid = new(0.55f, 0.38f, 0.2f);
    static readonly Color Gold = new(0.95f, 0.8f, 0.25f);
    static readonly Color Iron = new(0.35f, 0.36f, 0.4f);
    /// <summary>
    /// The radius of a chest's trigger sphere. Its progress circle is drawn from the same value, so
    /// the ring and the zone change together.
    /// </summary>
    public const float ChestReach = 1.3f;

    public static void Place(LevelLayout layout, LevelObjects objects)
    {
        var hordes = new Dictionary<char, HordeManager>();
        var shelters = new Dictionary<char, ZombieShelterController>();
        // First pass. Entries can come in any order, so whatever others look up by character has
        // to be complete before the second pass starts.
        foreach (var (c, entry) in objects.ByCharacter)
        {
            var cells = layout.CellsOf(c).Select(p => layout.CellCentre(p.Column, p.Row)).ToList();
            // A horde is built even when its character marks no cell; it then has an empty list of
            // spawn positions.
            if (entry.Kind == "Horde" && Horde(layout, c, entry, cells) is { } horde) hordes[c] = horde;
            // A shelter stands on its first cell only, and further cells with the same character
            // are ignored.
            if (entry.Kind == "Shelter" && cells.Count > 0) shelters[c] = Shelter(layout, entry, cells[0]);
        }
        var platforms = new Dictionary<char, List<BreakablePlatformController>>();
        foreach (var (c, entry) in objects.ByCharacter)
        {
            var cells = layout.CellsOf(c).ToList();
            // Marks only name cells for others to look up, and the lava king waits for the third
            // pass, when the platform lists are full.
            if (entry.Kind is "Mark" or "LavaKing") continue;
            if (PlatformKit.Places(entry.Kind))
            {
                // Breakable platforms are gathered under their character, with the list created on
                // the first one. Kinds for which Place returns null are built but not recorded.
                foreach (var (col, row) in cells)
                    if (PlatformKit.Place(layout, entry, layout.CellCentre(col, row)) is { } breakable)
                        (platforms.TryGetValue(c, out var list) ? list : platforms[c] = new()).Add(breakable);
                continue;
            }
            if (HazardKit.Places(entry.Kind))
            {
                // A hazard gets all its cells in one call, unlike the objects below, which are
                // built once per cell.
                HazardKit.Place(layout, entry, cells.Select(p => layout.CellCentre(p.Column, p.Row)).ToList());
                continue;
            }
            if (entry.Kind == "Portal")
            {
                Portals(layout, c, entry, cells.Select(p => layout.CellCentre(p.Column, p.Row)).ToList());
                continue;
            }
            // The save id is the cell's index in reading order: with a width of 10, row 3 and
            // column 4 give 34. It is unique within the level, but changing the width renumbers
            // cells, and the same cell in a grid 12 wide becomes 40. Hordes and shelters also come
            // through here, but match no case in PlaceOne.
            foreach (var (col, row) in cells)
                PlaceOne(layout, c, entry, layout.CellCentre(col, row), row * layout.Width + col, hordes, shelters);
        }
        // Third pass: the king's spots need the finished platform lists.
        foreach (var (c, entry) in objects.ByCharacter)
            if (entry.Kind == "LavaKing") LavaKingKit.Place(layout, c, entry, platforms);
    }

    /// <summary>
    /// Builds one object on one cell according to its kind. A kind without a case places nothing
    /// and logs nothing.
    /// </summary>
    static void PlaceOne(LevelLayout layout, char c, LevelObjects.Entry entry, Vector3 at, int saveId,
        Dictionary<char, HordeManager> hordes, Dictionary<char, ZombieShelterController> shelters)
    {
        // An empty key means that no horde is wanted and returns null quietly. A key that finds
        // nothing, or is longer than one character, is logged and also gives null, so the object
        // is placed without a horde.
        HordeManager? HordeOf(string key)
        {
            if (key.Length == 1 && hordes.TryGetValue(key[0], out var h)) return h;
            if (key.Length > 0) Log.Error($"Level {layout.Name}: '{c}' names the horde \"{key}\", which the level does not place.");
            return null;
        }

        switch (entry.Kind)
        {
            case "Chest": Chest<OpenableChest>(layout, entry, at, saveId, "Chest"); break;
            case "Box": Box(layout, entry, at, saveId); break;
            case "HordeChest":
                // The callback runs inside Chest before the object wakes, so the horde and the
                // prize slot are set by the time the component starts.
                var hordeChest = Chest<HordeChest>(layout, entry, at, saveId, "Horde Chest", root =>
                {
                    var chest = root.GetComponent<HordeChest>()!;
                    chest.thisManager = HordeOf(entry.Horde);
                    var slot = new GameObject("Prize Slot", root.Transform);
                    slot.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
                    chest.spawnDisplayLootTrasform = slot.Transform;
                });
                break;
            case "Container":
                Chest<OpenableZombieContainer>(layout, entry, at, saveId, "Zombie Container", root =>
                {
                    var container = root.GetComponent<OpenableZombieContainer>()!;
                    // Four places on the diagonals, each about 2.8 units from the container.
                    container.AllPopoutPositions = [new(2f, 0f, 2f), new(-2f, 0f, 2f), new(2f, 0f, -2f), new(-2f, 0f, -2f)];
                    // Only the first enemy entry is used. More entries in the file have no effect
                    // on a container.
                    if (entry.Enemies.FirstOrDefault() is { } kind)
                    {
                        container.zombieToSpawn = EnemyTemplate(layout, kind.Enemy);
                        container.numSpawn = kind.Number;
                    }
                });
                break;
            case "Captive": Captive(layout, entry, at, saveId); break;
            case "TutorialPickup": TutorialPickupKit.Place(layout, entry, at); break;
            // The bottle is copied from a template, so its spawn hook is called here by hand after
            // the copy is placed.
            case "PowerBottle": GameObject.Instantiate(PowerupTemplates.Bottle(entry.FireMage), at + new Vector3(0f, 0.4f, 0f), Quaternion.Identity).OnObjectSpawn(); break;
            case "Plank": Plank(layout, entry, at); break;
            case "Door": Door(layout, entry, at, HordeOf(entry.Horde)); break;
            case "SlidingDoor": SlidingDoor(layout, entry, at); break;
            case "ShelterButton":
                var button = Passage("Shelter Button", at, 0f, new Vector3(1.2f, 1f, 1.2f));
                SceneKit.Shape("Button", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.1f, 1f), new Color(0.8f, 0.15f, 0.1f), button.Transform);
                var trigger = button.AddComponent<ZombieShelterGroundTrigger>();
                // Shelters come from the first pass, so the button finds its pair wherever the two
                // stand in the file. Without a match the error is logged and the button is still
                // placed.
                if (entry.Pair.Length == 1 && shelters.TryGetValue(entry.Pair[0], out var shelter)) trigger.shelterController = shelter;
                else Log.Error($"Level {layout.Name}: the shelter button '{c}' names no placed shelter (\"{entry.Pair}\").");
                button.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Reports an unknown enemy with the level's name and passes the null on, so callers store an
    /// empty prefab instead of stopping the load.
    /// </summary>
    static GameObject? EnemyTemplate(LevelLayout layout, string id)
    {
        var template = EnemyCatalog.Current.Template(id);
        if (template is null) Log.Error($"Level {layout.Name} names the unknown enemy \"{id}\" in its objects.");
        return template;
    }

    static ScriptableLootTable? Table(LevelLayout layout, string id)
    {
        // An empty id is a valid choice meaning "no table", so only a name that isn't found is
        // reported.
        if (id.Length == 0) return null;
        var table = LootTableCatalog.Current.Find(id);
        if (table is null) Log.Error($"Level {layout.Name} names the unknown loot table \"{id}\" in its objects.");
        return table;
    }

    /// <summary>A chest of a kind: its zone, solid body, beams by rarity, fill circle and drop point.</summary>
    static T Chest<T>(LevelLayout layout, LevelObjects.Entry entry, Vector3 at, int saveId, string name, Action<GameObject>? extra = null)
        where T : OpenableChest, new()
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        // Asleep until the last step, so the chest component doesn't start before its tables,
        // beams and circle are assigned.
        root.SetActive(false);
        var zone = root.AddComponent<SphereCollider>();
        zone.Radius = ChestReach;
        zone.IsTrigger = true;
        // The id comes from the grid cell, which ties the saved state to the chest's place in the
        // level.
        root.AddComponent<SaveableGameplayItem>().SaveID = saveId;
        var chest = root.AddComponent<T>();
        chest.lootTable = Table(layout, entry.LootTable);
        chest.firstLootDropDifferent = entry.FirstLootDropDifferent;
        chest.firstLootDropUniqueID = entry.FirstLootDropUniqueID;
        chest.firstForcedLootTable = Table(layout, entry.FirstForcedLootTable);
        chest.doBlockPlayerFromLeaving = entry.Blocking;
        chest.isInstantLootable = entry.InstantLootable;

        // The solid box sits on its own child, apart from the trigger sphere on the root, so the
        // chest can switch it without losing its zone.
        var solid = new GameObject("Chest Colliders", root.Transform);
        solid.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        solid.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.7f, 0.6f);
        chest.colliderParent = solid;
        // A captive uses all the chest machinery but has a body of its own, added by Captive, so
        // the box and lid are left out.
        if (typeof(T) != typeof(SavablePerson))
        {
            SceneKit.Shape("Chest Body", PrimitiveShape.Box, at + new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.7f), entry.Blocking ? Iron : Wood, root.Transform);
            SceneKit.Shape("Chest Lid", PrimitiveShape.Box, at + new Vector3(0f, 0.68f, 0f), new Vector3(1.04f, 0.16f, 0.74f), Lid, root.Transform);
        }
        // One beam per rarity, in rarity order: a beam's index in the array is its rarity number,
        // so the order must not change. All start hidden. At 5 tall around y = 2.5 a beam stands
        // on the ground.
        chest.allLootBeams = Enumerable.Range(0, PickupTemplates.RarityColors.Count).Select(r =>
        {
            var color = PickupTemplates.RarityColor(r);
            var beam = SceneKit.Shape("Loot Beam " + (ItemRarity)r, PrimitiveShape.Cylinder, at + new Vector3(0f, 2.5f, 0f), new Vector3(0.25f, 5f, 0.25f),
                new Color(color.R, color.G, color.B, 0.45f), root.Transform);
            beam.Emission = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 1f);
            beam.GameObject.SetActive(false);
            return (GameObject?)beam.GameObject;
        }).ToArray();
        // Twice the radius, 2.6, makes the circle as wide as the trigger zone.
        chest.chestCircle = ChestProgressCircle.Create(root.Transform, ChestReach * 2f, Gold);
        var drop = new GameObject("Drop Point", root.Transform);
        drop.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        chest.spawnPosition = drop.Transform;
        // Last chance to set fields of the particular kind, because the next line wakes the
        // object.
        extra?.Invoke(root);
        root.SetActive(true);
        return chest;
    }

    /// <summary>
    /// A box is a chest that also carries the loose pieces it breaks into. They are prepared here
    /// in advance, around a centre 0.35 above the ground.
    /// </summary>
    static void Box(LevelLayout layout, LevelObjects.Entry entry, Vector3 at, int saveId) =>
        Chest<BreakableBox>(layout, entry, at, saveId, "Breakable Box", root =>
        {
            var box = root.GetComponent<BreakableBox>()!;
            box.allBrokenObjects = Pieces(root.Transform, at + new Vector3(0f, 0.35f, 0f), 4, new Vector3(0.35f), Wood);
            box.explodePosition = root.Transform;
        });

    static Rigidbody[] Pieces(Transform parent, Vector3 centre, int count, Vector3 size, Color color) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // Spreads the pieces from the bits of their index: x alternates left and right, y
            // rises after two, z alternates front and back. With size 0.35, piece 0 sits at
            // (-0.175, 0, 0.0875) and piece 3 at (0.175, 0.175, -0.0875). The pattern repeats
            // after four, so a fifth piece would land exactly on the first.
            var offset = new Vector3((i % 2 - 0.5f) * size.X, (i / 2 % 2) * size.Y * 0.5f, ((i + 1) % 2 - 0.5f) * size.Z * 0.5f);
            var piece = SceneKit.Shape("Piece", PrimitiveShape.Box, centre + offset, size, color, parent);
            var body = piece.GameObject.AddComponent<Rigidbody>();
            // Kinematic bodies ignore gravity and forces, so the pieces hold their place until the
            // flag is cleared.
            body.IsKinematic = true;
            piece.GameObject.AddComponent<BoxCollider>().Size = size;
            return body;
        }).ToArray();

    /// <summary>
    /// Treats a person to be saved as a chest of type SavablePerson, so reach, progress circle,
    /// loot and save id work as they do for a chest.
    /// </summary>
    static void Captive(LevelLayout layout, LevelObjects.Entry entry, Vector3 at, int saveId) =>
        Chest<SavablePerson>(layout, entry, at, saveId, "Captive", root =>
        {
            var person = root.GetComponent<SavablePerson>()!;
            SceneKit.Shape("Captive Body", PrimitiveShape.Capsule, at + new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f), new Color(0.85f, 0.7f, 0.55f), root.Transform);
            var help = SceneKit.Shape("Help Me", PrimitiveShape.Sphere, at + new Vector3(0f, 2.3f, 0f), new Vector3(0.35f), new Color(1f, 0.9f, 0.2f), root.Transform);
            help.Emission = new Color(0.8f, 0.7f, 0.1f, 1f);
            person.helpMeCanvasParent = help.GameObject;
            // The agent goes on the root, so walking moves the body, the sign and the zone
            // together.
            var agent = root.AddComponent<NavMeshAgent>();
            agent.Speed = 4.5f;
            person.agent = agent;
        });

    static void Plank(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        var root = new GameObject("Breakable Plank");
        root.Transform.Position = at;
        // The file gives degrees and the quaternion needs radians, so 90 becomes about 1.571. The
        // boards use local positions and turn with the root.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, entry.Rotation * MathF.PI / 180f);
        root.SetActive(false);
        var solid = root.AddComponent<BoxCollider>();
        // One box closes the whole cell from the ground to 1.6. It is separate from the colliders
        // of the boards.
        solid.Size = new Vector3(layout.CellSize, 1.6f, 0.3f);
        solid.Center = new Vector3(0f, 0.8f, 0f);
        var plank = root.AddComponent<BreakablePlank>();
        var boards = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var board = new GameObject("Board", root.Transform);
            // The boards are centred at 0.3, 0.8 and 1.3. Each is 0.3 high, which leaves gaps of
            // 0.2 and a top edge at 1.45, just under the solid box.
            board.Transform.LocalPosition = new Vector3(0f, 0.3f + i * 0.5f, 0f);
            var shape = board.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Box;
            shape.Size = new Vector3(layout.CellSize, 0.3f, 0.12f);
            shape.Color = Wood;
            var body = board.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            board.AddComponent<BoxCollider>().Size = shape.Size;
            boards.Add(body);
        }
        plank.breakableChildren = boards.ToArray();
        root.SetActive(true);
    }

    static void Door(LevelLayout layout, LevelObjects.Entry entry, Vector3 at, HordeManager? horde)
    {
        // The zone is 1.6 cells deep, so it reaches 0.3 of a cell beyond the door's own cell on
        // either side. With cells of 2 that is 3.2 deep, and the player is noticed before touching
        // the panel.
        var root = Passage("Openable Door", at, entry.Rotation, new Vector3(layout.CellSize, 2f, layout.CellSize * 1.6f));
        var panel = new GameObject("Door Panel", root.Transform);
        // A local position lets the panel follow the root's rotation. Half the wall height puts
        // its lower edge on the ground.
        panel.Transform.LocalPosition = new Vector3(0f, layout.WallHeight / 2f, 0f);
        var look = panel.AddComponent<ShapeRenderer>();
        look.Shape = PrimitiveShape.Box;
        look.Size = new Vector3(layout.CellSize, layout.WallHeight, 0.3f);
        look.Color = entry.Blocking ? Iron : Wood;
        panel.AddComponent<BoxCollider>().Size = look.Size;
        var door = root.AddComponent<OpenableDoor>();
        // May be null, when the entry names no horde or one that wasn't found.
        door.hordeTrigger = horde;
        door.doBlockPlayerFromLeaving = entry.Blocking;
        door.chestCircle = ChestProgressCircle.Create(root.Transform, layout.CellSize, Gold);
        root.SetActive(true);
    }

    /// <summary>An inactive object turned about the vertical, with a trigger box of a size standing on the ground.</summary>
    internal static GameObject Passage(string name, Vector3 at, float degrees, Vector3 zoneSize)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        // Returned asleep: the caller adds its component and must then wake the object itself.
        root.SetActive(false);
        var zone = root.AddComponent<BoxCollider>();
        zone.Size = zoneSize;
        // Box colliders are centred, so half the height lifts the zone onto the ground: a zone 2
        // high gets its centre at 1.
        zone.Center = new Vector3(0f, zoneSize.Y / 2f, 0f);
        zone.IsTrigger = true;
        return root;
    }

    static void SlidingDoor(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        // Works as the hinged door does, but the zone is 1.5 cells deep and there is no horde or
        // progress circle.
        var root = Passage("Sliding Door", at, entry.Rotation, new Vector3(layout.CellSize, 2f, layout.CellSize * 1.5f));
        var panel = SceneKit.Shape("Door Panel", PrimitiveShape.Box, at + new Vector3(0f, layout.WallHeight / 2f, 0f),
            new Vector3(layout.CellSize, layout.WallHeight, 0.2f), new Color(0.3f, 0.5f, 0.6f), root.Transform);
        root.AddComponent<ScifiDoorController>().panel = panel.GameObject;
        root.SetActive(true);
    }

    static HordeManager? Horde(LevelLayout layout, char c, LevelObjects.Entry entry, List<Vector3> cells)
    {
        // The object itself stays at the world origin. Where enemies appear comes from the cell
        // centres stored in AllSpawnPositions.
        var go = new GameObject("Horde " + c);
        go.SetActive(false);
        var horde = go.AddComponent<HordeManager>();
        Fill(layout, horde, entry);
        horde.AllSpawnPositions = cells.ToArray();
        go.SetActive(true);
        return horde;
    }

    /// <summary>
    /// Shared by hordes and shelters, as a shelter controller is also a HordeManager. It must run
    /// while the object is asleep.
    /// </summary>
    static void Fill(LevelLayout layout, HordeManager horde, LevelObjects.Entry entry)
    {
        // The array has one item per entry even when an enemy is unknown; that item keeps its
        // number but has a null prefab.
        horde.allSpawns = entry.Enemies.Select(e => new HordeManager.ZombieSpawn { Prefab = EnemyTemplate(layout, e.Enemy), Number = e.Number }).ToArray();
        horde.spawnDensityCurve01 = LinearCurve(entry.Curve);
    }

    /// <summary>A curve through the keys with straight pieces between them.</summary>
    public static AnimationCurve LinearCurve(IReadOnlyList<float[]> keys)
    {
        // Each key is a pair of time and value, in rising order of time. No keys give an empty
        // curve.
        var frames = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            // Two keys at the same time, or out of order, would divide by zero or run backwards,
            // so their slope is 0.
            float Slope(int a, int b) => keys[b][0] > keys[a][0] ? (keys[b][1] - keys[a][1]) / (keys[b][0] - keys[a][0]) : 0f;
            // Giving both ends of a piece the slope of the line between them makes the smooth
            // curve straight there. For keys (0, 0), (0.5, 1) and (1, 0) the middle key gets 2
            // coming in and -2 going out. The outer sides of the first and last keys get 0.
            var inSlope = i > 0 ? Slope(i - 1, i) : 0f;
            var outSlope = i < keys.Count - 1 ? Slope(i, i + 1) : 0f;
            frames[i] = new Keyframe(keys[i][0], keys[i][1], inSlope, outSlope);
        }
        return new AnimationCurve(frames);
    }

    static ZombieShelterController Shelter(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        var go = new GameObject("Zombie Shelter");
        go.Transform.Position = at;
        go.SetActive(false);
        // The hut is 0.9 of a cell wide, which leaves a narrow gap to the cell's edges. The
        // collider repeats the same size, so change both together.
        SceneKit.Shape("Shelter Hut", PrimitiveShape.Box, at + new Vector3(0f, 1.2f, 0f), new Vector3(layout.CellSize * 0.9f, 2.4f, layout.CellSize * 0.9f), Iron, go.Transform)
            .GameObject.AddComponent<BoxCollider>().Size = new Vector3(layout.CellSize * 0.9f, 2.4f, layout.CellSize * 0.9f);
        var shelter = go.AddComponent<ZombieShelterController>();
        Fill(layout, shelter, entry);
        var inside = new GameObject("Inside", go.Transform);
        inside.Transform.Position = at;
        var outside = new GameObject("Outside", go.Transform);
        // Offset holds x and z in world units, not cells, and must have two numbers. It is where
        // enemies end up after starting from the hut's centre.
        outside.Transform.Position = at + new Vector3(entry.Offset[0], 0f, entry.Offset[1]);
        shelter.startingTransform = inside.Transform;
        shelter.endingTransform = outside.Transform;
        // The final enemy is optional, and an empty name leaves the field untouched without an
        // error.
        if (entry.FinalEnemy.Length > 0) shelter.finalLootZombie = EnemyTemplate(layout, entry.FinalEnemy);
        go.SetActive(true);
        return shelter;
    }

    static void Portals(LevelLayout layout, char c, LevelObjects.Entry entry, List<Vector3> cells)
    {
        // Portals work only in twos, so with any other count none of them is built.
        if (cells.Count != 2)
        {
            Log.Error($"Level {layout.Name}: the portal '{c}' stands on {cells.Count} cells; a pair needs exactly two.");
            return;
        }
        var pair = cells.Select(at =>
        {
            var go = new GameObject("Portal " + c);
            go.Transform.Position = at;
            var portal = go.AddComponent<PortalController>();
            portal.PopOutPosition = new Vector3(entry.Offset[0], 0f, entry.Offset[1]);
            // The ring takes its size from the portal component's own offsetPlayer, so that it
            // follows the value the portal uses.
            SceneKit.Spot("Portal Ring", at, portal.offsetPlayer, new Color(0.45f, 0.2f, 0.9f), go.Transform);
            SceneKit.Shape("Portal Swirl", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.05f, 0f), new Vector3(1.4f, 0.04f, 1.4f), new Color(0.7f, 0.5f, 1f), go.Transform)
                .Emission = new Color(0.5f, 0.3f, 0.9f, 1f);
            return portal;
        }).ToArray();
        // Linked only after both exist, each pointing at the other, so travel works in both
        // directions.
        pair[0].otherPortal = pair[1];
        pair[1].otherPortal = pair[0];
    }
}
