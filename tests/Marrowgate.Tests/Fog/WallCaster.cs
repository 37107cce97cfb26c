using System.Numerics;
using FOW;

namespace Marrowgate.Tests.Fog;

/// <summary>
/// A revealer in a flat world of wall segments: rays are cut by the segments exactly, the first fan is cast at once.
/// It also records which of the world's calls reached it, so the world's driving can be read back.
/// </summary>
public sealed class WallCaster : FogOfWarRevealer
{
    public readonly List<(Vector2 A, Vector2 B)> Walls = new();
    public List<string> Calls = new();
    /// <summary>Off where a test counts allocations: the record itself allocates.</summary>
    public bool Record = true;
    public float Facing = 90f;
    public int RaysCast;
    public string Tag = "";
    public Func<Vector3, bool>? Sees;

    public Vector2 Eye2D => new(Transform.Position.X, Transform.Position.Z);

    protected override void _RevealHiders() => Note("hiders ");
    protected override bool _TestPoint(Vector3 point) => Sees?.Invoke(point) ?? false;

    protected override void SetCenterAndHeight()
    {
        center = Eye2D;
        heightPos = EyePosition.Y;
    }

    protected override float GetEuler() => (360f - Facing + 90f) % 360f;
    protected override Vector3 GetEyePosition() => Transform.Position;

    public override Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        var (s, c) = MathF.SinCos(angleInDegrees * Deg2Rad);
        return new Vector3(c, 0f, s);
    }

    public override float AngleBetweenVector2(Vector3 _vec1, Vector3 _vec2) =>
        AngleBetweenVector2(new Vector2(_vec1.X, _vec1.Z), new Vector2(_vec2.X, _vec2.Z));

    protected override void _InitRevealer(int StepCount) { }
    protected override void CleanupRevealer() { }

    protected override void IterationOne(int NumSteps, float firstAngle, float angleStep)
    {
        Note("sight1 ");
        var it = FirstIteration!;
        var ray = new SightRay();
        for (var i = 0; i < NumSteps; i++)
        {
            RayCast(firstAngle + i * angleStep, ref ray);
            it.SetRay(i, ray);
        }
    }

    protected override void CompleteIterationOne() => Note("sight2 ");

    void Note(string call)
    {
        if (Record) Calls.Add(call + Tag);
    }

    protected override void RayCast(float angle, ref SightRay ray)
    {
        RaysCast++;
        var (s, c) = MathF.SinCos(angle * Deg2Rad);
        var d = new Vector2(c, s);
        var o = Eye2D;
        var best = RayDistance;
        Vector2 normal = default;
        var hit = false;
        foreach (var (a, b) in Walls)
        {
            var e = b - a;
            var den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var w = a - o;
            var t = (w.X * e.Y - w.Y * e.X) / den;
            var u = (w.X * d.Y - w.Y * d.X) / den;
            if (t <= 0f || t >= best || u < 0f || u > 1f) continue;
            best = t;
            hit = true;
            normal = Vector2.Normalize(new Vector2(-e.Y, e.X));
            if (Vector2.Dot(normal, d) > 0f) normal = -normal;
        }
        ray.angle = angle;
        ray.SetData(hit, o + d * best, best, hit ? normal : -d, d);
    }

    /// <summary>One ray as the revealer casts it, for comparing with what it published.</summary>
    public void CastForTest(float angle, ref SightRay ray) => RayCast(angle, ref ray);

    protected override Vector3 _Get3Dfrom2D(Vector2 twoD) => new(twoD.X, Transform.Position.Y, twoD.Y);
}
