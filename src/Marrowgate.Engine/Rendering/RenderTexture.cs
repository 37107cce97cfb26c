namespace Marrowgate.Engine.Rendering;

/// <summary>
/// A picture the game asks the host to keep on the graphics side (a fog map, a minimap layer). The game sets its
/// size and asks for clears; the host that draws it makes the real target on first use and records its id.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour of the last clear asked for.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>Counts the clears asked for, so the host clears once per request.</summary>
    public int ClearVersion { get; private set; }

    /// <summary>The host's id of the texture, 0 until the host made it.</summary>
    public uint NativeTextureId { get; set; }

    /// <summary>False once the owner let go of it; the host frees its target.</summary>
    public bool IsLive { get; private set; } = true;

    public void Clear(Color color)
    {
        ClearColor = color;
        ClearVersion++;
    }

    public void Release() => IsLive = false;
}
