using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace FOW;

/// <summary>
/// Draws the main camera's footprint on the ground as an outline into its own texture, in the 0 .. 1 frame of the
/// fog texture, so the two stack into a minimap. Each edge is a band narrowing towards the footprint's centre.
/// </summary>
public sealed class MiniMapFrustum : Component
{
    public Collider? MapCollider;
    public float RayDistance = 100f;
    public int ResolutionX = 256;
    public int ResolutionY = 256;
    public RawImage? RawImageComponent;
    public Color LineColor = Color.White;
    public float LineWidth = 0.05f;

    Vector3 planeNormal;
    float planeDistance;
    public RenderTexture? Frustum_RT { get; private set; }
    Vector4 _worldBounds;
    public readonly Vector3[] points = new Vector3[4];
    public readonly Vector2[] screenPositions = new Vector2[4];
    public readonly Vector2[] UVs = new Vector2[4];
    public Vector2 frustumCenterUV;
    /// <summary>The outline's bands as quads of four texture-space corners each, in drawing order.</summary>
    public readonly Vector2[] Quads = new Vector2[16];
    /// <summary>Counts the outlines drawn, so the renderer redraws the texture once per count.</summary>
    public int DrawVersion { get; private set; }
    Camera? camera;

    public RenderTexture? GetFrustumRT() => Frustum_RT;

    /// <summary>The enabled outlines of this game, for the renderer that draws them.</summary>
    public static IReadOnlyList<MiniMapFrustum> Active => FogState.Current.Frustums;

    protected override void OnEnable()
    {
        var list = FogState.Current.Frustums;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => FogState.Current.Frustums.Remove(this);

    protected override void Start()
    {
        InitFrustumRT();
        var up = FogOfWarWorld.UpVector;
        planeNormal = up.Length() > 1e-5f ? Vector3.Normalize(up) : Vector3.Zero;
        var through = MapCollider.IsLive() ? MapCollider!.Transform.Position : Vector3.Zero;
        planeDistance = -Vector3.Dot(planeNormal, through);
    }

    void InitFrustumRT()
    {
        Frustum_RT = new RenderTexture(ResolutionX, ResolutionY);
        Frustum_RT.Clear(default);
        if (RawImageComponent is not null) RawImageComponent.Texture = Frustum_RT;
    }

    protected override void OnDestroy() => Frustum_RT?.Release();

    protected override void Update()
    {
        if (FogOfWarWorld.instance is not { } world) return;
        if (!camera.IsLive()) camera = Camera.Main;
        if (camera is null) return;
        var size = Screen.Size;
        // Bottom-left first and round clockwise (the window's origin is its top-left corner).
        screenPositions[0] = new Vector2(0f, size.Y);
        screenPositions[1] = Vector2.Zero;
        screenPositions[2] = new Vector2(size.X, 0f);
        screenPositions[3] = size;
        for (var k = 0; k < 4; k++)
        {
            var (origin, direction) = camera.ScreenPointToRay(screenPositions[k], size.X, size.Y);
            points[k] = Footprint(origin, direction);
        }
        _worldBounds = world.GetBoundsVectorForShader();
        frustumCenterUV = Vector2.Zero;
        for (var k = 0; k < 4; k++)
        {
            UVs[k] = GetUV(points[k]);
            frustumCenterUV += UVs[k] / 4f;
        }
        for (var k = 0; k < 4; k++)
        {
            var a = UVs[k];
            var b = UVs[(k + 1) % 4];
            Quads[k * 4] = a;
            Quads[k * 4 + 1] = b;
            Quads[k * 4 + 2] = b + (frustumCenterUV - b) * LineWidth;
            Quads[k * 4 + 3] = a + (frustumCenterUV - a) * LineWidth;
        }
        DrawVersion++;
    }

    /// <summary>Where a corner ray meets the map: its hit on the collider, or else its point on the fallback plane.</summary>
    public Vector3 Footprint(Vector3 origin, Vector3 direction)
    {
        if (MapCollider.IsLive() && Physics.Raycast(origin, direction, out var hit, RayDistance, 1 << MapCollider!.GameObject.Layer)
            && hit.Collider == MapCollider)
            return hit.Point;
        var along = Vector3.Dot(direction, planeNormal);
        var t = MathF.Abs(along) < 1e-12f ? 0f : (-Vector3.Dot(origin, planeNormal) - planeDistance) / along;
        return origin + direction * t;
    }

    /// <summary>Texture coordinates of a world point: 0 at the low edge of the world bounds, 1 at the high edge.</summary>
    public Vector2 GetUV(Vector3 WorldPosition)
    {
        var world = FogOfWarWorld.instance;
        var p = world?.GetFowPositionFromWorldPosition(WorldPosition) ?? new Vector2(WorldPosition.X, WorldPosition.Z);
        if (world is not null) _worldBounds = world.GetBoundsVectorForShader();
        return new Vector2(
            (p.X - (_worldBounds.Y - _worldBounds.X / 2f)) / _worldBounds.X,
            (p.Y - (_worldBounds.W - _worldBounds.Z / 2f)) / _worldBounds.Z);
    }
}
