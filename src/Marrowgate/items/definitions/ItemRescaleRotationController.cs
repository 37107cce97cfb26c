using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Placed on an item model so it shows its best side in a display slot: before the model's bounds are measured,
/// every such component under it turns its object to <see cref="rotation"/>.
/// </summary>
public sealed class ItemRescaleRotationController : Component
{
    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 rotation;

    public void DoRotate() => Transform.LocalEulerAngles = rotation;

    /// <summary>Turns every such component under <paramref name="model"/> (inactive ones included).</summary>
    public static void RotateAll(GameObject model)
    {
        foreach (var controller in model.GetComponentsInChildren<ItemRescaleRotationController>(includeInactive: true)) controller.DoRotate();
    }
}
