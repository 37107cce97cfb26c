using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The fade overlay between scenes, kept across scene loads: a fade out before a sub-level switch and a fade in
/// when a level starts. <see cref="IsTransitioning"/> holds from the start of a fade until it has finished.
/// </summary>
public sealed class TransitionCanvas : Component
{
    public const float FadeSeconds = 0.45f;

    sealed class Slots
    {
        public bool IsTransitioning;
    }

    static Slots State => HostState<Slots>.Current;

    public static TransitionCanvas? Instance => SingleInstance.Live<TransitionCanvas>();

    public static bool IsTransitioning { get => State.IsTransitioning; private set => State.IsTransitioning = value; }

    /// <summary>The full-window cover that the fades run on.</summary>
    public Image? cover;

    bool didTransitionOut;
    Tween? fade;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        if (cover is null)
        {
            GameObject.AddComponent<Canvas>().SortOrder = 1000;
            var go = new GameObject("Cover", Transform);
            go.AddComponent<RectTransform>().Stretch();
            cover = go.AddComponent<Image>();
            cover.RaycastTarget = false;
        }
        SetCover(0f);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    public bool DidTransitionOut => didTransitionOut;

    /// <summary>Fades the window to black.</summary>
    public void TransitionOut()
    {
        didTransitionOut = true;
        IsTransitioning = true;
        Play(1f);
    }

    /// <summary>Fades back in; only after a fade out, otherwise nothing happens.</summary>
    public void TransitionIn()
    {
        if (!didTransitionOut) return;
        didTransitionOut = false;
        IsTransitioning = true;
        Play(0f);
    }

    /// <summary>The end of a fade.</summary>
    public void OnTransitionFinished() => IsTransitioning = false;

    /// <summary>A fade that ended or was killed ends the transition only while it is still the running fade.</summary>
    void Finished(Tween ended)
    {
        if (ReferenceEquals(fade, ended)) OnTransitionFinished();
    }

    /// <summary>Jumps to the end of the fade in.</summary>
    public void InstantTransition()
    {
        fade?.Kill();
        SetCover(0f);
    }

    void Play(float target)
    {
        // The fade replaced here must not end the transition the new one carries on.
        var replaced = fade;
        fade = null;
        replaced?.Kill();
        var from = cover?.Color.A ?? 0f;
        // A fade killed with every tween (a scene reload) still ends the transition, so nothing waits forever.
        Tween? started = null;
        started = Tween.Float(from, target, FadeSeconds, SetCover).SetUpdate(true).OnComplete(() => Finished(started!)).OnKill(() => Finished(started!));
        fade = started;
    }

    void SetCover(float alpha)
    {
        if (cover is not null) cover.Color = new Color(0f, 0f, 0f, alpha);
    }
}
