using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Scenes;
using Marrowgate.Platform;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes that show one piece of the interface by itself, for checking how it draws (--scene NAME): the settings
/// overlay open with its language picker, a prompt box typing, the rating dialog of the local store, and the
/// level's heads-up display busy in the practice yard with a horde or a boss. A development run (--debug) adds
/// the debug panel's.
/// </summary>
public static class CheckScenes
{
    public const string Settings = "SettingsSample";
    public const string Prompt = "PromptSample";
    public const string Rating = "RatingSample";
    public const string Debug = "DebugSample";
    public const string HeadsUp = "HeadsUpSample";
    public const string HeadsUpBoss = "HeadsUpBossSample";
    public const string WorldSelection = "WorldSelectionSample";
    public const string HardModeWarning = "HardModeWarningSample";

    /// <summary>A message with a tag, long enough to be still typing in the first second.</summary>
    public const string PromptText = "Down here the <b>sewer kings</b> still rule. Bring me ten rat king teeth and the old vault is yours.";

    public static void Register(GameHost host, bool development)
    {
        host.Scenes.Register(Settings, scene =>
        {
            Backdrop();
            var overlay = new GameObject("ConstantCanvas").AddComponent<ConstantCanvas>();
            Later(overlay.Activate);
        });
        host.Scenes.Register(Prompt, scene =>
        {
            Backdrop();
            var registry = Content.HubScreens.Build();
            Later(() => registry.GetCanvasOfType<StaggeredTextDisplayer>()!.EnqueueTextPrompt(PromptText, false, false));
        });
        host.Scenes.Register(Rating, scene =>
        {
            Backdrop();
            Later(() => _ = PlatformServices.Current.Review.LaunchReviewFlow(new ReviewInfo("local")));
        });
        host.Scenes.Register(HeadsUp, scene =>
        {
            Content.TestRange.Build(scene);
            Later(() => _ = HeadsUpCheck.Play());
        });
        host.Scenes.Register(HeadsUpBoss, scene =>
        {
            Content.TestRange.BuildWithBoss(scene);
            Later(() => _ = HeadsUpCheck.Play());
        });
        host.Scenes.Register(WorldSelection, _ => WorldSelectionCheck.Build(warning: false));
        host.Scenes.Register(HardModeWarning, _ => WorldSelectionCheck.Build(warning: true));
        host.Scenes.Register(PayDownCheck.SceneName, PayDownCheck.Build);
        if (development)
            host.Scenes.Register(Debug, scene =>
            {
                Backdrop();
                // The remote tuning's managers read their variables, as at a boot, so the panel has some to list.
                new GameObject("SplitrunManager").AddComponent<Managers.SplitrunManager>();
                new GameObject("ZombieDetailManager").AddComponent<Managers.ZombieDetailManager>();
                Later(() => DebugCanvasController.Toggle());
            });
    }

    /// <summary>Once the scene's objects have woken, in its first frame.</summary>
    static async void Later(Action action)
    {
        await Wait.NextFrame();
        action();
    }

    static void Backdrop()
    {
        var camera = new GameObject("Check Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.1f, 0.11f, 0.13f);
    }
}
