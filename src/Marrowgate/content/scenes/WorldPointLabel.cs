using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.Content;

/// <summary>An interface label that stands over its object in the world while the object is active.</summary>
public sealed class WorldPointLabel : Component
{
    public RectTransform? label;
    public Vector3 offset;

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    void Show(bool show)
    {
        if (label is { IsAlive: true }) label.GameObject.SetActive(show);
    }

    protected override void LateUpdate()
    {
        if (label is not null) ScreenPlacement.Place(label, Transform.Position + offset);
    }
}
