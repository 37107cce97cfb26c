/*
 * Checks that AudioFeed mixes as much sound as game time has passed and hands it out in order.
 * Advance pulls numbered frames from a CountingMix into the queue and Fill takes them out, so a
 * lost, repeated or silent frame shows up as a wrong number.
 */
using Marrowgate.Desktop.Audio;

namespace Marrowgate.Desktop.Tests;

public class AudioFeedTests
{
    const int Rate = 44100;

    /// <summary>A mix that numbers its frames (both channels carry the frame's number), so order and gaps show.</summary>
    sealed class CountingMix
    {
        public int Frames;

        public void Mix(Span<float> stereo)
        {
            // Samples are interleaved, left then right, so a frame takes two floats. Numbering
            // starts at 1, which keeps 0 free to mean silence.
            for (var i = 0; i < stereo.Length / 2; i++)
            {
                stereo[2 * i] = stereo[2 * i + 1] = ++Frames;
            }
        }
    }

    static float[] Take(AudioFeed feed, int frames)
    {
        var buffer = new float[frames * 2];
        feed.Fill(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(1f / 60f, 600)]
    [InlineData(1f / 144f, 1000)]
    [InlineData(0.05f, 90)]
    public void MixesExactlyAsMuchSoundAsTheGameRan(float frameSeconds, int gameFrames)
    {
        var mix = new CountingMix();
        // The longest step, 0.05 seconds, is 2205 frames, so a limit of 4096 drops nothing here.
        var feed = new AudioFeed(mix.Mix, Rate, 4096);
        var expected = 1;
        for (var f = 0; f < gameFrames; f++)
        {
            // At 1/144 second a step is 306.25 frames; the quarters must add up to one extra frame
            // every four steps.
            feed.Advance(frameSeconds);
            // The device takes what has been mixed, in order, with nothing repeated or skipped.
            var taken = Take(feed, feed.QueuedFrames);
            for (var i = 0; i < taken.Length; i += 2) Assert.Equal(expected++, taken[i]);
        }
        // Fractions of a sample carry over from frame to frame instead of being lost or doubled.
        Assert.Equal(frameSeconds * gameFrames * Rate, mix.Frames, 1.0);
    }

    [Fact]
    public void ADeviceThatRunsAheadGetsSilenceAfterTheSoundThereIs()
    {
        var mix = new CountingMix();
        var feed = new AudioFeed(mix.Mix, Rate, 4096);
        feed.Advance(100f / Rate);

        var buffer = Take(feed, 256);
        // Index 198 is the left sample of the hundredth frame; silence begins at 200.
        Assert.Equal(100f, buffer[198]);
        Assert.All(buffer[200..], s => Assert.Equal(0f, s));
        Assert.All(Take(feed, 256), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AGameThatRunsAheadDropsTheOldestSoundSoTheDelayStaysBounded()
    {
        var mix = new CountingMix();
        var feed = new AudioFeed(mix.Mix, Rate, 1000);
        // Thirty steps of 735 frames and then half a second make about 44100 mixed frames, far
        // over the limit of 1000.
        for (var f = 0; f < 30; f++) feed.Advance(1f / 60f);
        feed.Advance(0.5f);

        Assert.Equal(1000, feed.QueuedFrames);
        var taken = Take(feed, 1000);
        // With 1000 frames kept, the oldest is the last number minus 999.
        Assert.Equal(mix.Frames - 999, taken[0]);
        Assert.Equal(mix.Frames, taken[^1]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AFrameOfNoLengthMixesNothing(float frameSeconds)
    {
        var mix = new CountingMix();
        var feed = new AudioFeed(mix.Mix, Rate, 1000);
        feed.Advance(frameSeconds);
        Assert.Equal(0, mix.Frames);
        Assert.Equal(0, feed.QueuedFrames);
    }
}
