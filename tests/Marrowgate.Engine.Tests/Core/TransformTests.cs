using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Core;

public class TransformTests : HostTest
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void SetLocalPoseMovesEverythingBelowAndTellsListenersOnce()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(0f, 0f, 1f), child.Position);
        var told = 0;
        child.Changed += () => told++;

        parent.SetLocalPose(new Vector3(5f, 0f, 0f), MathX.FromEuler(0f, 90f, 0f), new Vector3(2f));

        Assert.Equal(1, told);
        Near(new Vector3(7f, 0f, 0f), child.Position);
        Near(new Vector3(2f), child.LossyScale);
    }

    [Fact]
    public void AGrandchildReadBetweenMovesFollowsEveryMoveOfTheTop()
    {
        // A part read (and so worked out) after one move must be worked out again after the next, even when the
        // parts between were marked moved already and never read.
        var top = new GameObject("top").Transform;
        var middle = new GameObject("middle", top).Transform;
        var bottom = new GameObject("bottom", middle).Transform;
        bottom.LocalPosition = Vector3.UnitX;
        for (var step = 1; step <= 3; step++)
        {
            top.LocalPosition = new Vector3(0f, step, 0f);
            if (step == 2) middle.LocalPosition = new Vector3(0f, 0f, 1f);
            Near(new Vector3(1f, step, step >= 2 ? 1f : 0f), bottom.Position);
        }
    }
}
