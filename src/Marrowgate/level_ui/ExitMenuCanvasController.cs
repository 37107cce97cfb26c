using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Platform.Ads;
using Marrowgate.UI;
using Marrowgate.Utility;

/// <summary>
/// The back key: closes the topmost screen, popups and overlays before the screens the registry opened; with
/// nothing open it asks whether to quit. Kept for the whole game, so it serves the hub and every level.
/// </summary>
public sealed class ExitMenuCanvasController : Component
{
    sealed class Slots
    {
        public Action<object>? AddLevelPause, RemoveLevelPause;
    }

    static Slots State => HostState<Slots>.Current;

    /// <summary>The quit confirmation panel.</summary>
    public GameObject? exitGameObject;

    readonly List<UICanvasElement> blockingCanvasStack = new();
    readonly List<UICanvasElement> blockingCanvasStackNonManaged = new();

    /// <summary>
    /// Pauses and resumes the running level with a holder while the quit panel shows; installed by the level's
    /// game manager, absent in the hub.
    /// </summary>
    public static Action<object>? AddLevelPause { get => State.AddLevelPause; set => State.AddLevelPause = value; }
    public static Action<object>? RemoveLevelPause { get => State.RemoveLevelPause; set => State.RemoveLevelPause = value; }

    public static ExitMenuCanvasController? Instance => SingleInstance.Live<ExitMenuCanvasController>();

    /// <summary>Screens the registry opened, last on top.</summary>
    public IReadOnlyList<UICanvasElement> ManagedStack => blockingCanvasStack.AsReadOnly();
    /// <summary>Popups and overlays that pushed themselves, last on top.</summary>
    public IReadOnlyList<UICanvasElement> NonManagedStack => blockingCanvasStackNonManaged.AsReadOnly();

    bool QuitPanelShown => exitGameObject.IsLive() && exitGameObject!.ActiveSelf;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        exitGameObject ??= ExitMenuQuitPanel.Build(this);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    protected override void Update()
    {
        if (!GameInput.BackPressed) return;
        // An ad covers every screen: the back key closes it when it may close and never reaches what lies under it.
        if (HouseAdScreen.Showing is { } ad) ad.OnCloseButtonPressed();
        else DoBackArrow();
    }

    public void AddElementToStack(UICanvasElement element, bool isNonManaged)
    {
        var stack = isNonManaged ? blockingCanvasStackNonManaged : blockingCanvasStack;
        if (!stack.Contains(element)) stack.Add(element);
    }

    public void RemoveElementFromStack(UICanvasElement element)
    {
        blockingCanvasStack.Remove(element);
        blockingCanvasStackNonManaged.Remove(element);
    }

    /// <summary>One back press: closes at most one screen; screens gone with an earlier scene are dropped on the way.</summary>
    public void DoBackArrow()
    {
        while (true)
        {
            if (QuitPanelShown)
            {
                OnConfirmCloseGameButtonPressed();
                return;
            }
            if (blockingCanvasStack.Count == 0 && blockingCanvasStackNonManaged.Count == 0)
            {
                if (exitGameObject.IsLive()) exitGameObject!.SetActive(true);
                AddLevelPause?.Invoke(this);
                return;
            }
            if (blockingCanvasStackNonManaged.Count > 0)
            {
                var top = blockingCanvasStackNonManaged[^1];
                RemoveElementFromStack(top);
                if (top.IsLive())
                {
                    if (!top.IsStackBackArrowBlocked) top.Deactivate();
                    return;
                }
                continue;
            }
            var managed = blockingCanvasStack[^1];
            if (!managed.IsLive())
            {
                blockingCanvasStack.RemoveAt(blockingCanvasStack.Count - 1);
                continue;
            }
            if (managed.IsStackBackArrowBlocked) return;
            if (UICanvasManager.Instance is { } registry) registry.DeactivateCanvas(managed);
            else
            {
                managed.Deactivate();
                RemoveElementFromStack(managed);
            }
            return;
        }
    }

    /// <summary>The quit panel's cancel button.</summary>
    public void OnExitButtonPressed()
    {
        if (exitGameObject.IsLive()) exitGameObject!.SetActive(false);
        RemoveLevelPause?.Invoke(this);
    }

    /// <summary>The quit panel's confirm button.</summary>
    public void OnConfirmCloseGameButtonPressed() => GameHost.Current.Quit();
}
