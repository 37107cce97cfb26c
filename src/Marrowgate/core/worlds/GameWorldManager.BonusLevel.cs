using Marrowgate.Meta;

namespace Marrowgate.Managers;

public sealed partial class GameWorldManager
{
    public enum BonusLevelType { None = 0, Mission = 1, Challenge = 2, DashTutorial = 3 }

    /// <summary>
    /// A level started from the hub outside the world order: a mission, a challenge or the dash tutorial.
    /// It plays with the difficulty and loot of <see cref="WorldLevelTarget"/> and always in normal mode.
    /// </summary>
    public sealed record BonusLevel(ScriptableGameWorld.GameLevel Level, BonusLevelType LevelType, int WorldLevelTarget, string ID)
    {
        public int SubLevelCurrent { get; set; }

        /// <summary>The recommended weapon power shown for a challenge.</summary>
        public double GetWPTarget()
        {
            var table = GameWorldProgressionStaticDictionaryContainer.HealthArray;
            return table[Math.Clamp(WorldLevelTarget, 0, table.Count - 1)];
        }
    }
}
