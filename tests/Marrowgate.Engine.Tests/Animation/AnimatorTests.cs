/*
 * Runs animators inside the test host to check transitions, clip events, parameters and awaited
 * tasks. Make puts a Receiver and an Animator on a new object and binds a controller; a test then
 * sets parameters or calls Play, moves time on with Step, and reads the state name, what the
 * Receiver heard, or the host's log. Time passes only through Step, so frame counts are picked to
 * land just before or after a moment in a clip. By the numbers here a default frame is 1/60 s: six
 * frames at double speed move a one-second clip by 0.2.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Animation;

public class AnimatorTests : HostTest
{
    /// <summary>
    /// Its private methods have no caller here: the animator finds them by the event's function
    /// name. Their parameters cover the forms a handler can take: none, a string, an int, or the
    /// event itself. Renaming one breaks the link to the clips in Graph without a compile error.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        void Swing() => Heard.Add("Swing");
        void Hit(string what) => Heard.Add($"Hit:{what}");
        void End(int code) => Heard.Add($"End:{code}");
        /// <summary>
        /// A handler for the Idle clip's event, not the Step that advances frames in the tests.
        /// </summary>
        void Step(AnimationEvent e) => Heard.Add($"Step@{e.Time}");
    }

    /// <summary>
    /// Builds a new controller on each call. The clips last one second, so a normalised time and a
    /// time in seconds are the same number in the tests that use this graph.
    /// </summary>
    static AnimatorController Graph()
    {
        var c = new AnimatorController("test")
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Wave", AnimatorParameterType.Trigger)
            .AddParameter("Moving", AnimatorParameterType.Bool)
            .AddParameter("Speed", AnimatorParameterType.Float, 1f)
            .AddParameter("Weapon", AnimatorParameterType.Int, -1f);
        var layer = c.AddLayer(new AnimatorLayer("Base"));
        // Idle is added first, and the tests rely on it being the state an animator starts in. Its
        // transition to Wave needs both the trigger and the halfway point of a pass, while the one
        // to Walk has no exit time to wait for.
        layer.AddState(new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true, events: new AnimationEvent(0.5f, "Step"))))
            .AddTransition(new AnimatorTransition("Walk", AnimatorCondition.If("Moving")))
            .AddTransition(new AnimatorTransition("Wave", AnimatorCondition.If("Wave")) { HasExitTime = true, ExitTime = 0.5f });
        layer.AddState(new AnimatorState("Walk", new AnimationClip("walk", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("Idle", AnimatorCondition.IfNot("Moving")));
        // Wave has no transition of its own, so once entered it can be left only through the
        // any-state transition to Attack or by Play.
        layer.AddState(new AnimatorState("Wave", new AnimationClip("wave", 1f)));
        // The events at 0.2, 0.5 and 0.8 carry no argument, a string and an int, matching Swing,
        // Hit and End on the Receiver. The way back to Idle has no condition, only the exit time
        // at the clip's end.
        layer.AddState(new AnimatorState("Attack", new AnimationClip("attack", 1f, false, null,
                new AnimationEvent(0.2f, "Swing"), new AnimationEvent(0.5f, "Hit", StringParameter: "zombie"), new AnimationEvent(0.8f, "End", IntParameter: 7))))
            .AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f });
        layer.AddAnyStateTransition(new AnimatorTransition("Attack", AnimatorCondition.If("Attack")));
        return c;
    }

    (Animator Animator, Receiver Receiver) Make(AnimatorController? graph = null)
    {
        var go = new GameObject("zombie");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        // Passing a graph lets several animators share one controller; without it the animator
        // gets a graph of its own.
        animator.Controller = graph ?? Graph();
        return (animator, receiver);
    }

    string State(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).Name;

    /// <summary>
    /// Attack starts on the single step. Fifty more frames make about 0.83 s, short of the exit at
    /// 1 s, and fifteen more pass it. The trigger must already be cleared on entry, or the
    /// any-state transition could start Attack again.
    /// </summary>
    [Fact]
    public void TriggerIsUsedByItsTransitionAndExitTimeReturnsToIdle()
    {
        var (a, _) = Make();
        Step(3);
        a.SetTrigger("Attack");
        Step();
        Assert.Equal("Attack", State(a));
        Assert.False(a.IsTriggerSet("Attack"));
        Step(50);
        Assert.Equal("Attack", State(a));
        Step(15);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void BoolTransitionsFollowTheValueBothWays()
    {
        var (a, _) = Make();
        a.SetBool("Moving", true);
        Step();
        Assert.Equal("Walk", State(a));
        Step(10);
        Assert.Equal("Walk", State(a));
        a.SetBool("Moving", false);
        Step();
        Assert.Equal("Idle", State(a));
    }

    /// <summary>
    /// The trigger is set at 36 frames, 0.6 s, when this pass's exit point at 0.5 has gone by. At
    /// 86 frames, 1.43 s, the trigger is still waiting; at 106 frames, 1.77 s, the point at 1.5 has
    /// been crossed and the trigger used.
    /// </summary>
    [Fact]
    public void ExitTimeOnALoopWaitsForThatPointOfTheNextPass()
    {
        var (a, _) = Make();
        Step(36);
        a.SetTrigger("Wave");
        Step(50);
        Assert.Equal("Idle", State(a));
        Assert.True(a.IsTriggerSet("Wave"));
        Step(20);
        Assert.Equal("Wave", State(a));
        Assert.False(a.IsTriggerSet("Wave"));
    }

    /// <summary>
    /// The rows play past the last event at 0.8 with fine and coarse frames: 70 frames of 1/60 s
    /// make 1.17 s, and four of 0.3 s make 1.2 s. With 0.3 s frames no frame ends on an event, so
    /// events must be found by the span crossed.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 70)]
    [InlineData(0.3f, 4)]
    [InlineData(1f / 3f, 1)]
    public void EventsFireOnceEachInOrderEvenWhenAFrameSkipsSeveral(float frameSeconds, int frames)
    {
        var (a, r) = Make();
        a.Play("Attack");
        Step(frames, frameSeconds);
        // The one-frame row has covered only 0.33 s, which reaches Swing alone; three more frames
        // bring it to 1.33 s, past End.
        if (frames == 1) Step(3, 1f / 3f);
        // Idle's own event is filtered out, as the animator returns to Idle after Attack and may
        // pass it.
        Assert.Equal(new[] { "Swing", "Hit:zombie", "End:7" }, r.Heard.Where(h => !h.StartsWith("Step")));
        Step(60);
        Assert.Equal(3, r.Heard.Count(h => !h.StartsWith("Step")));
    }

    /// <summary>
    /// Both rows cover 3.2 s, which crosses the event at 0.5, 1.5 and 2.5 but stops short of 3.5,
    /// so exactly three are heard whatever the frame length.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 192)]
    [InlineData(0.32f, 10)]
    public void LoopingClipFiresItsEventOncePerPass(float frameSeconds, int frames)
    {
        var (_, r) = Make();
        Step(frames, frameSeconds);
        Assert.Equal(new[] { "Step@0.5", "Step@0.5", "Step@0.5" }, r.Heard);
    }

    /// <summary>
    /// Six frames at speed 2 add 0.2 to the start at 0.6, giving 0.8. Swing and Hit lie before the
    /// start and must not be fired by the jump; End lies where playback stops and must be.
    /// </summary>
    [Fact]
    public void PlayJumpsToANormalisedTimeAndSpeedScalesPlayback()
    {
        var (a, r) = Make();
        a.Play("Attack", 0, 0.6f);
        a.Speed = 2f;
        Step(6);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Attack", info.Name);
        Assert.Equal(0.8f, info.NormalizedTime, 3);
        Assert.Equal(new[] { "End:7" }, r.Heard);
    }

    /// <summary>
    /// Ninety frames would play the whole clip, yet time stays at 0 while disabled. After enabling,
    /// fifteen frames reach 0.25 s, past Swing but not Hit, which shows that the lost time isn't
    /// caught up.
    /// </summary>
    [Fact]
    public void DisabledAnimatorHoldsItsStateAndFiresNothing()
    {
        var (a, r) = Make();
        a.Play("Attack");
        a.Enabled = false;
        Step(90);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Empty(r.Heard);
        a.Enabled = true;
        Step(15);
        Assert.Equal(new[] { "Swing" }, r.Heard);
    }

    [Fact]
    public void ParametersByHashAndByNameAreTheSame()
    {
        var (a, _) = Make();
        Assert.Equal(1f, a.GetFloat("Speed"));
        Assert.Equal(-1, a.GetInteger("Weapon"));
        a.SetFloat(Animator.StringToHash("Speed"), 0.25f);
        a.SetInteger(Animator.StringToHash("Weapon"), 3);
        a.SetBool(Animator.StringToHash("Moving"), true);
        Assert.Equal(0.25f, a.GetFloat("Speed"));
        Assert.Equal(3, a.GetInteger("Weapon"));
        Assert.True(a.GetBool("Moving"));
        // Set by hash and reset by name before a frame runs. If the two led to different entries,
        // the trigger would stay set and Attack could be entered instead of Walk.
        a.SetTrigger(Animator.StringToHash("Attack"));
        a.ResetTrigger("Attack");
        Step();
        Assert.Equal("Walk", State(a));
    }

    [Fact]
    public void UnknownParametersAndStatesAreLoggedOnceAndIgnored()
    {
        var (a, _) = Make();
        a.SetFloat("Nope", 2f);
        a.SetFloat("Nope", 3f);
        // Speed exists but is a Float, so the call must change nothing and log a type warning, not
        // a missing-parameter one.
        a.SetBool("Speed", true);
        a.Play("Nowhere");
        a.Play("Nowhere");
        Step();
        Assert.Equal(1f, a.GetFloat("Speed"));
        Assert.Equal("Idle", State(a));
        var warnings = Host.Logs.Warnings.ToList();
        Assert.Single(warnings, w => w.Contains("'Nope'"));
        Assert.Single(warnings, w => w.Contains("'Speed' is not a Bool"));
        Assert.Single(warnings, w => w.Contains("'Nowhere'"));
    }

    /// <summary>
    /// Hit is at 0.5 s: 25 frames make 0.42 s and 35 make 0.58 s. The state wait also asks for
    /// normalised time 0.7, so it's still open at 35 frames and done at 45, or 0.75 s.
    /// </summary>
    [Fact]
    public void AwaitedEventAndStateCompleteWhenTheyCome()
    {
        var (a, _) = Make();
        var byEvent = a.WaitForEvent("Hit");
        var byState = a.WaitForState("Attack", 0, 0.7f);
        a.Play("Attack");
        Step(25);
        Assert.False(byEvent.IsCompleted);
        Step(10);
        Assert.True(byEvent.IsCompletedSuccessfully);
        Assert.False(byState.IsCompleted);
        Step(10);
        Assert.True(byState.IsCompletedSuccessfully);
    }

    [Fact]
    public void AwaitersOfADeadObjectAreReleased()
    {
        var (a, r) = Make();
        var resumed = false;
        var byEvent = a.WaitForEvent("Hit");
        var byState = a.WaitForState("Wave");
        var signal = new AnimationSignal(r);
        // Cancelling the task makes the await throw, so the assignment after it is skipped. The
        // empty error log checks that this cancellation isn't reported as a failure.
        Host.Invoke(async () => { await signal.Task; resumed = true; });
        a.Play("Attack");
        // Ten frames, 0.17 s, stop before Hit, and Wave is never entered, so both waits are still
        // open when the object is destroyed.
        Step(10);
        a.GameObject.Destroy();
        Step(60);
        Assert.True(byEvent.IsCanceled);
        Assert.True(byState.IsCanceled);
        Assert.True(signal.Task.IsCanceled);
        Assert.False(resumed);
        Assert.Empty(Host.Logs.Errors);
    }

    [Fact]
    public void SignalCompletedByAnEventHandlerReleasesItsAwaiter()
    {
        var (a, r) = Make();
        var signal = new AnimationSignal(r);
        a.EventFired += e => { if (e.FunctionName == "Swing") signal.Complete(); };
        a.Play("Attack");
        Step(15);
        Assert.True(signal.Task.IsCompletedSuccessfully);
    }
    [Fact]
    public void AConditionAndABlendSharedByGraphsOfOtherParameterOrdersReadEachAnimatorsOwnValues()
    {
        // This transition and the blend tree below are single objects placed in two graphs that
        // order their parameters differently: Moving is first in one and third in the other. A
        // parameter position remembered from one graph would read the wrong value in the other.
        var toWalk = new AnimatorTransition("Walk", AnimatorCondition.If("Moving"));
        var pace = new BlendTree("Speed").Add(new AnimationClip("slow", 1f, loop: true), 0f).Add(new AnimationClip("fast", 3f, loop: true), 1f);
        AnimatorController Graph(params (string Name, AnimatorParameterType Type)[] parameters)
        {
            var graph = new AnimatorController("shared parts");
            foreach (var (name, type) in parameters) graph.AddParameter(name, type);
            var layer = graph.AddLayer(new AnimatorLayer("Base"));
            layer.AddState(new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true))).AddTransition(toWalk);
            layer.AddState(new AnimatorState("Walk", pace));
            return graph;
        }
        var (first, _) = Make(Graph(("Moving", AnimatorParameterType.Bool), ("Speed", AnimatorParameterType.Float)));
        var (second, _) = Make(Graph(("Speed", AnimatorParameterType.Float), ("Other", AnimatorParameterType.Float), ("Moving", AnimatorParameterType.Bool)));

        first.SetBool("Moving", true);
        // The second animator has Speed at 1 in the slot where the first graph keeps Moving.
        // Reading by the first graph's position would send it to Walk too early.
        second.SetFloat("Speed", 1f);
        Step(3);
        Assert.Equal(("Walk", "Idle"), (State(first), State(second)));
        second.SetBool("Moving", true);
        Step(3);
        Assert.Equal("Walk", State(second));
        Assert.Equal(1f, first.GetCurrentAnimatorStateInfo(0).Length, 0.0001f);
        Assert.Equal(3f, second.GetCurrentAnimatorStateInfo(0).Length, 0.0001f);
        // Half of the 1 s clip and half of the 3 s clip give a length of 2 s. No frame runs before
        // the read, so the length must follow the parameter at once.
        first.SetFloat("Speed", 0.5f);
        Assert.Equal(2f, first.GetCurrentAnimatorStateInfo(0).Length, 0.0001f);
    }

    [Fact]
    public void AnimatorsOfOneGraphKeepTheirOwnValuesAndAParameterAddedLaterReachesOnlyAnimatorsBoundAfter()
    {
        var graph = new AnimatorController("one graph").AddParameter("Moving", AnimatorParameterType.Bool).AddParameter("Speed", AnimatorParameterType.Float, 1f);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true))).AddTransition(new AnimatorTransition("Walk", AnimatorCondition.If("Moving")));
        layer.AddState(new AnimatorState("Walk", new AnimationClip("walk", 1f, loop: true)));
        var (first, _) = Make(graph);
        var (second, _) = Make(graph);

        first.SetBool("Moving", true);
        second.SetFloat("Speed", 0.25f);
        Step(3);
        Assert.Equal(("Walk", "Idle"), (State(first), State(second)));
        Assert.Equal((1f, 0.25f), (first.GetFloat("Speed"), second.GetFloat("Speed")));

        // The first two animators are already bound, so for them Late doesn't exist: reading it
        // gives 0 and logs a warning. The third, bound afterwards, gets the default 2, and the
        // graph's defaults for Moving and Speed instead of values set on the others.
        graph.AddParameter("Late", AnimatorParameterType.Float, 2f);
        var (third, _) = Make(graph);
        Assert.Equal((false, true), (first.HasParameter("Late"), third.HasParameter("Late")));
        Assert.Equal((0f, 2f), (first.GetFloat("Late"), third.GetFloat("Late")));
        Assert.Equal((false, 1f), (third.GetBool("Moving"), third.GetFloat("Speed")));
        Assert.Single(Host.Logs.Warnings, w => w.Contains("'Late' does not exist"));
    }
}
