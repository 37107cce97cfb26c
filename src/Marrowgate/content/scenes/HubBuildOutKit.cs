using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The hub's build-out (content/hub/buildout.json) on its grid: a pay-down spot on each spot letter, a wall piece on
/// each cell its payment sinks and a floor piece on each cell it raises (with the station or spot standing there),
/// and the spots' price labels on an interface layer of their own.
/// </summary>
public static class HubBuildOutKit
{
    public const string PaydownSkull = "PaydownSkull";
    public const string PaydownCash = "PaydownCash";
    public const string PaydownGem = "PaydownGem";
    public const string PaydownCoin = "PaydownCoin";
    const float LabelFontSize = 46f;
    /// <summary>The price's width; the currency's picture stands left of it, so the pair sits over the spot.</summary>
    const float LabelWidth = 150f;
    const float LineHeight = 70f;
    static readonly Color SpotColor = new(0.92f, 0.9f, 0.82f);
    static readonly Color SpotStoodOn = new(1f, 0.8f, 0.3f);
    static readonly Color PlateColor = new(0.16f, 0.15f, 0.14f);
    static readonly Color LabelColor = new(0.97f, 0.92f, 0.8f);

    /// <summary>The flying payments' looks, registered with the pool templates before the hub's pool is filled.</summary>
    public static void RegisterPaydownTemplates()
    {
        Register(PaydownSkull, PrimitiveShape.Sphere, new Vector3(0.34f), new Color(0.92f, 0.9f, 0.82f));
        Register(PaydownCash, PrimitiveShape.Box, new Vector3(0.42f, 0.06f, 0.24f), new Color(0.35f, 0.75f, 0.35f));
        Register(PaydownGem, PrimitiveShape.Sphere, new Vector3(0.3f), new Color(0.3f, 0.6f, 1f));
        Register(PaydownCoin, PrimitiveShape.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), new Color(1f, 0.78f, 0.2f));
    }

    static void Register(string tag, PrimitiveShape shape, Vector3 size, Color color)
    {
        if (PoolTemplates.Get(tag) is not null) return;
        PoolTemplates.Register(tag, () =>
        {
            var go = GameObject.CreateTemplate(tag);
            var model = go.AddComponent<ShapeRenderer>();
            model.Shape = shape;
            model.Size = size;
            model.Color = color;
            model.Emission = new Color(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f, 1f);
            return go;
        });
    }

    /// <summary>The grid the hub's fixed floor and walls are made of: floor under the walls that sink, nothing yet where floor will rise.</summary>
    public static LevelLayout GroundLayout(LevelLayout layout, HubBuildOutCatalog catalog)
    {
        var sinks = string.Concat(catalog.Spots.Select(s => s.Sinks));
        var raises = string.Concat(catalog.Spots.Select(s => s.Raises));
        var rows = layout.Rows.Select(row => new string(row.Select(c => raises.Contains(c) ? LevelLayout.Hole : sinks.Contains(c) ? LevelLayout.Floor : c).ToArray()));
        var text = string.Join("\n", layout.Header.Select(h => h.Key + ": " + h.Value)) + "\n---\n" + string.Join("\n", rows);
        return LevelLayout.TryParse(layout.Name + ".txt", text, out var ground, out _) ? ground : layout;
    }

    /// <param name="standing">The stations of the hub by their grid cell; those on a raised cell rise with it.</param>
    public static List<UnlockableGroundSpot> Build(LevelLayout layout, HubBuildOutCatalog catalog, Dictionary<(int, int), GameObject> standing, Color floor, Color wall)
    {
        var labels = UIKit.Screen("Spot Labels", 1);
        var spots = new List<UnlockableGroundSpot>();
        var byLetter = new Dictionary<string, UnlockableGroundSpot>();
        foreach (var data in catalog.Spots)
        {
            var cell = layout.CellsOf(data.Letter[0]).Cast<(int, int)?>().FirstOrDefault();
            if (cell is not { } at)
            {
                Log.Error($"Hub build-out: spot \"{data.Letter}\" ({data.Name}) has no cell in the hub's grid; it is left out, its record kept.");
                continue;
            }
            var spot = Spot(data, layout.CellCentre(at.Item1, at.Item2), layout.CellSize, labels.Transform);
            if (byLetter.TryGetValue(data.UnlocksAfter, out var before)) spot.unlocksAfter = before;
            byLetter[data.Letter] = spot;
            standing[at] = spot.GameObject;
            spots.Add(spot);
        }
        foreach (var data in catalog.Spots)
        {
            if (!byLetter.TryGetValue(data.Letter, out var spot)) continue;
            spot.removeZones = Cells(layout, data.Sinks).Select(c => WallPiece(layout, c, wall)).ToArray();
            spot.unlockZones = Cells(layout, data.Raises).Select(c => FloorPiece(layout, c, floor, standing))
                .Concat(Cells(layout, data.Reveals).Where(standing.ContainsKey).Select(c => standing[c].Transform)).ToArray();
        }
        foreach (var spot in spots) spot.GameObject.SetActive(true);
        return spots;
    }

    static IEnumerable<(int, int)> Cells(LevelLayout layout, string letters) => letters.SelectMany(c => layout.CellsOf(c));

    static Transform WallPiece(LevelLayout layout, (int Column, int Row) cell, Color color)
    {
        var size = new Vector3(layout.CellSize, layout.WallHeight, layout.CellSize);
        var piece = SceneKit.Shape("Sinking Wall", PrimitiveShape.Box, layout.CellCentre(cell.Column, cell.Row) + new Vector3(0f, layout.WallHeight / 2f, 0f), size, color);
        piece.GameObject.Layer = LevelLayers.Walls;
        piece.GameObject.AddComponent<BoxCollider>().Size = size;
        return piece.Transform;
    }

    static Transform FloorPiece(LevelLayout layout, (int Column, int Row) cell, Color color, Dictionary<(int, int), GameObject> standing)
    {
        var size = new Vector3(layout.CellSize, 0.5f, layout.CellSize);
        var centre = layout.CellCentre(cell.Column, cell.Row);
        var piece = SceneKit.Shape("Rising Floor", PrimitiveShape.Box, centre - new Vector3(0f, 0.25f, 0f), size, color);
        piece.GameObject.Layer = LevelLayers.Ground;
        piece.GameObject.AddComponent<BoxCollider>().Size = size;
        // What stands on the cell comes and goes with its floor.
        if (standing.TryGetValue(cell, out var onIt)) onIt.Transform.SetParent(piece.Transform);
        return piece.Transform;
    }

    /// <summary>
    /// A pay-down pad's object, inactive while it is put together so it wakes with its lines and pieces: the walk-in
    /// box over the cell and the root of its marks on the floor.
    /// </summary>
    public static (GameObject Pad, GameObject Marks) Pad(string name, Vector3 at, float cellSize)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.SetActive(false);
        var zone = go.AddComponent<BoxCollider>();
        zone.Size = new Vector3(cellSize * 0.9f, 2f, cellSize * 0.9f);
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.IsTrigger = true;
        var marks = new GameObject("Marks", go.Transform);
        marks.Transform.Position = at;
        return (go, marks);
    }

    static UnlockableGroundSpot Spot(HubBuildOutCatalog.Spot data, Vector3 at, float cellSize, Transform labels)
    {
        var (go, marks) = Pad(data.Name, at, cellSize);
        var plate = SceneKit.Shape("Dotted Ground", PrimitiveShape.Box, at + new Vector3(0f, 0.015f, 0f), new Vector3(cellSize * 0.85f, 0.02f, cellSize * 0.85f), PlateColor, marks.Transform);
        var ring = SceneKit.Spot("Spot Ring", at, cellSize * 0.38f, SpotColor, marks.Transform);
        var target = new GameObject("Skull Target", go.Transform);
        target.Transform.Position = at + new Vector3(0f, 0.3f, 0f);

        var spot = go.AddComponent<UnlockableGroundSpot>();
        spot.dottedGround = plate.Transform;
        spot.targetTransform = target.Transform;
        spot.randomPositionXZ = 0.3f;
        spot.checkpointNameForAnalytics = data.Checkpoint;
        spot.softLockLevel = data.SoftLockLevel;
        spot.skullSpawnSoundEventReference = SynthBank.Coin;
        spot.yCurve = new Engine.Tweens.AnimationCurve(new Engine.Tweens.Keyframe(0f, 0f), new Engine.Tweens.Keyframe(0.5f, 1.6f), new Engine.Tweens.Keyframe(1f, 1f));

        var labelRoot = PriceColumn(labels, data.Name, data.Lines.Length);
        // One row per line, top to bottom; placed once, as the label root moves every frame.
        spot.AllDetails = data.Lines.Select((line, i) => Line(line, labelRoot.Transform, i)).ToArray();

        var animator = go.AddComponent<Animator>();
        animator.Controller = SpotGraph();
        spot.anim = animator;
        var look = go.AddComponent<GroundSpotLook>();
        look.animator = animator;
        look.marks = marks;
        look.ring = ring;
        look.labels = labelRoot;
        look.idle = SpotColor;
        look.stoodOn = SpotStoodOn;
        return spot;
    }

    static UnlockableGroundSpot.UnlockableGroundSpotDetail Line(HubBuildOutCatalog.Line line, Transform column, int index)
    {
        var (number, icon) = PriceRow(column, line.ID, index);
        return new UnlockableGroundSpot.UnlockableGroundSpotDetail
        {
            ID = line.ID,
            Currency = LootLinks.Current.Currency(line.Currency),
            NumberRequired = line.Price,
            DisplayCurrencyImage = icon,
            DisplayNumber = number,
        };
    }

    /// <summary>The label root of a pay-down's price, one row per line, placed over it by its look.</summary>
    public static RectTransform PriceColumn(Transform labels, string name, int lines)
    {
        var root = UIKit.Rect(labels, name + " Price", Vector2.Zero, Vector2.Zero, new Vector2(LabelWidth, LineHeight * lines));
        root.Pivot = new Vector2(0.5f, 0.5f);
        return root;
    }

    /// <summary>One row of a pay-down's price: the amount paid over the price, the currency's picture left of it.</summary>
    public static (Label Number, Image Icon) PriceRow(Transform column, string name, int index)
    {
        var row = UIKit.Rect(column, name, new Vector2(0.5f, 0f), new Vector2(0f, LineHeight * index), new Vector2(LabelWidth, LineHeight));
        var number = row.GameObject.AddComponent<Label>();
        number.FontSize = LabelFontSize;
        number.Color = LabelColor;
        number.Bold = true;
        number.HorizontalAlignment = HorizontalAlignment.Center;
        number.VerticalAlignment = VerticalAlignment.Middle;
        number.Wrap = false;
        var icon = UIKit.Rect(row.Transform, "Currency", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f)).GameObject.AddComponent<Image>();
        icon.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        icon.RaycastTarget = false;
        return (number, icon);
    }

    /// <summary>The pay-down's animator: "PlayerIn" while stood on, and the presence layer that goes "Gone" once "Active" is cleared.</summary>
    public static AnimatorController SpotGraph()
    {
        var graph = new AnimatorController("Ground Spot")
            .AddParameter("PlayerIn", AnimatorParameterType.Bool)
            .AddParameter("Active", AnimatorParameterType.Bool, 1f);
        var stand = graph.AddLayer(new AnimatorLayer("Base"));
        stand.AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("Stood On", AnimatorCondition.If("PlayerIn")));
        stand.AddState(new AnimatorState("Stood On", new AnimationClip("Stood On", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("Idle", AnimatorCondition.IfNot("PlayerIn")));
        var presence = graph.AddLayer(new AnimatorLayer("Presence"));
        presence.AddState(new AnimatorState("Shown", new AnimationClip("Shown", 1f, loop: true)))
            .AddTransition(new AnimatorTransition(UnlockableGroundSpot.GoneState, AnimatorCondition.IfNot("Active")));
        presence.AddState(new AnimatorState(UnlockableGroundSpot.GoneState, new AnimationClip(UnlockableGroundSpot.GoneState, 0.5f)));
        return graph;
    }
}
