namespace FOW;

/// <summary>Whether the fog is computed per pixel from the buffers, read from the fog texture, or both.</summary>
public enum FogSampleMode { Pixel_Perfect = 0, Texture = 1, Both = 2 }
