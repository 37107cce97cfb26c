using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// Leaves the hub for a bonus level (a mission, a challenge, the dash tutorial): the level is set first, so the
/// boot scene the reload passes through starts it; the screen fades out and the reload follows half a second later.
/// </summary>
public static class BonusLevelStart
{
    public const float ReloadDelaySeconds = 0.5f;

    public static async void Begin(GameWorldManager.BonusLevel level, object owner)
    {
        GameWorldManager.BonusLevelCurrent = level;
        TransitionCanvas.Instance?.TransitionOut();
        await Wait.Seconds(ReloadDelaySeconds, owner);
        SewerBuilderWorldManager.Instance?.ReloadGame();
    }

    /// <summary>The authored bonus level with this identifier, or none when the world list lacks it.</summary>
    public static GameWorldManager.BonusLevel? Find(string id)
    {
        if (GameWorldManager.Instance is not { } worlds) return null;
        foreach (var level in worlds.AllBonusLevels)
            if (level.ID == id) return level;
        return null;
    }
}
