using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// What a humanoid rig hands its parts to in ragdoll mode. A physics facility implements it as a component on the
/// rig's object: bodies for <paramref name="parts"/> (shaped by each part's <see cref="Rendering.ShapeRenderer"/>),
/// joints between a part and its parent, and released again when the ragdoll ends.
/// </summary>
public interface IRagdollPhysics
{
    void BeginRagdoll(HumanoidRig rig, IReadOnlyList<Transform> parts);
    void EndRagdoll(HumanoidRig rig);
    /// <summary>A velocity change for every part, applied at a world point.</summary>
    void AddForce(Vector3 point, Vector3 velocityChange);
}
