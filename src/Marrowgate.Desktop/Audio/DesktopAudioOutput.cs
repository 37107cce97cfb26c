using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Audio;

/// <summary>
/// Plays the engine's mixed sound on the default audio device through one stereo float stream, refilled each frame
/// from <see cref="AudioSystem.Render"/>. Without a device the game runs silent.
/// </summary>
public sealed class DesktopAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms, so a slow frame does not run the device dry.</summary>
    public const int BufferFrames = 2048;
    /// <summary>The stream keeps two buffers; refilling more than that in one frame would overwrite queued sound.</summary>
    const int StreamBuffers = 2;

    readonly AudioStream stream;
    readonly float[] buffer = new float[BufferFrames * 2];

    DesktopAudioOutput(AudioStream stream) => this.stream = stream;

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

    /// <summary>Hands the device the sound of every buffer it has finished playing. Main thread, once a frame.</summary>
    public unsafe void Feed(AudioSystem audio)
    {
        for (var n = 0; n < StreamBuffers && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            audio.Render(buffer);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
