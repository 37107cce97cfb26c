using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tweens;

/// <summary>Fades and colour tweens of interface elements; each has the element as its target.</summary>
public static class UiTweens
{
    /// <summary>Fades a canvas group's alpha (everything under it).</summary>
    public static Tweener<float> DoFade(this CanvasGroup group, float end, float duration)
    {
        var tween = Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration);
        tween.SetTarget(group);
        return tween;
    }

    /// <summary>Fades an image's or a label's own alpha, keeping its colour.</summary>
    public static Tweener<float> DoFade(this Graphic graphic, float end, float duration)
    {
        var tween = Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, end, duration);
        tween.SetTarget(graphic);
        return tween;
    }

    /// <summary>Moves an image's or a label's colour, alpha included.</summary>
    public static Tweener<Color> DoColor(this Graphic graphic, Color end, float duration)
    {
        var tween = Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration);
        tween.SetTarget(graphic);
        return tween;
    }
}
