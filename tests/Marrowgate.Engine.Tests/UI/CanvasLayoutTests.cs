/*
 * Checks where UI elements land on screen, in which order they are drawn, and with what alpha.
 * Tests build canvases with the helpers of UITest, then read the rects directly or the items that
 * DrawList returns. Rects hold x, y, width and height, with y growing downwards from the top.
 * Apart from the window size test, positions are worked out for a canvas of 1080 × 1920 units.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class CanvasLayoutTests : UITest
{
    /// <summary>
    /// The badge at 540 × 960 has scale 0.5, so it measures 100 × 50 and its x is 540 - 10 - 100 =
    /// 430. In landscape the ratios 1920/1080 and 1080/1920 multiply to 1, hence the scale of 1.
    /// </summary>
    public static TheoryData<float, float, Rect, Rect> WindowSizes => new()
    {
        // Portrait at half and full reference size: everything scales with the window.
        { 540, 960, new Rect(430, 15, 100, 50), new Rect(20, 920, 500, 30) },
        { 1080, 1920, new Rect(860, 30, 200, 100), new Rect(40, 1840, 1000, 60) },
        // Landscape: width and height blend to a scale of 1, the canvas becomes 1920 × 1080 units.
        { 1920, 1080, new Rect(1700, 30, 200, 100), new Rect(40, 1000, 1840, 60) },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void AnchoredElementsHoldTheirCornersAtAnyWindowSize(float width, float height, Rect corner, Rect bar)
    {
        Resize(width, height);
        var canvas = MakeCanvas();
        // Top-right corner badge, 20 in and 30 down.
        var badge = new GameObject("Badge", canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 30), new Vector2(200, 100));
        badge.AddComponent<Image>();
        // A bar stretched along the bottom with margins, 60 tall.
        var barRect = new GameObject("Bar", canvas.Transform).AddComponent<RectTransform>();
        // Anchor y is 1 at the bottom, so both offsets count from the bottom edge: the top lies 80
        // above it and the lower side 20 above it, which leaves 60. Across, the bar keeps 40 free
        // on each side.
        barRect.AnchorMin = new Vector2(0, 1);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.OffsetMin = new Vector2(40, -80);
        barRect.OffsetMax = new Vector2(-40, -20);
        barRect.AddComponent<Image>();

        var items = DrawList();
        // The badge was made before the bar, so it comes first in the draw list.
        Assert.Equal(corner, Round(items[0].ScreenRect));
        Assert.Equal(corner, Round(badge.ScreenRect));
        Assert.Equal(bar, Round(items[1].ScreenRect));
        // Offsets are in canvas units and must read back as they were set, whatever the window
        // size or pivot.
        Assert.Equal(new Vector2(40, -80), barRect.OffsetMin);
        Assert.Equal(new Vector2(-40, -20), barRect.OffsetMax);
    }

    [Fact]
    public void PivotsScaleAndNestingCompose()
    {
        var canvas = MakeCanvas();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        // The margins run left, top, right, bottom: from the panel at 240, 760 this gives x 250
        // and y 780, width 600 - 40 and height 400 - 60.
        var inner = new GameObject("Inner", panel.Transform).AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        var dot = new GameObject("Dot", inner.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -10), new Vector2(20, 20));

        Assert.Equal(new Rect(240, 760, 600, 400), panel.Rect);
        Assert.Equal(new Rect(250, 780, 560, 340), inner.Rect);
        // The lower right corner of inner is 810, 1120. The offset puts the dot's centre at 800,
        // 1110, and half its size of 20 gives 790, 1100.
        Assert.Equal(new Rect(790, 1100, 20, 20), dot.Rect);

        // A scaled panel grows about its pivot and carries its children's offsets along.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(-60, 560, 1200, 800), panel.Rect);
        // The dot's centre lies 260, 150 from the panel's centre at 540, 960. Doubled, that is
        // 1060, 1260, and half the new size of 40 gives 1040, 1240.
        Assert.Equal(new Rect(1040, 1240, 40, 40), dot.Rect);
    }

    [Fact]
    public void CanvasesDrawBySortOrderAndADisabledCanvasNeitherDrawsNorStops()
    {
        // Made in neither rising nor falling sort order, so the expected list can't come from the
        // order of creation.
        var top = MakeCanvas("Top", sortOrder: 5);
        var bottom = MakeCanvas("Bottom", sortOrder: -1);
        var middle = MakeCanvas("Middle", sortOrder: 0);
        MakeImage(top, "T", 0, 0, 10, 10);
        MakeImage(bottom, "B", 0, 0, 10, 10);
        MakeImage(middle, "M", 0, 0, 10, 10);
        var counter = middle.GameObject.AddComponent<FrameCounter>();

        Assert.Equal(["B", "M", "T"], DrawList().Select(i => i.Graphic.Name));

        middle.Enabled = false;
        Step(3);
        Assert.Equal(["B", "T"], DrawList().Select(i => i.Graphic.Name));
        // Disabling the canvas component leaves its object active, so other components on it go on
        // updating.
        Assert.Equal(3, counter.Frames);
        middle.Enabled = true;
        Assert.Equal(["B", "M", "T"], DrawList().Select(i => i.Graphic.Name));
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeUnlessAGroupStartsAfresh()
    {
        var canvas = MakeCanvas();
        var outer = MakeRect(canvas, "Outer", 0, 0, 500, 500);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = MakeRect(outer, "Middle", 0, 0, 100, 100);
        middle.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = middle.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        var fresh = MakeRect(middle, "Fresh", 0, 0, 10, 10);
        var freshGroup = fresh.AddComponent<CanvasGroup>();
        freshGroup.Alpha = 0.9f;
        freshGroup.IgnoreParentGroups = true;
        var freshImage = fresh.AddComponent<Image>();

        var items = DrawList();
        // 0.5 from each of the two groups times the image's own 0.8 gives 0.2. Fresh ignores the
        // groups above it and keeps just its own 0.9.
        Assert.Equal(0.2f, items.Single(i => i.Graphic == image).Color.A, 5);
        Assert.Equal(0.9f, items.Single(i => i.Graphic == freshImage).Color.A, 5);

        // A disabled group drops out of the product, leaving 0.5 × 0.8 = 0.4.
        outer.GetComponent<CanvasGroup>()!.Enabled = false;
        Assert.Equal(0.4f, DrawList().Single(i => i.Graphic == image).Color.A, 5);
    }

    [Fact]
    public void InactiveObjectsAndTheirChildrenAreNotDrawn()
    {
        var canvas = MakeCanvas();
        var panel = MakeImage(canvas, "Panel", 0, 0, 100, 100);
        MakeImage(panel, "Child", 0, 0, 10, 10);
        MakeImage(canvas, "Other", 0, 0, 10, 10).Enabled = false;
        // Covers three cases at once: Panel is inactive itself, Child only through its parent, and
        // Other has its component disabled.
        panel.GameObject.SetActive(false);
        Assert.Empty(DrawList());
    }

    /// <summary>
    /// Rounds to thousandths so that small float errors from scaling don't fail the exact
    /// comparison of rects.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    sealed class FrameCounter : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }
}
