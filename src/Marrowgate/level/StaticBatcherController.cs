using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Gathers the scene's fixed geometry under its own object and combines it, so the host draws the floors, walls and
/// props as a few merged meshes instead of one shape at a time. The level and the hub make one as their scene wakes.
/// </summary>
public sealed class StaticBatcherController : Component
{
    /// <summary>The name of the object the level and the hub make for it.</summary>
    public const string ObjectName = "Static Batch";

    StaticBatch? batch;

    /// <summary>A new object of <see cref="ObjectName"/> in the scene being woken, with its batch generated at once.</summary>
    public static StaticBatcherController CreateAndGenerate()
    {
        var batcher = new GameObject(ObjectName).AddComponent<StaticBatcherController>();
        batcher.GenerateBatch();
        return batcher;
    }

    /// <summary>
    /// Moves every active object marked static in the loaded scenes under this object, keeping where it stands, then
    /// combines this object's shapes; a batch made before by this batcher is let go first.
    /// </summary>
    public void GenerateBatch()
    {
        batch?.Release();
        foreach (var go in StaticBatch.ActiveStaticObjects())
            if (!IsAtOrAbove(go.Transform)) go.Transform.SetParent(Transform);
        batch = StaticBatch.Combine(GameObject);
    }

    /// <summary>Whether <paramref name="t"/> is this object or holds it, and so cannot be moved under it.</summary>
    bool IsAtOrAbove(Transform t)
    {
        for (var p = Transform; p is not null; p = p.Parent)
            if (p == t) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        batch?.Release();
        batch = null;
    }
}
