/*
 * Checks how a two-parameter blend tree shares weight among its clips at a given point. The tree
 * writes weights in the order of its children, so the tests find a clip's weight through its
 * child's index.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;

namespace Marrowgate.Engine.Tests.Animation;

public class BlendTreeTests
{
    static BlendTree Directions() => HumanoidClips.Strafing("Right", "Forward");

    static float[] Weights(BlendTree tree, float x, float y)
    {
        var w = new float[tree.Children.Count];
        tree.Weights(new Vector2(x, y), w);
        return w;
    }

    [Theory]
    [InlineData(0f, 0f, "Idle")]
    [InlineData(0f, 1f, "Run")]
    [InlineData(1f, 0f, "StrafeRight")]
    [InlineData(-1f, 0f, "StrafeLeft")]
    [InlineData(0f, -1f, "RunBackward")]
    public void AnExactPositionTakesAllTheWeight(float x, float y, string clip)
    {
        var tree = Directions();
        var w = Weights(tree, x, y);
        // Compared without tolerance: on a clip's own position no trace of the others may remain.
        Assert.Equal(1f, w[tree.Children.ToList().FindIndex(c => c.Clip.Name == clip)]);
        Assert.Equal(1f, w.Sum(), 0.0001f);
    }

    /// <summary>
    /// The point lies midway between Idle at (0, 0) and Run at (0, 1), so these two must match.
    /// </summary>
    [Fact]
    public void HalfwayForwardMixesIdleAndRunWithLittleSideStep()
    {
        var tree = Directions();
        var w = Weights(tree, 0f, 0.5f);
        var byName = tree.Children.Select((c, i) => (c.Clip.Name, w[i])).ToDictionary(p => p.Name, p => p.Item2);
        Assert.Equal(byName["Idle"], byName["Run"], 0.0001f);
        Assert.True(byName["Run"] > 0.4f);
        Assert.True(byName["StrafeLeft"] + byName["StrafeRight"] + byName["RunBackward"] < 0.1f);
        Assert.Equal(1f, w.Sum(), 0.0001f);
    }
}
