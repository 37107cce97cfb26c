using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace FOW;

/// <summary>Switches a list of renderers off while hidden; their objects stay active.</summary>
public sealed class HiderDisableRenderers : HiderListBehavior<ShapeRenderer>
{
    public void ModifyHiddenRenderers(ShapeRenderer?[] newObjectsToHide) => ReplaceList(newObjectsToHide);

    protected override void Switch(ShapeRenderer item, bool visible)
    {
        if (item.IsLive()) item.Enabled = visible;
    }
}
