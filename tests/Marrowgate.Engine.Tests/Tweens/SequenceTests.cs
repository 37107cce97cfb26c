/*
 * Checks how a sequence places tweens and callbacks on one timeline and plays them as frames pass.
 * Each test builds a sequence, advances it with Step, whose default frame is 1/60 s, and compares
 * values and logs at chosen times.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Tweens;

namespace Marrowgate.Engine.Tests.Tweens;

public class SequenceTests : HostTest
{
    [Fact]
    public void AppendJoinAndInsertPlaceTweensOnOneTimeline()
    {
        var box = new GameObject("box").Transform;
        float a = 0f, b = 0f;
        var log = new List<string>();
        // The timeline in seconds: first move 0 to 1, a from 0 to 0.5 beside it, the callback at
        // 1, second move 1 to 2. The insert puts b at 0.5 to 1.5 without shifting the rest.
        Tween.Sequence()
            .Append(box.DoMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"mid {box.Position.X:0.##}"))
            .Append(box.DoMove(new Vector3(1, 2, 0), 1f).SetEase(Ease.Linear))
            .Insert(0.5f, Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));

        Step(15);
        Assert.Equal(0.25f, box.Position.X, 3);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b);
        Step(50);
        Assert.Equal(["mid 1"], log);
        Assert.Equal(1f, a, 3);
        // 65 frames are 1.0833 s, and b started at 0.5 s, so it has covered 0.5833 of its one
        // second.
        Assert.Equal(0.5833f, b, 3);
        Step(25);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), box.Position) < 1e-3f);
        Assert.Equal(1f, b, 3);
        Step(31);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), box.Position) < 1e-3f);
        Assert.Equal(["mid 1", "done"], log);
    }

    [Fact]
    public void CallbacksFireOnceEvenWhenAFrameSkipsPastSeveral()
    {
        var fired = new List<int>();
        Tween.Sequence().InsertCallback(0.1f, () => fired.Add(1)).InsertCallback(0.2f, () => fired.Add(2)).AppendInterval(0.5f);
        // One frame of 0.3 s passes both callback times. Both must fire, in time order, and the 20
        // frames after it must not repeat them.
        Step(1, 0.3f);
        Step(20);
        Assert.Equal([1, 2], fired);
    }

    [Fact]
    public void RestartLoopsRewindThePlacedTweens()
    {
        float x = 0f;
        var count = 0;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => x, v => x = v, 4f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => count++)
            .SetLoops(2);
        Step(75);
        // 75 frames are 1.25 s, a quarter second into the second pass. Only a first tween rewound
        // to 0 gives 1 here; one starting from 4 would not.
        Assert.Equal(1f, x, 3);
        Assert.Equal(1, count);
        Step(60);
        Assert.Equal(4f, x, 3);
        Assert.Equal(2, count);
    }

    [Fact]
    public void DelayedCallRunsAfterItsTime()
    {
        var called = false;
        Tween.DelayedCall(0.5f, () => called = true);
        // 29 frames are 0.483 s and 31 are 0.517 s, so the check stays clear of rounding at
        // exactly 0.5 s.
        Step(29);
        Assert.False(called);
        Step(2);
        Assert.True(called);
    }

    [Fact]
    public void ARunningTweenCannotJoinASequence()
    {
        float x = 0f;
        var running = Tween.To(() => x, v => x = v, 1f, 1f);
        Step(2);
        // The tween has already started, so the sequence refuses it with one logged error, and it
        // runs on by itself to 1.
        Tween.Sequence().Append(running);
        Step(60);
        Assert.Equal(1f, x, 3);
        Assert.Single(Host.Logs.Errors);
    }
}
