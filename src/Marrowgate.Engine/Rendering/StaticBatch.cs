using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Rendering;

/// <summary>
/// The shapes below one root combined for drawing as merged meshes. Each member's placement and look are taken when
/// it is combined; a host draws the member as part of a merged mesh while it still looks and stands so, and on its own
/// while it differs (faded, recoloured, moved), so a combined shape may still change without drawing wrong.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>A combined shape and what it was when combined.</summary>
    public readonly record struct Member(ShapeRenderer Shape, PrimitiveShape Kind, Matrix4x4 Matrix, Color Color, Color Emission, SurfaceKind Surface, int RenderQueue);

    sealed class Registry
    {
        public readonly List<StaticBatch> List = new();
        public int Version;
        public int NextId;
    }

    readonly Member[] members;

    StaticBatch(GameObject root, Member[] members, int id)
    {
        Root = root;
        this.members = members;
        Id = id;
    }

    public GameObject Root { get; }
    /// <summary>Unique within the host, so a drawing host can tell a batch made again from the one it replaced.</summary>
    public int Id { get; }
    public IReadOnlyList<Member> Members => members;
    public bool IsReleased { get; private set; }

    /// <summary>The live batches of the host, in the order they were combined.</summary>
    public static IReadOnlyList<StaticBatch> All => HostState<Registry>.Existing?.List ?? (IReadOnlyList<StaticBatch>)[];

    /// <summary>Changes whenever a batch is combined or released, so a host rebuilds its meshes only then.</summary>
    public static int Version => HostState<Registry>.Existing?.Version ?? 0;

    /// <summary>
    /// Combines every shape on a static object at or below <paramref name="root"/> (inactive ones included: they
    /// join the merged mesh when they are switched on). A shape already in another batch moves to this one.
    /// </summary>
    public static StaticBatch Combine(GameObject root)
    {
        var registry = HostState<Registry>.Current;
        var found = new List<Member>();
        foreach (var shape in root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            if (!shape.GameObject.IsStatic) continue;
            found.Add(new Member(shape, shape.Shape, shape.DrawMatrix, shape.Color, shape.Emission, shape.Surface, shape.RenderQueue));
        }
        var batch = new StaticBatch(root, found.ToArray(), ++registry.NextId);
        for (var i = 0; i < batch.members.Length; i++) batch.members[i].Shape.JoinBatch(batch, i);
        registry.List.Add(batch);
        registry.Version++;
        return batch;
    }

    /// <summary>Every live object of the loaded scenes marked static whose own flag and every ancestor's are on.</summary>
    public static List<GameObject> ActiveStaticObjects()
    {
        var found = new List<GameObject>();
        foreach (var go in GameHost.Current.World.AllObjects())
            if (go.IsStatic && IsSwitchedOn(go)) found.Add(go);
        return found;
    }

    /// <summary>
    /// Active by its own flag and its ancestors': objects of a scene still waking are not active in the hierarchy yet,
    /// but they are by this test when nothing above them is switched off.
    /// </summary>
    static bool IsSwitchedOn(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveSelf || !t.GameObject.IsAlive) return false;
        return true;
    }

    /// <summary>Whether the member at <paramref name="index"/> still belongs here and is drawn as it was combined.</summary>
    public bool IsAsCombined(int index)
    {
        ref readonly var m = ref members[index];
        var shape = m.Shape;
        return ReferenceEquals(shape.StaticBatch, this) && shape.IsActiveAndEnabled && shape.Shape == m.Kind && shape.Color == m.Color
            && shape.Emission == m.Emission && shape.Surface == m.Surface && shape.RenderQueue == m.RenderQueue && shape.DrawMatrix == m.Matrix;
    }

    /// <summary>Lets the members go, to be drawn on their own again; the batcher's object calls it as it goes.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        foreach (var m in members) m.Shape.LeaveBatch(this);
        if (HostState<Registry>.Existing is { } registry && registry.List.Remove(this)) registry.Version++;
    }
}
