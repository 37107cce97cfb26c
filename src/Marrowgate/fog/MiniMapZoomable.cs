using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace FOW;

/// <summary>An empty transparent minimap layer on its image, for whatever is drawn over the map later.</summary>
public sealed class MiniMapZoomable : Component
{
    public int ResolutionX = 256;
    public int ResolutionY = 256;
    public RawImage? RawImageComponent;
    Marrowgate.Engine.Rendering.RenderTexture? Minimap_RT;

    public Marrowgate.Engine.Rendering.RenderTexture? GetMiniMapRT() => Minimap_RT;

    protected override void Start() => InitMinimapRT();

    void InitMinimapRT()
    {
        Minimap_RT = new Marrowgate.Engine.Rendering.RenderTexture(ResolutionX, ResolutionY);
        Minimap_RT.Clear(default);
        if (RawImageComponent is not null) RawImageComponent.Texture = Minimap_RT;
    }

    protected override void OnDestroy() => Minimap_RT?.Release();
}
