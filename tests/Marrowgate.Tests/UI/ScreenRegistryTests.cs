/*
 * Checks how the screen registry and the back key controller share the open screens. The registry
 * opens, closes, hides and restores screens, and puts stackable ones on the controller's managed
 * stack; overlays are added to a second, non-managed stack directly. TestScreen records the calls
 * it receives, so a test can tell a real opening from mere bookkeeping. The host must exist before
 * any object is made, and a registry must be given its screens before it wakes.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>A screen that records what the registry and the back key asked of it.</summary>
public class TestScreen : UICanvasElement
{
    /// <summary>
    /// Holds "on" and "off" in the order they were asked for, which exposes repeated or missing
    /// calls that the visible state alone would hide.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void Activate() { Calls.Add("on"); SetShown(true); }
    public override void Deactivate() { Calls.Add("off"); SetShown(false); }
}

/// <summary>
/// The registry finds screens by type, so each role in a test needs its own class. EliteSpinScreen
/// derives from SpinScreen to show that asking for the base type does not find it.
/// </summary>
public class SpinScreen : TestScreen { }
public sealed class EliteSpinScreen : SpinScreen { }
public sealed class PopupScreen : TestScreen { }
public sealed class InventoryScreen : TestScreen { }

[Collection("Game")]
public sealed class ScreenRegistryTests : IDisposable
{
    readonly GameHost host;
    readonly FakeInputSource input = new();
    readonly ExitMenuCanvasController back;
    readonly GameObject quitPanel;

    public ScreenRegistryTests()
    {
        host = new GameHost();
        host.GetSystem<InputSystem>().Source = input;
        back = new GameObject("ExitMenu").AddComponent<ExitMenuCanvasController>();
        quitPanel = new GameObject("QuitPanel");
        quitPanel.SetActive(false);
        back.exitGameObject = quitPanel;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Only builds the screen; it is unknown to the registry until passed to Registry.
    /// </summary>
    static T Screen<T>(bool stackable = false, bool blocked = false, bool keepRunning = false) where T : TestScreen, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<Canvas>();
        var screen = go.AddComponent<T>();
        screen.isStackableCanvasItem = stackable;
        screen.isStackBackArrowBlocked = blocked;
        screen.isCanvasActivated = keepRunning;
        return screen;
    }

    UICanvasManager Registry(params UICanvasElement[] screens)
    {
        var go = new GameObject("Canvas Manager");
        // The object stays inactive until the list is full, because the registry closes its
        // screens on waking and would otherwise find none.
        go.SetActive(false);
        var registry = go.AddComponent<UICanvasManager>();
        registry.allCanvases.AddRange(screens);
        go.SetActive(true);
        return registry;
    }

    [Fact]
    public void ScreensStartClosedExceptThoseThatKeepRunningWithoutTheirSurface()
    {
        var plain = Screen<TestScreen>();
        var inventory = Screen<InventoryScreen>(keepRunning: true);
        Registry(plain, inventory);

        Assert.False(plain.GameObject.ActiveSelf);
        Assert.True(inventory.GameObject.ActiveSelf);
        Assert.False(inventory.GetComponent<Canvas>()!.Enabled);
        // The screens are closed at the start without being asked, so neither one records an
        // "off".
        Assert.Empty(plain.Calls.Concat(inventory.Calls));
    }

    [Fact]
    public void OpeningFindsTheExactTypeAndOpensOnce()
    {
        var elite = Screen<EliteSpinScreen>();
        var popup = Screen<PopupScreen>(stackable: true);
        var registry = Registry(elite, popup);

        Assert.Null(registry.GetCanvasOfType<SpinScreen>());
        Assert.Null(registry.ActivateCanvas<SpinScreen>());
        Assert.Same(elite, registry.GetCanvasOfType<EliteSpinScreen>());
        Assert.Empty(elite.Calls);

        // Opening an open screen again returns the same instance but leaves one "on" and one entry
        // in each list.
        Assert.Same(popup, registry.ActivateCanvas<PopupScreen>());
        Assert.Same(popup, registry.ActivateCanvas<PopupScreen>());
        Assert.Same(popup, registry.ActivateCanvasFromElement(popup));
        Assert.Equal(["on"], popup.Calls);
        Assert.Equal([popup], registry.OpenCanvases);
        Assert.Equal([popup], back.ManagedStack);
        Assert.True(popup.GameObject.ActiveSelf);

        // A screen that was never registered is refused, and the open list stays as it was.
        Assert.Null(registry.ActivateCanvasFromElement(Screen<TestScreen>()));
        Assert.Equal([popup], registry.OpenCanvases);
    }

    [Fact]
    public void ClosingAlwaysAsksTheScreenAndTakesItOffBothLists()
    {
        var popup = Screen<PopupScreen>(stackable: true);
        var plain = Screen<TestScreen>();
        var registry = Registry(popup, plain);

        // This screen was never opened, yet it still gets its "off". Closing null further down
        // does nothing.
        registry.DeactivateCanvas<TestScreen>();
        Assert.Equal(["off"], plain.Calls);

        registry.ActivateCanvas<PopupScreen>();
        registry.DeactivateCanvas(popup);
        registry.DeactivateCanvas(null);
        Assert.Equal(["on", "off"], popup.Calls);
        Assert.Empty(registry.OpenCanvases);
        Assert.Empty(back.ManagedStack);
    }

    [Fact]
    public void HidingAndRestoringLeavesTheExcludedScreenAloneAndShowsLateOpeningsAtTheRestore()
    {
        var hub = Screen<TestScreen>(stackable: true);
        var popup = Screen<PopupScreen>();
        var late = Screen<SpinScreen>(stackable: true);
        var registry = Registry(hub, popup, late);
        registry.ActivateCanvas<TestScreen>();
        registry.ActivateCanvas<PopupScreen>();

        // The second hide comes while the screens are already hidden and must change nothing:
        // popup was left out of the first and still records no "off".
        registry.HideAllCanvas(popup);
        registry.HideAllCanvas(null);
        Assert.True(registry.IsHidden);
        Assert.Empty(back.ManagedStack);
        // While hidden, an opening is only noted in the lists; the screen gets its "on" at the
        // restore.
        registry.ActivateCanvas<SpinScreen>();
        Assert.Empty(late.Calls);
        Assert.Equal([late], back.ManagedStack);

        registry.RevertCanvasHide(popup);
        registry.RevertCanvasHide(popup);

        Assert.Equal(["on", "off", "on"], hub.Calls);
        Assert.Equal(["on"], popup.Calls);
        Assert.Equal(["on"], late.Calls);
        Assert.Equal([hub, popup, late], registry.OpenCanvases);
        // The hub left the back stack when it was hidden and is added again at the restore, so it
        // now comes after the late screen. The open list keeps the order of opening.
        Assert.Equal([late, hub], back.ManagedStack);
    }

    [Fact]
    public void TheBackKeyClosesOverlaysThenScreensThenAsksToQuit()
    {
        var hubScreen = Screen<TestScreen>(stackable: true);
        var overlay = Screen<PopupScreen>();
        var registry = Registry(hubScreen);
        registry.ActivateCanvas<TestScreen>();
        // Adding the same overlay twice must leave a single entry, as one press below closes it
        // and empties the stack.
        back.AddElementToStack(overlay, true);
        back.AddElementToStack(overlay, true);

        PressBack();
        Assert.Equal(["off"], overlay.Calls);
        Assert.Empty(back.NonManagedStack);
        PressBack();
        Assert.Equal(["on", "off"], hubScreen.Calls);
        Assert.Empty(registry.OpenCanvases);
        PressBack();
        Assert.True(quitPanel.ActiveSelf);
        Assert.False(host.IsQuitting);
        PressBack();
        Assert.True(host.IsQuitting);
    }

    [Fact]
    public void ABlockingScreenHoldsTheBackKeyAndScreensOfAnUnloadedSceneAreSkipped()
    {
        var blocking = Screen<TestScreen>(stackable: true, blocked: true);
        var registry = Registry(blocking);
        registry.ActivateCanvas<TestScreen>();
        // A blocking screen swallows the key: it is not closed, and the quit panel does not come
        // up behind it either.
        PressBack();
        PressBack();
        Assert.Equal(["on"], blocking.Calls);
        Assert.False(quitPanel.ActiveSelf);

        var gone = Screen<PopupScreen>(stackable: true);
        back.AddElementToStack(gone, false);
        var goneOverlay = Screen<PopupScreen>();
        back.AddElementToStack(goneOverlay, true);
        blocking.GameObject.Destroy();
        gone.GameObject.Destroy();
        goneOverlay.GameObject.Destroy();
        // The destroyed objects are gone only after a frame. One press then clears the dead
        // entries and goes on to the quit panel, with no presses lost on them.
        host.Step(1f / 60f);

        PressBack();
        Assert.Empty(back.ManagedStack);
        Assert.True(quitPanel.ActiveSelf);
    }

    [Fact]
    public void TheQuitPanelPausesTheLevelUntilCancelled()
    {
        // The controller passes itself as the holder of the pause, so the list shows that opening
        // adds one hold and cancelling takes the same one away.
        var holders = new List<object>();
        ExitMenuCanvasController.AddLevelPause = holders.Add;
        ExitMenuCanvasController.RemoveLevelPause = h => holders.Remove(h);

        PressBack();
        Assert.Equal([back], holders);
        back.OnExitButtonPressed();
        Assert.Empty(holders);
        Assert.False(quitPanel.ActiveSelf);
    }

    /// <summary>
    /// Powerups run only when the hub has not been loaded before. Offers run on later visits too,
    /// but not once a review has been asked for.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void StartOfSceneHooksRunOneFrameIn(bool hubLoaded, bool askedForReview, bool offers, bool powerups)
    {
        var fired = new List<string>();
        UICanvasManager.HubVisit = () => (hubLoaded, askedForReview);
        UICanvasManager.OfferPopupTrigger += () => fired.Add("offers");
        UICanvasManager.TimedPowerupTrigger += () => fired.Add("powerups");
        Registry();

        // Nothing may fire in the first frame. The two frames after it give the hooks time to run,
        // and comparing with the distinct list shows that none ran twice.
        host.Step(1f / 60f);
        Assert.Empty(fired);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        Assert.Equal(offers, fired.Contains("offers"));
        Assert.Equal(powerups, fired.Contains("powerups"));
        Assert.Equal(fired.Distinct(), fired);
    }

    [Fact]
    public void ASecondRegistryInTheSceneGivesWay()
    {
        var first = Registry();
        // The first registry keeps its place, and the newcomer's object is already dead without a
        // frame being stepped.
        var second = Registry();
        Assert.Same(first, UICanvasManager.Instance);
        Assert.False(second.GameObject.IsAlive);
        Assert.Contains("Instance of this singleton already exists! New: Canvas Manager | Existing: Canvas Manager", host.Logs.Errors);
    }

    void PressBack()
    {
        // The key press is only seen by the frame that follows, so both belong together.
        input.PressBack();
        host.Step(1f / 60f);
    }
}
