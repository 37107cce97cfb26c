using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.UI;

/// <summary>A banner that leaves by itself a while after it was shown.</summary>
public sealed class TimedBanner : Component
{
    public float showSeconds = 2f;

    float left;

    protected override void OnEnable() => left = showSeconds;

    protected override void Update()
    {
        if ((left -= Time.DeltaTime) <= 0) GameObject.SetActive(false);
    }
}
