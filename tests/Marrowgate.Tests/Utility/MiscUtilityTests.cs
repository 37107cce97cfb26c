/*
 * Checks the rounding, random and model-fitting helpers of MiscUtility and a set of small scene
 * components. The first class calls static functions and needs no host. The second builds its
 * objects by hand in a GameHost and advances them with Frame, a step of a quarter of a second, on
 * which the expected distances depend. xUnit creates a new instance for each test, so no test sees
 * another's host object.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Rounding = MiscUtility.RoundingType;

namespace Marrowgate.Tests.Utility;

public class MiscUtilityTests
{
    /// <summary>
    /// Halves go to the even multiple: 25 becomes 20, 35 becomes 40 and -25 becomes -20. A multiple
    /// of 0 returns the value unchanged, which avoids a division by zero. The int and double
    /// overloads must agree.
    /// </summary>
    [Theory]
    [InlineData(25, 10, Rounding.Round, 20)]
    [InlineData(35, 10, Rounding.Round, 40)]
    [InlineData(21, 10, Rounding.Ceiling, 30)]
    [InlineData(29, 10, Rounding.Floor, 20)]
    [InlineData(-25, 10, Rounding.Round, -20)]
    [InlineData(7, 0, Rounding.Round, 7)]
    public void RoundingToAMultiple(int value, int nearest, Rounding type, int expected)
    {
        Assert.Equal(expected, MiscUtility.RoundToNearest(value, nearest, type));
        Assert.Equal(expected, MiscUtility.RoundToNearest((double)value, nearest, type));
    }

    /// <summary>
    /// The fraction is held between 0 and 1, so -1 gives 10 and 2 gives 20. In between, 0.25 gives
    /// 10 + 0.25 * 10 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0.25, 12.5)]
    [InlineData(2, 20)]
    public void LerpKeepsBetweenItsEnds(double t, double expected) => Assert.Equal(expected, MiscUtility.Lerp(10, 20, t));

    [Fact]
    public void SeededRangesIncludeBothEndsAndRepeatForTheSameSeed()
    {
        // With 200 seeds for three possible values, each value turns up, and the set shows that
        // both ends are included and nothing beyond them.
        var seen = Enumerable.Range(0, 200).Select(seed => MiscUtility.GetRandomValueBetween((3, 5), seed)).ToHashSet();
        Assert.Equal([3, 4, 5], seen.Order());
        Assert.Equal(MiscUtility.GetRandomValueBetween((3, 5), 42), MiscUtility.GetRandomValueBetween((3, 5), 42));
        // Ends given in reverse order mean the same range and give the same draw for the same
        // seed.
        Assert.Equal(MiscUtility.GetRandomValueBetween((5, 3), 42), MiscUtility.GetRandomValueBetween((3, 5), 42));
        Assert.Equal(7, MiscUtility.GetRandomValueBetween((7, 7), 1));

        var value = MiscUtility.GetRandomValueBetween(new Vector2(2, 4), 9);
        Assert.InRange(value, 2, 4);
        Assert.Equal(value, MiscUtility.GetRandomValueBetween(new Vector2(2, 4), 9));
    }

    /// <summary>
    /// Counts draws made through Next(int) and passes them to the base class, so the numbers stay
    /// those of the seed. A shuffle drawing through another overload would go uncounted.
    /// </summary>
    sealed class CountingRandom(int seed) : Random(seed)
    {
        public int Draws { get; private set; }
        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }
    }

    [Fact]
    public void ShufflesAreReproducibleWithASeedAndDrawOncePerSwap()
    {
        var one = new List<int> { 1 };
        var single = new CountingRandom(1);
        MiscUtility.Shuffle(one, single);
        // A single element has nothing to swap with, so the generator must stay untouched.
        Assert.Equal(0, single.Draws);

        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        var counting = new CountingRandom(7);
        MiscUtility.Shuffle(a, counting);
        MiscUtility.Shuffle(b, new Random(7));
        Assert.Equal(a, b);
        // Twenty elements take 19 swaps, because the last one left has no partner. A further draw
        // would shift the results of later users of the same generator.
        Assert.Equal(19, counting.Draws);
        // Sorting gives the starting numbers back, so the shuffle neither lost nor repeated an
        // element.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }
}

public sealed class SmallBehaviourTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    void Frame() => host.Step(0.25f);

    [Fact]
    public void AModelIsScaledAndCentredIntoItsSlotWhichKeepsItsPose()
    {
        var parent = new GameObject("Shelf");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var slot = new GameObject("Slot", parent.Transform);
        slot.Transform.Position = new Vector3(5, 2, 0);
        var item = new GameObject("Gun");
        var body = new GameObject("Body", item.Transform);
        body.AddComponent<ShapeRenderer>().Size = new Vector3(4, 1, 2);
        // The body sits 3 away from the item's origin, so centring the origin instead of the
        // visible shape would fail.
        body.Transform.LocalPosition = new Vector3(3, 0, 0);

        MiscUtility.CenterAndScaleToFit(item.Transform, slot.Transform, 2, 2);

        Assert.Same(parent.Transform, slot.Transform.Parent);
        Assert.Equal(new Vector3(5, 2, 0), slot.Transform.Position);
        Assert.Same(slot.Transform, item.Transform.Parent);
        // The width decides the scale: 4 has to fit into 2, which gives 0.5, while the height of 1
        // would have allowed 2.
        Assert.Equal(0.5f, item.Transform.LocalScale.X, 4);
        var centre = Vector3.Transform(Vector3.Zero, body.GetComponent<ShapeRenderer>()!.DrawMatrix);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), centre) < 1e-4f, centre.ToString());
    }

    [Fact]
    public void AModelTurnedOnItsSideByItsRescaleRotationIsMeasuredTurned()
    {
        var slot = new GameObject("Slot");
        var item = new GameObject("Bat");
        var body = new GameObject("Body", item.Transform);
        // Tall as it is built, lying on its side once turned: 4 wide and 1 high in a slot of exactly that.
        body.AddComponent<ShapeRenderer>().Size = new Vector3(1, 4, 1);
        body.AddComponent<Marrowgate.GeneralGameplay.ItemRescaleRotationController>().rotation = new Vector3(0, 0, 90);

        MiscUtility.CenterAndScaleToFit(item.Transform, slot.Transform, 4, 1);

        // Turned by 90 degrees, the 1 by 4 body measures 4 by 1 and fits at scale 1. Measured
        // unturned, its height of 4 in a slot 1 high would have given 0.25.
        Assert.Equal(1f, item.Transform.LocalScale.X, 4);
        Assert.Equal(90f, body.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void APooledAnimationPlaysFromTheStartWhenThePoolHandsItOut()
    {
        var graph = new Engine.Animation.AnimatorController("pop");
        var layer = graph.AddLayer(new Engine.Animation.AnimatorLayer("Base"));
        // A second state gives the final check something to tell apart: the effect must stand in
        // Pop, the state named on it, and not in Rest.
        layer.AddState(new Engine.Animation.AnimatorState("Rest", new Engine.Animation.AnimationClip("rest", 1f, loop: true)));
        layer.AddState(new Engine.Animation.AnimatorState("Pop", new Engine.Animation.AnimationClip("pop", 1f)));
        var template = GameObject.CreateTemplate("Splash");
        var animator = template.AddComponent<Engine.Animation.Animator>();
        animator.Controller = graph;
        var effect = template.AddComponent<Marrowgate.Utility.ResourceManagedAnimatedObject>();
        effect.anim = animator;
        effect.BaseAnimationStateName = "Pop";
        // The pool fills itself when it wakes, so it is given its list first.
        var holder = new GameObject("Pool");
        holder.SetActive(false);
        var pool = holder.AddComponent<Marrowgate.Managers.ResourceManager>();
        pool.pools.Add(new Marrowgate.Managers.ResourceManager.Pool { tag = "Splash", prefab = template, size = 1 });
        holder.SetActive(true);

        var first = pool.SpawnFromPool("Splash", Vector3.Zero)!;
        Frame();

        var state = first.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Pop"), $"The pooled effect stands in {state.Name}.");
    }

    [Fact]
    public void AFollowerTracksItsTargetAndHidesWhenTheTargetIsGone()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(1, 2, 3);
        var follower = new GameObject("Label").AddComponent<Marrowgate.Utility.TrackGameObject>();
        follower.trackedObject = target;
        follower.offset = Vector3.UnitY;
        follower.destroyWithParent = true;

        Frame();
        Assert.Equal(new Vector3(1, 3, 3), follower.Transform.Position);

        target.Destroy();
        Frame();
        Frame();
        // Although the flag is called destroyWithParent, the follower is expected to be inactive;
        // two frames are given for the loss of its target to take effect.
        Assert.False(follower.GameObject.ActiveSelf);
    }

    [Fact]
    public void AMoverMovesByItsVelocityOnlyWhileActive()
    {
        var mover = new GameObject("Raft").AddComponent<Marrowgate.Utility.SimpleMoveController>();
        mover.movementVector = new Vector3(2, 0, 0);
        Frame();
        mover.isActive = true;
        Frame();
        // Only the second frame counts: 2 units a second for 0.25 seconds is 0.5. Moving in the
        // inactive frame as well would give 1.
        Assert.Equal(new Vector3(0.5f, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void ABillboardTurnsAboutTheVerticalAxisToFaceAwayFromTheCamera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        var sign = new GameObject("Sign").AddComponent<Marrowgate.Utility.CameraLookAt>();
        sign.Cam = camera;

        Frame();

        // The camera is 5 above and 10 behind the sign. Without the height, the direction away
        // from it is exactly +Z; a sign that also tilted would point downwards and fail.
        var forward = Vector3.Transform(Vector3.UnitZ, sign.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 1e-4f, forward.ToString());
    }

    [Fact]
    public void TogglingAnAnimatorBoolWithoutAnAnimatorIsReported()
    {
        var handler = new GameObject("Door").AddComponent<Marrowgate.Utility.SimpleAnimationCallbackHandler>();
        var fired = 0;
        handler.TriggerEvent3 += () => fired++;
        handler.Trigger3();
        handler.ToggleAnimationBool("Open");
        Assert.Equal(1, fired);
        // With no Animator assigned, the call must log an error naming the object and not throw.
        Assert.Contains("Did not assign the Animator on Door!", host.Logs.Errors);
    }
}
