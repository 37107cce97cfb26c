using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Cameras;

/// <summary>
/// A shake feedback: <see cref="Play"/> sends one impulse to every brain, which shakes its view by up to
/// <see cref="Amplitude"/> metres at <see cref="Frequency"/> Hz, fading to nothing over <see cref="Duration"/> seconds.
/// Impulses that overlap add up.
/// </summary>
public sealed class CameraShaker : Component
{
    public float Amplitude { get; set; } = 0.3f;
    public float Frequency { get; set; } = 18f;
    public float Duration { get; set; } = 0.3f;

    public void Play()
    {
        if (Amplitude <= 0f || Duration <= 0f) return;
        GameHost.Current.GetSystem<CameraSystem>().AddImpulse(Amplitude, Frequency, Duration);
    }
}
