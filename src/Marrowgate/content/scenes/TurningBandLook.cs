using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.Content;

/// <summary>
/// A band of pictures that turns like a drum behind a window: the animator value is how far it has turned, one
/// whole picture per unit, so a drag or its momentum reads as the drum spinning.
/// </summary>
public sealed class TurningBandLook : Component
{
    public Animator? animator;
    public string parameter = "Turn";
    public RectTransform? band;
    public float pictureWidth = 100f;

    int hash;

    protected override void Awake() => hash = Animator.StringToHash(parameter);

    protected override void LateUpdate()
    {
        if (animator is null || band is null) return;
        var turned = animator.GetFloat(hash);
        var share = turned - MathF.Floor(turned);
        band.AnchoredPosition = new Vector2(-share * pictureWidth, band.AnchoredPosition.Y);
    }
}
