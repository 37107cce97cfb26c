/*
 * Gives UI tests a host whose pointer and window size are set from code, with no real window or
 * device behind them. A test builds a canvas, hangs rectangles and images under it, steps the
 * host, then reads the draw list or taps a point. The two recorder components go on such elements
 * and keep the handler calls they get as short words, so a test can compare the whole sequence at
 * once.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

/// <summary>A host with a scripted pointer and helpers to build screens in code.</summary>
public abstract class UITest : HostTest
{
    protected readonly FakeInputSource Input;

    protected UITest(float width = 1080f, float height = 1920f)
    {
        Input = new FakeInputSource(new Vector2(width, height));
        Host.GetSystem<InputSystem>().Source = Input;
        // The input source and the UI system each hold a screen size. Both must agree, or pointer
        // positions and layout would refer to different windows.
        UI.ScreenSize = Input.ScreenSize;
    }

    protected UISystem UI => Host.GetSystem<UISystem>();

    protected void Resize(float width, float height)
    {
        // Sets both copies of the size, as the constructor does. Tests call Step afterwards,
        // before they read positions.
        Input.ScreenSize = new Vector2(width, height);
        UI.ScreenSize = Input.ScreenSize;
    }

    protected Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element at a fixed place from its parent's top-left corner (canvas units).</summary>
    protected static RectTransform MakeRect(Component parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name, parent.Transform);
        // Both anchor arguments are zero, so x and y count from the parent's top-left corner and
        // do not move when the parent grows.
        return go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
    }

    protected static Image MakeImage(Component parent, string name, float x, float y, float width, float height) =>
        MakeRect(parent, name, x, y, width, height).AddComponent<Image>();

    protected List<UIDrawItem> DrawList()
    {
        // Fills a new list on each call, so a list taken earlier can be compared with a later one.
        var list = new List<UIDrawItem>();
        UI.BuildDrawList(list);
        return list;
    }

    /// <summary>Presses at a window point, runs a frame, releases (optionally elsewhere) and runs a frame.</summary>
    protected void Tap(Vector2 at)
    {
        // The press and the release each get a frame of their own, so the down is handled before
        // the up arrives. Handlers have run by the time this returns.
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }
}

/// <summary>Records the pointer events it receives, in order.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>Only drags, like a scroll view's viewport.</summary>
public sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Sum of the deltas of the drag events, so a test can check the whole distance however many
    /// frames the drag was split into.
    /// </summary>
    public Vector2 Travelled;

    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        Travelled += e.Delta;
    }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
