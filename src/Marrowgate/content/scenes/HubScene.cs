/*
 * Puts the hub scene together from its layout file. Build reads the layout first, because the
 * camera, the spawn point, the stations and the build-out are placed from its cells, and then
 * builds the screens, which the stations need. Station turns a catalogue entry into a trigger
 * dressed with what its type calls for, such as a figure, a badge or a wheel. The finished
 * stations are gathered in two dictionaries for the kits called at the end, so those calls must
 * stay after the station loop.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The hub scene: an underground room (content/levels/SewerBuilder.txt) with the level start and the stations.</summary>
public static class HubScene
{
    public const string Name = "SewerBuilder";
    public const char SurvivorStart = 'P';

    static readonly Color StartRing = new(0.95f, 0.7f, 0.15f);
    static readonly Color StationRing = new(0.3f, 0.5f, 0.7f);
    static readonly Color QuestMarker = new(1f, 0.85f, 0.2f);
    static readonly Color Floor = new(0.3f, 0.32f, 0.3f);
    static readonly Color Wall = new(0.4f, 0.36f, 0.32f);

    public static void Build(Scene scene)
    {
        var layout = Layout(Path.Combine(LevelScene.LayoutFolder, Name + ".txt"));
        SceneKit.Sun(new Color(0.32f, 0.3f, 0.34f));
        // The first P cell sets both the camera's start and the spawn point; a layout without one
        // gives the origin.
        var start = layout.CellsOf(SurvivorStart).Select(c => layout.CellCentre(c.Column, c.Row)).DefaultIfEmpty(Vector3.Zero).First();
        CameraRigKit.Build(start, new Color(0.06f, 0.05f, 0.05f), CameraRigKit.Opening.FollowSurvivor);

        // The manager chooses the visit's skull pad as it wakes, so it is woken once the pads are listed.
        var builder = new GameObject("Sewer Builder");
        builder.SetActive(false);
        SkullPadKit.Build(layout, builder.AddComponent<SewerBuilderWorldManager>());
        builder.SetActive(true);
        var screens = HubScreens.Build();
        new GameObject("HapticManager").AddComponent<Managers.HapticManager>();
        HubBuildOutKit.RegisterPaydownTemplates();
        LevelScene.ScenePool("hub");
        var buildOut = HubBuildOutCatalog.Current;
        SceneKit.Geometry(HubBuildOutKit.GroundLayout(layout, buildOut), Floor, Wall, floorSurface: SurfaceKind.Concrete);

        var spawn = new GameObject("Player Spawn");
        spawn.Transform.Position = start;
        spawn.AddComponent<PlayerSpawnPoint>();

        // The first is keyed by cell, the second by letter. If a letter fills two cells, both
        // objects stay in standing, but placed keeps only the last one. A letter missing from the
        // layout gives no station and no entry in either, so readers of placed cannot count on a
        // key.
        var standing = new Dictionary<(int, int), GameObject>();
        var placed = new Dictionary<char, (SewerZoneTrigger, Vector3)>();
        foreach (var station in HubScreenCatalog.Current.Stations)
            foreach (var (col, row) in layout.CellsOf(station.Letter[0]))
            {
                var built = Station(station, layout.CellCentre(col, row), screens);
                standing[(col, row)] = built.GameObject;
                // Stored with the centre of the cell one row on, not the station's own: for a
                // station at column 3, row 1 that is column 3, row 2.
                placed[station.Letter[0]] = (built, layout.CellCentre(col, row + 1));
            }
        // The wheel button and the tutorial below take the returned spots, so this comes before
        // them.
        var spots = HubBuildOutKit.Build(layout, buildOut, standing, Floor, Wall);
        DailyWheelButtonKit.Build(screens, placed, spots, buildOut);
        LocationKit.Build(placed);
        QuestChainKit.Build(placed);
        HubTutorialKit.Build(placed, spots, buildOut, screens);
        ChampionAltarKit.Build(layout);
        ZipLineKit.Build(layout);
    }

    /// <summary>The hub's grid; an unreadable file leaves a bare room with the level start, so the game goes on.</summary>
    static LevelLayout Layout(string path)
    {
        // Must stay a layout that TryParse accepts, because the result of parsing it is not
        // checked below. It keeps a P cell for the survivor and an S cell for the level start.
        const string Bare = "name: SewerBuilder\n---\n#######\n#..S..#\n#.....#\n#..P..#\n#######";
        string error;
        try
        {
            // A parse failure falls through with TryParse's message in error; a missing or locked
            // file reaches the same log line through the catch. Other exceptions go on to the
            // caller.
            if (LevelLayout.TryParse(Path.GetFileName(path), File.ReadAllText(path), out var layout, out error)) return layout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        Log.Error($"Hub layout {path} could not be used ({error}); a bare room is used instead.");
        LevelLayout.TryParse(Name + ".txt", Bare, out var bare, out _);
        return bare;
    }

    static SewerZoneTrigger Station(HubScreenCatalog.Station data, Vector3 at, UICanvasManager screens)
    {
        var go = new GameObject(data.Kind);
        go.Transform.Position = at;
        // Switched off while it is put together, so the station wakes with its settings.
        go.SetActive(false);
        var isStart = data.Kind == nameof(LevelStartArea);
        SceneKit.Spot(data.Kind + " Ring", at, 1.5f, isStart ? StartRing : StationRing, go.Transform);
        // Kinds are matched exactly, including case. SellerArea has no arm of its own and arrives
        // through the default, and so does an unknown or misspelt kind.
        SewerZoneTrigger station = data.Kind switch
        {
            nameof(LevelStartArea) => go.AddComponent<LevelStartArea>(),
            nameof(ChallengeArea) => go.AddComponent<ChallengeArea>(),
            nameof(WeaponSmithArea) => go.AddComponent<WeaponSmithArea>(),
            nameof(EquipmentManArea) => go.AddComponent<EquipmentManArea>(),
            nameof(HeroPowerManArea) => go.AddComponent<HeroPowerManArea>(),
            nameof(MissionManArea) => go.AddComponent<MissionManArea>(),
            nameof(SpinWheelInteractionZone) => go.AddComponent<SpinWheelInteractionZone>(),
            nameof(PresentOpenArea) => go.AddComponent<PresentOpenArea>(),
            nameof(EliteSpinWheelInteractionZone) => go.AddComponent<EliteSpinWheelInteractionZone>(),
            nameof(SkullCrusherArea) => go.AddComponent<SkullCrusherArea>(),
            _ => go.AddComponent<SellerArea>(),
        };
        if (station is ChallengeArea challenge) challenge.screenName = data.Screen;
        if (station is LevelStartArea manhole) LevelStartKit.Manhole(manhole, data.Letter[0], HubBuildOutCatalog.Current, screens);
        // No arm above makes a QuestgiverController itself, so this test is for areas that derive
        // from it; such a station can also match one of the tests below.
        if (station is QuestgiverController giver)
        {
            giver.screenName = data.Screen;
            giver.questgiverName = HubMainScreenKit.Text(data.GiverName);
            giver.rootObject = Giver(go.Transform, data);
            giver.questRoot = Marker(go.Transform, out giver.questExclam, out giver.questQuestion);
        }
        if (station is WeaponSmithArea smith)
        {
            smith.newParent = Badge(go.Transform, "New");
            smith.lightTutorial = SceneKit.Shape("Light", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.05f, 0f), new Vector3(3.4f, 0.01f, 3.4f), new Color(1f, 0.9f, 0.5f), go.Transform).GameObject;
            smith.lightTutorial.GetComponent<ShapeRenderer>()!.Emission = new Color(0.6f, 0.5f, 0.2f, 1f);
            smith.lightTutorial.SetActive(false);
        }
        if (station is EquipmentManArea armourer) armourer.newParent = Badge(go.Transform, "New");
        if (station is SpinWheelInteractionZone daily) daily.spinWheel = DailyWheel(daily, at);
        if (station is PresentOpenArea presents) PresentStationKit.Dress(presents, at);
        if (station is EliteSpinWheelInteractionZone elite) WheelKit.BuildElite(elite, at);
        if (station is SkullCrusherArea crusher) RefineryKit.Build(crusher, at);
        // The station wakes here, so whatever it reads on waking must be set above this line.
        go.SetActive(true);
        return station;
    }

    /// <summary>
    /// The daily wheel stands behind its circle, a little east of it so its rim stays clear of the west wall beside
    /// the station; it is stored on the same key whatever the station's letter.
    /// </summary>
    static SewerSpinWheelController DailyWheel(SpinWheelInteractionZone zone, Vector3 at)
    {
        // Placed under the station while that is still inactive, so the wheel wakes with it, after
        // both zone fields are set. Station stores the result in the zone, which links the two
        // both ways.
        var wheel = WheelKit.Build<SewerSpinWheelController>(zone.Transform, at + new Vector3(1.2f, 0f, 2.6f), "Daily Wheel");
        wheel.groundTrigger = zone;
        wheel.spinWheelZone = zone;
        return wheel;
    }

    /// <summary>The person at the station, a figure in the station's colour standing at the ring's far edge.</summary>
    static GameObject Giver(Transform station, HubScreenCatalog.Station data)
    {
        var colour = ParseColour(data.Model, data.Letter);
        // Positions are in world space although a parent is given, hence the added
        // station.Position. The body, 1.8 high and centred at 0.9, runs from 0 to 1.8; the head,
        // 0.55 across at 2.05, starts at 1.775 and so meets it. As a child of the body, the head
        // is hidden with it.
        var figure = SceneKit.Shape("Giver", PrimitiveShape.Capsule, station.Position + new Vector3(0f, 0.9f, 1.9f), new Vector3(0.8f, 1.8f, 0.8f), colour, station);
        SceneKit.Shape("Head", PrimitiveShape.Sphere, station.Position + new Vector3(0f, 2.05f, 1.9f), new Vector3(0.55f, 0.55f, 0.55f), colour, figure.Transform);
        return figure.GameObject;
    }

    /// <summary>
    /// Both signs stand at the same point and are left on; choosing which one shows is left to the
    /// giver that receives them.
    /// </summary>
    static GameObject Marker(Transform station, out GameObject exclam, out GameObject question)
    {
        var root = new GameObject("Quest Marker", station);
        root.Transform.Position = station.Position + new Vector3(0f, 3f, 1.9f);
        exclam = SceneKit.Shape("Exclamation", PrimitiveShape.Box, root.Transform.Position, new Vector3(0.18f, 0.6f, 0.18f), QuestMarker, root.Transform).GameObject;
        question = SceneKit.Shape("Question", PrimitiveShape.Sphere, root.Transform.Position, new Vector3(0.45f, 0.45f, 0.45f), QuestMarker, root.Transform).GameObject;
        return root;
    }

    /// <summary>
    /// Sits 0.7 to the side of the giver's figure, at the same depth, and is returned switched off,
    /// so the area holding it has to turn it on.
    /// </summary>
    static GameObject Badge(Transform station, string name)
    {
        var badge = SceneKit.Shape(name, PrimitiveShape.Sphere, station.Position + new Vector3(0.7f, 2.5f, 1.9f), new Vector3(0.35f, 0.35f, 0.35f), new Color(0.9f, 0.2f, 0.2f), station);
        badge.Emission = new Color(0.5f, 0.1f, 0.1f, 1f);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    static Color ParseColour(string text, string letter)
    {
        // Takes # and six hex digits: "#FF8000" parses to 0xFF8000, whose bytes 255, 128 and 0
        // become 1, about 0.502 and 0. The length test is needed because TryParse alone would also
        // accept fewer digits.
        if (text.Length == 7 && text[0] == '#' && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        // An empty text means no colour was given and yields grey silently; other text that fails
        // the test is logged with the station's letter first.
        if (text.Length > 0) Log.Error($"Hub station \"{letter}\": the model colour \"{text}\" is not #RRGGBB; grey is used.");
        return new Color(0.6f, 0.6f, 0.6f);
    }
}
