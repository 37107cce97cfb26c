using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.UI;

/// <summary>
/// Text in the element's rectangle, with rich-text tags (see <see cref="RichText"/>), alignment, word wrapping and
/// optional auto-sizing between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to fit the rectangle.
/// Sizes are canvas units. Bound to a <see cref="LocalizedString"/> it shows that text in the selected locale and
/// refreshes when the locale changes or an argument is set. Labels do not block the pointer unless asked to.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    string text = "";
    LocalizedString? localized;
    LocalizationSystem? boundTo;
    TextLayout? cached;
    (string Text, Rect Rect, float Size, float Min, float Max, bool Auto, bool Wrap, bool Bold, HorizontalAlignment H, VerticalAlignment V, string? Font, ITextMeasurer Measurer, float SpriteScale, Rendering.Color Color, Rendering.Color Tint) cacheKey;

    public Label() => RaycastTarget = false;

    public float FontSize = 36f;
    public bool Bold;
    /// <summary>The host's font id; none takes the selected locale's font, else the default interface font.</summary>
    public string? Font;
    public HorizontalAlignment HorizontalAlignment = HorizontalAlignment.Left;
    public VerticalAlignment VerticalAlignment = VerticalAlignment.Top;
    public bool Wrap = true;
    public bool AutoSize;
    public float MinFontSize = 12f;
    public float MaxFontSize = 72f;
    /// <summary>The host's sprite sheet for &lt;sprite=N&gt; icons.</summary>
    public string? SpriteSheet;
    /// <summary>Icon size relative to the text size around it.</summary>
    public float SpriteScale = 1.1f;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The text's reference in the string tables; setting it shows its text now and on every change.</summary>
    public LocalizedString? LocalizedText
    {
        get => localized;
        set
        {
            if (ReferenceEquals(localized, value)) return;
            Unbind();
            localized = value;
            if (IsActiveAndEnabled) Bind();
        }
    }

    /// <summary>The font the host should draw with.</summary>
    public string? EffectiveFont => Font ?? LocaleSystem?.SelectedLocale?.Font;

    LocalizationSystem? LocaleSystem => (GameObject?.World is null ? null : GameHost.CurrentOrNull)?.FindSystem<LocalizationSystem>();

    /// <summary>Shows the bound text again (after its table or arguments changed outside the usual events).</summary>
    public void RefreshLocalizedText()
    {
        if (localized is not null) Text = localized.GetLocalizedString();
    }

    /// <summary>
    /// The text placed in the element's current rectangle, in canvas units. Run colours are the label's colour or
    /// a tag's, times the tint; the canvas groups' alpha is the draw item's to apply.
    /// </summary>
    public TextLayout Layout() => Layout(Rect);

    public TextLayout Layout(Rect rect)
    {
        var measurer = Measurer;
        var key = (text, rect, FontSize, MinFontSize, MaxFontSize, AutoSize, Wrap, Bold, HorizontalAlignment, VerticalAlignment, EffectiveFont, measurer, SpriteScale, Color, Tint);
        if (cached is not null && key == cacheKey) return cached;
        cacheKey = key;
        return cached = Compute(rect, measurer);
    }

    /// <summary>The width of the text on one line, and its height wrapped to the current width when it wraps.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var measurer = Measurer;
            var runs = RichText.Parse(text, FontSize, Rendering.Color.White, Bold);
            var (_, unwrapped) = TextLayouter.Break(runs, measurer, EffectiveFont, float.MaxValue, false, SpriteScale);
            var width = GetComponent<RectTransform>() is { } rt ? LayoutUtility.LocalSize(rt).X : Rect.Width;
            if (!Wrap || width <= 0 || unwrapped.X <= width) return unwrapped;
            var (_, wrapped) = TextLayouter.Break(runs, measurer, EffectiveFont, width, true, SpriteScale);
            return new Vector2(unwrapped.X, wrapped.Y);
        }
    }

    Vector2 ILayoutSource.PreferredSize => PreferredSize;

    ITextMeasurer Measurer => (GameHost.CurrentOrNull?.FindSystem<UISystem>()?.TextMeasurer) ?? ApproximateTextMeasurer.Instance;

    TextLayout Compute(Rect rect, ITextMeasurer measurer)
    {
        if (text.Length == 0) return TextLayout.Empty;
        var font = EffectiveFont;
        var size = FontSize;
        if (AutoSize)
        {
            // The largest whole size that fits, searched by halving.
            var low = MathF.Max(1f, MathF.Min(MinFontSize, MaxFontSize));
            var high = MathF.Max(low, MaxFontSize);
            size = low;
            while (high - low > 0.5f)
            {
                var mid = MathF.Floor((low + high + 1) / 2f);
                if (Fits(mid, rect, measurer, font)) { size = low = mid; }
                else high = mid - 1;
            }
            if (Fits(high, rect, measurer, font)) size = high;
        }
        var runs = RichText.Parse(text, size, Color, Bold);
        if (AutoSize && size != FontSize) runs = Rescale(runs, size / FontSize, size);
        if (Tint != Rendering.Color.White)
            for (var i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Color = runs[i].Color * Tint };
        var (lines, extent) = TextLayouter.Break(runs, measurer, font, rect.Width, Wrap, SpriteScale);
        var placed = TextLayouter.Place(lines, rect, HorizontalAlignment, VerticalAlignment, measurer, font, runs, extent.Y);
        return new TextLayout(placed, size, extent, lines.Count);
    }

    bool Fits(float size, Rect rect, ITextMeasurer measurer, string? font)
    {
        var runs = RichText.Parse(text, size, Color, Bold);
        if (size != FontSize) runs = Rescale(runs, size / FontSize, size);
        var (_, extent) = TextLayouter.Break(runs, measurer, font, rect.Width, Wrap, SpriteScale);
        return extent.X <= rect.Width + 0.01f && extent.Y <= rect.Height + 0.01f;
    }

    /// <summary>Absolute &lt;size&gt; tags shrink and grow with the auto size like the rest of the text.</summary>
    static List<TextRun> Rescale(List<TextRun> runs, float ratio, float baseSize)
    {
        for (var i = 0; i < runs.Count; i++)
            if (runs[i].Size != baseSize) runs[i] = runs[i] with { Size = runs[i].Size * ratio };
        return runs;
    }

    protected internal override void OnEnable() => Bind();
    protected internal override void OnDisable() => Unbind();
    protected internal override void OnDestroy() => Unbind();

    // Subscriptions are dropped before they are made, so a copy of a live label never holds one twice.
    void Bind()
    {
        if (localized is null) return;
        boundTo = GameHost.CurrentOrNull?.GetSystem<LocalizationSystem>();
        if (boundTo is not null)
        {
            boundTo.SelectedLocaleChanged -= OnLocaleChanged;
            boundTo.SelectedLocaleChanged += OnLocaleChanged;
        }
        localized.Changed -= RefreshLocalizedText;
        localized.Changed += RefreshLocalizedText;
        RefreshLocalizedText();
    }

    void Unbind()
    {
        if (boundTo is not null) boundTo.SelectedLocaleChanged -= OnLocaleChanged;
        boundTo = null;
        if (localized is not null) localized.Changed -= RefreshLocalizedText;
    }

    void OnLocaleChanged(Locale _) => RefreshLocalizedText();
}
