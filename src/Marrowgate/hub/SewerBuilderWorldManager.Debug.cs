using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Platform.Ads;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

public sealed partial class SewerBuilderWorldManager
{
    public const string DebugMissionScene = "Desert Large 2";

    /// <summary>A developer's shortcut into a challenge of one scene at a level; only with the developer options on.</summary>
    public void DoDebugMission(int level)
    {
        if (!HouseAdSettings.DeveloperOptions) return;
        var definition = new ScriptableGameWorld.GameLevel { AllScenes = [new ScriptableGameWorld.GameScene { SceneName = DebugMissionScene }] };
        GameWorldManager.BonusLevelCurrent = new GameWorldManager.BonusLevel(definition, GameWorldManager.BonusLevelType.Challenge, level, "");
        TransitionCanvas.Instance?.TransitionOut();
        ReloadGame();
    }
}
