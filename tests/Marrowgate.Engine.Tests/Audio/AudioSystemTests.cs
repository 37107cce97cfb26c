/*
 * Checks the life of sounds inside a running host: one-shots, music instances, emitters, buses and
 * the listener. The constructor puts the test bank into the host's AudioSystem, then each test
 * starts sounds, advances frames with Step and reads Voices, InstanceCount or the logs. Expected
 * times rest on a frame of 1/60 s, so 30 steps are half a second. Voices lists what is sounding,
 * while InstanceCount also covers stopped instances that nobody has released.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Audio;

public class AudioSystemTests : HostTest
{
    AudioSystem System => Host.GetSystem<AudioSystem>();

    public AudioSystemTests() => System.Bank = AudioTestBank.Create();

    [Fact]
    public void UnknownEventIsLoggedOnceAndPlaysNothing()
    {
        // The type needs its longer name because a bare Audio would resolve to the enclosing test
        // namespace of that name.
        Engine.Audio.Audio.PlayOneShot("event:/SFX/Nope", Vector3.Zero);
        Engine.Audio.Audio.PlayOneShot("event:/SFX/Nope", Vector3.Zero);
        var instance = Engine.Audio.Audio.CreateInstance("event:/SFX/Nope");
        instance.SetParameter("x", 1f);
        instance.Start();
        instance.Stop();
        instance.Release();
        Step();
        // An unknown path still yields an object whose calls can be made without a null check.
        // IsValid is what tells the caller that nothing stands behind it.
        Assert.False(instance.IsValid);
        Assert.Empty(System.Voices);
        // Three requests for the same missing path, two one-shots and one instance, must leave a
        // single warning.
        Assert.Single(Host.Logs.Warnings, w => w.Contains("'event:/SFX/Nope'"));
    }

    [Fact]
    public void RunsSilentlyWithoutAnOutputAndOneShotsEndOnTheirOwn()
    {
        var music = System.CreateInstance(AudioTestBank.LevelMusic);
        music.Start();
        for (var i = 0; i < 30; i++)
        {
            System.PlayOneShot(AudioTestBank.PistolShot, new Vector3(i, 0f, 0f));
            Step();
        }
        Assert.Contains(System.Voices, v => v.Path == AudioTestBank.PistolShot);
        // The shot's clip lasts 0.2 s, or 12 frames, so 30 more frames outlast even the last one.
        // The level music loops and is the only voice left.
        Step(30);
        Assert.Equal(new[] { AudioTestBank.LevelMusic }, System.Voices.Select(v => v.Path));
        Assert.Equal(1, System.InstanceCount);
        Assert.Empty(Host.Logs.Errors);
        Assert.Empty(Host.Logs.Warnings);
    }

    /// <summary>A one-shot after an earlier one of the same event has gone sounds as a new one: its own id, from the start, where it was played.</summary>
    [Fact]
    public void AOneShotAfterAGoneOneOfItsEventSoundsAfresh()
    {
        System.PlayOneShot(AudioTestBank.PistolShot, new Vector3(1f, 0f, 0f));
        Step();
        var first = Assert.Single(System.Voices);
        // 60 frames are five times the clip's length, so the first shot is surely gone before the
        // second is played.
        Step(60);
        Assert.Empty(System.Voices);

        System.PlayOneShot(AudioTestBank.PistolShot, new Vector3(1f, 0f, 0f));
        Step();
        var again = Assert.Single(System.Voices);
        // Both voices are read one frame after their own start, so equal times show that the
        // second began from the start and did not carry on from the first.
        Assert.Equal((first.Time, first.Gain, first.Position), (again.Time, again.Gain, again.Position));
        Assert.NotEqual(first.Id, again.Id);
        Step(60);
        System.PlayOneShot(AudioTestBank.PistolShot, new Vector3(-3f, 0f, 2f));
        Step();
        Assert.Equal(new Vector3(-3f, 0f, 2f), Assert.Single(System.Voices).Position);
        Assert.Equal(1, System.InstanceCount);
    }

    [Fact]
    public void StopWithFadeOutRampsTheGainThenStopsAndReleasedInstancesGo()
    {
        var music = System.CreateInstance(AudioTestBank.HubMusic);
        music.Start();
        Step();
        var full = System.Voices.Single().Gain;
        music.Stop();
        // The hub music has a fade-out of 1 s, so 30 frames bring the gain to half. The 31 further
        // steps below go one frame past its end.
        Step(30);
        Assert.Equal(PlaybackState.Stopping, music.State);
        Assert.Equal(full * 0.5f, System.Voices.Single().Gain, 0.02f);
        Step(31);
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.Empty(System.Voices);
        // Stopping ends the voice but keeps the instance usable. Only Release, followed by a step,
        // makes it invalid and takes it out of the count.
        Assert.True(music.IsValid);
        music.Release();
        Step();
        Assert.False(music.IsValid);
        Assert.Equal(0, System.InstanceCount);
    }

    [Fact]
    public void PausedBusHoldsItsTimelines()
    {
        var music = System.CreateInstance(AudioTestBank.HubMusic);
        music.Start();
        Step(30);
        var at = music.TimelinePosition;
        System.GetBus(AudioTestBank.MusicBus).Paused = true;
        Step(30);
        // Exact equality: a paused bus must not let the timeline creep at all, though 30 frames
        // pass.
        Assert.Equal(at, music.TimelinePosition);
        Assert.True(System.Voices.Single().Paused);
        System.GetBus(AudioTestBank.MusicBus).Paused = false;
        Step(30);
        // Playback goes on from where it was held, so only the last 30 frames add to it, 0.5 s in
        // all.
        Assert.Equal(at + 0.5f, music.TimelinePosition, 0.01f);
    }

    /// <summary>
    /// With the listener at the origin, x 2 is fully right, and turning the listener by 180 degrees
    /// puts the same sound fully left. A sound straight ahead stays centred, at full gain from 1
    /// unit, half at 21 and none at 100.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 1f, 1f)]
    [InlineData(-2f, 0f, 0f, -1f, 1f)]
    [InlineData(2f, 0f, 180f, -1f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 21f, 0f, 0f, 0.5f)]
    [InlineData(0f, 100f, 0f, 0f, 0f)]
    public void WorldSoundsFadeWithDistanceAndPanToTheirSide(float x, float z, float listenerYaw, float pan, float share)
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.Transform.Rotation = MathX.FromEuler(0f, listenerYaw, 0f);
        var groan = System.CreateInstance(AudioTestBank.ZombieGroan);
        groan.Set3DAttributes(new Vector3(x, 0f, z));
        groan.Start();
        Step();
        var voice = System.Voices.Single();
        Assert.Equal(pan, voice.Pan, 0.01f);
        // 0.7 is the volume the bank gives the groan, so at 21 units the expected gain is 0.7 ×
        // 0.5 = 0.35.
        Assert.Equal(0.7f * share, voice.Gain, 0.01f);
    }

    [Fact]
    public void EmitterFollowsItsObjectAndStopsWhenDestroyed()
    {
        var gun = new GameObject("flamer");
        var emitter = gun.AddComponent<AudioEmitter>();
        emitter.Event = AudioTestBank.FlameLoop;
        emitter.Play();
        // Moved after Play, so the voice can only show this position if the emitter passes it on
        // while playing.
        gun.Transform.Position = new Vector3(3f, 0f, 4f);
        // 90 frames are 1.5 s, longer than the 1 s clip, so the sound is also shown to loop.
        Step(90);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(new Vector3(3f, 0f, 4f), System.Voices.Single().Position);
        gun.Destroy();
        Step();
        Assert.Empty(System.Voices);
        // A loop would not end by itself, so destroying the object has to release the instance as
        // well as silence it.
        Assert.Equal(0, System.InstanceCount);
    }
}
