using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Audio;

/// <summary>
/// A host's sound: the bank of events, the buses, the live instances and their timelines (by real time, so sounds
/// play on while the game is paused unless their bus is). It needs no device: an output polls <see cref="Voices"/>
/// or asks <see cref="Render"/> for mixed PCM on the main thread; with no output everything runs silently.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const string MasterBus = "bus:/";

    /// <summary>Low-pass cutoffs in Hz of a sound with its muffle parameter at 0 and at 1 (two poles, 12 dB an octave).</summary>
    public const float OpenCutoff = 20000f, MuffledCutoff = 250f;

    readonly Dictionary<string, Bus> buses = new(StringComparer.Ordinal);
    readonly List<EventInstance> instances = new();
    readonly List<AudioVoice> voices = new();
    readonly List<AudioListener> listeners = new();
    AudioBank bank = new();
    int nextId;

    public AudioSystem()
    {
        buses[MasterBus] = new Bus(MasterBus, null);
        AddBusesOf(bank);
    }

    public override int Order => 20;

    /// <summary>The events played; replacing the bank keeps the buses and the playing instances.</summary>
    public AudioBank Bank
    {
        get => bank;
        set
        {
            bank = value;
            spareOneShots.Clear();
            AddBusesOf(value);
        }
    }

    public Bus MasterBusObject => buses[MasterBus];

    /// <summary>The sounding instances after the last frame, for an output to play.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Instances not yet gone (ready, playing or stopping, or stopped and not released).</summary>
    public int InstanceCount => instances.Count;

    /// <summary>Where the ears are: the listener, else the main camera, else the origin looking along +z.</summary>
    public (Vector3 Position, Quaternion Rotation) Listener { get; private set; } = (Vector3.Zero, Quaternion.Identity);

    /// <summary>A bus by path ("bus:/SFX"); an unknown one is made under the master, with a warning once.</summary>
    public Bus GetBus(string path)
    {
        if (buses.TryGetValue(path, out var bus)) return bus;
        Log.WarningOnce($"audio-bus:{path}", $"Audio bus '{path}' was not found; it was made under the master bus.");
        return MakeBus(path);
    }

    /// <summary>Plays the event once at a world position; nothing is kept.</summary>
    public void PlayOneShot(EventReference sound, Vector3 position)
    {
        var instance = SpareOneShot(sound) ?? CreateInstance(sound);
        if (!instance.IsValid) return;
        instance.IsOneShot = true;
        instance.Set3DAttributes(position);
        instance.Start();
        instance.Release();
    }

    // A one-shot's instance is never handed to the caller, so once it is gone it serves the next one-shot of its event
    // as it is: its parameters were never changed from the event's.
    readonly Dictionary<AudioEventDescription, Stack<EventInstance>> spareOneShots = new(ReferenceEqualityComparer.Instance);

    EventInstance? SpareOneShot(EventReference sound)
    {
        if (sound.IsNull || bank.Find(sound.Path) is not { } description) return null;
        if (!spareOneShots.TryGetValue(description, out var spares) || spares.Count == 0) return null;
        var instance = spares.Pop();
        instance.Renew(++nextId);
        instances.Add(instance);
        return instance;
    }

    /// <summary>A new instance, not started; an unknown path logs once and gives an invalid instance.</summary>
    public EventInstance CreateInstance(EventReference sound)
    {
        var description = sound.IsNull ? null : bank.Find(sound.Path);
        if (description is null)
        {
            Log.WarningOnce($"audio-event:{sound.Path}", $"Audio event '{sound.Path}' was not found.");
            return new EventInstance(null, null, 0);
        }
        var instance = new EventInstance(this, description, ++nextId);
        instances.Add(instance);
        return instance;
    }

    internal void Register(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => listeners.Remove(listener);

    public override void LateFrameStep()
    {
        UpdateListener();
        var dt = Host.Clock.UnscaledDeltaTime;
        foreach (var i in instances)
        {
            if (i.AttachedTo.IsLive()) i.Set3DAttributes(i.AttachedTo!.Position);
            if (i.State == PlaybackState.Stopped) continue;
            if (BusOf(i).IsEffectivelyPaused) continue;
            i.Elapsed += dt;
            if (i.State == PlaybackState.Stopping)
            {
                i.FadeGain -= dt / i.Description!.FadeOut;
                if (i.FadeGain <= 0f) { i.FadeGain = 0f; i.State = PlaybackState.Stopped; }
            }
            if (!i.Description!.Clip.Loop && i.Elapsed >= i.Description.Clip.Length) i.State = PlaybackState.Stopped;
        }
    }

    /// <summary>After the frame's destruction, so sounds of objects destroyed this frame are already gone.</summary>
    public override void EndFrame()
    {
        foreach (var i in instances)
        {
            if (!i.IsReleased || i.State != PlaybackState.Stopped) continue;
            i.Gone = true;
            if (!i.IsOneShot || i.Description is not { } d) continue;
            if (!spareOneShots.TryGetValue(d, out var spares)) spareOneShots[d] = spares = new Stack<EventInstance>();
            spares.Push(i);
        }
        instances.RemoveAll(i => i.Gone);
        RefreshVoices();
    }

    /// <summary>
    /// Mixes every sounding instance into <paramref name="stereo"/> (interleaved left, right, at
    /// <see cref="SoundClip.SampleRate"/>), continuing from where the last call ended. Main thread only.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        foreach (var i in instances)
        {
            if (i.State == PlaybackState.Stopped || i.Description is not { } d) continue;
            var voice = Voice(i);
            if (voice.Paused) continue;
            var samples = d.Clip.Samples;
            var left = voice.Gain * MathF.Sqrt(0.5f * (1f - voice.Pan));
            var right = voice.Gain * MathF.Sqrt(0.5f * (1f + voice.Pan));
            var a = 1f - MathF.Exp(-2f * MathF.PI * voice.LowPassHz / SoundClip.SampleRate);
            var cursor = (long)i.RenderCursor;
            var (y1, y2) = i.LowPassState;
            for (var f = 0; f < frames; f++)
            {
                if (cursor >= samples.Length)
                {
                    if (!d.Clip.Loop) break;
                    cursor = 0;
                }
                y1 += a * (samples[cursor++] - y1);
                y2 += a * (y1 - y2);
                stereo[2 * f] += y2 * left;
                stereo[2 * f + 1] += y2 * right;
            }
            i.LowPassState = (y1, y2);
            i.RenderCursor = cursor;
        }
        for (var s = 0; s < stereo.Length; s++) stereo[s] = Math.Clamp(stereo[s], -1f, 1f);
    }

    void RefreshVoices()
    {
        voices.Clear();
        foreach (var i in instances)
            if (i.State != PlaybackState.Stopped) voices.Add(Voice(i));
    }

    AudioVoice Voice(EventInstance i)
    {
        var d = i.Description!;
        var bus = BusOf(i);
        var gain = d.Volume * i.Volume * i.FadeGain * bus.EffectiveVolume * (1f + (d.MuffledGain - 1f) * i.Muffle);
        var pan = 0f;
        if (d.Is3D)
        {
            var offset = i.Position - Listener.Position;
            var distance = offset.Length();
            gain *= distance <= d.MinDistance ? 1f
                : distance >= d.MaxDistance ? 0f
                : 1f - (distance - d.MinDistance) / (d.MaxDistance - d.MinDistance);
            if (distance > 1e-4f)
            {
                var right = Vector3.Transform(Vector3.UnitX, Listener.Rotation);
                pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f);
            }
        }
        var lowPass = OpenCutoff * MathF.Pow(MuffledCutoff / OpenCutoff, i.Muffle);
        var time = d.Clip.Loop ? (float)(i.Elapsed % d.Clip.Length) : (float)i.Elapsed;
        return new AudioVoice(i.Id, d.Path, bus.Path, d.Clip, time, gain, pan, lowPass, bus.IsEffectivelyPaused, i.Position);
    }

    Bus BusOf(EventInstance i) => buses.TryGetValue(i.Description!.Bus, out var b) ? b : GetBus(i.Description.Bus);

    void UpdateListener()
    {
        var listener = listeners.Count > 0 ? listeners[^1] : null;
        if (listener.IsLive()) { Listener = (listener!.Transform.Position, listener.Transform.Rotation); return; }
        if (Camera.Main is { } camera) Listener = (camera.Transform.Position, camera.Transform.Rotation);
    }

    void AddBusesOf(AudioBank b)
    {
        foreach (var path in b.Buses)
            if (!buses.ContainsKey(path)) MakeBus(path);
    }

    Bus MakeBus(string path)
    {
        var bus = new Bus(path, buses[MasterBus]);
        buses[path] = bus;
        return bus;
    }
}
