using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

/// <summary>Shows a <see cref="RenderTexture"/> over its rectangle, tinted by its colour; nothing while it has none.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture;
}
