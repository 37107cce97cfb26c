using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Audio;

/// <summary>
/// Plays the engine's mixed sound on the default audio device through one stereo float stream. Each frame the
/// mix advances by the frame's length (see <see cref="AudioFeed"/>) and every buffer the device has finished is
/// refilled. Without a device the game runs silent.
/// </summary>
public sealed class DesktopAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms, so a slow frame does not run the device dry.</summary>
    public const int BufferFrames = 2048;
    /// <summary>The stream keeps two buffers; refilling more than that in one frame would overwrite queued sound.</summary>
    const int StreamBuffers = 2;

    readonly AudioStream stream;
    readonly AudioFeed feed;
    readonly float[] buffer = new float[BufferFrames * 2];
    AudioSystem? audio;

    DesktopAudioOutput(AudioStream stream)
    {
        this.stream = stream;
        feed = new AudioFeed(Mix, SoundClip.SampleRate, BufferFrames * StreamBuffers);
    }

    /// <summary>The output, or null (logged) when no audio device can be opened.</summary>
    public static DesktopAudioOutput? Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened; the game runs without sound.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SoundClip.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The audio device refused a sound stream; the game runs without sound.");
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new DesktopAudioOutput(stream);
    }

    /// <summary>Mixes the frame's sound and hands the device what it is ready for. Main thread, once a frame.</summary>
    public unsafe void Feed(AudioSystem system, float frameSeconds)
    {
        audio = system;
        feed.Advance(frameSeconds);
        for (var n = 0; n < StreamBuffers && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            feed.Fill(buffer);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    void Mix(Span<float> stereo)
    {
        try { audio?.Render(stereo); }
        catch (Exception e)
        {
            // A fault in the mix costs the sound of this frame, not the game.
            Log.ErrorOnce("audio-render", $"Mixing the sound failed: {e}");
            stereo.Clear();
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
