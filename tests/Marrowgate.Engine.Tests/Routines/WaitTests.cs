/*
 * Checks in which frame awaited waits and routine steps resume, on which thread, and what ends
 * them. Tests start the async methods of Runner through Host.Invoke, advance time with Step, and
 * compare the log that Runner fills as it resumes. Each wait is given the Runner as its owner, so
 * destroying the object ends the wait.
 */
using System.Collections;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;

namespace Marrowgate.Engine.Tests.Routines;

public class WaitTests : HostTest
{
    sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Set when the component is constructed on the test's thread, and compared with the thread
        /// each wait resumes on.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;

        public async void WaitThenNote(float seconds)
        {
            await Wait.Seconds(seconds, this);
            Log.Add($"after {seconds} at frame {Engine.Loop.Time.FrameCount} thread-ok {Environment.CurrentManagedThreadId == MainThread}");
        }

        public async void NextFrames()
        {
            // Read before the first await, so the log holds offsets from the calling frame: +1,
            // then +2.
            var start = Engine.Loop.Time.FrameCount;
            await Wait.NextFrame(this);
            Log.Add($"+{Engine.Loop.Time.FrameCount - start}");
            await Wait.NextFrame(this);
            Log.Add($"+{Engine.Loop.Time.FrameCount - start}");
        }

        public IEnumerator Steps()
        {
            Log.Add("r0");
            yield return null;
            Log.Add("r1");
            yield return new WaitForSeconds(0.1f);
            Log.Add("r2");
        }
    }

    [Fact]
    public void AwaitsResumeInLaterFramesOnTheMainThread()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Host.Invoke(() => { r.WaitThenNote(0.05f); r.NextFrames(); });
        Step(5, 0.02f);
        // At 0.02 s a frame, 0.04 s have passed after two frames and 0.06 s after three, so the
        // 0.05 s wait ends in frame 3, after both NextFrame entries.
        Assert.Equal(new[] { "+1", "+2", "after 0.05 at frame 3 thread-ok True" }, r.Log);
    }

    [Fact]
    public void AwaitsOfADeadOwnerNeverResume()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Host.Invoke(() => r.WaitThenNote(0.1f));
        Step();
        r.GameObject.Destroy();
        Step(20);
        Assert.Empty(r.Log);
        Assert.Empty(Host.Logs.Errors);
    }

    [Fact]
    public void ScaledWaitsStretchWhilePaused()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Host.Invoke(() => r.WaitThenNote(0.1f));
        // Set after the wait has begun: 30 frames at scale 0 add no scaled time, so the 0.1 s are
        // still to run when the scale returns to 1.
        Host.Clock.TimeScale = 0f;
        Step(30);
        Assert.Empty(r.Log);
        Host.Clock.TimeScale = 1f;
        Step(10);
        Assert.Single(r.Log);
    }

    [Fact]
    public void RoutinesRunToTheirFirstYieldAndStopWhenTheObjectDeactivates()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Step();
        r.StartRoutine(r.Steps());
        Assert.Equal(new[] { "r0" }, r.Log);
        Step();
        Assert.Equal(new[] { "r0", "r1" }, r.Log);
        // The routine is now inside its 0.1 s wait. Deactivating drops it for good, so r2 stays
        // out of the log even after reactivation.
        r.GameObject.SetActive(false);
        Step(20);
        r.GameObject.SetActive(true);
        Step(20);
        Assert.Equal(new[] { "r0", "r1" }, r.Log);
    }

    [Fact]
    public void CallbacksPostedFromAnotherThreadRunOnTheMainThreadInTheNextFrame()
    {
        var ran = -1;
        var main = Environment.CurrentManagedThreadId;
        var t = new Thread(() => Host.Context.Post(_ => ran = Environment.CurrentManagedThreadId, null));
        t.Start();
        // Joining makes sure Post has already been called, so the -1 below shows that the callback
        // was queued and not run on the posting thread.
        t.Join();
        Assert.Equal(-1, ran);
        Step();
        Assert.Equal(main, ran);
    }
}
