/*
 * Forwards game code's audio calls to the current host's system, looked up anew on each call.
 */
using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Audio;

/// <summary>The current host's <see cref="AudioSystem"/>, for game code.</summary>
public static class Audio
{
    static AudioSystem System => GameHost.Current.GetSystem<AudioSystem>();

    public static void PlayOneShot(EventReference sound, Vector3 position) => System.PlayOneShot(sound, position);
    /// <summary>
    /// The caller must release a valid instance, or the system keeps it listed even once stopped.
    /// </summary>
    public static EventInstance CreateInstance(EventReference sound) => System.CreateInstance(sound);
    public static Bus GetBus(string path) => System.GetBus(path);
}
