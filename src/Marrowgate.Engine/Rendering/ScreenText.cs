using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Rendering;

/// <summary>
/// A line of text drawn over the view. Placement is in fractions of the screen so it holds at any window size:
/// <see cref="Anchor"/> is the screen point, <see cref="Pivot"/> the point of the text placed on it.
/// </summary>
public sealed class ScreenText : Component
{
    public string Text = "";
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Glyph height as a fraction of the screen height.</summary>
    public float Size = 0.04f;
    public Color Color = Color.White;

    /// <summary>The enabled texts of the loaded scenes, in the order they were enabled.</summary>
    public static IReadOnlyList<ScreenText> AllEnabled => EnabledComponents<ScreenText>.All;

    protected internal override void OnEnable() => EnabledComponents<ScreenText>.Enabled(this);

    protected internal override void OnDisable() => EnabledComponents<ScreenText>.Disabled(this);
}
