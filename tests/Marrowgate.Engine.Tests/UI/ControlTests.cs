/*
 * Drives Slider, Toggle and ScrollRect through simulated pointer input and checks the values,
 * events and rectangles that result. MakeSlider and MakeScroll build a fresh canvas with one wired
 * control on it, and the tests then queue a pointer action and call Step so that the interface
 * processes it. Listeners append to a list, so one comparison covers the number of notifications,
 * their values and their order. Expected positions are absolute canvas coordinates with y growing
 * downwards.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class ControlTests : UITest
{
    (Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider(SliderDirection direction)
    {
        var canvas = MakeCanvas();
        var background = MakeImage(canvas, "Slider", 100, 100, 400, 40);
        var slider = background.AddComponent<Slider>();
        var area = new GameObject("Area", background.Transform).AddComponent<RectTransform>().Stretch();
        var fill = new GameObject("Fill", area.Transform).AddComponent<RectTransform>().Stretch();
        // The handle has no graphic and the fill's image ignores raycasts, which leaves the
        // background as the slider's one pointer target.
        fill.AddComponent<Image>().RaycastTarget = false;
        var handle = new GameObject("Handle", area.Transform).AddComponent<RectTransform>();
        handle.SizeDelta = new Vector2(20, 0);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        return (slider, fill, handle);
    }

    /// <summary>
    /// The track covers x 100 to 500 and y 100 to 140. A quarter from the right is 100 wide and
    /// starts at 400; half from the bottom is 20 tall and starts at 120.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 100, 100, 100, 40)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 400, 100, 100, 40)]
    [InlineData(SliderDirection.TopToBottom, 0.5f, 100, 100, 400, 20)]
    [InlineData(SliderDirection.BottomToTop, 0.5f, 100, 120, 400, 20)]
    public void TheFillStretchesFromTheStartEdge(SliderDirection direction, float value, float x, float y, float w, float h)
    {
        var (slider, fill, _) = MakeSlider(direction);
        slider.Value = value;
        Assert.Equal(new Rect(x, y, w, h), fill.Rect);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueOnceEachChange()
    {
        var (slider, _, handle) = MakeSlider(SliderDirection.LeftToRight);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Subscribing after the range and whole-number setup keeps changes made by that setup out
        // of the list.
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        // x 200 is a quarter of the 400-unit track, so 2.5 on the 0 to 10 range, which must be
        // reported as 3. x 420 gives exactly 8.
        Input.Press(new Vector2(200, 120));
        Step();
        Input.MoveTo(new Vector2(420, 120));
        Step();
        Input.MoveTo(new Vector2(900, 120)); // past the end clamps
        Step();
        Input.Release();
        Step();
        Assert.Equal([3f, 8f, 10f], seen);
        Assert.Equal(500f, handle.Rect.Center.X);

        // As a progress bar it ignores the pointer, and code still sets it.
        slider.Interactable = false;
        Tap(new Vector2(150, 120));
        // NaN must raise no event, and 12 clamps to the current 10, which is no change and so is
        // silent too.
        slider.Value = float.NaN;
        slider.Value = 12;
        Assert.Equal([3f, 8f, 10f], seen);
        slider.NormalizedValue = 0.5f;
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckmark()
    {
        var canvas = MakeCanvas();
        var box = MakeImage(canvas, "Toggle", 0, 0, 100, 100);
        var toggle = box.AddComponent<Toggle>();
        var check = MakeImage(box, "Check", 10, 10, 80, 80);
        // The checkmark covers the tap point, so it has to let the pointer through to the box.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;
        toggle.SetIsOnWithoutNotify(false);
        Assert.DoesNotContain(DrawList(), i => i.Graphic == check);

        Tap(new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.Contains(DrawList(), i => i.Graphic == check);
        Tap(new Vector2(50, 50));
        // The second tap already switched it off, so this assignment changes nothing and must not
        // notify. The list therefore holds just the two taps.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
    }

    ScrollRect MakeScroll(float contentHeight, out RectTransform content)
    {
        var canvas = MakeCanvas();
        var view = MakeImage(canvas, "View", 0, 100, 500, 400);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        content = MakeRect(view, "Content", 0, 0, 500, contentHeight);
        // The tile fills the top 100 units of the content, so a press at y 150 lands on a button
        // and the drag still has to reach the ScrollRect above it.
        MakeImage(content, "Tile", 0, 0, 500, 100).AddComponent<Button>();
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void DraggingScrollsTheContentWithinItsEnds()
    {
        var scroll = MakeScroll(1000, out var content);
        scroll.Inertia = false;
        Input.Press(new Vector2(250, 150));
        Step();
        Input.MoveTo(new Vector2(250, 50)); // drag up by 100 (the threshold passed on the way)
        Step();
        Assert.Equal(0f, content.Rect.Y);
        Input.MoveTo(new Vector2(250, 20));
        Step();
        Assert.Equal(-30f, content.Rect.Y);
        Input.MoveTo(new Vector2(250, -2000));
        Step();
        Input.Release();
        Step();
        // The bottom of the content meets the bottom of the view: 100 + 400 − 1000.
        Assert.Equal(-500f, content.Rect.Y);
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        // The content is 600 taller than the view, so its top travels from 100 to -500, and
        // halfway is 100 - 300.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(-200f, content.Rect.Y);
    }

    [Fact]
    public void AFlungListGlidesToAStop()
    {
        var scroll = MakeScroll(3000, out var content);
        Input.Press(new Vector2(250, 450));
        Step();
        // Five moves of 30 units, one per frame, give the release a speed to glide with.
        for (var y = 420; y >= 300; y -= 30)
        {
            Input.MoveTo(new Vector2(250, y));
            Step();
        }
        Input.Release();
        Step();
        var released = content.Rect.Y;
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);
        // Ten seconds at 60 frames a second leave time for the glide to die out.
        Step(600);
        Assert.True(content.Rect.Y < released - 50);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(content.Rect.Y >= 100 + 400 - 3000);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTop()
    {
        var scroll = MakeScroll(200, out var content);
        Input.Press(new Vector2(250, 150));
        Step();
        // Pulling down by 150 must not move the content: at 200 tall in a 400 view it has no
        // scroll range, and the normalized position stays zero.
        Input.MoveTo(new Vector2(250, 300));
        Step();
        Input.Release();
        Step();
        Assert.Equal(100f, content.Rect.Y);
        Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
    }
}
