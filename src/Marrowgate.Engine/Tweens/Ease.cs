namespace Marrowgate.Engine.Tweens;

/// <summary>The built-in easing shapes; <see cref="Tween.SetEase(AnimationCurve)"/> takes an authored one.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
