// Checks that a PNG holds a real picture: it fails when the file is missing, unreadable, or nearly one flat colour.
// Run as: dotnet run .ci/ImageCheck.cs -- FILE.png
using System.Buffers.Binary;
using System.IO.Compression;

// The share is tested with a strict greater-than, so a picture at exactly 97 % still passes: of
// 10,000 pixels, 9,700 in one colour pass and 9,701 fail.
const double MaxDominantShare = 0.97;

// Exit code 2 marks a wrong call, apart from 1 for a picture that fails and 0 for one that passes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ImageCheck FILE.png");
    return 2;
}
var path = args[0];
if (!File.Exists(path))
{
    Console.Error.WriteLine($"no picture: {path} is missing");
    return 1;
}
try
{
    var (width, height, pixels) = Png.ReadRgba(File.ReadAllBytes(path));
    var counts = new Dictionary<uint, int>();
    for (var i = 0; i < pixels.Length; i += 4)
    {
        // The four RGBA bytes become one key, so alpha counts too: pixels of equal red, green and
        // blue but different alpha are separate colours.
        var key = BinaryPrimitives.ReadUInt32BigEndian(pixels.AsSpan(i, 4));
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }
    var total = width * height;
    // Max throws on an empty sequence, but ReadRgba rejects a zero width or height, so at least
    // one pixel has been counted. The cast keeps the division from truncating to 0.
    var dominant = counts.Values.Max() / (double)total;
    Console.WriteLine($"{path}: {width}x{height}, {counts.Count} colours, the commonest covers {dominant:P1}");
    if (dominant > MaxDominantShare)
    {
        Console.Error.WriteLine($"flat picture: one colour covers more than {MaxDominantShare:P0} of {path}");
        return 1;
    }
    return 0;
}
catch (Exception e) when (e is InvalidDataException or EndOfStreamException or NotSupportedException)
{
    // Png throws two of these exception types itself; the third comes from ReadExactly when the
    // inflated data ends before the last row. Other exceptions are not caught here.
    Console.Error.WriteLine($"unreadable picture {path}: {e.Message}");
    return 1;
}

static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a non-interlaced 8-bit grey, grey-alpha, RGB or RGBA PNG to RGBA bytes.</summary>
    public static (int Width, int Height, byte[] Rgba) ReadRgba(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at, 4));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // A length of 2^31 or more turns negative in the cast to int and is refused here. The
            // 12 is the chunk's 4 length bytes, 4 type bytes and 4 checksum bytes; the checksum is
            // skipped, not compared.
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced pictures");
                // Maps the colour type to samples per pixel. Palette pictures (type 3) end in the
                // exception.
                channels = data[9] switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // Channels is still 0 when no IHDR chunk was met, and a size too big for int arrives here
        // as a negative number.
        if (width <= 0 || height <= 0 || channels == 0) throw new InvalidDataException("no picture header");

        var stride = width * channels;
        // Each row carries one filter byte before its samples: a 2x2 RGB picture has a stride of 6
        // and inflates to 14 bytes.
        var raw = new byte[(stride + 1) * height];
        // The IDAT chunks form one zlib stream, joined in file order. Writing left the position at
        // the end, so without the rewind nothing would be inflated.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress)) inflate.ReadExactly(raw);

        var image = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = image.AsSpan(y * stride, stride);
            // The first row has no row above it and is predicted from zeros.
            var above = y > 0 ? image.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // The neighbours are the same channel one pixel left (a), above (b) and above left
                // (c), with 0 beyond the left edge. They are read from decoded output, so rows
                // must go top to bottom and bytes left to right.
                int a = x >= channels ? row[x - channels] : 0, b = above[x], c = x >= channels ? above[x - channels] : 0;
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                row[x] = (byte)(src[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var p = image.AsSpan(i * channels, channels);
            var (r, g, bl, al) = channels switch
            {
                1 => (p[0], p[0], p[0], (byte)255),
                2 => (p[0], p[0], p[0], p[1]),
                3 => (p[0], p[1], p[2], (byte)255),
                _ => (p[0], p[1], p[2], p[3]),
            };
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = bl; rgba[i * 4 + 3] = al;
        }
        return (width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
