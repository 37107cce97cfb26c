using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Audio;

public enum PlaybackState { Stopped, Playing, Stopping }

public enum StopMode { AllowFadeout, Immediate }

/// <summary>
/// One playing (or ready) copy of a sound event. An invalid instance (an unknown path, or released and done)
/// ignores every call. Release it when done; it then goes away once stopped.
/// </summary>
public sealed class EventInstance
{
    readonly Dictionary<string, float> parameters;
    internal double Elapsed;
    internal double RenderCursor;
    internal float FadeGain = 1f;
    internal (float, float) LowPassState;
    float volume = 1f;

    internal EventInstance(AudioSystem? system, AudioEventDescription? description, int id)
    {
        System = system;
        Description = description;
        Id = id;
        parameters = description is null ? new() : new Dictionary<string, float>(description.Parameters);
    }

    internal AudioSystem? System { get; }
    public AudioEventDescription? Description { get; }
    public int Id { get; private set; }
    public string Path => Description?.Path ?? "";
    public bool IsValid => Description is not null && !Gone;
    public PlaybackState State { get; internal set; } = PlaybackState.Stopped;
    public bool IsReleased { get; private set; }
    internal bool Gone;

    /// <summary>Made by a one-shot: nobody outside the system holds it, so it may serve a later one-shot.</summary>
    internal bool IsOneShot;

    /// <summary>A gone one-shot made new under a fresh id: stopped, unreleased, at full volume, nowhere in particular.</summary>
    internal void Renew(int id)
    {
        Id = id;
        Gone = false;
        IsReleased = false;
        State = PlaybackState.Stopped;
        Elapsed = RenderCursor = 0;
        FadeGain = 1f;
        LowPassState = default;
        volume = 1f;
        Position = default;
        AttachedTo = null;
    }

    public Vector3 Position { get; private set; }
    /// <summary>Followed each frame while live (emitters); the last position stays when it dies.</summary>
    public Transform? AttachedTo { get; set; }

    /// <summary>The instance's own gain, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Seconds played since the last start.</summary>
    public float TimelinePosition => (float)Elapsed;

    /// <summary>Plays from the start (again, if it was playing).</summary>
    public void Start()
    {
        if (!IsValid) return;
        Elapsed = RenderCursor = 0;
        FadeGain = 1f;
        LowPassState = default;
        State = PlaybackState.Playing;
    }

    public void Stop(StopMode mode = StopMode.AllowFadeout)
    {
        if (!IsValid || State == PlaybackState.Stopped) return;
        if (mode == StopMode.Immediate || Description!.FadeOut <= 0f) State = PlaybackState.Stopped;
        else State = PlaybackState.Stopping;
    }

    /// <summary>Lets the instance go once it stops (at once when stopped).</summary>
    public void Release()
    {
        if (Description is null) return;
        IsReleased = true;
    }

    public void Set3DAttributes(Vector3 position)
    {
        if (MathX.IsFinite(position)) Position = position;
    }

    public void SetVolume(float value) => Volume = value;

    public void SetParameter(string name, float value)
    {
        if (!IsValid) return;
        if (!parameters.ContainsKey(name))
        {
            Log.WarningOnce($"audio-parameter:{Path}:{name}", $"Audio parameter '{name}' does not exist on '{Path}'.");
            return;
        }
        parameters[name] = float.IsFinite(value) ? value : 0f;
    }

    public float GetParameter(string name) => parameters.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> Parameters => parameters;

    /// <summary>0 open to 1 muffled, from the event's low-pass parameter.</summary>
    internal float Muffle => Description?.LowPassParameter is { } p ? Math.Clamp(parameters.GetValueOrDefault(p), 0f, 1f) : 0f;
}
