using Marrowgate.Utility;
using System.Numerics;
using System.Text.Json;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The hub's champion altars (content/hub/altar.json): each stands on its grid letter, a pad to stand on before a
/// pedestal against the wall with the weapon it sells turning over it, and its price over the pedestal. An altar that
/// cannot be used (no letter in the grid, an unknown weapon or currency, a line without a key of its own, a price of
/// nothing) is logged and left out, so the hub goes on without it.
/// </summary>
public static class ChampionAltarKit
{
    public const string FileName = "altar.json";

    public sealed record Altar(string Letter, string Name, string Weapon, HubBuildOutCatalog.Line[] Lines);

    sealed record File(Altar[]? Altars);

    static readonly Color PadColor = new(0.85f, 0.6f, 0.25f);
    static readonly Color PadStoodOn = new(1f, 0.85f, 0.35f);
    static readonly Color PlateColor = new(0.2f, 0.14f, 0.1f);
    static readonly Color StoneColor = new(0.42f, 0.38f, 0.36f);
    /// <summary>The pedestal stands at the cell's edge by the wall, so the pad in front of it stays free to stand on.</summary>
    const float PedestalReach = 0.75f;
    static readonly Vector3 PedestalSize = new(1.3f, 1.1f, 0.5f);

    public static IReadOnlyList<Altar> Load(string folder)
    {
        return ContentFiles.ReadText(Path.Combine(folder, FileName), "Hub altars", "the hub has no champion altar") is { } json
            ? Parse(FileName, json, id => ItemCatalog.Current.FindCurrency(id) is not null, id => ItemCatalog.Current.Weapons.Any(w => w.ID == id))
            : [];
    }

