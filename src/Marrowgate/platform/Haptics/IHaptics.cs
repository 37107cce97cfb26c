namespace Marrowgate.Platform;

/// <summary>The device's vibration motor: constant patterns of an amplitude and a frequency (both 0..1) for a time.</summary>
public interface IHaptics
{
    /// <summary>Gets the motor ready; called once by each scene's haptics manager.</summary>
    void Initialize();

    /// <summary>Plays one constant vibration of <paramref name="duration"/> seconds.</summary>
    void PlayConstant(float amplitude, float frequency, float duration);
}
