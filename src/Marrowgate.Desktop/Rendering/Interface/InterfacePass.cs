using System.Numerics;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Raylib_cs;
using Image = Marrowgate.Engine.UI.Image;
using Rect = Marrowgate.Engine.UI.Rect;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>
/// Draws the interface's canvases over the world, bottom first: images as rounded rectangles, ellipses and
/// fills (with their pictures when they have one), texts in their fonts with their inline icons, and flying
/// icon bursts, each clipped to the masks above it.
/// </summary>
public sealed class InterfacePass : IRenderPass, IDisposable
{
    readonly List<UIDrawItem> items = new();
    readonly List<Vector2> fan = new();
    readonly SpriteLibrary sprites = new();
    readonly Utf8Texts texts = new();
    Rect? scissor;
    FontLibrary? fonts;

    public int Order => RenderOrder.Ui;

    public void Draw(RenderContext context)
    {
        if (GameHost.CurrentOrNull?.FindSystem<UISystem>() is not { } ui) return;
        ui.BuildDrawList(items);
        if (items.Count == 0) return;
        fonts = context.Fonts;

        Rlgl.DrawRenderBatchActive();
        // Fans are built in whichever winding their shape gives; none of them is a back face.
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var item in items)
            {
                if (item.Color.A <= 0f) continue;
                // One element that cannot be drawn leaves a gap, not a frame without its interface.
                try { DrawItem(item); }
                catch (Exception e)
                {
                    var kind = item.Graphic.GetType().Name;
                    Log.ErrorOnce($"ui-draw:{kind}", $"Drawing the interface element {item.Graphic.GameObject.Name} ({kind}) failed: {e}");
                }
            }
        }
        finally
        {
            SetScissor(null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawItem(UIDrawItem item)
    {
        switch (item.Graphic)
        {
            case Image image: DrawImage(image, item); break;
            case Label label: DrawLabel(label, item); break;
            case UIParticleBurst burst: DrawBurst(burst, item); break;
            case RawImage raw: DrawRawImage(raw, item); break;
            default:
                Log.WarningOnce($"ui-graphic:{item.Graphic.GetType().Name}",
                    $"The interface has no drawing for {item.Graphic.GetType().Name}; it is left out.");
                break;
        }
    }

    void DrawImage(Image image, UIDrawItem item)
    {
        var rect = item.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = sprites.Get(image.Sprite);
        var clip = item.ScreenClip;
        var circle = image.Shape == ImageShape.Circle;
        switch (image.FillMethod)
        {
            case FillMethod.Radial:
                var (start, sweep) = image.RadialSweep();
                InterfaceShapes.Pie(rect, start, sweep, circle, fan);
                break;
            case FillMethod.Horizontal or FillMethod.Vertical:
                var filled = image.FilledRect(rect);
                if (filled.Width <= 0f || filled.Height <= 0f) return;
                if (circle)
                {
                    // The ellipse stays whole in shape; the fill cuts it like a mask.
                    clip = clip is { } c ? c.Intersect(filled) : filled;
                    InterfaceShapes.Ellipse(rect, fan);
                }
                else InterfaceShapes.RoundedRect(filled, image.CornerRadius * item.Scale, fan);
                break;
            default:
                if (circle) InterfaceShapes.Ellipse(rect, fan);
                else InterfaceShapes.RoundedRect(rect, image.CornerRadius * item.Scale, fan);
                break;
        }
        SetScissor(clip);
        if (clip is { Width: <= 0f } or { Height: <= 0f }) return;
        DrawFan(fan, RaylibColors.From(item.Color), sprite, rect);
    }

    /// <summary>A game-made picture over the rectangle, upright (its row 0 at the bottom); nothing until the host made it.</summary>
    void DrawRawImage(RawImage raw, UIDrawItem item)
    {
        var rect = item.ScreenRect;
        if (raw.Texture is not { NativeTextureId: > 0 } texture || rect.Width <= 0f || rect.Height <= 0f) return;
        SetScissor(item.ScreenClip);
        if (item.ScreenClip is { Width: <= 0f } or { Height: <= 0f }) return;
        var color = RaylibColors.From(item.Color);
        Rlgl.SetTexture(texture.NativeTextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(rect.X, rect.Y);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(rect.X, rect.Bottom);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(rect.Right, rect.Bottom);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(rect.Right, rect.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawLabel(Label label, UIDrawItem item)
    {
        if (item.Scale <= 0f) return;
        var layout = label.Layout(Unscale(item.ScreenRect, item.Scale));
        if (layout.Runs.Count == 0) return;
        SetScissor(item.ScreenClip);
        var font = label.EffectiveFont;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // Run colours carry the label's colour and tint; the canvas groups' alpha comes on top.
            var color = run.Color with { A = run.Color.A * item.Alpha };
            if (color.A <= 0f) continue;
            var position = run.Position * item.Scale;
            if (run.IsSprite)
            {
                var side = run.Width * item.Scale;
                var icon = run.SpriteName is { } name ? sprites.Get(name) : sprites.SheetCell(label.SpriteSheet, run.Sprite ?? -1);
                DrawIcon(icon, new Rect(position.X, position.Y, side, side), color);
                continue;
            }
            if (string.IsNullOrWhiteSpace(run.Text)) continue;
            var size = run.Size * item.Scale;
            // The run's box is a line tall; the glyphs sit in its middle.
            var top = position.Y + (FontTextMeasurer.LineSpacing - 1f) * size / 2f;
            texts.Draw(fonts!.Get(font, run.Bold), run.Text, new Vector2(MathF.Round(position.X), MathF.Round(top)), size, FontLibrary.Spacing(size), RaylibColors.From(color));
        }
    }

    void DrawBurst(UIParticleBurst burst, UIDrawItem item)
    {
        if (burst.Particles.Count == 0) return;
        SetScissor(item.ScreenClip);
        var sprite = sprites.Get(burst.Sprite);
        foreach (var particle in burst.Particles)
        {
            var side = particle.Size * item.Scale;
            var centre = particle.Position * item.Scale;
            var rect = new Rect(centre.X - side / 2f, centre.Y - side / 2f, side, side);
            var color = item.Color with { A = item.Color.A * particle.Alpha };
            if (sprite is { } s) DrawPicture(s, rect, color);
            else
            {
                InterfaceShapes.Ellipse(rect, fan);
                DrawFan(fan, RaylibColors.From(color), null, rect);
            }
        }
    }

    /// <summary>An inline icon: its picture, or a dot in the text's colour when it has none.</summary>
    void DrawIcon(Sprite? icon, Rect rect, Engine.Rendering.Color color)
    {
        if (icon is { } cell)
        {
            // Icons keep their own colours; only the text's alpha fades them.
            DrawPicture(cell, rect, Engine.Rendering.Color.White with { A = color.A });
            return;
        }
        var inset = rect.Width * 0.15f;
        var dot = new Rect(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset);
        InterfaceShapes.Ellipse(dot, fan);
        DrawFan(fan, RaylibColors.From(color), null, dot);
    }

    static void DrawPicture(Sprite sprite, Rect rect, Engine.Rendering.Color color) =>
        Raylib.DrawTexturePro(sprite.Texture, sprite.Source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, RaylibColors.From(color));

    static Rect Unscale(Rect screen, float scale) => new(screen.X / scale, screen.Y / scale, screen.Width / scale, screen.Height / scale);

    /// <summary>
    /// Draws a fan; a picture is stretched over <paramref name="pictureRect"/> whatever part of it the fan covers.
    /// Each triangle goes out as a quad with its last corner twice: the batch keeps quads in step when the texture
    /// changes inside it, where it would pad a triangle list out of step.
    /// </summary>
    static void DrawFan(List<Vector2> points, Raylib_cs.Color color, Sprite? sprite, Rect pictureRect)
    {
        if (points.Count < 3) return;
        Rlgl.CheckRenderBatchLimit((points.Count - 2) * 4);
        var uv = sprite is { } s ? TextureArea(s) : new Rect(0, 0, 1, 1);
        // Beginning a batch in another mode resets its texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(sprite?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < points.Count; i++)
        {
            Vertex(points[0], pictureRect, uv);
            Vertex(points[i], pictureRect, uv);
            Vertex(points[i + 1], pictureRect, uv);
            Vertex(points[i + 1], pictureRect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The sprite's part of its texture in texture coordinates (0 to 1).</summary>
    static Rect TextureArea(Sprite sprite) => new(sprite.Source.X / sprite.Texture.Width, sprite.Source.Y / sprite.Texture.Height,
        sprite.Source.Width / sprite.Texture.Width, sprite.Source.Height / sprite.Texture.Height);

    static void Vertex(Vector2 p, Rect pictureRect, Rect uv)
    {
        Rlgl.TexCoord2f(uv.X + (p.X - pictureRect.X) / pictureRect.Width * uv.Width, uv.Y + (p.Y - pictureRect.Y) / pictureRect.Height * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void SetScissor(Rect? clip)
    {
        if (clip == scissor) return;
        if (scissor is not null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is not { } c) return;
        var x = (int)MathF.Floor(c.X);
        var y = (int)MathF.Floor(c.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
    }

    public void Dispose() => sprites.Dispose();
}
