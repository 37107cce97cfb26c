/*
 * Paints sprites with SkiaSharp, turning SVG icons into flat-coloured pictures. Draw chooses
 * between a rarity frame, a plain sprite and an outlined one; DrawSprite then layers background,
 * icon and badge, back to front. Main and badge icons both go through DrawIcon, which takes its
 * picture from the cache that Load fills. The cached pictures stay alive until Dispose, so the
 * painter must outlive its drawing calls.
 */
using SkiaSharp;
using Svg.Skia;

namespace Marrowgate.SpriteAtlas;

/// <summary>
/// Draws one sprite into a square cell at the canvas origin: the icon in its colour over an optional background,
/// an optional badge, an optional outline ring; or a rarity frame. Proportions are fractions of the cell so the
/// atlas can be made at any cell size.
/// </summary>
internal sealed class SpritePainter(IconSet icons, float cell) : IDisposable
{
    const float IconInset = 0.06f;
    const float BackgroundIconShare = 0.62f;
    const float OutlineWidth = 0.045f;
    static readonly SKColor Shadow = new(0, 0, 0, 0x70);

    /// <summary>
    /// Keyed by icon name, case-sensitively, so sprites that share an icon parse it once. The
    /// painter owns these SKSvg objects.
    /// </summary>
    readonly Dictionary<string, (IconShape Shape, SKSvg Svg)> loaded = new(StringComparer.Ordinal);

