namespace Marrowgate.Desktop.Rendering;

/// <summary>Conversions from the engine's colours to Raylib's.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color From(Engine.Rendering.Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
