using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its element to what its content wants (the layout group or label on the same object), axis by axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.PreferredSize;

    /// <summary>The size this fitter will give its element, from the element's current size.</summary>
    internal Vector2 Fitted(Vector2 current)
    {
        var source = GameObject.ComponentList.OfType<ILayoutSource>().FirstOrDefault(s => s is Component { Enabled: true });
        if (source is null) return current;
        var preferred = source.PreferredSize;
        return new Vector2(HorizontalFit == FitMode.PreferredSize ? preferred.X : current.X, VerticalFit == FitMode.PreferredSize ? preferred.Y : current.Y);
    }

    public void ApplyLayout()
    {
        if (GetComponent<RectTransform>() is not { } rt) return;
        var source = GameObject.ComponentList.OfType<ILayoutSource>().FirstOrDefault(s => s is Component { Enabled: true });
        if (source is null) return;
        var preferred = source.PreferredSize;
        var parentSize = rt.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } parent
            ? LayoutUtility.LocalSize(parent)
            : RectTransform.Resolve(rt.Transform.Parent?.GameObject ?? rt.GameObject).Rect.Size;
        // With stretched anchors the size delta is on top of the anchored span.
        var span = (rt.AnchorMax - rt.AnchorMin) * parentSize;
        var delta = rt.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize) delta.X = preferred.X - span.X;
        if (VerticalFit == FitMode.PreferredSize) delta.Y = preferred.Y - span.Y;
        rt.SizeDelta = delta;
    }
}
