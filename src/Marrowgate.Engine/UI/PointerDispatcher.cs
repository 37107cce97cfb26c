using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.UI;

/// <summary>
/// Turns the raw pointer into interface events. Each event goes to the nearest object, from the hit element up
/// through its parents, with a live enabled component that handles it. Once the pointer has travelled the drag
/// threshold with a drag handler above the press, the gesture is a drag: it can no longer click, and a pressed
/// object other than the dragged one is released at once (a button inside a scroll view lets go).
/// </summary>
internal sealed class PointerDispatcher
{
    readonly UISystem ui;
    readonly PointerEventData data = new();
    readonly List<Component> entered = new();
    readonly List<Component> enterScratch = new();
    bool pressed, dragging, upSent;
    GameObject? downHandler, clickHandler, dragHandler;

    public PointerDispatcher(UISystem ui) => this.ui = ui;

    public Graphic? Hovered { get; private set; }

    public void Step(InputSystem input)
    {
        var hit = input.Source is null ? null : ui.Raycast(input.PointerPosition);
        Hovered = hit;
        input.PointerOverUI = hit is not null;
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.Hovered = hit;

        UpdateHover(hit);
        if (input.PointerDown)
        {
            Press(hit);
            if (hit is not null) input.MarkGestureOverUI();
        }
        if (pressed && (input.PointerHeld || input.PointerUp)) Move();
        if (pressed && input.PointerUp) Release(hit);
    }

    void Press(Graphic? hit)
    {
        if (pressed) Release(hit);
        pressed = true;
        dragging = upSent = false;
        var from = hit?.GameObject;
        data.PressPosition = data.Position;
        data.PressTarget = hit;
        data.IsDragging = false;
        downHandler = Find<IPointerDownHandler>(from);
        clickHandler = Find<IPointerClickHandler>(from);
        dragHandler = Find<IDragHandler>(from) ?? Find<IBeginDragHandler>(from);
        Send<IPointerDownHandler>(downHandler, h => h.OnPointerDown(data));
    }

    void Move()
    {
        if (!dragging)
        {
            if (dragHandler is null || Vector2.Distance(data.Position, data.PressPosition) < ui.DragThreshold) return;
            dragging = data.IsDragging = true;
            clickHandler = null;
            if (downHandler is not null && downHandler != dragHandler)
            {
                upSent = true;
                Send<IPointerUpHandler>(downHandler, h => h.OnPointerUp(data));
            }
            Send<IBeginDragHandler>(dragHandler, h => h.OnBeginDrag(data));
        }
        if (data.Delta != Vector2.Zero) Send<IDragHandler>(dragHandler, h => h.OnDrag(data));
    }

    void Release(Graphic? hit)
    {
        pressed = false;
        if (!upSent) Send<IPointerUpHandler>(downHandler, h => h.OnPointerUp(data));
        if (dragging) Send<IEndDragHandler>(dragHandler, h => h.OnEndDrag(data));
        else if (clickHandler is not null && Find<IPointerClickHandler>(hit?.GameObject) == clickHandler)
            Send<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
        dragging = data.IsDragging = false;
        downHandler = clickHandler = dragHandler = null;
    }

    void UpdateHover(Graphic? hit)
    {
        enterScratch.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is IPointerEnterHandler or IPointerExitHandler && c.IsActiveAndEnabled) enterScratch.Add(c);
        foreach (var old in entered.ToArray())
            if (!enterScratch.Contains(old) && old is IPointerExitHandler exit && old.IsAlive) Send(old, exit, h => h.OnPointerExit(data));
        foreach (var now in enterScratch)
            if (!entered.Contains(now) && now is IPointerEnterHandler enter) Send(now, enter, h => h.OnPointerEnter(data));
        entered.Clear();
        entered.AddRange(enterScratch);
    }

    /// <summary>The nearest object from <paramref name="from"/> upwards with a live enabled handler of the event.</summary>
    static GameObject? Find<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    /// <summary>Every live enabled handler of the event on the object gets it.</summary>
    static void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || !target.IsAlive) return;
        foreach (var c in target.ComponentList.ToArray())
            if (c is T handler && c.IsActiveAndEnabled) Send(c, handler, call);
    }

    static void Send<T>(Component component, T handler, Action<T> call) where T : class
    {
        try { call(handler); }
        catch (Exception e) { Log.Error($"{component} failed to handle {typeof(T).Name}: {e}"); }
    }
}
