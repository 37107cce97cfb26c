/*
 * Checks four small interface components on bare objects in a GameHost, without the game's
 * screens. One test collects the reports of the activation tracker; the other sets up a destroy
 * helper, a version label and an animated button together, runs two frames and then checks what
 * each did.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Tests.Periphery;

/// <summary>The small interface components: shown and hidden reports, the destruction notice, the version, the pressed look.</summary>
[Collection("Game")]
public sealed class SmallComponentTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Notified : IOnDestroyHelper
    {
        public int Count;
        public void OnHelperDestroyed() => Count++;
    }

    [Fact]
    public void TheTrackerReportsShowingHidingAndWhereItWasMoved()
    {
        var reports = new List<bool>();
        host.Invoke(() =>
        {
            var hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            var tracker = new GameObject("Tracker").AddComponent<SimpleActivationTrackingController>();
            // Subscribed after the component was added to an active object, so showing it for the
            // first time is not among the reports.
            tracker.OnActivationStatusChanged += reports.Add;
            tracker.GameObject.SetActive(false);
            tracker.GameObject.SetActive(true);
            tracker.AttachToObject(hidden.Transform);
            tracker.AttachToObject(new GameObject("Shown").Transform);
        });
        // Hiding and showing give false, true. The two moves give the other four: false while
        // under the hidden parent, true once under the shown one, so a move reports even where the
        // object's own active flag stays the same.
        Assert.Equal([false, true, false, false, true, true], reports);
    }

    [Fact]
    public void TheDestroyHelperTellsItsObjectOnceAndTheVersionAndPressedLookShow()
    {
        var notified = new Notified();
        Label version = null!;
        Animator animator = null!;
        ButtonAnimationHelper pressed = null!;
        host.Invoke(() =>
        {
            var helper = new GameObject("WepCanvasDestroyHelper").AddComponent<DestroyHelper>();
            // Set before the destruction, since this is the object the helper tells.
            helper.AttachedObject = notified;
            helper.GameObject.Destroy();
            var labelled = new GameObject("Version");
            labelled.AddComponent<RectTransform>();
            version = labelled.AddComponent<Label>();
            labelled.AddComponent<GameVersionDisplay>();
            var button = new GameObject("Button");
            animator = button.AddComponent<Animator>();
            // The helper switches this parameter, so the controller has to declare it, by the same
            // name and as a Bool.
            animator.Controller = new AnimatorController("Button").AddParameter("Clicking", AnimatorParameterType.Bool);
            pressed = button.AddComponent<ButtonAnimationHelper>();
        });
        host.Run(2, 1f / 60f);
        // Still 1 after two frames, so the notice is not repeated.
        Assert.Equal(1, notified.Count);
        Assert.Equal(ApplicationVersion.Text, version.Text);
        host.Invoke(() =>
        {
            pressed.OnPointerDown(new PointerEventData());
            Assert.True(animator.GetBool("Clicking"));
            // Leaving the button ends the pressed look without a pointer-up, as when a finger
            // slides off it.
            pressed.OnPointerExit(new PointerEventData());
            Assert.False(animator.GetBool("Clicking"));
        });
    }
}
