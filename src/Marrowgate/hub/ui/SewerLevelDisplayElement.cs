using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>One level dot of the hub's world title: past, current or still to come, with a bounce after a delay.</summary>
public sealed class SewerLevelDisplayElement : Component
{
    public enum Pacing { Current = 0, Future = 1, Past = 2 }

    const float BounceSeconds = 0.35f;
    const float BounceGrowth = 0.35f;

    public GameObject? currentLevelObject;
    public GameObject? pastLevelObject;
    public Animator? anim;

    public Pacing Pace { get; private set; }
    /// <summary>Seconds after the dot was built at which it bounces; negative while none is asked for.</summary>
    public float BounceDelay { get; private set; } = -1f;
    public bool HasBounced { get; private set; }

    float age;
    Vector2 restSize;
    RectTransform? rect;
    bool settled;

    public void Initialize(Pacing pace)
    {
        Pace = pace;
        currentLevelObject?.SetActive(false);
        pastLevelObject?.SetActive(false);
        if (pace == Pacing.Past) pastLevelObject?.SetActive(true);
        if (pace == Pacing.Current) currentLevelObject?.SetActive(true);
    }

    public void DelayBounce(float delay)
    {
        BounceDelay = delay;
        age = 0f;
        HasBounced = false;
        settled = false;
        rect = GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (BounceDelay < 0f || settled) return;
        age += Time.DeltaTime;
        if (!HasBounced && age >= BounceDelay)
        {
            HasBounced = true;
            if (anim is not null) anim.SetTrigger("Animate");
            if (rect is not null) restSize = rect.SizeDelta;
        }
        // Without an animator the dot swells once and settles.
        if (!HasBounced) return;
        if (anim is not null || rect is null)
        {
            settled = true;
            return;
        }
        var t = (age - BounceDelay) / BounceSeconds;
        settled = t >= 1f;
        rect.SizeDelta = settled ? restSize : restSize * (1f + BounceGrowth * MathF.Sin(MathF.PI * t));
    }
}
