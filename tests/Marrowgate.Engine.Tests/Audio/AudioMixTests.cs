/*
 * Checks the mixer by rendering samples and measuring them, with no output device. Each helper
 * builds a fresh AudioSystem with one looping event in its bank, a test starts instances on it,
 * and Peak or Brightness turns a rendered buffer into one number. Expected values are mostly
 * relative to another measurement, so the tests do not depend on the absolute level of the synth.
 * Systems share no state, so two of them can be compared over the same stretch of sound.
 */
using Marrowgate.Engine.Audio;

namespace Marrowgate.Engine.Tests.Audio;

/// <summary>The mixer renders without a host loop or a device, straight from the system.</summary>
public class AudioMixTests : HostTest
{
    const string Tone = "event:/Test/Tone";
    const string Buzz = "event:/Test/Buzz";
    const string SfxBus = "bus:/SFX";
    const string Muffle = "muffle";

    /// <summary>
    /// With the default muffledGain of 1 the muffle parameter leaves the gain alone and only the
    /// low-pass acts, which LowPassLoss relies on.
    /// </summary>
    static AudioSystem MixerWithTone(float muffledGain = 1f)
    {
        var system = new AudioSystem();
        system.Bank = new AudioBank().Add(new AudioEventDescription(Tone, SfxBus,
            () => new Synth(1f).Tone(0f, 1f, 1000f, 1000f, Wave.Sine, 0.5f, attack: 0f).Build(loop: true))
        {
            Is3D = false,
            Parameters = new Dictionary<string, float> { [Muffle] = 0f },
            LowPassParameter = Muffle,
            MuffledGain = muffledGain,
        });
        return system;
    }

    /// <summary>A bright looping buzz whose muffle parameter closes a low-pass over it.</summary>
    static AudioSystem MixerWithBuzz()
    {
        var system = new AudioSystem();
        system.Bank = new AudioBank().Add(new AudioEventDescription(Buzz, "bus:/Music",
            () => new Synth(1f).Tone(0f, 1f, 220f, 220f, Wave.Saw, 0.5f, attack: 0f).Noise(0f, 1f, 0.2f, 8000f, attack: 0f).Build(loop: true))
        {
            Is3D = false,
            Parameters = new Dictionary<string, float> { [Muffle] = 0f },
            LowPassParameter = Muffle,
        });
        return system;
    }

    /// <summary>
    /// The buffer holds interleaved stereo, so 4410 frames need 8820 floats. The largest absolute
    /// sample over both channels is the result.
    /// </summary>
    static float Peak(AudioSystem system, int frames = 4410)
    {
        var buffer = new float[frames * 2];
        system.Render(buffer);
        return buffer.Max(MathF.Abs);
    }

    /// <summary>Mean bend (second difference) of the left channel: it grows with the square of frequency, so it reads treble.</summary>
    static float Brightness(AudioSystem system)
    {
        var buffer = new float[44100 * 2];
        system.Render(buffer);
        var sum = 0f;
        // Even indices are the left channel, so i - 2 and i - 4 are the previous two left samples,
        // and the loop has to begin at 4 to stay inside the buffer.
        for (var i = 4; i < buffer.Length; i += 2) sum += MathF.Abs(buffer[i] - 2f * buffer[i - 2] + buffer[i - 4]);
        return sum / (buffer.Length / 2);
    }

    /// <summary>
    /// Bus and master volumes multiply, so 0.5 and 0.5 leave 0.25 of the full peak. Mute or pause
    /// brings it to 0 even with both volumes at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, false, 1f)]
    [InlineData(0.5f, 1f, false, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, false, 0.25f)]
    [InlineData(1f, 1f, true, false, 0f)]
    [InlineData(1f, 1f, false, true, 0f)]
    public void BusVolumeMuteAndPauseScaleTheRenderedSamples(float sfx, float master, bool mute, bool paused, float factor)
    {
        var system = MixerWithTone();
        system.CreateInstance(Tone).Start();
        var full = Peak(system);
        // Without this check a silent mixer would pass every row, as 0 times any factor is 0.
        Assert.True(full > 0.2f);
        var bus = system.GetBus(SfxBus);
        bus.Volume = sfx;
        bus.Mute = mute;
        bus.Paused = paused;
        system.MasterBusObject.Volume = master;
        Assert.Equal(full * factor, Peak(system), 0.01f);
    }

    [Fact]
    public void TheLowPassParameterMuffles()
    {
        var open = MixerWithBuzz();
        open.CreateInstance(Buzz).Start();
        var muffledSystem = MixerWithBuzz();
        var muffled = muffledSystem.CreateInstance(Buzz);
        // The parameter is set before Start, so the whole measured stretch is muffled.
        muffled.SetParameter(Muffle, 1f);
        muffled.Start();
        var bright = Brightness(open);
        var dull = Brightness(muffledSystem);
        Assert.True(bright > 3f * dull, $"open {bright}, muffled {dull}");
        // Guards against passing on silence, which would satisfy the ratio above for any bright
        // sound.
        Assert.True(dull > 0f);
    }

    /// <summary>
    /// The factor runs linearly from 1 to the muffled gain of 0.6: at muffle 0.5 it is 1 - 0.5 ×
    /// 0.4 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(1f, 0.6f)]
    public void TheMuffleAlsoLowersTheGainTowardsTheMuffledGain(float muffle, float factor)
    {
        // A tone far below the muffled cutoff, so only the gain tells the two apart.
        var open = MixerWithTone();
        open.CreateInstance(Tone).Start();
        var system = MixerWithTone(muffledGain: 0.6f);
        var instance = system.CreateInstance(Tone);
        instance.SetParameter(Muffle, muffle);
        instance.Start();
        // Multiplying by the loss undoes what the filter took from the peak, so what remains
        // differs from the open tone by the gain alone.
        Assert.Equal(0f, Peak(open) * factor - Peak(system) * LowPassLoss(muffle), 0.01f);
    }

    /// <summary>The low-pass's own loss on the 1 kHz tone at a muffle, measured without the gain.</summary>
    static float LowPassLoss(float muffle)
    {
        var plain = MixerWithTone();
        var i = plain.CreateInstance(Tone);
        i.SetParameter(Muffle, muffle);
        i.Start();
        var reference = MixerWithTone();
        reference.CreateInstance(Tone).Start();
        // Unfiltered over filtered, so the ratio grows as the filter takes more. If the filter
        // left 0.4 of a 0.5 peak it would be 1.25, and multiplying by that restores 0.5.
        return Peak(reference) / Peak(plain);
    }

    [Fact]
    public void StoppedAndReleasedInstancesStopSounding()
    {
        var system = MixerWithTone();
        var instance = system.CreateInstance(Tone);
        instance.Start();
        Assert.True(Peak(system) > 0.2f);
        instance.Stop(StopMode.Immediate);
        // The comparison is exact: an immediate stop must leave no fading tail in the next buffer.
        Assert.Equal(0f, Peak(system));
        // The instance was stopped but not released, so the same one can be started again.
        instance.Start();
        Assert.True(Peak(system) > 0.2f);
    }
}
