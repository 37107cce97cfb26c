/*
 * Sets up a camera, the two managers if none exist yet, and the hub's screens, then presses the
 * screens' own button handlers over the next frames. Build returns before anything is open, as the
 * opening runs on in a task that waits a frame first.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>The hub's world selection open over its main screen, and optionally the hard-mode warning over it.</summary>
public static class WorldSelectionCheck
{
    public static void Build(bool warning)
    {
        var camera = new GameObject("Check Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.1f, 0.11f, 0.13f);
        if (CurrencyManager.Instance is null) new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        if (GameWorldManager.Instance is null) new GameObject("GameWorldManager").AddComponent<GameWorldManager>();
        var registry = Content.HubScreens.Build();
        // The task is discarded, so an exception in it, such as from a screen not found, does not
        // reach the caller.
        _ = Open(registry, warning);
    }

    static async Task Open(UICanvasManager registry, bool warning)
    {
        await Wait.NextFrame();
        registry.ActivateCanvas<SewerBaseCanvasController>();
        registry.GetCanvasOfType<FullScreenLevelSelectionPopupController>()!.OnActivateButtonPressed();
        if (!warning) return;
        await Wait.NextFrame();
        // The toggle is searched for among inactive objects too, so it is found even while its
        // part of the screen is hidden.
        registry.GetComponentInChildren<HardModeToggle>(includeInactive: true)!.OnToggleButtonPressed();
    }
}
