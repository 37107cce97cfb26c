/*
 * Tracks a layer's current state and, during a fade, the next one: Enter cuts over at once and
 * drops a running fade, while BeginFade leaves Current in place until FinishFade promotes Next.
 * Nothing here advances the times.
 */
namespace Marrowgate.Engine.Animation;

/// <summary>Where one layer of an animator stands: its state, the state it fades into, and their normalised times.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer layer)
    {
        Layer = layer;
        Weight = layer.DefaultWeight;
    }

    public AnimatorLayer Layer { get; }
    public float Weight;

    public AnimatorState? Current;
    public float Time;
    public bool JustEntered;

    public AnimatorState? Next;
    public float NextTime;
    public bool NextJustEntered;
    public float FadeElapsed;
    public float FadeDuration;

    public bool InTransition => Next is not null;
    /// <summary>
    /// A duration of zero or less counts as complete, which avoids dividing by zero; 0.05 elapsed
    /// of 0.2 gives 0.25.
    /// </summary>
    public float FadeProgress => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public void Enter(AnimatorState state, float normalizedTime)
    {
        Current = state;
        Time = normalizedTime;
        JustEntered = true;
        Next = null;
        FadeElapsed = FadeDuration = 0f;
    }

    public void BeginFade(AnimatorState state, float normalizedTime, float duration)
    {
        Next = state;
        NextTime = normalizedTime;
        NextJustEntered = true;
        FadeElapsed = 0f;
        FadeDuration = duration;
    }

    public void FinishFade()
    {
        if (Next is null) return;
        Current = Next;
        // Keeps the time Next reached while fading in, so its clip does not restart on becoming
        // current.
        Time = NextTime;
        JustEntered = NextJustEntered;
        Next = null;
        FadeElapsed = FadeDuration = 0f;
    }
}
