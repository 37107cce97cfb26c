/*
 * Holds where the player stands in one world and which items may still drop there. Play moves
 * through IncrementSubLevel, which steps through the scenes and calls IncrementLevelOn after the
 * last one; after the last level that method resets the position and raises OnWorldFinished
 * through SetNumTimesCompleted, which GameWorldManager answers by activating the next world. The
 * progress methods work on the mode suffix they are given, while the drop and rarity methods take
 * the running mode from GameWorldManager.
 */
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.Meta;

/// <summary>
/// One world: its levels in play order, each a list of sub-level scenes, with its drop caps and rarity limits.
/// Its progress lives in the preferences store under keys prefixed with <see cref="ID"/> and suffixed with the
/// mode ("_Hard" in hard mode); every setter flushes the store at once.
/// </summary>
public sealed partial class ScriptableGameWorld
{
    /// <summary>
    /// Shared by all worlds, so it carries no ID prefix; GameWorldManager sets it when the last
    /// world of a mode is completed.
    /// </summary>
    public const string AllWorldsCompletedKey = "AllWorldsCompleted";

    public event Action<ScriptableGameWorld>? OnWorldFinished;

    /// <summary>
    /// Prefixes the progress keys and names the world in saved lists, so changing it loses stored
    /// progress.
    /// </summary>
    public string ID = "";
    public LocalizedString WorldName = new(GameWorldManager.WorldTable, "");
    public string DisplaySprite = "";
    public GameLevel[] AllLevels = [];
    public int WorldIndex;
    public ItemRarity MaxRarity;
    public ItemRarity MaxRarityHardMode;
    public DropRestriction[] RegularModeDropRestrictions = [];
    public DropRestriction[] HardModeDropRestrictions = [];

    public enum LevelType { Basic = 0, Boss = 1 }

    public sealed class GameLevel
    {
        public GameScene[] AllScenes = [];
        public LevelType LevelType;
        /// <summary>
        /// Numbers the level for difficulty, loot and GetUnlockTextForLevel, apart from its
        /// position in AllLevels.
        /// </summary>
        public int AssignedLevelIndex;
    }

    public sealed class GameScene
    {
        public string SceneName = "";
    }

    static string ModeSuffix => GameWorldManager.CurrentModeSuffix;
    static bool HardMode => GameWorldManager.CurrentHardMode;

    DropRestriction[] CurrentRestrictions => HardMode ? HardModeDropRestrictions : RegularModeDropRestrictions;

    public bool GetUnlockedStatus(string suffix) => Prefs.GetInt(ID + "_Unlocked" + suffix) == 1;
    public void SetUnlockedStatus(bool value, string suffix) => Write(ID + "_Unlocked" + suffix, value ? 1 : 0);

    public bool GetHasShownUnlock(string suffix) => Prefs.GetInt(ID + "_UnlockShown" + suffix) == 1;
    public void SetHasShownUnlock(bool value, string suffix) => Write(ID + "_UnlockShown" + suffix, value ? 1 : 0);

    public int GetNumTimesCompleted(string suffix) => StoredValues.ReadCount(ID + "_NumTimesCompleted" + suffix);

    /// <summary>Keeps the larger count; the world-finished event follows every write, whatever the value.</summary>
    public void SetNumTimesCompleted(int value, string suffix)
    {
        Write(ID + "_NumTimesCompleted" + suffix, Math.Max(GetNumTimesCompleted(suffix), value));
        OnWorldFinished?.Invoke(this);
    }

    public bool IsWorldCompleted(string suffix) => GetNumTimesCompleted(suffix) > 0;

    public int GetMaxWorldLevelOn(string suffix) => StoredValues.ReadCount(ID + "_LevelOnMax" + suffix);
    public void SetMaxWorldLevelOn(int value, string suffix) => Write(ID + "_LevelOnMax" + suffix, Math.Max(GetMaxWorldLevelOn(suffix), value));

    public int GetWorldLevelOn(string suffix) => StoredValues.ReadCount(ID + "_LevelOnCurrent" + suffix);
    /// <summary>
    /// The inner Math.Max keeps the upper bound at 0 for a world without levels; Math.Clamp throws
    /// when the maximum is below the minimum.
    /// </summary>
    public void SetWorldLevelOn(int value, string suffix) => Write(ID + "_LevelOnCurrent" + suffix, Math.Clamp(value, 0, Math.Max(0, AllLevels.Length - 1)));

    public int GetSubLevelOnCurrent(string? suffix = null) => StoredValues.ReadCount(ID + "_SubLevelOnCurrent" + (suffix ?? ModeSuffix));
    /// <summary>
    /// Stored without a range check; GetSceneOn clamps it to the scenes of the level when reading.
    /// </summary>
    public void SetSubLevelOnCurrent(int value, string suffix) => Write(ID + "_SubLevelOnCurrent" + suffix, value);