    public static IReadOnlyList<Altar> Parse(string fileName, string json, Func<string, bool> isCurrency, Func<string, bool> isWeapon)
    {
        File? file;
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub altars {fileName} do not read: {e.Message}");
            return [];
        }
        var altars = new List<Altar>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var altar in file?.Altars ?? [])
        {
            if (altar is null) continue;
            if (Problem(altar) is { } problem)
            {
                Log.Error($"Hub altars {fileName}: altar \"{altar.Letter}\" ({altar.Name}) {problem}; it is left out.");
                continue;
            }
            foreach (var line in altar.Lines) keys.Add(line.ID);
            altars.Add(altar);
        }
        return altars;

        string? Problem(Altar altar)
        {
            if (altar.Letter is not { Length: 1 } || string.IsNullOrEmpty(altar.Name)) return "needs one letter and a name";
            if (altars.Any(a => a.Letter == altar.Letter || a.Name == altar.Name)) return "repeats a letter or a name";
            if (!isWeapon(altar.Weapon ?? "")) return $"sells the unknown weapon \"{altar.Weapon}\"";
            // Without a price the altar would hand out its weapon at every visit.
            if (altar.Lines is not { Length: > 0 }) return "has no price lines";
            foreach (var line in altar.Lines)
            {
                if (line is null || string.IsNullOrEmpty(line.ID)) return "has a price line without a key";
                if (keys.Contains(line.ID) || altar.Lines.Count(l => l?.ID == line.ID) > 1) return $"repeats the key \"{line.ID}\"";
                if (line.Price <= 0) return $"prices the line \"{line.ID}\" at {line.Price}";
                if (!isCurrency(line.Currency ?? "")) return $"pays in the unknown currency \"{line.Currency}\"";
            }
            return null;
        }
    }

    public static List<UnlockableChampionWeapon> Build(LevelLayout layout)
    {
        var built = new List<UnlockableChampionWeapon>();
        var altars = Load(HubScreenCatalog.Folder);
        if (altars.Count == 0) return built;
        var labels = UIKit.Screen("Altar Labels", 1);
        foreach (var data in altars)
        {
            if (layout.CellsOf(data.Letter[0]).Cast<(int, int)?>().FirstOrDefault() is not { } cell)
            {
                Log.Error($"Hub altars: altar \"{data.Letter}\" ({data.Name}) has no cell in the hub's grid; it is left out, its keys kept.");
                continue;
            }
            built.Add(Place(data, layout.CellCentre(cell.Item1, cell.Item2), WallSide(layout, cell.Item1, cell.Item2), layout.CellSize, labels.Transform));
        }
        return built;
    }

    /// <summary>
    /// The way from the altar's cell to the wall its pedestal backs onto: the wall to the north when there is one
    /// (the side the hub is seen toward), else west, east or south; north when the cell stands free.
    /// </summary>
    internal static Vector3 WallSide(LevelLayout layout, int column, int row)
    {
        if (layout.At(column, row - 1) == LevelLayout.Wall) return Vector3.UnitZ;
        if (layout.At(column - 1, row) == LevelLayout.Wall) return -Vector3.UnitX;
        if (layout.At(column + 1, row) == LevelLayout.Wall) return Vector3.UnitX;
        if (layout.At(column, row + 1) == LevelLayout.Wall) return -Vector3.UnitZ;
        return Vector3.UnitZ;
    }

    static UnlockableChampionWeapon Place(Altar data, Vector3 at, Vector3 wall, float cellSize, Transform labels)
    {
        var (go, marks) = HubBuildOutKit.Pad(data.Name, at, cellSize);
        var across = wall.Z != 0f;
        var plateSize = across ? new Vector3(cellSize * 0.85f, 0.02f, cellSize * 0.6f) : new Vector3(cellSize * 0.6f, 0.02f, cellSize * 0.85f);
        SceneKit.Shape("Altar Plate", PrimitiveShape.Box, at - wall * 0.15f + new Vector3(0f, 0.015f, 0f), plateSize, PlateColor, marks.Transform);
        var ring = SceneKit.Spot("Altar Ring", at - wall * 0.15f, cellSize * 0.3f, PadColor, marks.Transform);
        var pedestalAt = at + wall * PedestalReach;
        var pedestalSize = across ? PedestalSize : new Vector3(PedestalSize.Z, PedestalSize.Y, PedestalSize.X);
        var pedestal = SceneKit.Shape("Pedestal", PrimitiveShape.Box, pedestalAt + new Vector3(0f, pedestalSize.Y / 2f, 0f), pedestalSize, StoneColor, go.Transform);
        pedestal.GameObject.Layer = LevelLayers.Walls;
        pedestal.GameObject.AddComponent<BoxCollider>().Size = pedestalSize;
        var target = new GameObject("Skull Target", go.Transform);
        target.Transform.Position = pedestalAt + new Vector3(0f, PedestalSize.Y + 0.1f, 0f);
        Showcase(data.Weapon, pedestalAt + new Vector3(0f, PedestalSize.Y + 0.7f, 0f), go.Transform);

        var altar = go.AddComponent<UnlockableChampionWeapon>();
        altar.weapon = ItemCatalog.Current.Weapons.First(w => w.ID == data.Weapon);
        altar.targetTransform = target.Transform;
        altar.randomPositionXZ = 0.2f;
        altar.skullSpawnSoundEventReference = SynthBank.Coin;
        altar.yCurve = new Engine.Tweens.AnimationCurve(new Engine.Tweens.Keyframe(0f, 0f), new Engine.Tweens.Keyframe(0.5f, 1.4f), new Engine.Tweens.Keyframe(1f, 1f));

        var column = HubBuildOutKit.PriceColumn(labels, data.Name, data.Lines.Length);
        altar.AllDetails = data.Lines.Select((line, i) =>
        {
            var (number, icon) = HubBuildOutKit.PriceRow(column.Transform, line.ID, i);
            return new UnlockableChampionWeapon.UnlockableGroundSpotDetail
            {
                ID = line.ID,
                Currency = ItemCatalog.Current.FindCurrency(line.Currency),
                NumberRequired = line.Price,
                DisplayCurrencyImage = icon,
                DisplayNumber = number,
            };
        }).ToArray();

        var animator = go.AddComponent<Animator>();
        animator.Controller = HubBuildOutKit.SpotGraph();
        altar.anim = animator;
        var look = go.AddComponent<GroundSpotLook>();
        look.animator = animator;
        look.marks = marks;
        look.ring = ring;
        look.labels = column;
        look.idle = PadColor;
        look.stoodOn = PadStoodOn;
        // Over the wall behind the altar, clear of the weapon and of the survivor standing in front of it.
        look.labelOffset = wall * (PedestalReach + 0.4f) + new Vector3(0f, 3.6f, 0f);
        look.labelsHiddenWhile = RevealShowing;
        go.SetActive(true);
        return altar;
    }

    static bool RevealShowing() => UICanvasManager.Instance?.GetCanvasOfType<SpinWheelUnlockCanvasController>() is { IsActive: true };

    /// <summary>The weapon on sale, turning slowly over the pedestal.</summary>
    static void Showcase(string weapon, Vector3 at, Transform parent)
    {
        if (ItemModelTemplates.ByName(weapon) is not { } template) return;
        var slot = new GameObject("Showcase", parent);
        slot.Transform.Position = at;
        slot.AddComponent<Spinner>().DegreesPerSecond = 40f;
        var model = GameObject.Instantiate(template, slot.Transform);
        MiscUtility.CenterAndScaleToFit(model.Transform, slot.Transform, 1.4f, 1f);
    }
}
