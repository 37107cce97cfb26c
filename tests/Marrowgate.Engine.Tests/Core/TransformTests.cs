/*
 * Checks that a world pose read from a Transform agrees with the chain of local poses above it,
 * and that Changed fires once for each move. The tests mix reads and moves on purpose, as a pose
 * worked out for an earlier read must not be handed out after a parent has moved. Listeners are
 * attached to a part below the one that is moved, so the counts also show that moves reach down
 * the tree. One test drives random operations against a simple model of its own.
 */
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

        // Position, rotation and scale changed together, yet the child's listener hears of a
        // single move.
        Assert.Equal(1, told);
        // The child's local z of 1 is doubled by the scale, turned to +X by the yaw of 90 degrees
        // and shifted by 5, giving 5 + 2 = 7.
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
            // Middle moves only in the second round and keeps its z of 1, so the expected z is 0
            // in the first round and 1 in the two after it.
            if (step == 2) middle.LocalPosition = new Vector3(0f, 0f, 1f);
            Near(new Vector3(1f, step, step >= 2 ? 1f : 0f), bottom.Position);
        }
    }

    [Fact]
    public void ATreeMovedReadListenedToAndReparentedAtRandomAlwaysShowsWhereItIs()
    {
        // Moves skip the parts below that nobody read or listens to: whatever was read, listened to or moved under
        // another parent in between, every read must give the pose the chain of local poses gives.
        var top = new GameObject("top").Transform;
        var middle = new GameObject("middle", top).Transform;
        var bottom = new GameObject("bottom", middle).Transform;
        var side = new GameObject("side", top).Transform;
        var nodes = new[] { top, middle, bottom, side };
        // The fixed seed repeats the same 400 operations on every run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        var told = 0;
        var expectedTold = 0;
        void Listener() => told++;
        var listening = false;
        // Adding up local positions is enough because this test sets no rotation or scale. With
        // top at (3, 0, 0), middle at (0, 2, 0) and bottom at (1, 0, 0), bottom is expected at (4,
        // 2, 0).
        static Vector3 Expected(Transform t) => t.Parent is null ? t.LocalPosition : t.LocalPosition + Expected(t.Parent);
        for (var op = 0; op < 400; op++)
        {
            var node = nodes[rng.Next(nodes.Length)];
            switch (rng.Next(5))
            {
                case 0 or 1:
                    node.LocalPosition = new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6));
                    // A call is due only if the moved node lies on bottom's present chain. Moving
                    // side, for example, does not count while bottom hangs under middle. The value
                    // read for told is compared just once, at the end.
                    if (listening && bottom.IsChildOf(node)) expectedTold++;
                    break;
                case 2:
                    Near(Expected(node), node.Position);
                    break;
                case 3:
                    if (listening) bottom.Changed -= Listener; else bottom.Changed += Listener;
                    listening = !listening;
                    break;
                default:
                    // Neither choice lies below bottom, so a change of parent cannot close a loop.
                    var to = rng.Next(2) == 0 ? middle : side;
                    // Has to be worked out before SetParent, which changes the parent it compares
                    // with. Setting the same parent again must not tell anyone.
                    if (listening && bottom.Parent != to) expectedTold++;
                    bottom.SetParent(to, keepWorldPose: false);
                    break;
            }
        }
        // Many nodes were last moved without being read, so a final read of all four catches a
        // stale pose the random reads missed.
        foreach (var n in nodes) Near(Expected(n), n.Position);
        Assert.Equal(expectedTold, told);
    }

    public static TheoryData<bool> Parented => new() { false, true };

    [Theory]
    [MemberData(nameof(Parented))]
    public void SetPositionAndRotationEndsAsTheTwoSettersDoAndTellsListenersOnce(bool parented)
    {
        Transform Made(string name)
        {
            var t = new GameObject(name).Transform;
            if (!parented) return t;
            var parent = new GameObject(name + " parent").Transform;
            // A parent with a shift, a turn on all three axes and a scale makes the conversion
            // from world to local pose matter, which the case without a parent cannot show.
            parent.SetLocalPose(new Vector3(1f, 2f, 3f), MathX.FromEuler(10f, 70f, -20f), new Vector3(1.5f));
            t.SetParent(parent, keepWorldPose: false);
            return t;
        }
        // Both get parents of their own with the same pose, so they start alike and can be
        // compared afterwards.
        var once = Made("once");
        var twice = Made("twice");
        var child = new GameObject("child", once).Transform;
        var told = 0;
        child.Changed += () => told++;
        var position = new Vector3(-4f, 0.5f, 9f);
        var rotation = MathX.FromEuler(0f, 123f, 5f);

        once.SetPositionAndRotation(position, rotation);
        twice.Position = position;
        twice.Rotation = rotation;

        // The one call must be heard once by the child, where two setters would be two moves.
        Assert.Equal(1, told);
        // The comparisons are exact, without tolerance, so the combined call has to give the very
        // same values as the two setters.
        Assert.Equal(twice.LocalPosition, once.LocalPosition);
        Assert.Equal(twice.LocalRotation, once.LocalRotation);
        Assert.Equal(twice.LocalToWorld, once.LocalToWorld);
    }
}
