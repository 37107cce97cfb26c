/*
 * Checks pointer handling from end to end: which graphic a raycast hits, how presses, moves and
 * releases become clicks, drags and enter or exit events, and what GameInput tells the game about
 * them. Direct UI.Raycast calls cover the hit rules. Gesture tests queue actions on Input and call
 * Step to have them processed, so the placing of Step decides which actions share a frame.
 * Recorder components keep the received events in order, which lets a test show that an event did
 * not arrive as well as that it did.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class PointerTests : UITest
{
    [Fact]
    public void TheTopmostBlockingElementIsHit()
    {
        var low = MakeCanvas("Low", 0);
        var high = MakeCanvas("High", 10);
        var back = MakeImage(low, "Back", 0, 0, 1080, 1920);
        var card = MakeImage(back, "Card", 100, 100, 400, 400);
        var laterSibling = MakeImage(low, "Later", 300, 300, 400, 400);
        // The ghost covers the whole canvas as its last child, so it would win nearly every
        // raycast on this canvas if it were a raycast target.
        var ghost = MakeImage(low, "Ghost", 0, 0, 1080, 1920);
        ghost.RaycastTarget = false;
        var popup = MakeImage(high, "Popup", 600, 1000, 200, 200);
        var round = MakeImage(high, "Round", 0, 1500, 200, 200);
        round.Shape = ImageShape.Circle;

        Graphic? At(float x, float y) => UI.Raycast(new Vector2(x, y));
        Assert.Same(card, At(150, 150));        // a child sits over its parent
        Assert.Same(laterSibling, At(350, 350)); // a later sibling over an earlier one's child
        Assert.Same(popup, At(700, 1100));      // a higher canvas over everything below
        // The circle's centre is (100, 1600) and its radius 100. This point lies about 127 away,
        // inside the bounding square but outside the circle.
        Assert.Same(back, At(10, 1510));        // the corner of a circle is not the circle
        Assert.Same(round, At(100, 1600));
        Assert.Same(back, At(1000, 50));

        high.Enabled = false;
        Assert.Same(back, At(700, 1100));
        // Deactivating the parent takes the card out as well, so (150, 150) hits nothing
        // afterwards.
        back.GameObject.SetActive(false);
        Assert.Same(laterSibling, At(350, 350));
        Assert.Null(At(150, 150));
    }

    [Fact]
    public void GroupsThatLetThePointerThroughAndMasksDecideWhatIsHit()
    {
        var canvas = MakeCanvas();
        var floor = MakeImage(canvas, "Floor", 0, 0, 1080, 1920);
        var bar = MakeRect(canvas, "Bar", 0, 0, 1080, 200);
        // The group sits two levels above the icon, so its setting has to reach beyond direct
        // children.
        var group = bar.AddComponent<CanvasGroup>();
        var row = MakeRect(bar, "Row", 0, 0, 1080, 200);
        var icon = MakeImage(row, "Icon", 10, 10, 100, 100);

        Assert.Same(icon, UI.Raycast(new Vector2(50, 50)));
        group.BlocksRaycasts = false;
        Assert.Same(floor, UI.Raycast(new Vector2(50, 50)));
        group.BlocksRaycasts = true;

        // A viewport mask hides the part of its content that lies outside it.
        var viewport = MakeImage(canvas, "Viewport", 0, 500, 500, 500);
        viewport.AddComponent<RectMask>();
        // The content spans y 300 to 1300 while the viewport shows 500 to 1000. Of the two points
        // below, both inside the content, y 450 falls outside the mask and goes to the floor.
        var content = MakeImage(viewport, "Content", 0, -200, 500, 1000);
        Assert.Same(content, UI.Raycast(new Vector2(50, 550)));
        Assert.Same(floor, UI.Raycast(new Vector2(50, 450)));
        Assert.Contains(DrawList(), i => i.Graphic == content && i.ScreenClip == new Rect(0, 500, 500, 500));
    }

    [Fact]
    public void ATapClicksAButtonAndTellsTheGameItWasOverTheInterface()
    {
        var canvas = MakeCanvas();
        var image = MakeImage(canvas, "Play", 100, 100, 200, 100);
        var button = image.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        Input.Press(new Vector2(150, 150));
        Step();
        Assert.True(GameInput.IsPointerOverUI);
        Assert.True(GameInput.GestureBeganOverUI);
        Assert.True(button.IsPressed);
        Assert.Equal(button.Colors.Pressed, image.Tint);
        Input.Release();
        Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // A press away from the interface is the game's.
        Input.Press(new Vector2(800, 1500));
        Step();
        Assert.False(GameInput.IsPointerOverUI);
        Assert.False(GameInput.GestureBeganOverUI);
        Input.Release();
        Step();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The gesture text takes no part in the steps; it names the failing case in the assertion
    /// message.
    /// </summary>
    [Theory]
    [InlineData("released elsewhere", false, true)]
    [InlineData("dragged off and back", true, true)]
    [InlineData("button not interactable", false, false)]
    public void NoClickWithoutAStillTapOnAnInteractableButton(string gesture, bool dragBack, bool interactable)
    {
        var canvas = MakeCanvas();
        var button = MakeImage(canvas, "Play", 100, 100, 200, 100).AddComponent<Button>();
        button.Interactable = interactable;
        // A drag handler above the button lets the long move become a drag, which must cancel the
        // click even when the pointer returns to the button before the release.
        canvas.GameObject.AddComponent<DragRecorder>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        Input.Press(new Vector2(150, 150));
        Step();
        Input.MoveTo(new Vector2(700, 900));
        Step();
        if (dragBack)
        {
            Input.MoveTo(new Vector2(150, 150));
            Step();
        }
        Input.Release();
        Step();
        Assert.True(clicks == 0, gesture);
    }

    [Fact]
    public void AGestureIsEitherAClickOrADragNeverBoth()
    {
        var canvas = MakeCanvas();
        var viewport = MakeImage(canvas, "Viewport", 0, 0, 1080, 1000);
        // The drag handler is on the parent and the press handlers on the tile, so both want the
        // same gesture and one has to give way.
        var drags = viewport.AddComponent<DragRecorder>();
        var tile = MakeImage(viewport, "Tile", 100, 100, 200, 200);
        var recorder = tile.AddComponent<PressRecorder>();
        var button = tile.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        // Small jitter under the threshold is still a tap.
        Input.Press(new Vector2(150, 150));
        Step();
        // This moves about 5.4 units, too little to start a drag.
        Input.MoveTo(new Vector2(155, 152));
        Step();
        Input.Release();
        Step();
        Assert.Equal(1, clicks);
        Assert.Empty(drags.Events);

        // The first tap left its own events here, which would spoil the exact comparison below.
        recorder.Events.Clear();
        Input.Press(new Vector2(150, 150));
        Step();
        // Fifty units pass the threshold: the tile gets its "up" without a click, and the parent
        // takes over.
        Input.MoveTo(new Vector2(150, 200));
        Step();
        Assert.False(button.IsPressed); // the scroll took the gesture over
        Input.MoveTo(new Vector2(150, 260));
        Step();
        Input.Release();
        Step();
        Assert.Equal(1, clicks);
        Assert.Equal(["down", "up"], recorder.Events);
        Assert.Equal(["begin", "drag", "drag", "end"], drags.Events);
        // The travel runs from the press point, 260 - 150, so the distance spent on reaching the
        // threshold is not lost.
        Assert.Equal(new Vector2(0, 110), drags.Travelled);
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossNestedElements()
    {
        var canvas = MakeCanvas();
        var panel = MakeImage(canvas, "Panel", 0, 0, 500, 500);
        var outer = panel.AddComponent<PointerRecorder>();
        var inner = MakeImage(panel, "Inner", 0, 0, 100, 100).AddComponent<PointerRecorder>();

        // The points lie over both elements, over the panel alone, and over neither. Being over
        // the inner element also counts as being over the panel, so the panel sees one enter and
        // one exit for the whole path.
        foreach (var point in new[] { new Vector2(50, 50), new Vector2(300, 300), new Vector2(900, 900) })
        {
            Input.MoveTo(point);
            Step();
        }
        Assert.Equal(["enter", "exit"], inner.Events);
        Assert.Equal(["enter", "exit"], outer.Events);
    }

    [Fact]
    public void AClickListenerThatThrowsDoesNotStopTheOthers()
    {
        var canvas = MakeCanvas();
        var button = MakeImage(canvas, "Play", 0, 0, 200, 200).AddComponent<Button>();
        var reached = false;
        // The throwing listener is added first on purpose: a plain delegate call would stop at it
        // and never reach the second. The exception must end up in the error log instead.
        button.OnClick += () => throw new InvalidOperationException("boom");
        button.OnClick += () => reached = true;
        Tap(new Vector2(50, 50));
        Assert.True(reached);
        Assert.Contains(Host.Logs.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ANonInteractableGroupDisablesTheButtonsBelowIt()
    {
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var image = MakeImage(canvas, "Play", 0, 0, 200, 200);
        var button = image.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        // The group is on the canvas object, above the button, whose own Interactable stays
        // untouched. The button must take its disabled tint and ignore the tap.
        group.Interactable = false;
        Tap(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(button.Colors.Disabled, image.Tint);
        Assert.True(GameInput.GestureBeganOverUI); // still blocks the pointer from the game

        group.Interactable = true;
        Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheBackKeyReachesTheGameOncePerPress()
    {
        var presses = 0;
        GameInput.BackButtonPressed += () => presses++;
        Input.PressBack();
        Step();
        Assert.True(GameInput.BackPressed);
        // The flag lasts for one frame, so a further step without input must clear it and must not
        // raise the event again.
        Step();
        Assert.False(GameInput.BackPressed);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void AQuickTapBetweenTwoFramesStillClicks()
    {
        var canvas = MakeCanvas();
        var button = MakeImage(canvas, "Play", 0, 0, 200, 200).AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        // With no Step between them, press and release are handled in one frame. Down and up are
        // both reported for that frame, while the pointer no longer counts as held.
        Input.Press(new Vector2(50, 50));
        Input.Release();
        Step();
        Assert.Equal(1, clicks);
        Assert.True(GameInput.GetPointerDown() && GameInput.GetPointerUp() && !GameInput.GetPointer());
    }

    /// <summary>
    /// Writes the callbacks into one list, so a test can compare their order. Clicks are recorded
    /// too, which is how a wrongly sent click would show up after a drag.
    /// </summary>
    sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }
}
