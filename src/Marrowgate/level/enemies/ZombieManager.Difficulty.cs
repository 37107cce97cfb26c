/*
 * Turns the saved results and progress into the level's enemy health, push and speed. FromGame
 * gathers prefs, world state and tunables into one record, and ComputeDifficulty works from that
 * record and the health table alone. Awake runs both once and AddZombie applies the stored result,
 * so prefs that change during the level do not alter it.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Meta;

namespace Marrowgate.Managers;

/// <summary>The level's difficulty: every enemy's maximum health, and the push-back and speed multipliers.</summary>
public sealed partial class ZombieManager
{
    /// <summary>What the difficulty is made of, read once when the registry is created.</summary>
    public sealed record DifficultyInputs(
        float SkillValue,
        int LevelIndex,
        bool HardMode,
        bool AllWorldsCompleted,
        bool LastLevelWon,
        bool LastLevelWasRvUpgrade,
        bool DidUpgradeLastLevel,
        int MaxLevelProgress,
        bool DidFailPayout,
        double HealthMultiplier,
        float HardModePush,
        float HardModeSpeed,
        float SkillCurveMultiplier)
    {
        /// <summary>The inputs of the running game for a skill value.</summary>
        public static DifficultyInputs FromGame(float skillValue)
        {
            // A bonus level switches hard mode off and supplies its own level index; without a
            // bonus level or a world manager the index is 0.
            var worlds = GameWorldManager.Instance;
            var bonus = GameWorldManager.BonusLevelCurrent;
            var hard = GameWorldManager.CurrentHardMode && bonus is null;
            var level = bonus?.WorldLevelTarget ?? worlds?.GetCurrentTrackLevelIndexForDifficultyCalculations(false, false) ?? 0;
            return new DifficultyInputs(
                skillValue,
                level,
                hard,
                Prefs.GetInt(hard ? ScriptableGameWorld.AllWorldsCompletedKey + GameWorldManager.HardSuffix : ScriptableGameWorld.AllWorldsCompletedKey, 0) == 1,
                Prefs.GetInt("LastLevelResult", 1) == 1,
                Prefs.GetInt("WasLastLevelAnRVUpgrade", 0) == 1,
                Prefs.GetInt("DidUpgradeLastLevel", 0) == 1,
                worlds?.MaxLevelProgress ?? 0,
                ZombieManager.DidFailPayout,
                Tunevault.NewDifficultyHealthMultiplier.Value,
                (float)Tunevault.HardModePush.Value,
                (float)Tunevault.HardModeSpeed.Value,
                (float)Tunevault.SkillCurveMultiplier.Value);
        }
    }

    public readonly record struct Difficulty(double Health, float Push, float Speed);

    /// <summary>Relief on health once every world of the mode has been completed.</summary>
    public const float CompletionRelief = 0.15f;

    public static Difficulty ComputeDifficulty(DifficultyInputs i, IReadOnlyList<double> healthArray)
    {
        // Relief only deepens the two factors below: a loss with all worlds completed gives 0.8 -
        // 0.15 = 0.65, while a win without an RV upgrade leaves health unchanged.
        double c = i.AllWorldsCompleted ? CompletionRelief : 0;
        var r = i.LastLevelWon ? 1 : 0.8 - c;
        var u = i.LastLevelWasRvUpgrade ? 0.9 - c : 1;
        double p = 1, f = 1;
        if (i.DidUpgradeLastLevel && i.MaxLevelProgress < 30)
        {
            p = 0.9;
            f = i.DidFailPayout ? 0.9 : 1;
        }
        // Indexes past the table's end keep its last entry.
        var baseHealth = healthArray.Count == 0 ? 100 : healthArray[Math.Clamp(i.LevelIndex, 0, healthArray.Count - 1)];
        var health = baseHealth * r * u * p * f * i.HealthMultiplier;

        if (i.HardMode) return new Difficulty(health, i.HardModePush, i.HardModeSpeed);
        // With a curve multiplier of 1, skill 3 gives s = 0.5, so push 0.5 and speed 1; skill 7.5
        // gives s = 1.25, so push stays at its floor and speed is 1.25.
        var s = i.SkillValue * i.SkillCurveMultiplier / 6f;
        return new Difficulty(health, Math.Clamp(1f - s, 0.5f, 1f), Math.Clamp(s, 1f, 1.5f));
    }
}
