using System.Numerics;

namespace FOW;

/// <summary>The plane-independent geometry of the sight algorithm.</summary>
public abstract partial class FogOfWarRevealer
{
    public const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 57.29578f;

    /// <summary>The signed angle in degrees from <paramref name="vec1"/> to <paramref name="vec2"/>, positive counter-clockwise.</summary>
    public static float AngleBetweenVector2(Vector2 vec1, Vector2 vec2)
    {
        var d = MathF.Sqrt(vec1.LengthSquared() * vec2.LengthSquared());
        var angle = d < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(vec1, vec2) / d, -1f, 1f)) * Rad2Deg;
        return vec1.X * vec2.Y - vec1.Y * vec2.X < 0f ? -angle : angle;
    }

    /// <summary>Whether two points lie within the edge tolerance of each other.</summary>
    public bool Vector2Aprox(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EdgeDstThreshold;

    /// <summary>
    /// Where a ray turned by <paramref name="step"/> degrees would meet the surface this ray hit, if the surface ran
    /// on straight (law of sines). A miss has the normal opposite to its direction, so its next point lies on the
    /// perpendicular through its end.
    /// </summary>
    public static Vector2 NextPoint(Vector2 point, float distance, Vector2 direction, Vector2 normal, float step)
    {
        var tangent = new Vector2(-normal.Y, normal.X);
        var local = AngleBetweenVector2(tangent, -direction);
        var length = distance * MathF.Sin(step * Deg2Rad) / MathF.Sin((180f - (local + step)) * Deg2Rad);
        return point + tangent * length;
    }

    /// <summary>Whether the outline jumps or turns between ray <paramref name="a"/> and the next one of an iteration.</summary>
    public static bool IsEdge(SightIteration it, int a, float doubleHitMaxAngleDelta, float edgeDstThreshold, bool addCorners) =>
        IsEdge(it.Hits[a], it.Hits[a + 1], it.Normals[a], it.Normals[a + 1], it.NextPoints[a], it.Points[a + 1], doubleHitMaxAngleDelta, edgeDstThreshold, addCorners);

    public static bool IsEdge(bool hitA, bool hitB, Vector2 normalA, Vector2 normalB, Vector2 nextA, Vector2 pointB,
        float doubleHitMaxAngleDelta, float edgeDstThreshold, bool addCorners)
    {
        var turn = AngleBetweenVector2(normalB, normalA);
        var gap = Vector2.DistanceSquared(nextA, pointB);
        var edge = hitA ? !hitB || gap >= edgeDstThreshold || MathF.Abs(turn) > doubleHitMaxAngleDelta : hitB;
        if (!addCorners && turn > 0f && MathF.Abs(turn) > doubleHitMaxAngleDelta && gap < edgeDstThreshold) edge = false;
        return edge;
    }

    /// <summary>The next-point step over the first fan, one index at a time.</summary>
    protected struct CalculateNextPoints(SightIteration iteration, float angleStep)
    {
        public float AngleStep = angleStep;

        public readonly void Execute(int i) =>
            iteration.NextPoints[i] = NextPoint(iteration.Points[i], iteration.Distances[i], iteration.Directions[i], iteration.Normals[i], AngleStep);
    }

    /// <summary>The edge rule over the first fan: element i holds the rule for the pair (i − 1, i); element 0 stays false.</summary>
    protected struct ConditionCalculations(SightIteration iteration, bool[] iterateConditions)
    {
        public float DoubleHitMaxAngleDelta;
        public float EdgeDstThreshold;
        public bool AddCorners;

        public readonly void Execute(int i) =>
            iterateConditions[i] = i > 0 && IsEdge(iteration, i - 1, DoubleHitMaxAngleDelta, EdgeDstThreshold, AddCorners);
    }
}
