/*
 * Checks single tweens: easing, delay, loops, callbacks, awaiting, killing, and the transform
 * shortcuts. A test starts tweens, moves the host on with Step and compares values at chosen
 * frames; 60 default frames make one second. Many tests animate the shared field value through
 * ValueTween, which is linear unless told otherwise, so expected values follow directly from the
 * elapsed time. Error and warning counts are read from the host's logs.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Tweens;

namespace Marrowgate.Engine.Tests.Tweens;

public class TweenTests : HostTest
{
    /// <summary>
    /// Begins at 0 in each test, because xUnit makes a new instance every time.
    /// </summary>
    float value;

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// The start value is not passed in: the tween reads it through the getter when it begins, so a
    /// test may change value before then.
    /// </summary>
    Tweener<float> ValueTween(float end, float duration, Ease ease = Ease.Linear)
    {
        var t = Tween.To(() => value, v => value = v, end, duration);
        t.SetEase(ease);
        return t;
    }

    /// <summary>
    /// The expected value is 10 times the eased time: 15 frames are 0.25 s, InOutCubic gives 4 ×
    /// 0.25³ = 0.0625, hence 0.625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 30, 5f)]
    [InlineData(Ease.InQuad, 30, 2.5f)]
    [InlineData(Ease.OutQuad, 30, 7.5f)]
    [InlineData(Ease.InOutCubic, 15, 0.625f)]
    [InlineData(Ease.OutBounce, 60, 10f)]
    public void ValueFollowsTheEaseAtChosenTimes(Ease ease, int frames, float expected)
    {
        ValueTween(10f, 1f, ease);
        Step(frames);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        Tween.To(() => value, v => value = v, 10f, 1f);
        Step(30);
        // OutQuad at half time is 0.75, where a linear tween would give 5.
        Assert.Equal(7.5f, value, 3);
    }

    [Fact]
    public void AuthoredCurveShapesTheTween()
    {
        // The curve reaches 1 at half time, so value is already 10 after 30 frames.
        ValueTween(10f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));
        Step(30);
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsReadWhenTheDelayEnds()
    {
        ValueTween(10f, 1f).SetDelay(0.5f);
        Step(15);
        Assert.Equal(0f, value);
        // Changed halfway through the delay, which ends after 30 frames. The tween then runs from
        // 4 to 10, so half a second later it stands at 7.
        value = 4f;
        Step(15);
        Assert.Equal(4f, value, 3);
        Step(30);
        Assert.Equal(7f, value, 3);
        Step(30);
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void YoyoLoopsComeBackAndRestartLoopsJumpBack()
    {
        var yoyo = 0f;
        Tween.To(() => yoyo, v => yoyo = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        ValueTween(10f, 1f).SetLoops(3);
        // At 1.5 s both read 5: the yoyo is halfway back and the restart loop halfway through its
        // second pass. At 2.25 s they differ: the yoyo has ended at 0 and the other is a quarter
        // into its third pass.
        Step(90);
        Assert.Equal(5f, yoyo, 3);
        Assert.Equal(5f, value, 3);
        Step(45);
        Assert.Equal(0f, yoyo, 3);
        Assert.Equal(2.5f, value, 3);
    }

    [Fact]
    public void CallbacksRunInOrderAndCompletionOnce()
    {
        var log = new List<string>();
        var t = ValueTween(1f, 0.5f);
        t.OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Step(60);
        Assert.Equal("start", log[0]);
        // Half a second is 30 frames, the finishing one included; the 30 frames after the end must
        // add no update.
        Assert.Equal(30, log.Count(e => e == "update"));
        Assert.Equal(["complete", "kill"], log.TakeLast(2));
        Assert.Single(log, e => e == "complete");
        Assert.False(t.IsActive);
        Assert.True(t.AsTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void AwaitingATweenResumesAfterItEnds()
    {
        var resumed = false;
        Host.Invoke(async () =>
        {
            await ValueTween(1f, 0.25f);
            // The exact comparison requires the end value to be written before the awaiting code
            // resumes.
            resumed = value == 1f;
        });
        Step(14);
        Assert.False(resumed);
        Step(3);
        Assert.True(resumed);
    }

    [Fact]
    public void KillAllWithoutCompletingLeavesValuesAndSkipsCompletion()
    {
        var completed = 0;
        var a = ValueTween(10f, 1f).OnComplete(() => completed++);
        var other = 0f;
        Tween.To(() => other, v => other = v, 4f, 2f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Step(30);
        // Returns the number of tweens ended. After half a second the first is at 5 and the
        // two-second one at 1, and both must stay there.
        Assert.Equal(2, Tween.KillAll());
        Step(30);
        Assert.Equal(5f, value, 3);
        Assert.Equal(1f, other, 3);
        Assert.Equal(0, completed);
        // A killed tween still finishes its task, so code awaiting it isn't left waiting forever.
        Assert.True(a.AsTask().IsCompleted);
        Assert.Equal(0, Host.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void KillAllCompletingJumpsToTheEndsAndRunsCompletion()
    {
        var completed = 0;
        ValueTween(10f, 1f).OnComplete(() => completed++);
        var looping = 0f;
        // With -1 loops this never ends by itself, so a completing kill has to settle on the end
        // of a pass, which is 4.
        Tween.To(() => looping, v => looping = v, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);
        var seqValue = 0f;
        Tween.Sequence().AppendInterval(1f).Append(Tween.To(() => seqValue, v => seqValue = v, 3f, 1f)).OnComplete(() => completed++);
        Step(30);
        // The sequence counts as one and its inner tween isn't counted. That tween hasn't begun,
        // since the one-second interval is only half over, yet it must still jump to 3.
        Assert.Equal(3, Tween.KillAll(complete: true));
        Assert.Equal(10f, value, 3);
        Assert.Equal(4f, looping, 3);
        Assert.Equal(3f, seqValue, 3);
        Assert.Equal(3, completed);
    }

    [Fact]
    public void KillByTargetOrIdEndsOnlyThoseTweens()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        b.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        ValueTween(10f, 1f).SetId("fade");
        Step(30);
        // Kills without completing, so a stays at 5, while the kill by id completes and moves
        // value to 10. The tween on b matches neither and runs to its end.
        Assert.Equal(1, a.DoKill());
        Assert.Equal(1, Tween.Kill("fade", complete: true));
        Step(30);
        Assert.Equal(5f, a.Position.X, 3);
        Assert.Equal(10f, b.Position.X, 3);
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameIsPaused()
    {
        var unscaled = 0f;
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        ValueTween(1f, 1f);
        Host.Clock.TimeScale = 0f;
        Step(30);
        Assert.Equal(0.5f, unscaled, 3);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void TweensOnDestroyedTargetsEndQuietly()
    {
        var go = new GameObject("crate");
        var completed = false;
        var move = go.Transform.DoMove(Vector3.One, 1f).OnComplete(() => completed = true);
        // Only the first part of the sequence works on the crate. Losing it must not stop the
        // second part, which still brings value to 1 before the sequence ends.
        var seq = Tween.Sequence().Append(go.Transform.DoScale(2f, 1f)).Append(ValueTween(1f, 1f));
        Step(10);
        go.Destroy();
        Step(120);
        Assert.False(move.IsActive);
        Assert.False(completed);
        Assert.Empty(Host.Logs.Errors);
        Assert.Equal(1f, value, 3);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void FailingSetterEndsTheTweenWithAnError()
    {
        // The setter throws at the first write. The tween must end there, or five frames would log
        // more than one error.
        var t = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Step(5);
        Assert.False(t.IsActive);
        Assert.Single(Host.Logs.Errors);
    }

    [Fact]
    public void JumpHopsAboveThePathAndLands()
    {
        var go = new GameObject("bomb").Transform;
        // One hop of height 2 in one second: halfway along, the bomb is at x = 2 and at its peak.
        go.DoJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        Step(30);
        Near(new Vector3(2, 2, 0), go.Position);
        Step(30);
        Near(new Vector3(4, 0, 0), go.Position);

        var twice = new GameObject("frog").Transform;
        // Two hops share the second, so the first peaks at 0.25 s and touches the ground at 0.5 s.
        twice.DoJump(new Vector3(0, 0, 4), 1f, 2, 1f).SetEase(Ease.Linear);
        Step(15);
        Assert.Equal(1f, twice.Position.Y, 3);
        Step(15);
        Assert.Equal(0f, twice.Position.Y, 3);
    }

    [Fact]
    public void TransformTweensMoveScaleAndTurn()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var child = new GameObject("child", parent).Transform;
        child.DoLocalMove(new Vector3(2, 0, 0), 0.5f);
        child.DoScale(3f, 0.5f);
        child.DoRotate(new Vector3(0, 90, 0), 0.5f);
        parent.DoMoveZ(8f, 0.5f);
        Step(31);
        // The child's world position joins its own local x of 2 with the parent's y of 5 and
        // tweened z of 8. This also shows that three tweens on one transform don't cancel each
        // other.
        Near(new Vector3(2, 5, 8), child.Position);
        Assert.Equal(new Vector3(3f), child.LocalScale);
        Assert.True(MathX.Angle(child.Rotation, MathX.FromEuler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void SpeedBasedTweensTakeTheirTimeFromTheDistance()
    {
        var go = new GameObject("ball").Transform;
        // Speed-based, the 5 means units per second and not seconds: 10 units take 2 s.
        var t = go.DoMove(new Vector3(10, 0, 0), 5f).SetSpeedBased().SetEase(Ease.Linear);
        Step(60);
        Assert.Equal(5f, go.Position.X, 3);
        Assert.Equal(2f, t.Duration, 3);
        Step(61);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CapacityGrowsWithOneWarning()
    {
        // Six tweens outgrow a capacity of 2; all must still run, with a single warning.
        Tween.SetCapacity(2, 1);
        var values = new float[6];
        for (var i = 0; i < values.Length; i++)
        {
            // A for loop has one variable for all passes, so lambdas capturing i itself would
            // later index with 6, past the end of the array.
            var k = i;
            Tween.To(() => values[k], v => values[k] = v, 1f, 0.1f);
        }
        Step(10);
        Assert.All(values, v => Assert.Equal(1f, v));
        Assert.Single(Host.Logs.Warnings);
    }
}
