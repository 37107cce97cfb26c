using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Hosting;

/// <summary>Boots the game straight into a bonus level, as the hub's mission and challenge boards start one after the tutorial.</summary>
public static class BonusLevelBoot
{
    public static GameTestHost Start(string bonusLevelId, bool placeSurvivor, MemoryPrefsStore? prefs = null)
    {
        prefs ??= new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var game = new GameTestHost(prefs, boot: false, placeSurvivor: placeSurvivor);
        game.Do(() =>
        {
            SceneLoadManager.LaunchSewer = false;
            var catalog = GameWorldCatalog.Load(Path.Combine(game.Setup.ContentFolder, "worlds"));
            GameWorldManager.BonusLevelCurrent = catalog.BonusLevels.Single(b => b.ID == bonusLevelId);
        });
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        return game;
    }
}
