using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The scene's screen registry: opens and closes its screens by type or by object, keeps the open ones in the
/// order they were opened, hides and restores them all at once, and hands stackable screens to the back-button
/// stack. It lives and dies with its scene.
/// </summary>
public sealed class UICanvasManager : Component
{
    sealed class Slots
    {
        public Func<(bool HubLoaded, bool DidShowRateMe)> HubVisit = () => (false, false);
        public Action? OfferPopupTrigger, TimedPowerupTrigger;
    }

    static Slots State => HostState<Slots>.Current;

    /// <summary>The scene's currency bar.</summary>
    public CurrencyCanvas? currencyCanvas;
    /// <summary>Every managed screen of the scene; lookups take the first match.</summary>
    public List<UICanvasElement> allCanvases = new();

    readonly List<UICanvasElement> currentCanvasStack = new();
    bool isHidden;

    /// <summary>
    /// Whether the hub is loaded and, if so, whether it asked for a store review on this visit; installed by the
    /// hub. Without a hub the scene is a level.
    /// </summary>
    public static Func<(bool HubLoaded, bool DidShowRateMe)> HubVisit { get => State.HubVisit; set => State.HubVisit = value; }

    /// <summary>The start-of-scene trigger of the full-screen offer popup (not on a hub visit that asked for a review).</summary>
    public static event Action? OfferPopupTrigger { add => State.OfferPopupTrigger += value; remove => State.OfferPopupTrigger -= value; }

    /// <summary>The start-of-scene trigger of the timed power-ups (levels only).</summary>
    public static event Action? TimedPowerupTrigger { add => State.TimedPowerupTrigger += value; remove => State.TimedPowerupTrigger -= value; }

    public static UICanvasManager? Instance => SingleInstance.Live<UICanvasManager>();

    public CurrencyCanvas? CurrencyCanvas => currencyCanvas;
    public IReadOnlyList<UICanvasElement> AllCanvases => allCanvases.AsReadOnly();
    /// <summary>The open screens in the order they were opened.</summary>
    public IReadOnlyList<UICanvasElement> OpenCanvases => currentCanvasStack.AsReadOnly();
    public bool IsHidden => isHidden;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        foreach (var screen in allCanvases)
        {
            if (!screen.IsLive()) continue;
            var keepRunning = screen.IsCanvasActivated;
            screen.GameObject.SetActive(keepRunning);
            if (keepRunning && screen.GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
        }
    }

    protected override void Start()
    {
        if (SingleInstance.IsRegistered(this)) _ = FireSceneStartHooks();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    async Task FireSceneStartHooks()
    {
        await Wait.NextFrame(this);
        var (hubLoaded, askedForReview) = HubVisit();
        if (!hubLoaded || !askedForReview) State.OfferPopupTrigger?.Invoke();
        if (!hubLoaded) State.TimedPowerupTrigger?.Invoke();
    }

    /// <summary>The first registered screen whose type is exactly <typeparamref name="T"/>; a subclass does not count.</summary>
    public T? GetCanvasOfType<T>() where T : UICanvasElement
    {
        foreach (var screen in allCanvases)
            if (screen is not null && screen.GetType() == typeof(T)) return (T)screen;
        return null;
    }

    public T? ActivateCanvas<T>() where T : UICanvasElement
    {
        var screen = GetCanvasOfType<T>();
        if (screen is null) return null;
        Open(screen);
        return screen;
    }

    public UICanvasElement? ActivateCanvasFromElement(UICanvasElement? element)
    {
        var screen = element is null ? null : allCanvases.FirstOrDefault(s => ReferenceEquals(s, element));
        if (screen is null) return null;
        Open(screen);
        return screen;
    }

    void Open(UICanvasElement screen)
    {
        if (currentCanvasStack.Contains(screen)) return;
        currentCanvasStack.Add(screen);
        if (screen.IsStackableCanvasItem) ExitMenuCanvasController.Instance?.AddElementToStack(screen, false);
        if (!isHidden) screen.Activate();
    }

    /// <summary>Closes a screen, calling its <c>Deactivate</c> even when it is not open; the screens guard themselves.</summary>
    public void DeactivateCanvas(UICanvasElement? element)
    {
        if (element is null) return;
        element.Deactivate();
        if (element.IsStackableCanvasItem) ExitMenuCanvasController.Instance?.RemoveElementFromStack(element);
        currentCanvasStack.Remove(element);
    }

    public void DeactivateCanvas<T>() where T : UICanvasElement => DeactivateCanvas(GetCanvasOfType<T>());

    /// <summary>Hides every open screen but <paramref name="exclude"/>; the open list stays, so the hide can be reverted.</summary>
    public void HideAllCanvas(UICanvasElement? exclude)
    {
        if (isHidden) return;
        isHidden = true;
        foreach (var screen in currentCanvasStack.ToArray())
        {
            if (ReferenceEquals(screen, exclude)) continue;
            if (screen.IsStackableCanvasItem) ExitMenuCanvasController.Instance?.RemoveElementFromStack(screen);
            screen.Deactivate();
        }
    }

    /// <summary>Shows again every open screen but <paramref name="exclude"/>, including those opened while hidden.</summary>
    public void RevertCanvasHide(UICanvasElement? exclude)
    {
        if (!isHidden) return;
        isHidden = false;
        foreach (var screen in currentCanvasStack.ToArray())
        {
            if (ReferenceEquals(screen, exclude)) continue;
            if (screen.IsStackableCanvasItem) ExitMenuCanvasController.Instance?.AddElementToStack(screen, false);
            screen.Activate();
        }
    }
}
