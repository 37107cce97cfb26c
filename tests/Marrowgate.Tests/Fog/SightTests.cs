/*
 * Tests the outline that a revealer builds from its rays, with WallCaster supplying exact
 * intersections in place of physics. Making a caster already runs a full sight, so its points can
 * be read at once; later changes to its walls need LineOfSightPhase1 and then LineOfSightPhase2.
 * The cases go from the spacing of the first fan and the edge rule to the refined outline, which
 * is compared with fresh rays, and end with a full segment list and allocations. Walls are given
 * as (x, z) pairs around an eye at the origin that faces 90 degrees.
 */
using System.Numerics;
using FOW;

namespace Marrowgate.Tests.Fog;

/// <summary>The sight algorithm on a flat world of wall segments: the fan, the edge rule, the refined outline.</summary>
[Collection("Game")]
public sealed class SightTests : FogHost
{
    /// <summary>
    /// Corners of a closed square around the eye. The farthest is about 11.3 away, inside the view
    /// radius of 15, so in this room every ray hits something.
    /// </summary>
    static readonly Vector2[] Room = [new(-8, -8), new(8, -8), new(8, 8), new(-8, 8)];

    static void AddRoom(WallCaster c)
    {
        for (var i = 0; i < Room.Length; i++) c.Walls.Add((Room[i], Room[(i + 1) % Room.Length]));
    }

    /// <summary>
    /// The third argument is half the side: 1 gives a box 2 units wide.
    /// </summary>
    static void AddBox(WallCaster c, Vector2 centre, float half)
    {
        var corners = new[] { centre + new Vector2(-half, -half), centre + new Vector2(half, -half), centre + new Vector2(half, half), centre + new Vector2(-half, half) };
        for (var i = 0; i < 4; i++) c.Walls.Add((corners[i], corners[(i + 1) % 4]));
    }

