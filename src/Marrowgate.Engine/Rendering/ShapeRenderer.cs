using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>The look of a surface beyond its colour: a pattern the host makes at start-up and lays over the shape in world space.</summary>
public enum SurfaceKind { Plain, SewerTiles, Brick, Concrete, Metal, Water, Grass }

/// <summary>
/// Draws a lit primitive at the object's transform. Unit sizes: a box of side 1, a sphere of diameter 1,
/// a capsule and a cylinder of diameter 1 and height 2, a plane of 10 × 10 on the x-z plane; <see cref="Size"/> scales it locally.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Color Color = Color.White;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    /// <summary>Colour added on top of the lit colour (hit flashes, glowing loot).</summary>
    public Color Emission = Color.Clear;
    /// <summary>The pattern the surface shows under its colour.</summary>
    public SurfaceKind Surface;
    /// <summary>When it is drawn: from <see cref="TransparentQueue"/> on after every opaque shape, far to near, like a see-through one.</summary>
    public int RenderQueue = GeometryQueue;

    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    /// <summary>The merged batch the shape was combined into, if any; <see cref="StaticBatchIndex"/> is its place there.</summary>
    public StaticBatch? StaticBatch { get; private set; }
    public int StaticBatchIndex { get; private set; } = -1;

    internal void JoinBatch(StaticBatch batch, int index)
    {
        StaticBatch = batch;
        StaticBatchIndex = index;
    }

    internal void LeaveBatch(StaticBatch batch)
    {
        if (!ReferenceEquals(StaticBatch, batch)) return;
        StaticBatch = null;
        StaticBatchIndex = -1;
    }

    /// <summary>The local-to-world matrix of the drawn shape.</summary>
    public Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;

    /// <summary>The host's enabled shapes, kept as they are enabled and disabled so drawing walks no scene.</summary>
    sealed class EnabledShapes
    {
        public readonly List<ShapeRenderer> List = new();
    }

    int enabledAt = -1;

    /// <summary>The enabled shapes of the loaded scenes, in no set order; a renderer reads it once per frame.</summary>
    public static IReadOnlyList<ShapeRenderer> AllEnabled => HostState<EnabledShapes>.Existing?.List ?? (IReadOnlyList<ShapeRenderer>)[];

    protected internal override void OnEnable()
    {
        var list = HostState<EnabledShapes>.Current.List;
        enabledAt = list.Count;
        list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (enabledAt < 0 || HostState<EnabledShapes>.Existing is not { } enabled) return;
        var list = enabled.List;
        var last = list[^1];
        list[enabledAt] = last;
        last.enabledAt = enabledAt;
        list.RemoveAt(list.Count - 1);
        enabledAt = -1;
    }

    protected internal override void Awake() => enabledAt = -1;
}
