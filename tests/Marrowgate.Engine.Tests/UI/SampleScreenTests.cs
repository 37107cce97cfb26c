/*
 * Builds the sample screen at three 9:16 window sizes and runs one frame so that the draw list can
 * be read back. From that list it checks that nothing leaves the window, labels fit their boxes
 * and the tiles stay apart. A last tap goes through the scripted pointer, so the button is tested
 * where it is really drawn.
 */
using System.Numerics;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class SampleScreenTests : UITest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void EverythingFitsOnScreenAndTextFitsItsBoxes(float width, float height)
    {
        Resize(width, height);
        var parts = SampleScreen.Build();
        Step();
        var items = DrawList();
        foreach (var item in items)
        {
            var r = item.ScreenRect;
            Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.Right <= width + 0.01f && r.Bottom <= height + 0.01f, $"{item.Graphic.Name} at {r} leaves the screen");
        }

        foreach (var label in items.Select(i => i.Graphic).OfType<Label>())
        {
            var layout = label.Layout();
            Assert.True(layout.Size.X <= label.Rect.Width + 0.01f && layout.Size.Y <= label.Rect.Height + 0.01f,
                $"{label.Name} needs {layout.Size} but has {label.Rect.Size}");
        }

        var tiles = items.Where(i => i.Graphic.Name.StartsWith("Tile")).Select(i => i.ScreenRect).ToList();
        Assert.Equal(8, tiles.Count);
        // Compares each pair once. Tiles that share an edge pass, since an intersection of zero
        // width or zero height has no area.
        for (var a = 0; a < tiles.Count; a++)
            for (var b = a + 1; b < tiles.Count; b++)
                Assert.True(tiles[a].Intersect(tiles[b]).Width * tiles[a].Intersect(tiles[b]).Height == 0, $"tiles {a} and {b} overlap");

        Assert.Contains(items, i => i.Graphic is Label l && l.Layout().Runs.Any(r => r.Sprite == 0));
        var clicks = 0;
        parts.Button.OnClick += () => clicks++;
        var buttonRect = items.Single(i => i.Graphic.Name == "Upgrade").ScreenRect;
        // The draw list gives window coordinates, which is what the pointer takes, so the centre
        // needs no conversion.
        Tap(buttonRect.Center);
        Assert.Equal(1, clicks);
    }
}
