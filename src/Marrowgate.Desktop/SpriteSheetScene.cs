/*
 * Builds a canvas with one tile per sprite name and leaves the placing to a layout component on
 * that canvas. The names come from the atlas index file, and each tile's rectangle goes into the
 * layout's cell list. The layout's late update then places the whole list whenever the screen size
 * differs from the last one it handled, so the list has to be filled before that step first runs.
 */
using System.Numerics;
using Marrowgate.Desktop.Rendering.Interface;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.Engine.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// A check of the sprite atlas (--scene SpriteSheet): every sprite of its index, in index order, at 64 screen
/// pixels on a dark cell, row after row across the window.
/// </summary>
public static class SpriteSheetScene
{
    public const string Name = "SpriteSheet";

    public static void Build(Scene scene)
    {
        var canvas = new GameObject("SpriteSheetCanvas").AddComponent<Canvas>();
        var backdrop = new GameObject("Backdrop", canvas.Transform).AddComponent<RectTransform>().Stretch().AddComponent<Image>();
        backdrop.Color = Color.Hex("#0D1017");
        var sheet = canvas.GameObject.AddComponent<SpriteSheetLayout>();
        foreach (var name in SpriteNames())
        {
            var cell = new GameObject("Cell " + name, canvas.Transform).AddComponent<RectTransform>();
            var tile = cell.AddComponent<Image>();
            tile.Color = Color.Hex("#262C38");
            tile.CornerRadius = 6f;
            var picture = new GameObject(name, cell.Transform).AddComponent<RectTransform>().Stretch(
                SpriteSheetLayout.Margin, SpriteSheetLayout.Margin, SpriteSheetLayout.Margin, SpriteSheetLayout.Margin).AddComponent<Image>();
            picture.Sprite = name;
            sheet.cells.Add(cell);
        }
    }

    static IEnumerable<string> SpriteNames()
    {
        var path = Path.Combine(SpriteLibrary.FolderPath, SpriteAtlasIndex.FileName);
        // A missing index file leaves this null and so yields no names: the scene then shows its
        // backdrop alone.
        var index = File.Exists(path) ? SpriteAtlasIndex.Parse(File.ReadAllText(path), out _) : null;
        return index?.SpriteNames ?? [];
    }
}

/// <summary>Keeps the sheet's canvas at one unit a pixel and lays its cells out again when the window changes size.</summary>
public sealed class SpriteSheetLayout : Component
{
    public const float Side = 64f;
    public const float Margin = 3f;
    const float Gap = 4f;

    public readonly List<RectTransform> cells = new();
    Vector2 laidOutFor;

    protected override void LateUpdate()
    {
        var screen = GameHost.Current.GetSystem<UISystem>().ScreenSize;
        // A cell added after a layout stays unplaced until the size changes again. The size is
        // stored only once a canvas is found.
        if (screen == laidOutFor || GameObject.GetComponent<Canvas>() is not { } canvas) return;
        laidOutFor = screen;
        canvas.ReferenceResolution = screen;
        var pitch = Side + 2 * Margin + Gap;
        // A pitch is 64 + 6 + 4 = 74, so a width of 450 gives 446 / 74, cut to 6 columns. The
        // minimum of 1 keeps the remainder and division below from a zero divisor.
        var columns = Math.Max(1, (int)((screen.X - Gap) / pitch));
        // With 6 columns, cell 7 lands in column 1 of row 1, at (78, 78).
        for (var i = 0; i < cells.Count; i++)
            cells[i].Place(Vector2.Zero, Vector2.Zero, new Vector2(Gap + i % columns * pitch, Gap + i / columns * pitch),
                new Vector2(Side + 2 * Margin, Side + 2 * Margin));
    }
}
