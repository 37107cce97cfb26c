using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Sorts the listed objects' drawing when it starts: water after everything solid, the rest just after the
/// ordinary geometry, so what is masked draws over the floor; and switches off the listed flat ground planes
/// whose colliders would otherwise catch what should fall through.
/// </summary>
public sealed class MaskObject : Component
{
    public const int WaterQueue = 3000;
    public const int MaskedQueue = 2452;

    public GameObject?[] ObjMasked = [];

    protected override void Start()
    {
        foreach (var obj in ObjMasked)
        {
            if (!obj.IsLive() || obj!.GetComponent<ShapeRenderer>() is not { } shape) continue;
            shape.RenderQueue = obj.Name.Contains("Water", StringComparison.Ordinal) ? WaterQueue : MaskedQueue;
        }
        foreach (var obj in ObjMasked)
            if (obj.IsLive() && obj!.GetComponent<MeshCollider>() is not null && obj.Name.Contains("Ground Plane", StringComparison.Ordinal))
                obj.SetActive(false);
    }
}
