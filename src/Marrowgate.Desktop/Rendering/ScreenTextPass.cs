/*
 * Lays out each enabled, non-empty text afresh from the frame's width and height, then draws it
 * twice with the same measurements: a dark offset copy, then the coloured text over it.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>Draws every enabled <see cref="ScreenText"/> over the world, with a soft shadow so it reads on any background.</summary>
public sealed class ScreenTextPass : IRenderPass
{
    const float ShadowOffset = 0.06f;
    readonly Interface.Utf8Texts bytes = new();

    public int Order => RenderOrder.ScreenText;

    public void Draw(RenderContext context)
    {
        var font = context.Fonts.Ui;
        var texts = ScreenText.AllEnabled;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text)) continue;
            // Size is a fraction of the frame's height: 0.05 at 720 high gives 36, and the floor
            // keeps it at least 1.
            var size = MathF.Max(1f, text.Size * context.Height);
            var spacing = FontLibrary.Spacing(size);
            var extent = bytes.Measure(font, text.Text, size, spacing);
            var screen = new Vector2(context.Width, context.Height);
            // With anchor and pivot both (0.5, 0.5), a 200 by 40 text on 1280 by 720 starts at
            // (540, 340), so it sits centred.
            var position = text.Anchor * screen - text.Pivot * extent;
            // Scaled by the text's own alpha, so the shadow fades out with it.
            var shadow = new Engine.Rendering.Color(0f, 0f, 0f, 0.6f * text.Color.A);
            bytes.Draw(font, text.Text, position + new Vector2(size * ShadowOffset), size, spacing, RaylibColors.From(shadow));
            bytes.Draw(font, text.Text, position, size, spacing, RaylibColors.From(text.Color));
        }
    }
}
