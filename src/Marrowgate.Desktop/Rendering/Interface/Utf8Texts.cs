using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>
/// The zero-ended UTF-8 bytes the native text drawing takes, kept per text: the interface draws the same texts frame
/// after frame, and turning each into bytes again on every draw would make garbage every frame.
/// </summary>
public sealed class Utf8Texts
{
    /// <summary>Beyond this many kept texts the cache starts again, so texts that keep changing (timers, counters) stay bounded.</summary>
    public const int Capacity = 512;

    readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);

    public int Count => bytes.Count;

    /// <summary>Draws the text as the native text drawing does, from its kept bytes.</summary>
    public unsafe void Draw(Font font, string text, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = Of(text)) Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }

    public unsafe Vector2 Measure(Font font, string text, float size, float spacing)
    {
        fixed (byte* p = Of(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    /// <summary>The text's bytes with a zero at the end.</summary>
    public byte[] Of(string text)
    {
        if (bytes.TryGetValue(text, out var found)) return found;
        if (bytes.Count >= Capacity) bytes.Clear();
        var made = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, made);
        bytes[text] = made;
        return made;
    }
}
