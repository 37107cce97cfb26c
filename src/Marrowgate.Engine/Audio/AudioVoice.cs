using System.Numerics;

namespace Marrowgate.Engine.Audio;

/// <summary>
/// A sounding instance as the output sees it after the last frame: its clip, where its timeline stands, its final
/// gain (instance, fade, distance and buses) and pan (−1 left to 1 right), and the low-pass cutoff in Hz.
/// </summary>
public readonly record struct AudioVoice(int Id, string Path, string Bus, SoundClip Clip, float Time, float Gain, float Pan,
    float LowPassHz, bool Paused, Vector3 Position);
