/*
 * Boots the game to its hub and listens to what AudioManager does with the music and with the
 * sounds it hands out. SetMusic cross-fades between the hub and level tracks over two seconds of
 * game time, while mufflers move a separate parameter over one second of real time. The tests step
 * 60 frames to a second, so the step counts stand for points along those ramps. The last test
 * renders the mix itself and measures its loudness and treble.
 */
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Audio;

/// <summary>The audio manager of the booted hub: the music's cross-fade and muffling, and the sounds it hands out.</summary>
[Collection("Game")]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>A stand-in for the weapon that owns a looping sound.</summary>
    sealed class Weapon : Component;

    readonly GameTestHost game;
    readonly ITestOutputHelper output;

    public AudioManagerTests(ITestOutputHelper output)
    {
        this.output = output;
        var prefs = new MemoryPrefsStore();
        // Has to be in the store before the host that reads it is built.
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        game = new GameTestHost(prefs);
        Assert.True(game.StepUntilLevelShown());
        // The hub's music has faded in.
        game.Step(150);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// These are read from the game again at each use, and Volumes takes both levels in one Get so
    /// that the pair belongs to the same moment.
    /// </summary>
    AudioManager Manager => game.Get(() => AudioManager.Instance!);
    EventInstance Hub => game.Get(() => Manager.SewerTrackInstance!);
    EventInstance Level => game.Get(() => Manager.InGameTrackInstance!);
    (float Hub, float Level) Volumes => game.Get(() => (Hub.Volume, Level.Volume));

    [Fact]
    public void TheHubTrackPlaysAndTheNeverStartedLevelTrackHasFadedToSilence()
    {
        Assert.True(Manager.IsHubMusic);
        Assert.Equal(PlaybackState.Playing, Hub.State);
        Assert.Equal(PlaybackState.Stopped, Level.State);
        Assert.Equal((1f, 0f), Volumes);
    }

    [Fact]
    public void ASwitchDuringAFadeGoesOnFromTheVolumesReached()
    {
        // Sixty steps are half of the two-second fade, so both tracks stand at 0.5. Turning back
        // then moves them a further 0.25 in 30 steps; a fade that restarted from the ends would
        // give other values.
        game.Do(() => Manager.SetMusic(false));
        game.Step(60);
        Assert.Equal(0.5f, Volumes.Hub, 2);
        Assert.Equal(0.5f, Volumes.Level, 2);
        Assert.Equal(PlaybackState.Playing, Level.State);

        game.Do(() => Manager.SetMusic(true));
        game.Step(30);
        Assert.Equal(0.75f, Volumes.Hub, 2);
        Assert.Equal(0.25f, Volumes.Level, 2);

        // The remaining 0.25 needs 30 steps; the rest leaves room for the silent track to be
        // stopped.
        game.Step(40);
        Assert.Equal((1f, 0f), Volumes);
        Assert.Equal(PlaybackState.Stopped, Level.State);
        Assert.Equal(PlaybackState.Playing, Hub.State);

        // The same choice again changes nothing.
        game.Do(() => Manager.SetMusic(true));
        game.Step(10);
        Assert.Equal((1f, 0f), Volumes);
    }

    [Fact]
    public void FadesStandStillWhileTimeDoes()
    {
        game.Do(() =>
        {
            Manager.SetMusic(false);
            // The fade runs on scaled time, so 60 steps at scale 0 do not move it.
            Time.TimeScale = 0f;
        });
        game.Step(60);
        Assert.Equal((1f, 0f), Volumes);
    }

    [Fact]
    public void TheMusicStaysMuffledWhileAnyMufflerHoldsAndOpensInOneRealSecondEvenWhilePaused()
    {
        object a = new(), b = new();
        game.Do(() =>
        {
            Manager.AddMuffler(a);
            Manager.AddMuffler(b);
            // Adding the same object twice counts once: the single removal of a below, followed by
            // that of b, is enough to open the music.
            Manager.AddMuffler(a);
        });
        game.Step(65);
        Assert.Equal(1f, game.Get(() => Hub.GetParameter(SynthBank.MuffleParameter)));

        game.Do(() =>
        {
            Manager.RemoveMuffler(a);
            // Removing an object that was never added must leave the muffling as it is.
            Manager.RemoveMuffler(new object());
        });
        game.Step(10);
        Assert.Equal(1f, game.Get(() => Manager.TargetMusicMuffle));
        Assert.Equal(1f, game.Get(() => Manager.CurrentMusicMuffle));

        game.Do(() =>
        {
            // Muffling runs on real time, so even with the scale at 0 it drops to 0.5 in 30 steps.
            Time.TimeScale = 0f;
            Manager.RemoveMuffler(b);
        });
        game.Step(30);
        Assert.Equal(0.5f, game.Get(() => Manager.CurrentMusicMuffle), 3);
        // The level track gets the parameter too, although it is not the one playing.
        Assert.Equal(0.5f, game.Get(() => Level.GetParameter(SynthBank.MuffleParameter)), 3);
        game.Step(31);
        Assert.Equal(0f, game.Get(() => Manager.CurrentMusicMuffle));
        Assert.Equal(0f, game.Get(() => Hub.GetParameter(SynthBank.MuffleParameter)));
    }

    [Fact]
    public void CleanUpStopsWhatWasHandedOutOnceAndLeavesTheMusicAndLaterSoundsAlone()
    {
        var (handed, emitter) = game.Get(() =>
        {
            var loop = Manager.CreateInstance(SynthBank.FlameLoop);
            loop.Start();
            var e = Manager.InitializeEventEmitter(SynthBank.MinigunLoop, new GameObject("Flamer"));
            e.Play();
            return (loop, e);
        });
        game.Step();
        game.Do(() => Manager.CleanUp());
        Assert.Equal(PlaybackState.Stopped, handed.State);
        Assert.False(game.Get(() => emitter.IsPlaying));

        var later = game.Get(() =>
        {
            // Created through the audio system and not through Manager, so it is never registered
            // and the second CleanUp must leave it playing.
            var sound = Engine.Audio.Audio.CreateInstance(SynthBank.FlameLoop);
            sound.Start();
            Manager.CleanUp();
            return sound;
        });
        Assert.Equal(PlaybackState.Playing, later.State);
        Assert.Equal(0, game.Get(() => Manager.RegisteredSoundCount));
        Assert.Equal(PlaybackState.Playing, Hub.State);
    }

    [Fact]
    public void ALoopingSoundStopsWhenItsOwnerIsDestroyedWithoutWaitingForTheReload()
    {
        var (owner, loop, kept) = game.Get(() =>
        {
            var gun = new GameObject("Minigun").AddComponent<Weapon>();
            // Passing the owner ties the loop to the weapon; the second loop has none and has to
            // outlive it.
            var owned = Manager.CreateInstance(SynthBank.MinigunLoop, gun);
            owned.Start();
            var unowned = Manager.CreateInstance(SynthBank.FlameLoop);
            unowned.Start();
            return (gun, owned, unowned);
        });
        game.Step(5);
        Assert.Equal(PlaybackState.Playing, loop.State);

        game.Do(() => owner.GameObject.Destroy());
        game.Step(2);
        Assert.Equal(PlaybackState.Stopped, loop.State);
        Assert.Equal(PlaybackState.Playing, kept.State);
        // The stopped loop has also left the registry, and only the sound without an owner
        // remains.
        Assert.Equal(1, game.Get(() => Manager.RegisteredSoundCount));
    }

    /// <summary>Root mean square of a stretch of the mix, as the speaker would get it.</summary>
    float MixLoudness(float seconds)
    {
        // Two floats per sample frame, because the mix is interleaved stereo. Rendering does not
        // step the game, so fades stay where they are while measuring.
        var buffer = new float[(int)(seconds * SoundClip.SampleRate) * 2];
        game.Do(() => game.Host.GetSystem<AudioSystem>().Render(buffer));
        return MathF.Sqrt(buffer.Sum(s => s * s) / buffer.Length);
    }

    /// <summary>Mean second difference of the left channel: it grows with the square of frequency, so it reads treble.</summary>
    float MixBrightness(float seconds)
    {
        var buffer = new float[(int)(seconds * SoundClip.SampleRate) * 2];
        game.Do(() => game.Host.GetSystem<AudioSystem>().Render(buffer));
        var sum = 0f;
        // Even indexes are the left channel, so i, i - 2 and i - 4 are three neighbouring samples,
        // and 4 is the first index with two before it. A straight ramp of 0.1, 0.2, 0.3 adds
        // nothing, while 0.1, -0.1, 0.1 adds 0.4.
        for (var i = 4; i < buffer.Length; i += 2) sum += MathF.Abs(buffer[i] - 2f * buffer[i - 2] + buffer[i - 4]);
        return sum / (buffer.Length / 2);
    }

    [Fact]
    public void TheRenderedMixHasTheLevelTrackUpAfterTwoSecondsAndIsQuieterAndDullerMuffled()
    {
        // Only printed for comparison; no assertion depends on it.
        var hubLoud = MixLoudness(1f);
        game.Do(() => Manager.SetMusic(false));
        // Two seconds bring the fade to its end; the frame after, the silent hub track stops.
        game.Step(122);
        Assert.Equal((0f, 1f), Volumes);
        Assert.Equal(PlaybackState.Stopped, Hub.State);
        var open = MixLoudness(2f);
        var openBright = MixBrightness(2f);

        game.Do(() => Manager.AddMuffler(this));
        game.Step(61);
        var muffled = MixLoudness(2f);
        var muffledBright = MixBrightness(2f);
        output.WriteLine($"hub {hubLoud:0.0000} rms; level {open:0.0000} rms, brightness {openBright:E2}; muffled {muffled:0.0000} rms, brightness {muffledBright:E2}");

        Assert.True(open > 0.02f, $"the level track is not heard ({open})");
        // The muffled limits are ratios to the open track, so they still hold if the music's
        // overall gain changes.
        Assert.True(muffled < open * 0.75f, $"muffled {muffled} against {open}");
        Assert.True(muffledBright < openBright * 0.3f, $"muffled brightness {muffledBright} against {openBright}");
    }
}
