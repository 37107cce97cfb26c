using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes that show one of the hub's progression boards by itself, for checking how it draws (--scene NAME): the
/// hub's screen registry is built over a plain backdrop and the board is opened in the first frame; the refinery's
/// sample shows its machine with the panel open above it.
/// </summary>
public static class HubBoardChecks
{
    public static readonly IReadOnlyList<(string Scene, string Screen)> Boards =
    [
        ("HeroPowersSample", "HeroPowerCanvas"),
        ("MissionsSample", "MissionManCanvas"),
        ("ChallengesSample", "ChallengeCanvas"),
    ];

    public const string Refinery = "RefinerySample";
    public const string Quest = "QuestSample";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Quest, _ =>
        {
            new GameObject("Check Camera").AddComponent<Camera>().ClearColor = new Color(0.1f, 0.11f, 0.13f);
            var registry = Content.HubScreens.Build();
            var quest = Managers.ItemCatalog.Current.Quests.FirstOrDefault();
            Later(() =>
            {
                if (quest is not null) registry.GetCanvasOfType<SewerGameplay.UI.SewerBaseCanvasController>()?.QuestCanvas?.ActivateThisDisplay(quest, "Old Rusk", null, 1f);
            });
        });
        host.Scenes.Register(Refinery, _ =>
        {
            var camera = new GameObject("Check Camera").AddComponent<Camera>();
            camera.ClearColor = new Color(0.1f, 0.11f, 0.13f);
            camera.Transform.Position = new System.Numerics.Vector3(0f, 6f, -6f);
            camera.Transform.LookAt(new System.Numerics.Vector3(0f, 1.5f, 1.9f));
            var station = new GameObject("SkullCrusherArea");
            station.SetActive(false);
            var area = station.AddComponent<SkullCrusherArea>();
            Content.RefineryKit.Build(area, System.Numerics.Vector3.Zero);
            station.SetActive(true);
            Later(() => area.skullCrusherCanvas?.Activate());
        });
        foreach (var (name, screen) in Boards)
            host.Scenes.Register(name, _ =>
            {
                var camera = new GameObject("Check Camera").AddComponent<Camera>();
                camera.ClearColor = new Color(0.1f, 0.11f, 0.13f);
                Content.HubScreens.Build();
                Later(() => HubScreenCatalog.TryOpen(screen));
            });
    }

    static async void Later(Action action)
    {
        await Wait.NextFrame();
        action();
    }
}
