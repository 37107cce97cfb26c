using System.Numerics;

namespace Marrowgate.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill that stretches from the start
/// edge and a handle at the value. Pressing or dragging sets the value from the pointer while interactable; with
/// <see cref="Selectable.Interactable"/> off it is a progress bar. The fill and handle are children of one area
/// whose anchors it sets (give them zero offsets); the value is read along that area.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float minValue;
    float maxValue = 1f;
    float value;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public bool WholeNumbers;

    /// <summary>Raised with the new value after a real change.</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 at the start and 1 at the end.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void SetFromPointer(Vector2 screen)
    {
        var area = (HandleRect ?? FillRect)?.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Rect ?? RectTransform.Resolve(GameObject).Rect;
        var p = UISystem.ScreenToCanvasPoint(GameObject, screen);
        var t = Direction switch
        {
            SliderDirection.LeftToRight => Ratio(p.X, area.X, area.Width),
            SliderDirection.RightToLeft => 1f - Ratio(p.X, area.X, area.Width),
            SliderDirection.TopToBottom => Ratio(p.Y, area.Y, area.Height),
            _ => 1f - Ratio(p.Y, area.Y, area.Height),
        };
        NormalizedValue = t;
    }

    static float Ratio(float at, float start, float length) => length <= 0 ? 0 : Math.Clamp((at - start) / length, 0f, 1f);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, low, high);
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    void UpdateVisuals()
    {
        var n = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (FillRect is { IsAlive: true } fill)
        {
            var (from, to) = reversed ? (1f - n, 1f) : (0f, n);
            fill.AnchorMin = horizontal ? new Vector2(from, 0) : new Vector2(0, from);
            fill.AnchorMax = horizontal ? new Vector2(to, 1) : new Vector2(1, to);
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            var at = reversed ? 1f - n : n;
            handle.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            handle.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
