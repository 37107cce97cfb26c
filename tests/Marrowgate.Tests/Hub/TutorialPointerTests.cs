/*
 * Exercises the survivor's tutorial pointer queue: which target is shown, what completion and
 * clearing do to callbacks and subscriptions, and where the arrow comes to rest. The constructor
 * builds a survivor from its template on a bare GameHost, and the tests queue Target components on
 * its controller. Completing a target raises its event, through which the queue removes the entry
 * and runs its callbacks. Queue changes are checked straight after the call, while the arrow's
 * position needs host.Run first.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using static Marrowgate.Player.Tutorial.PlayerTutorialController;

namespace Marrowgate.Tests.Hub;

/// <summary>The tutorial pointer queue on a survivor built from its template, with plain targets.</summary>
[Collection("Game")]
public sealed class TutorialPointerTests : IDisposable
{
    /// <summary>
    /// A minimal target that a test can complete on demand, and whose Listeners count reveals
    /// whether the queue has subscribed to it or let go.
    /// </summary>
    sealed class Target : Component, ITutorialTarget
    {
        public event Action<ITutorialTarget>? OnTutorialCompleted;
        public bool ui;
        public Transform TutorialArrowTargetTransform => Transform;
        public bool IsUIElement => ui;
        public void Complete() => OnTutorialCompleted?.Invoke(this);
        /// <summary>
        /// An event without handlers is null, so that case is counted as 0.
        /// </summary>
        public int Listeners => OnTutorialCompleted?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row starts with its
    /// own host and an empty queue, and Dispose ends that host afterwards.
    /// </summary>
    readonly GameHost host = new();
    readonly PlayerTutorialController queue;
    readonly GameObject survivor;

    public TutorialPointerTests()
    {
        // Made as the host's own main-thread code, so the survivor's routines resume on the host.
        GameObject made = null!;
        host.Invoke(() => made = GameObject.Instantiate(SurvivorTemplate.Create()));
        survivor = made;
        queue = survivor.GetComponent<PlayerTutorialController>()!;
        host.Run(1);
    }

    public void Dispose() => host.Dispose();

    static Target At(string name, Vector3 position, bool ui = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var target = go.AddComponent<Target>();
        target.ui = ui;
        return target;
    }

    /// <summary>
    /// For example, "+a:5", "+b:10", "done:b" shows a, then b because 10 beats 5, then a again,
    /// since an outranked target stays queued.
    /// </summary>
    public static TheoryData<string, string[], string> Queues => new()
    {
        // Steps: "+name:priority" queues, "done:name" completes, "force" brings the newest to the front.
        { "ties go to the first queued", ["+a:5", "+b:5"], "a" },
        { "the newest wins a tie once forced", ["+a:5", "+b:5", "force"], "b" },
        { "a higher one replaces the shown one", ["+a:5", "+b:10"], "b" },
        { "the lower one returns when the higher completes", ["+a:5", "+b:10", "done:b"], "a" },
        { "a lower one queued later waits", ["+a:10", "+b:5"], "a" },
        { "completing the last leaves nothing", ["+a:5", "done:a"], "" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void TheShownPointerIsTheFirstOfTheHighestPriority(string why, string[] steps, string shown)
    {
        var targets = new Dictionary<string, Target>();
        foreach (var step in steps)
        {
            if (step == "force") queue.ForceLastAddedTutorial();
            else if (step.StartsWith("done:")) targets[step[5..]].Complete();
            else
            {
                // "+a:5" gives the name "a" once the plus is cut off and the text before the colon
                // is taken, and the priority 5 from the text after it.
                var (name, priority) = (step[1..].Split(':')[0], int.Parse(step.Split(':')[1]));
                targets[name] = At(name, new Vector3(targets.Count * 4f, 0f, 8f));
                queue.EnqueueTutorialTarget(targets[name], priority);
            }
        }
        // An empty expected name is turned into null, which is also what the left side yields when
        // the queue has no current target.
        Assert.True((queue.CurrentTarget?.Target as Target)?.GameObject.Name == (shown == "" ? null : shown), why);
        Assert.Equal(shown != "", queue.tutorialArrowControllerGold!.GameObject.ActiveSelf);
    }

    [Fact]
    public void CallbacksRunNewestFirstAndARequeuedTargetCompletesAgain()
    {
        var target = At("station", new Vector3(0f, 0f, 6f));
        var order = new List<int>();
        var requeued = false;
        // The same target is queued three times on purpose: its callbacks pile up on one entry
        // instead of making three.
        queue.EnqueueTutorialTarget(target, 5, () => order.Add(1));
        queue.EnqueueTutorialTarget(target, 5, () => order.Add(2));
        queue.EnqueueTutorialTarget(target, 5, () =>
        {
            order.Add(3);
            // The flag limits the requeue to one, so this callback could not keep the target in
            // the queue for ever if it were run again.
            if (requeued) return;
            requeued = true;
            queue.EnqueueTutorialTarget(target, 5, () => order.Add(4));
        });
        target.Complete();
        // The 4 is absent because a callback queued during completion belongs to the new entry and
        // waits for the next completion.
        Assert.Equal([3, 2, 1], order);
        Assert.Single(queue.AllTargets);
        Assert.Same(target, queue.CurrentTarget!.Target);
        // The requeue happened in the middle of completion, yet exactly one subscription must
        // remain; none would make the next Complete do nothing.
        Assert.Equal(1, target.Listeners);

        target.Complete();
        Assert.Equal([3, 2, 1, 4], order);
        Assert.Empty(queue.AllTargets);
        Assert.Equal(0, target.Listeners);
        Assert.False(queue.tutorialArrowControllerGold!.GameObject.ActiveSelf);
    }

    [Fact]
    public void DeathAndClearingEmptyTheQueueWithoutCallbacks()
    {
        var ran = 0;
        var a = At("a", new Vector3(0f, 0f, 6f));
        queue.EnqueueTutorialTarget(a, 5, () => ran++, hasBlackFill: true);
        Assert.True(queue.blackFillParent!.ActiveSelf);
        queue.DeactivateAll(survivor.GetComponent<PlayerHealthController>());
        Assert.Empty(queue.AllTargets);
        Assert.False(queue.blackFillParent.ActiveSelf);
        Assert.False(queue.tutorialArrowControllerGold!.GameObject.ActiveSelf);
        // Completing a target after the clearing must not reach its old callback; ran is checked
        // at the end of the test and covers this call too.
        a.Complete();

        // The queue accepts the same target again after a clearing, and this time it is emptied
        // with two entries of different priority in it.
        queue.EnqueueTutorialTarget(a, 5, () => ran++);
        queue.EnqueueTutorialTarget(At("b", Vector3.One), 7, () => ran++);
        queue.ForceClearTutorial();
        Assert.Empty(queue.AllTargets);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void AHiddenTargetHidesItsPointerUntilItShowsAgain()
    {
        var button = At("button", Vector3.Zero, ui: true);
        var station = At("station", new Vector3(0f, 0f, 6f));
        queue.EnqueueTutorialTarget(button, 5, hasBlackFill: true);
        // A UI target is pointed at by the hand, not by an arrow.
        Assert.True(queue.IsHandShown);
        button.GameObject.SetActive(false);
        Assert.False(queue.IsHandShown);
        // Only the hand follows the target's visibility; the black fill stays up while the entry
        // is still current.
        Assert.True(queue.blackFillParent!.ActiveSelf);
        button.GameObject.SetActive(true);
        Assert.True(queue.IsHandShown);

        // Priority 9 outranks the button's 5, so the hand gives way to an arrow, and arrowType
        // decides which of the two arrows is switched on.
        queue.EnqueueTutorialTarget(station, 9, arrowType: ArrowType.White);
        Assert.False(queue.IsHandShown);
        Assert.True(queue.tutorialArrowControllerWhite!.GameObject.ActiveSelf);
        Assert.False(queue.tutorialArrowControllerGold!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limit itself is excluded: 2.9 hovers while exactly 3 does not.
    /// </summary>
    public static TheoryData<float, bool> HoverDistances => new() { { 2.9f, true }, { 3f, false }, { 6f, false } };

    [Theory]
    [MemberData(nameof(HoverDistances))]
    public void TheArrowHoversOverItsTargetOnlyBelowThreeUnits(float distance, bool hovers)
    {
        var arrow = queue.tutorialArrowControllerGold!;
        // With no radius the arrow sits on the point it circles, so the row's number really is the
        // distance to the target.
        arrow.distanceFromPlayer = 0f;
        // The arrow circles a point that stands still, so the hover is measured without the survivor's fall.
        arrow.playerVehicleTransform = new GameObject("Still").Transform;
        var target = At("spot", new Vector3(distance, 0f, 0f));
        queue.EnqueueTutorialTarget(target, 5);
        // The point travels to its place over time, so it gets 120 steps to settle before the 0.05
        // tolerance is applied.
        host.Run(120);
        var point = arrow.pointTransform!;
        Assert.Equal(hovers, Vector3.Distance(point.Position, target.Transform.Position + Vector3.UnitY * arrow.targetAboveY) < 0.05f);
        // An arrow that is not hovering keeps its point at its own local origin, so a point
        // stopped halfway fails both checks.
        Assert.Equal(!hovers, point.LocalPosition.Length() < 0.05f);
    }

    [Fact]
    public void AnArrowWithAFloorStaysAtIt()
    {
        var target = At("spot", new Vector3(8f, 0f, 0f));
        queue.EnqueueTutorialTarget(target, 99, minYPostion: 1.5f);
        host.Run(30);
        Assert.Equal(1.5f, queue.tutorialArrowControllerGold!.Transform.Position.Y, 3);
        // Only X and Z are measured, because the floor holds the arrow's height apart from the
        // survivor's and would distort the radius.
        var flat = queue.tutorialArrowControllerGold.Transform.Position - survivor.Transform.Position;
        Assert.Equal(queue.tutorialArrowControllerGold.distanceFromPlayer, new Vector2(flat.X, flat.Z).Length(), 1);
    }
}