    public int GetLevelLength() => AllLevels.Length;

    /// <summary>The current level of the mode; null (logged) only for a world without levels.</summary>
    public GameLevel? GetLevelOn(string? suffix = null)
    {
        if (AllLevels.Length == 0)
        {
            Engine.Logging.Log.ErrorOnce("world-without-levels:" + ID, $"World {ID} has no levels.");
            return null;
        }
        // Clamped again on reading, because a stored position may lie beyond a level list that has
        // become shorter.
        return AllLevels[Math.Clamp(GetWorldLevelOn(suffix ?? ModeSuffix), 0, AllLevels.Length - 1)];
    }

    public string GetSceneOn(string? suffix = null)
    {
        suffix ??= ModeSuffix;
        var level = GetLevelOn(suffix);
        if (level is null || level.AllScenes.Length == 0) return "";
        return level.AllScenes[Math.Clamp(GetSubLevelOnCurrent(suffix), 0, level.AllScenes.Length - 1)].SceneName;
    }

    /// <summary>
    /// With 3 scenes, sub-level 1 gives 2 &gt;= 3 and is not final, while sub-level 2 is. A level
    /// without scenes is final at once.
    /// </summary>
    public bool IsFinalSubLevel(string? suffix = null)
    {
        suffix ??= ModeSuffix;
        return GetSubLevelOnCurrent(suffix) + 1 >= (GetLevelOn(suffix)?.AllScenes.Length ?? 0);
    }

    /// <summary>Moves to the next scene of the level, or to the next level after the last scene (true then).</summary>
    public bool IncrementSubLevel(string suffix)
    {
        if (IsFinalSubLevel(suffix))
        {
            IncrementLevelOn(suffix);
            return true;
        }
        SetSubLevelOnCurrent(GetSubLevelOnCurrent(suffix) + 1, suffix);
        return false;
    }

    /// <summary>
    /// With 10 levels, finishing position 9 records 10 as the maximum, returns the position to 0
    /// and adds one completion.
    /// </summary>
    public void IncrementLevelOn(string suffix)
    {
        var position = GetWorldLevelOn(suffix);
        SetMaxWorldLevelOn(position + 1, suffix);
        SetSubLevelOnCurrent(0, suffix);
        if (position + 1 < AllLevels.Length)
        {
            SetWorldLevelOn(position + 1, suffix);
            return;
        }
        ClearAllRestrictions();
        SetWorldLevelOn(0, suffix);
        // Must come last: it raises OnWorldFinished, and by then the position is already back at
        // the start.
        SetNumTimesCompleted(GetNumTimesCompleted(suffix) + 1, suffix);
    }

    /// <summary>Once every world of the mode is completed, anything up to Legendary may drop everywhere.</summary>
    public ItemRarity GetMaxRarity()
    {
        if (AllWorldsCompleted(HardMode)) return ItemRarity.Legendary;
        return HardMode ? MaxRarityHardMode : MaxRarity;
    }

    /// <summary>
    /// Fills the caps of both modes, so switching the mode later needs no further reading.
    /// </summary>
    public void InitializeDropRestrictions()
    {
        foreach (var restriction in HardModeDropRestrictions) restriction.Initialize();
        foreach (var restriction in RegularModeDropRestrictions) restriction.Initialize();
    }

    /// <summary>
    /// Counts the drop for good, since each cap that lists the item saves its new count;
    /// AddTempDropRestriction counts it for the running level only.
    /// </summary>
    public void AddDropRestriction(string id)
    {
        foreach (var restriction in CurrentRestrictions) restriction.TryAdd(id);
    }

    public void AddTempDropRestriction(string id)
    {
        foreach (var restriction in CurrentRestrictions) restriction.TryAddTemp(id);
    }

    public void ClearAllTempRestrictions()
    {
        foreach (var restriction in CurrentRestrictions) restriction.ClearAllTemp();
    }

    /// <summary>
    /// Reset reads the saved counts back, so those remain and just the running level's counts
    /// return to 0.
    /// </summary>
    public void ClearAllRestrictions()
    {
        foreach (var restriction in CurrentRestrictions) restriction.Reset();
    }

    /// <summary>
    /// One full cap is enough: with a total of 2, one saved and one temporary drop block the item.
    /// Completing all worlds of the mode lifts the caps.
    /// </summary>
    public bool IsRestricted(string id)
    {
        if (AllWorldsCompleted(HardMode)) return false;
        foreach (var restriction in CurrentRestrictions)
            if (restriction.IsRestricted(id)) return true;
        return false;
    }

    public static bool AllWorldsCompleted(bool hardMode) => Prefs.GetInt(AllWorldsCompletedKey + (hardMode ? GameWorldManager.HardSuffix : "")) == 1;

    static void Write(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    public override string ToString() => ID;
}
