/*
 * Copies the fog world's revealer buffers into a float texture that the fog shader samples as a
 * table. The constructor fixes the size from the world's limits, and FogOfWarPass asks Fits each
 * time and builds a new instance when those limits change. Upload then refills two reused arrays
 * and sends them to the graphics card, cones row by row and circles in one block.
 */
using FOW;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Fog;

/// <summary>
/// The fog world's three buffers packed into one float texture for the program: row id the cones of revealer id,
/// row maxRevealers + id its circle (texels 0 .. 2) and the id at registry position id (texel 3). Each frame only the
/// registered revealers' rows are written.
/// </summary>
sealed class FogDataTexture : IDisposable
{
    readonly float[] circles;
    readonly float[] cones;

    public FogDataTexture(int maxRevealers, int maxSegments)
    {
        MaxRevealers = maxRevealers;
        MaxSegments = maxSegments;
        // At least 4 texels, because a circle row needs four even when a revealer may have fewer
        // segments.
        Width = Math.Max(maxSegments, 4);
        // Four texels of four floats per revealer, hence the stride of 16 in Upload.
        circles = new float[maxRevealers * 4 * 4];
        // Scratch space for a single row, overwritten for each revealer and uploaded before the
        // next one.
        cones = new float[Width * 4];
        Texture = new Texture2D
        {
            Id = LoadEmpty(Width, maxRevealers * 2),
            Width = Width,
            Height = maxRevealers * 2,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR32G32B32A32,
        };
        // Point filtering returns stored numbers exactly; blending neighbouring texels would mix
        // unrelated values.
        Raylib.SetTextureFilter(Texture, TextureFilter.Point);
    }

    public int MaxRevealers { get; }
    public int MaxSegments { get; }
    public int Width { get; }
    public Texture2D Texture { get; }

    static unsafe uint LoadEmpty(int width, int height)
    {
        var zeros = new float[width * height * 4];
        fixed (float* p = zeros) return Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR32G32B32A32, 1);
    }

    public bool Fits(FogOfWarWorld world) => world.MaxPossibleRevealers == MaxRevealers && world.MaxPossibleSegmentsPerRevealer == MaxSegments;

    /// <summary>Uploads the registered revealers' circles, registry order and cones.</summary>
    public unsafe void Upload(FogOfWarWorld world)
    {
        if (world.CircleBuffer is not { IsReleased: false } circleBuffer || world.IndicesBuffer is not { } indices || world.AnglesBuffer is not { } angles) return;
        var count = Math.Min(world.NumRevealers, MaxRevealers);
        for (var i = 0; i < count; i++)
        {
            var id = indices.Get<int>(i);
            // Guards both the array offset and the texture row computed from the id.
            if (id < 0 || id >= MaxRevealers) continue;
            var c = circleBuffer.Get<CircleStruct>(id);
            var at = id * 16;
            circles[at] = c.CircleOrigin.X;
            circles[at + 1] = c.CircleOrigin.Y;
            circles[at + 2] = c.StartIndex;
            circles[at + 3] = Math.Min(c.NumSegments, MaxSegments);
            circles[at + 4] = c.CircleHeight;
            circles[at + 5] = c.UnobscuredRadius;
            circles[at + 6] = c.CircleRadius;
            circles[at + 7] = c.CircleFade;
            circles[at + 8] = c.VisionHeight;
            circles[at + 9] = c.HeightFade;
            circles[at + 10] = c.Opacity;
            // Indexed by registry position, not id: if position 2 holds revealer 5, its circle
            // fills floats 80 to 90 while the 5 goes to float 44.
            circles[i * 16 + 12] = id;

            var n = Math.Min(c.NumSegments, MaxSegments);
            // The circle above already carries this count, so old cones may stay in the row.
            if (n <= 0) continue;
            for (var k = 0; k < n; k++)
            {
                var cone = angles.Get<ConeEdgeStruct>(id * MaxSegments + k);
                cones[k * 4] = cone.angle;
                cones[k * 4 + 1] = cone.length;
                cones[k * 4 + 2] = cone.cutShort;
            }
            fixed (float* p = cones) Rlgl.UpdateTexture(Texture.Id, 0, id, n, 1, PixelFormat.UncompressedR32G32B32A32, p);
        }
        // Sends the whole circle block, including values kept from earlier frames for ids no
        // longer registered.
        fixed (float* p = circles) Rlgl.UpdateTexture(Texture.Id, 0, MaxRevealers, 4, MaxRevealers, PixelFormat.UncompressedR32G32B32A32, p);
    }

    public void Dispose() => Rlgl.UnloadTexture(Texture.Id);
}
