using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.Content;

/// <summary>An interface label that stands over its object in the world while the object is active.</summary>
public sealed class WorldPointLabel : Component
{
    public RectTransform? label;
    public Vector3 offset;
    /// <summary>A hub label stays off screen while a hub screen covers the main screen (a close-up would carry it over the screen).</summary>
    public bool onlyOverMainScreen;

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    void Show(bool show)
    {
        if (label is { IsAlive: true }) label.GameObject.SetActive(show);
    }

    protected override void LateUpdate()
    {
        if (label is null) return;
        if (onlyOverMainScreen && !SewerGameplay.SewerZoneTrigger.IsMainScreenShowing()) label.AnchoredPosition = ScreenPlacement.OffScreen;
        else ScreenPlacement.Place(label, Transform.Position + offset);
    }
}
