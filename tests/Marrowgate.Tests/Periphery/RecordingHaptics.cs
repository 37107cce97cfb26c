using Marrowgate.Platform;

namespace Marrowgate.Tests.Periphery;

/// <summary>A motor that keeps every vibration it is asked for.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public readonly List<(float Amplitude, float Frequency, float Duration)> Played = new();
    public int Initialized;

    public void Initialize() => Initialized++;

    public void PlayConstant(float amplitude, float frequency, float duration) => Played.Add((amplitude, frequency, duration));
}
