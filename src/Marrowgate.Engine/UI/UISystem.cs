using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.UI;

/// <summary>
/// The host's interface: its canvases, the window size, text measuring, the layout pass that runs at the end of
/// each frame, and the pointer: at the start of each frame (after input) it hit-tests the interface and sends
/// pointer events. The desktop host draws what <see cref="BuildDrawList"/> returns.
/// </summary>
public sealed class UISystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<UINode> nodeScratch = new();
    readonly PointerDispatcher pointer;

    public UISystem() => pointer = new PointerDispatcher(this);

    public override int Order => InputSystem.RunOrder + 10;

    /// <summary>Window size in pixels; taken from the input source each frame when it reports one.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080f, 1920f);

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Window pixels the pointer must travel from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element the pointer is over (the topmost that blocks it), as of this frame's hit test.</summary>
    public Graphic? HoveredElement => pointer.Hovered;

    /// <summary>Enabled root canvases, bottom first; the list is refilled by the next read.</summary>
    public IReadOnlyList<Canvas> Canvases => RootCanvases();

    readonly List<Canvas> roots = new();

    List<Canvas> RootCanvases()
    {
        roots.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsLive() || !c.IsRootCanvas) continue;
            // Placed after every equal sort order, so equals keep the order in which they were enabled; the few
            // canvases come mostly in order, so shifting the greater ones up by hand beats an insert's copy.
            var at = roots.Count;
            roots.Add(c);
            while (at > 0 && roots[at - 1].SortOrder > c.SortOrder)
            {
                roots[at] = roots[at - 1];
                at--;
            }
            roots[at] = c;
        }
        return roots;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public override void EarlyFrame()
    {
        var input = Host.GetSystem<InputSystem>();
        if (input.ScreenSize is { X: > 0, Y: > 0 } size) ScreenSize = size;
        pointer.Step(input);
    }

    public override void EndFrame() => RebuildLayouts();

    /// <summary>Lays out every layout group and size fitter of every canvas now.</summary>
    public void RebuildLayouts()
    {
        foreach (var canvas in RootCanvases()) LayoutRebuilder.Rebuild(canvas.GameObject);
    }

    /// <summary>Every drawn object of every canvas, bottom first (parents before children, earlier siblings first).</summary>
    public void CollectNodes(List<UINode> into)
    {
        into.Clear();
        foreach (var canvas in RootCanvases()) Walk(canvas, into);
    }

    /// <summary>The graphics to draw this frame, bottom first.</summary>
    public void BuildDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        CollectNodes(nodeScratch);
        foreach (var node in nodeScratch)
        {
            var scale = node.Canvas.ScaleFactor;
            foreach (var c in node.Object.ComponentList)
            {
                if (c is not Graphic g || !g.IsActiveAndEnabled) continue;
                into.Add(new UIDrawItem(g, node.Rect.Scaled(scale), g.FinalColor(node.Group.Alpha), node.Clip?.Scaled(scale), scale, node.Group.Alpha));
            }
        }
    }

    /// <summary>The topmost element under a window point that blocks the pointer, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvasesTopFirst = RootCanvases();
        for (var ci = canvasesTopFirst.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvasesTopFirst[ci];
            nodeScratch.Clear();
            Walk(canvas, nodeScratch);
            var point = canvas.ScreenToCanvas(screenPoint);
            for (var i = nodeScratch.Count - 1; i >= 0; i--)
            {
                var node = nodeScratch[i];
                if (!node.Group.BlocksRaycasts || !node.IsVisibleAt(point)) continue;
                var components = node.Object.ComponentList;
                for (var k = components.Count - 1; k >= 0; k--)
                    if (components[k] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitsShape(node.Rect, point))
                        return g;
            }
        }
        return null;
    }

    /// <summary>Whether a window point is over an element that blocks the pointer.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>A window point in the canvas units of the canvas an object is drawn on.</summary>
    public static Vector2 ScreenToCanvasPoint(GameObject go, Vector2 screenPoint) =>
        RootCanvasOf(go) is { } canvas ? canvas.ScreenToCanvas(screenPoint) : screenPoint;

    internal static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The window rectangle for an object that has no canvas above it.</summary>
    internal static Rect ScreenRectOf(GameObject go)
    {
        var size = GameHost.CurrentOrNull?.FindSystem<UISystem>()?.ScreenSize ?? new Vector2(1080f, 1920f);
        return new Rect(0, 0, size.X, size.Y);
    }

    static void Walk(Canvas canvas, List<UINode> into)
    {
        var go = canvas.GameObject;
        if (!go.ActiveInHierarchy || !canvas.Enabled) return;
        var above = go.Transform.Parent is { } parent ? CanvasGroup.StateAt(parent.GameObject) : GroupState.Open;
        var group = GroupOf(go, above);
        Visit(go, canvas.Rect, Vector2.One, group, null, canvas, into, isRoot: true);
    }

    static void Visit(GameObject go, Rect parentRect, Vector2 parentScale, GroupState parentGroup, Rect? clip, Canvas canvas, List<UINode> into, bool isRoot)
    {
        if (!go.ActiveSelf) return;
        Rect rect;
        Vector2 scale;
        GroupState group;
        if (isRoot)
        {
            (rect, scale, group) = (parentRect, parentScale, parentGroup);
        }
        else
        {
            if (go.GetComponent<Canvas>() is { Enabled: false }) return;
            (rect, scale) = go.GetComponent<RectTransform>() is { } rt ? rt.Layout(parentRect, parentScale) : (parentRect, parentScale);
            group = GroupOf(go, parentGroup);
        }
        into.Add(new UINode(go, rect, scale, group, clip, canvas));
        if (go.GetComponent<RectMask>() is { Enabled: true }) clip = clip is { } c ? c.Intersect(rect) : rect;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, rect, scale, group, clip, canvas, into, isRoot: false);
    }

    static GroupState GroupOf(GameObject go, GroupState parent) =>
        go.GetComponent<CanvasGroup>() is { Enabled: true } g ? parent.Apply(g) : parent;
}
