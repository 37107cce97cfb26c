using Marrowgate.Engine.Audio;

namespace Marrowgate.Engine.Tests.Audio;

/// <summary>The mixer renders without a host loop or a device, straight from the system.</summary>
public class AudioMixTests : HostTest
{
    const string Tone = "event:/Test/Tone";

    static AudioSystem MixerWithTone()
    {
        var system = new AudioSystem();
        system.Bank = new AudioBank().Add(new AudioEventDescription(Tone, SynthBank.SfxBus,
            () => new Synth(1f).Tone(0f, 1f, 1000f, 1000f, Wave.Sine, 0.5f, attack: 0f).Build(loop: true)) { Is3D = false });
        return system;
    }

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
        for (var i = 4; i < buffer.Length; i += 2) sum += MathF.Abs(buffer[i] - 2f * buffer[i - 2] + buffer[i - 4]);
        return sum / (buffer.Length / 2);
    }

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
        Assert.True(full > 0.2f);
        var bus = system.GetBus(SynthBank.SfxBus);
        bus.Volume = sfx;
        bus.Mute = mute;
        bus.Paused = paused;
        system.MasterBusObject.Volume = master;
        Assert.Equal(full * factor, Peak(system), 0.01f);
    }

    [Theory]
    [InlineData(SynthBank.HubMusic)]
    [InlineData(SynthBank.LevelMusic)]
    public void MuffleParameterLowPassesTheMusic(string music)
    {
        var open = new AudioSystem();
        open.CreateInstance(music).Start();
        var muffledSystem = new AudioSystem();
        var muffled = muffledSystem.CreateInstance(music);
        muffled.SetParameter(SynthBank.MuffleParameter, 1f);
        muffled.Start();
        var bright = Brightness(open);
        var dull = Brightness(muffledSystem);
        Assert.True(bright > 3f * dull, $"open {bright}, muffled {dull}");
        Assert.True(dull > 0f);
    }

    [Fact]
    public void StoppedAndReleasedInstancesStopSounding()
    {
        var system = MixerWithTone();
        var instance = system.CreateInstance(Tone);
        instance.Start();
        Assert.True(Peak(system) > 0.2f);
        instance.Stop(StopMode.Immediate);
        Assert.Equal(0f, Peak(system));
        instance.Start();
        Assert.True(Peak(system) > 0.2f);
    }

    [Fact]
    public async Task PrewarmedBankHandsOutTheSameSounds()
    {
        var bank = SynthBank.Create();
        var early = bank.Find(SynthBank.Coin)!.Clip;
        await bank.PrewarmAsync();
        Assert.Same(early, bank.Find(SynthBank.Coin)!.Clip);
        Assert.Equal(SynthBank.Create().Find(SynthBank.HubMusic)!.Clip.Samples, bank.Find(SynthBank.HubMusic)!.Clip.Samples);
    }

    public static TheoryData<string> BankEvents() => new(SynthBank.Create().Paths);

    [Theory]
    [MemberData(nameof(BankEvents))]
    public void EveryBankEventRendersAudibleSamplesInRange(string path)
    {
        var clip = SynthBank.Create().Find(path)!.Clip;
        Assert.True(clip.Length > 0.01f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f);
    }
}
