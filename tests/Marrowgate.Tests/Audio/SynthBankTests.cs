/*
 * Checks the synthesized sounds without booting a game: the bank is either played through a bare
 * AudioSystem whose output is measured, or asked directly for its clips. Every test builds its own
 * bank, so no rendered state carries over from one to the next.
 */
using Marrowgate.Engine.Audio;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Audio;

/// <summary>The game's own synthesized sounds, rendered straight from an audio system without a device.</summary>
public class SynthBankTests
{
    static AudioSystem Mixer() => new() { Bank = SynthBank.Create() };

    /// <summary>Mean bend (second difference) of the left channel: it grows with the square of frequency, so it reads treble.</summary>
    static float Brightness(AudioSystem system)
    {
        var buffer = new float[44100 * 2];
        system.Render(buffer);
        var sum = 0f;
        // Starts at the third left sample, the first that has the two before it that the
        // difference needs.
        for (var i = 4; i < buffer.Length; i += 2) sum += MathF.Abs(buffer[i] - 2f * buffer[i - 2] + buffer[i - 4]);
        return sum / (buffer.Length / 2);
    }

    [Theory]
    [InlineData(SynthBank.HubMusic)]
    [InlineData(SynthBank.LevelMusic)]
    public void MuffleParameterLowPassesTheMusic(string music)
    {
        var open = Mixer();
        open.CreateInstance(music).Start();
        var muffledSystem = Mixer();
        var muffled = muffledSystem.CreateInstance(music);
        // Set before Start, so that the very first samples are already muffled.
        muffled.SetParameter(SynthBank.MuffleParameter, 1f);
        muffled.Start();
        var bright = Brightness(open);
        var dull = Brightness(muffledSystem);
        Assert.True(bright > 3f * dull, $"open {bright}, muffled {dull}");
        // Silence would pass the ratio above, so the muffled music must still be heard.
        Assert.True(dull > 0f);
    }

    [Fact]
    public async Task PrewarmedBankHandsOutTheSameSounds()
    {
        var bank = SynthBank.Create();
        var early = bank.Find(SynthBank.Coin)!.Clip;
        await bank.PrewarmAsync();
        // Prewarming has to keep a clip that was already handed out and not replace it.
        Assert.Same(early, bank.Find(SynthBank.Coin)!.Clip);
        // Compared with a fresh bank, so prewarming must give exactly the samples that synthesis
        // on demand gives.
        Assert.Equal(SynthBank.Create().Find(SynthBank.HubMusic)!.Clip.Samples, bank.Find(SynthBank.HubMusic)!.Clip.Samples);
    }

    /// <summary>
    /// The cases come from the bank's own paths, so a new event is covered without touching the
    /// test.
    /// </summary>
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