    /// <summary>
    /// There is one ray per 2 degrees but at least two, and the step is the view angle over the
    /// rays minus one, so the last ray lands on the far end. For 90 degrees that is 45 rays with 44
    /// gaps; for 0 both rays coincide.
    /// </summary>
    public static TheoryData<float, int, float, bool> Fans => new()
    {
        { 360f, 180, 360f / 179f, true },
        { 90f, 45, 90f / 44f, false },
        { 1f, 2, 1f, false },
        { 0f, 2, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void TheFirstFanSpreadsItsRaysOverTheViewAngle(float viewAngle, int rays, float step, bool complete)
    {
        World();
        var c = Caster("eye", c => { c.ViewAngle = viewAngle; c.Facing = 30f; });
        var fan = c.FirstIteration!;
        Assert.Equal(rays, fan.Length);
        Assert.Equal(30f - viewAngle / 2f, fan.RayAngles[0], 3);
        Assert.Equal(step, fan.RayAngles[1] - fan.RayAngles[0], 3);
        Assert.Equal(complete, c.CircleIsComplete);
        var last = c.Angles[c.NumberOfPoints - 1];
        // A full circle closes on its first ray again, one turn on; a cone ends on its last ray.
        Assert.Equal(complete ? fan.RayAngles[0] + 360f : fan.RayAngles[rays - 1], last, 3);
    }

    public static TheoryData<string, bool, bool, float, float, bool, bool> Pairs => new()
    {
        // name, hit a, hit b, turn from b's normal to a's (degrees), gap between a's next point and b, add corners, edge
        { "hit then miss", true, false, 0f, 0f, true, true },
        { "miss then hit", false, true, 0f, 0f, true, true },
        { "two misses", false, false, 0f, 0f, true, false },
        { "one flat wall", true, true, 0f, 0.01f, true, false },
        { "a gap", true, true, 0f, 0.5f, true, true },
        { "a 20 degree corner", true, true, 20f, 0f, true, true },
        { "a 20 degree corner without corners", true, true, 20f, 0f, false, false },
        { "the other 20 degree corner without corners", true, true, -20f, 0f, false, true },
        { "a slight bend", true, true, 10f, 0f, true, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheEdgeRuleTellsJumpsAndTurnsApart(string name, bool hitA, bool hitB, float turn, float gap, bool addCorners, bool edge)
    {
        var normalB = new Vector2(0f, -1f);
        var (s, c) = MathF.SinCos(turn * FogOfWarRevealer.Deg2Rad);
        // Turns b's normal counterclockwise: 20 degrees takes (0, -1) to about (0.34, -0.94).
        var normalA = new Vector2(normalB.X * c - normalB.Y * s, normalB.X * s + normalB.Y * c);
        var pointB = new Vector2(1f, 5f);
        // The square root makes the squared distance equal to gap, so 0.01 lies under the 0.1
        // limit passed below and 0.5 over it. The angle limit is 15, between the 10 and 20 degree
        // rows.
        var nextA = pointB + new Vector2(MathF.Sqrt(gap), 0f);
        Assert.True(edge == FogOfWarRevealer.IsEdge(hitA, hitB, normalA, normalB, nextA, pointB, 15f, 0.1f, addCorners), name);
    }

    [Fact]
    public void AStraightWallGivesViewPointsAtItsEndsOnly()
    {
        World();
        var c = Caster("eye", c => c.Walls.Add((new Vector2(-3, 5), new Vector2(3, 5))));
        // The wall's ends as the eye sees them, at about 59 and 121 degrees. The fan's rays
        // between them hit the same flat wall and must add no points.
        var ends = new[] { MathF.Atan2(5, 3) * 57.29578f, MathF.Atan2(5, -3) * 57.29578f };
        var hits = Enumerable.Range(0, c.NumberOfPoints).Where(k => c.AreHits[k]).Select(k => c.Angles[k]).ToList();
        Assert.NotEmpty(hits);
        Assert.All(hits, a => Assert.True(ends.Any(e => MathF.Abs(e - a) < 0.05f), $"a view point at {a} lies along the wall"));
        Assert.All(ends, e => Assert.Contains(hits, a => MathF.Abs(e - a) < 0.05f));
    }

    [Fact]
    public void ThePublishedOutlineMatchesWhatTheRaysSee()
    {
        World();
        var c = Caster("eye", c =>
        {
            AddRoom(c);
            AddBox(c, new Vector2(3f, 2.5f), 1f);
            AddBox(c, new Vector2(-4f, -3f), 0.5f);
        });
        var n = c.NumberOfPoints;
        Assert.InRange(n, 8, 128);
        var probe = new SightRay();
        var worst = 0f;
        // Half-degree probes fall mostly between the fan's rays, which are about 2 degrees apart,
        // so they test the chords and not just the vertices.
        for (var a = c.Angles[0] + 0.25f; a < c.Angles[n - 1]; a += 0.5f)
        {
            // The last vertex at or before the probe; leaving out the final one means that k + 1
            // exists.
            var k = Enumerable.Range(0, n - 1).Last(i => c.Angles[i] <= a);
            // Right beside a jump the outline's chord and the next ray part company within the bisection's step.
            if (MathF.Min(a - c.Angles[k], c.Angles[k + 1] - a) < 0.02f) continue;
            var reach = Reach(c.Angles[k], c.Radii[k], c.Angles[k + 1], c.Radii[k + 1], a);
            c.CastForTest(a, ref probe);
            worst = MathF.Max(worst, MathF.Abs(reach - probe.distance));
        }
        Assert.True(worst < 0.05f, $"the outline misses the visible polygon by up to {worst}");
        Assert.Empty(Errors);
    }

    /// <summary>Where the chord between two outline vertices meets the ray at angle a, as the fog shader draws it.</summary>
    static float Reach(float a0, float r0, float a1, float r1, float a)
    {
        static Vector2 At(float deg, float r) => new Vector2(MathF.Cos(deg * FogOfWarRevealer.Deg2Rad), MathF.Sin(deg * FogOfWarRevealer.Deg2Rad)) * r;
        var p = At(a0, r0);
        var e = At(a1, r1) - p;
        var u = At(a, 1f);
        // Solves p + s * e = t * u for t by taking the cross product with e, which removes s. For
        // vertices at 0 and 90 degrees with radius 1 and a ray at 45, this is 1 / 1.414 = 0.707,
        // the middle of the chord.
        return (p.X * e.Y - p.Y * e.X) / (u.X * e.Y - u.Y * e.X);
    }

    [Fact]
    public void WithNothingInSightTheOutlineIsAFanWithAMiddleVertexEvenAfterASightOfWalls()
    {
        World();
        // This long wall just behind the eye fills the point list with hits first, so flags left
        // over from it would show up in the empty sight that follows.
        var c = Caster("eye", c => c.Walls.Add((new Vector2(-30, -0.5f), new Vector2(30, -0.5f))));
        Assert.True(c.AreHits[1]);
        On(() =>
        {
            c.Walls.Clear();
            c.LineOfSightPhase1();
            c.LineOfSightPhase2();
        });
        // Start, middle and end. Without the middle vertex the only chord would join two points a
        // full turn apart, which are the same point.
        Assert.Equal(3, c.NumberOfPoints);
        Assert.Equal(c.Angles[0] + 180f, c.Angles[1], 3);
        Assert.All(c.Radii.Take(3), r => Assert.Equal(15f, r));
        Assert.DoesNotContain(true, c.AreHits.Take(3));
    }

    [Fact]
    public void AMissReachesTheViewRadiusOnlyWhenPublished()
    {
        var world = World();
        var c = Caster("eye");
        Assert.True(world.UsingSoftening);
        // With softening in use the rays run 18 units, past the view radius of 15, and a miss
        // keeps that length in the fan. Publishing limits it to 15.
        Assert.Equal(18f, c.FirstIteration!.Distances[0]);
        Assert.Equal(15f, c.Radii[0]);
    }

    [Fact]
    public void AFullSegmentListDropsFurtherPointsAndPublishesTheRest()
    {
        // Four points are too few for this scene, which needs the start, the end and both sides of
        // each wall end. Overflow is logged, and the four points that fit are still published with
        // a matching count.
        var world = World(w => w.MaxPossibleSegmentsPerRevealer = 4);
        var c = Caster("eye", c => c.Walls.Add((new Vector2(-3, 5), new Vector2(3, 5))));
        Assert.Equal(4, c.NumberOfPoints);
        Assert.Contains(FogOfWarRevealer.SegmentBufferFullMessage, Errors);
        Assert.Equal(4, world.CircleBuffer!.Get<CircleStruct>(c.FogOfWarID).NumSegments);
    }

    /// <summary>
    /// No physics takes part here, so the zero covers the sight algorithm and its publishing alone,
    /// with room and box corners to give the refinement work.
    /// </summary>
    [Fact]
    public void ARefreshAllocatesNothingOnceWarm()
    {
        World();
        var c = Caster("eye", c =>
        {
            c.Record = false;
            AddRoom(c);
            AddBox(c, new Vector2(3f, 2.5f), 1f);
        });
        var allocated = AllocatedByTenRefreshes(c);
        Assert.Equal(0, allocated);
    }
}
