/*
 * Checks the outlines of rounded boxes and pies that InterfaceShapes writes into a list as a
 * triangle fan. Each test fills a new list, measures it with Area against the exact geometry, and
 * the tests of visible shapes also use AllInside to see that no point leaves the box.
 */
using System.Numerics;
using Marrowgate.Desktop.Rendering.Interface;
using Marrowgate.Engine.UI;

namespace Marrowgate.Desktop.Tests;

public class InterfaceShapesTests
{
    /// <summary>
    /// Spans x 100 to 400 and y 50 to 170, so its centre is (250, 110), its area 36000 and half its
    /// shorter side 60.
    /// </summary>
    static readonly Rect Box = new(100, 50, 300, 120);

    /// <summary>
    /// Adds up the triangles (0, i, i + 1), each half the cross product of its two edges from the
    /// first point. The absolute value makes the winding irrelevant, but overlapping triangles
    /// count twice. Fewer than three points give 0.
    /// </summary>
    static float Area(IReadOnlyList<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }

    static void AllInside(Rect rect, IEnumerable<Vector2> points)
    {
        foreach (var p in points)
            Assert.True(p.X >= rect.X - 0.01f && p.X <= rect.Right + 0.01f && p.Y >= rect.Y - 0.01f && p.Y <= rect.Bottom + 0.01f, $"{p} lies outside {rect}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 20f)]
    // A radius beyond half the shorter side is cut to it: the ends become half circles.
    [InlineData(500f, 60f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void RoundedCornersTakeTheirQuarterCirclesOutOfTheBox(float radius, float usedRadius)
    {
        var fan = new List<Vector2>();
        InterfaceShapes.RoundedRect(Box, radius, fan);

        // Each corner loses a square of side r less a quarter circle, together (4 - π)r². A radius
        // of 20 takes about 343 from 36000. The tolerance of half a percent leaves room for arcs
        // drawn as straight pieces.
        var expected = Box.Width * Box.Height - (4f - MathF.PI) * usedRadius * usedRadius;
        Assert.Equal(expected, Area(fan), expected * 0.005f);
        Assert.Equal(Box.Center, fan[0]);
        AllInside(Box, fan);
    }

    /// <summary>
    /// An angle of -90 points towards smaller y, and a positive sweep turns from there towards
    /// larger x, so the first row reaches (150, -60). A sweep of 720 must count as one full turn,
    /// or the area would double.
    /// </summary>
    public static TheoryData<float, float, float, Vector2> Pies => new()
    {
        // start, sweep, share of the box, a point the pie must reach (relative to the centre)
        { -90f, 90f, 0.25f, new Vector2(150, -60) },
        { -90f, 180f, 0.5f, new Vector2(150, 60) },
        { -90f, -90f, 0.25f, new Vector2(-150, -60) },
        { -90f, 360f, 1f, new Vector2(-150, 60) },
        { 0f, 720f, 1f, new Vector2(-150, -60) },
    };

    /// <summary>A cooldown pie over a rectangle must turn its corners, or the fill would look bitten off.</summary>
    [Theory]
    [MemberData(nameof(Pies))]
    public void ARectanglePieCoversItsShareAndReachesTheCorners(float start, float sweep, float share, Vector2 corner)
    {
        var fan = new List<Vector2>();
        InterfaceShapes.Pie(Box, start, sweep, ellipse: false, fan);

        Assert.Equal(Box.Width * Box.Height * share, Area(fan), 1f);
        // The corner must be a point of the fan itself: an edge cutting across it would lose area
        // there.
        Assert.Contains(fan, p => Vector2.Distance(p, Box.Center + corner) < 0.01f);
        AllInside(Box, fan);
    }

    [Theory]
    [InlineData(-90f, 120f, 1f / 3f)]
    [InlineData(-90f, -270f, 0.75f)]
    [InlineData(0f, 360f, 1f)]
    public void AnEllipsePieCoversItsShare(float start, float sweep, float share)
    {
        var fan = new List<Vector2>();
        InterfaceShapes.Pie(Box, start, sweep, ellipse: true, fan);

        // The half axes are 150 and 60, which gives about 28274; curved edges made of straight
        // pieces fall a little short of it.
        var ellipse = MathF.PI * Box.Width / 2f * Box.Height / 2f;
        Assert.Equal(ellipse * share, Area(fan), ellipse * 0.01f);
        AllInside(Box, fan);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void AnEmptySweepDrawsNothing(float sweep)
    {
        var fan = new List<Vector2>();
        InterfaceShapes.Pie(Box, -90f, sweep, ellipse: true, fan);
        Assert.Equal(0f, Area(fan));
    }
}
