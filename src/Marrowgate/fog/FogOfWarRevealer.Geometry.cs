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
        var (sin, cos) = MathF.SinCos(step * Deg2Rad);
        return NextPoint(point, distance, direction, normal, sin, cos);
    }

    /// <summary>
    /// The same with the step's sine and cosine given. The angle between the tangent and the ray comes as its sine
    /// and cosine straight from the vectors, so no inverse cosine is taken for every ray.
    /// </summary>
    public static Vector2 NextPoint(Vector2 point, float distance, Vector2 direction, Vector2 normal, float sinStep, float cosStep)
    {
        var tangent = new Vector2(-normal.Y, normal.X);
        var back = -direction;
        var m = MathF.Sqrt(tangent.LengthSquared() * back.LengthSquared());
        var (sinLocal, cosLocal) = m < 1e-15f ? (0f, 1f) : ((tangent.X * back.Y - tangent.Y * back.X) / m, Math.Clamp(Vector2.Dot(tangent, back) / m, -1f, 1f));
        // sin(180° − (local + step)) = sin(local + step).
        var length = distance * sinStep / (sinLocal * cosStep + cosLocal * sinStep);
        return point + tangent * length;
    }

    /// <summary>Whether the outline jumps or turns between ray <paramref name="a"/> and the next one of an iteration.</summary>
    static bool IsEdge(SightIteration it, int a, float cosMaxTurn, float edgeDstThreshold, bool addCorners) =>
        EdgeByCosine(it.Hits[a], it.Hits[a + 1], it.Normals[a], it.Normals[a + 1], it.NextPoints[a], it.Points[a + 1], cosMaxTurn, edgeDstThreshold, addCorners);

    public static bool IsEdge(bool hitA, bool hitB, Vector2 normalA, Vector2 normalB, Vector2 nextA, Vector2 pointB,
        float doubleHitMaxAngleDelta, float edgeDstThreshold, bool addCorners) =>
        EdgeByCosine(hitA, hitB, normalA, normalB, nextA, pointB, MathF.Cos(doubleHitMaxAngleDelta * Deg2Rad), edgeDstThreshold, addCorners);

    /// <summary>
    /// The edge rule with the largest turn given as its cosine: the turn from b's normal to a's is too large when
    /// its cosine is below that, and positive when a lies counter-clockwise of b.
    /// </summary>
    static bool EdgeByCosine(bool hitA, bool hitB, Vector2 normalA, Vector2 normalB, Vector2 nextA, Vector2 pointB,
        float cosMaxTurn, float edgeDstThreshold, bool addCorners)
    {
        var d = MathF.Sqrt(normalB.LengthSquared() * normalA.LengthSquared());
        var bigTurn = d >= 1e-15f && Vector2.Dot(normalB, normalA) / d < cosMaxTurn;
        var gap = Vector2.DistanceSquared(nextA, pointB);
        var edge = hitA ? !hitB || gap >= edgeDstThreshold || bigTurn : hitB;
        if (!addCorners && bigTurn && normalB.X * normalA.Y - normalB.Y * normalA.X > 0f && gap < edgeDstThreshold) edge = false;
        return edge;
    }

    /// <summary>The next-point step over the first fan, one index at a time.</summary>
    protected struct CalculateNextPoints(SightIteration iteration, float angleStep)
    {
        float sinStep = MathF.Sin(angleStep * Deg2Rad);
        float cosStep = MathF.Cos(angleStep * Deg2Rad);

        public float AngleStep
        {
            set => (sinStep, cosStep) = MathF.SinCos(value * Deg2Rad);
        }

        public readonly void Execute(int i) =>
            iteration.NextPoints[i] = NextPoint(iteration.Points[i], iteration.Distances[i], iteration.Directions[i], iteration.Normals[i], sinStep, cosStep);
    }

    /// <summary>The edge rule over the first fan: element i holds the rule for the pair (i − 1, i); element 0 stays false.</summary>
    protected struct ConditionCalculations(SightIteration iteration, bool[] iterateConditions)
    {
        public float DoubleHitMaxAngleDelta
        {
            set => cosMaxTurn = MathF.Cos(value * Deg2Rad);
        }

        float cosMaxTurn;
        public float EdgeDstThreshold;
        public bool AddCorners;

        public readonly void Execute(int i) =>
            iterateConditions[i] = i > 0 && IsEdge(iteration, i - 1, cosMaxTurn, EdgeDstThreshold, AddCorners);
    }
}