    public void Draw(SKCanvas canvas, SpriteJob job)
    {
        // A frame wins over everything else in the job: icon, background, badge and outline are
        // then ignored.
        if (job.Spec.Frame is not null)
        {
            DrawFrame(canvas, new SKColor(job.Color));
            return;
        }
        if (job.Outline is not { } outline)
        {
            DrawSprite(canvas, job);
            return;
        }
        // The ring is the whole sprite grown by the outline's width in one colour, drawn under the sprite.
        using var recorder = new SKPictureRecorder();
        // Recorded once because the same sprite is played twice, first for the ring and then on
        // top of it.
        DrawSprite(recorder.BeginRecording(new SKRect(0, 0, cell, cell)), job);
        using var sprite = recorder.EndRecording();
        var radius = cell * OutlineWidth;
        using var ring = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDilate(radius, radius),
            ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(outline), SKBlendMode.SrcIn),
        };
        // The ring's filters take effect at Restore, on the layer as a whole. The second
        // DrawPicture must come after it, or the sprite itself would be grown and recoloured too.
        canvas.SaveLayer(ring);
        canvas.DrawPicture(sprite);
        canvas.Restore();
        canvas.DrawPicture(sprite);
    }

    void DrawSprite(SKCanvas canvas, SpriteJob job)
    {
        var spec = job.Spec;
        // Negative inflation shrinks: a cell of 100 gives a box from 6 to 94. A background
        // replaces this box with a smaller one, from 19 to 81.
        var box = SKRect.Inflate(new SKRect(0, 0, cell, cell), -cell * IconInset, -cell * IconInset);
        if (spec.Background is { } background)
        {
            using var fill = new SKPaint { Color = Color(background.Color, spec.Name), IsAntialias = true };
            if (background.Shape == "square")
                canvas.DrawRoundRect(SKRect.Inflate(new SKRect(0, 0, cell, cell), -cell * 0.03f, -cell * 0.03f), cell * 0.18f, cell * 0.18f, fill);
            else if (background.Shape == "circle")
                canvas.DrawCircle(cell / 2f, cell / 2f, cell * 0.47f, fill);
            else throw new AtlasException($"The sprite '{spec.Name}' has the background shape '{background.Shape}'; it is 'circle' or 'square'.");
            var side = cell * BackgroundIconShare;
            box = SKRect.Create((cell - side) / 2f, (cell - side) / 2f, side, side);
        }
        // The icon must be present for any job that is not a frame. Only this icon turns with the
        // spec's rotation; the badge stays upright.
        DrawIcon(canvas, spec.Icon!, spec.Name, box, new SKColor(job.Color), spec.Rotate);
        if (spec.Badge is { } badge) DrawBadge(canvas, badge, spec.Name);
    }

    void DrawBadge(SKCanvas canvas, BadgeSpec badge, string sprite)
    {
        var radius = cell * 0.24f;
        // Sits in the bottom right corner. With a cell of 100 the radius is 24 and the centre 74,
        // so the disc ends at 98 and its ring at 99.25, still inside the cell.
        var centre = new SKPoint(cell - radius - cell * 0.02f, cell - radius - cell * 0.02f);
        var color = Color(badge.Color, sprite);
        using var fill = new SKPaint { Color = Color(badge.Background, sprite), IsAntialias = true };
        using var ring = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = cell * 0.025f };
        canvas.DrawCircle(centre, radius, fill);
        canvas.DrawCircle(centre, radius, ring);
        // For a radius of 24 the box is 31.2 wide and its corners lie about 22.1 from the centre,
        // so the icon stays within the ring.
        var side = radius * 1.3f;
        DrawIcon(canvas, badge.Icon, sprite, SKRect.Create(centre.X - side / 2f, centre.Y - side / 2f, side, side), color, 0);
    }

    void DrawIcon(SKCanvas canvas, string name, string sprite, SKRect box, SKColor color, int degrees)
    {
        var (shape, svg) = Load(name, sprite);
        var picture = svg.Picture ?? throw new AtlasException($"The icon '{name}' of the sprite '{sprite}' could not be drawn.");
        // The smaller ratio keeps the proportions: a 512 by 256 icon in a box of 88 becomes 88 by
        // 44, centred with 22 free above and below.
        var scale = (float)Math.Min(box.Width / shape.Width, box.Height / shape.Height);
        // The order matters: scale at the origin, move to the middle of the box, then turn about
        // that middle.
        var matrix = SKMatrix.CreateScale(scale, scale).PostConcat(SKMatrix.CreateTranslation(
            box.MidX - (float)shape.Width * scale / 2f, box.MidY - (float)shape.Height * scale / 2f))
            .PostConcat(SKMatrix.CreateRotationDegrees(degrees, box.MidX, box.MidY));
        // A soft shadow below keeps light icons readable on light tiles.
        using var paint = new SKPaint
        {
            ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.SrcIn),
            ImageFilter = SKImageFilter.CreateDropShadow(0, cell * 0.015f, cell * 0.012f, cell * 0.012f, Shadow),
        };
        canvas.DrawPicture(picture, in matrix, paint);
    }

    void DrawFrame(SKCanvas canvas, SKColor color)
    {
        var inset = cell * 0.03f;
        var rect = new SKRect(inset, inset, cell - inset, cell - inset);
        var radius = cell * 0.16f;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [Scale(color, 0.6f), Scale(color, 0.22f)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(rect, radius, radius, fill);
        var width = cell * 0.06f;
        using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color };
        // A stroke is centred on its path, so the path moves in by half the width. With a cell of
        // 100 the border covers 3 to 9, flush with the fill's edge.
        var edge = SKRect.Inflate(rect, -width / 2f, -width / 2f);
        canvas.DrawRoundRect(edge, radius - width / 2f, radius - width / 2f, border);
        using var gleam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = cell * 0.015f, Color = new SKColor(255, 255, 255, 0x50) };
        var inner = SKRect.Inflate(edge, -width, -width);
        canvas.DrawRoundRect(inner, radius - width * 1.5f, radius - width * 1.5f, gleam);
    }

    /// <summary>
    /// Darkens for factors from 0 to 1, dropping fractions (255 at 0.22 gives 56), and makes the
    /// result opaque whatever the input's alpha.
    /// </summary>
    static SKColor Scale(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), 0xFF);

    static SKColor Color(string text, string owner) => new(AtlasMapping.ParseColor(text, owner));

    (IconShape, SKSvg) Load(string name, string sprite)
    {
        // The sprite name serves only error messages, so it is not part of the key.
        if (loaded.TryGetValue(name, out var known)) return known;
        var shape = icons.Get(name, sprite);
        // Invariant formatting keeps a decimal point in the SVG numbers under any system culture.
        var w = shape.Width.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var h = shape.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var svg = SKSvg.CreateFromSvg($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\">{shape.Body}</svg>");
        if (svg.Picture is null)
        {
            // Not yet in the cache, so Dispose would not reach it.
            svg.Dispose();
            throw new AtlasException($"The icon '{name}' of the sprite '{sprite}' is not an SVG picture.");
        }
        return loaded[name] = (shape, svg);
    }

    public void Dispose()
    {
        foreach (var (_, svg) in loaded.Values) svg.Dispose();
        loaded.Clear();
    }
}
