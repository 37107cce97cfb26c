/*
 * Keeps track of which world is active in normal and hard mode and moves the player on when a
 * world is finished. Awake registers the single instance, takes the world data, unlocks the first
 * world, converts an earlier save and then loads both active worlds, in that order. Making a world
 * active subscribes WorldFinished to it; when the world reports completion, that handler unlocks
 * and activates the next one and saves. The effective mode is the hard-mode switch with no bonus
 * level running, and it decides which slot, key suffix and level index are used.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Meta;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived holder of world progress: every world, the tutorial world, the active world of each mode,
/// the hard-mode switch, the running bonus level and the overall level counters. It answers the level indexes
/// that drive difficulty and loot. All progress lives in the preferences store.
/// </summary>
public sealed partial class GameWorldManager : Component
{
    public const string HardSuffix = "_Hard";
    /// <summary>The string table of world names and labels.</summary>
    public const string WorldTable = "worlds";
    /// <summary>
    /// HardLevelIndex multiplies by HardModeIncrement first and then adds this, so hard-mode
    /// indexes start at 15 and rise by 2 per normal level.
    /// </summary>
    public const int HardModeOffset = 15;
    public const int HardModeIncrement = 2;

    public const string HardModeKey = "HardMode";
    public const string HasAcceptedHardModeWarningKey = "HasAcceptedHardModeWarning";
    public const string DoneTutorialKey = "DoneTutorial";
    public const string MaxLevelProgressKey = "MaxLevelProgressTracked";
    public const string TrackedLevelProgressKey = "TrackedLevelProgress";
    public const string MaxNormalModeProgressKey = "MaxNormalModeProgress";
    public const string MaxHardModeProgressKey = "MaxHardModeProgress";
    /// <summary>
    /// Holds one world ID per mode, while the two keys below hold lists of IDs joined by "|"; the
    /// mode suffix is added to all three.
    /// </summary>
    public const string ActiveGameWorldKey = "ActiveGameWorld";
    public const string UnlockedWorldsKey = "UnlockedWorlds";
    public const string ShownWorldsKey = "ShownWorlds";
    const string LegacyWorldKey = "WorldOnCurrent";
    const string LegacyLevelKey = "LevelOnCurrent";
    const string LegacySubLevelKey = "SubLevelOnCurrent";
    /// <summary>The earlier save format knew this many worlds.</summary>
    const int LegacyWorldCount = 4;

    sealed class Slots
    {
        public BonusLevel? BonusLevelCurrent;
    }

    static Slots State => HostState<Slots>.Current;

    /// <summary>
    /// Raised when either mode's slot receives a world, after the display text event; clearing a
    /// slot to null raises neither.
    /// </summary>
    public event Action<ScriptableGameWorld>? OnGameWorldChanged;
    public event Action<string>? OnWorldDisplayTextChanged;
    /// <summary>
    /// Carries the raw switch value, which can be true while HardModeEnabled reads false because a
    /// bonus level is running.
    /// </summary>
    public event Action<bool>? HardModeStatusChanged;

    public static BonusLevel? BonusLevelCurrent { get => State.BonusLevelCurrent; set => State.BonusLevelCurrent = value; }

    /// <summary>The worlds in play order, without the tutorial world; read from the world data when left unset.</summary>
    public ScriptableGameWorld[]? allGameWorlds;
    public ScriptableGameWorld? tutorialWorld;
    /// <summary>The authored missions, challenges and dash tutorial; the hub's starters copy one into <see cref="BonusLevelCurrent"/>.</summary>
    public BonusLevel[] allBonusLevels = [];
    /// <summary>The tutorial world's label and the label "world" of the others.</summary>
    public LocalizedString localizedIntroString = new(WorldTable, "");
    public LocalizedString localizedWorldString = new(WorldTable, "");

    /// <summary>
    /// A value of -1 means not read yet: the first get fills this field and the one below from the
    /// store.
    /// </summary>
    int maxLevelProgress = -1;
    int trackedLevelProgress = -1;
    string worldDisplayString = "";
    ScriptableGameWorld? activeWorldNormal;
    ScriptableGameWorld? activeWorldHard;
    bool hardModeEnabled;
    bool subscribedToLocale;

    public static GameWorldManager? Instance => SingleInstance.Live<GameWorldManager>();

    /// <summary>The mode every per-world key of the running game uses; normal while no manager exists.</summary>
    public static bool CurrentHardMode => Instance?.HardModeEnabled ?? false;
    public static string CurrentModeSuffix => CurrentHardMode ? HardSuffix : "";

    /// <summary>"_Hard" while hard mode is on (never during a bonus level), else "".</summary>
    public string ModeSuffix => HardModeEnabled ? HardSuffix : "";

    public IReadOnlyList<ScriptableGameWorld> AllGameWorlds => allGameWorlds ?? [];
    public ScriptableGameWorld? TutorialWorld => tutorialWorld;
    public IReadOnlyList<BonusLevel> AllBonusLevels => allBonusLevels;
    public string WorldDisplayString => worldDisplayString;

    /// <summary>On while the switch is on and no bonus level runs; setting it does not write the key (the hub's switch does).</summary>
    public bool HardModeEnabled
    {
        get => hardModeEnabled && BonusLevelCurrent is null;
        set
        {
            hardModeEnabled = value;
            OnWorldDisplayTextChanged?.Invoke(GetWorldDisplayString(false, false));
            HardModeStatusChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Follows the effective mode, so during a bonus level both get and set work on the normal
    /// world even with the switch on.
    /// </summary>
    public ScriptableGameWorld? ActiveWorld
    {
        get => HardModeEnabled ? activeWorldHard : activeWorldNormal;
        set
        {
            if (HardModeEnabled) ActiveHardWorld = value;
            else ActiveWorldNormal = value;
        }
    }

    public ScriptableGameWorld? ActiveWorldNormal
    {
        get => activeWorldNormal;
        set => SetActive(ref activeWorldNormal, value);
    }

    public ScriptableGameWorld? ActiveHardWorld
    {
        get => activeWorldHard;
        set => SetActive(ref activeWorldHard, value);
    }

    /// <summary>
    /// Rises but does not fall through the setter: with 7 stored, setting 5 writes 7 again. Reading
    /// the property inside Math.Max loads the stored value first, so the comparison is not made
    /// against the -1 marker.
    /// </summary>
    public int MaxLevelProgress
    {
        get => maxLevelProgress < 0 ? maxLevelProgress = StoredValues.ReadCount(MaxLevelProgressKey) : maxLevelProgress;
        set => WriteMonotone(ref maxLevelProgress, MaxLevelProgressKey, Math.Max(MaxLevelProgress, value));
    }

    public int TrackedLevelProgress
    {
        get => trackedLevelProgress < 0 ? trackedLevelProgress = StoredValues.ReadCount(TrackedLevelProgressKey) : trackedLevelProgress;
        set => WriteMonotone(ref trackedLevelProgress, TrackedLevelProgressKey, Math.Max(TrackedLevelProgress, value));
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        // Worlds already supplied through UseCatalog are non-null, so the default data does not
        // replace them.
        if (allGameWorlds is null) UseCatalog(GameWorldCatalog.Load(GameWorldCatalog.DefaultFolder));
        if (AllGameWorlds.Count == 0)
        {
            Log.Error("No game worlds are defined; world progress is not loaded.");
            return;
        }
        // The first world must be playable in both modes. It is marked as shown before it is
        // unlocked, so it does not turn up as a newly unlocked world.
        foreach (var suffix in new[] { "", HardSuffix })
        {
            var first = AllGameWorlds[0];
            if (first.GetUnlockedStatus(suffix)) continue;
            first.SetHasShownUnlock(true, suffix);
            first.SetUnlockedStatus(true, suffix);
        }
        // Must precede Load, which reads the active world and the lists that the conversion saves.
        ConvertEarlierSave();
        Load();
    }

    protected override void Start()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        Localizer.SelectedLocaleChanged += OnLocaleChanged;
        subscribedToLocale = true;
        foreach (var world in AllGameWorlds) world.InitializeDropRestrictions();
    }

    protected override void OnDestroy()
    {
        if (subscribedToLocale) Localizer.SelectedLocaleChanged -= OnLocaleChanged;
        if (!SingleInstance.IsRegistered(this)) return;
        // Clearing through the properties detaches WorldFinished from the worlds; a null world
        // raises no events.
        ActiveWorldNormal = null;
        ActiveHardWorld = null;
        SingleInstance.Unregister(this);
    }

    /// <summary>Takes the worlds, tutorial, bonus levels and labels of the world data (before the manager wakes).</summary>
    public void UseCatalog(GameWorldCatalog catalog)
    {
        allGameWorlds = catalog.AllGameWorlds;
        tutorialWorld = catalog.TutorialWorld;
        allBonusLevels = catalog.BonusLevels;
        localizedIntroString = new LocalizedString(WorldTable, catalog.IntroLabel);
        localizedWorldString = new LocalizedString(WorldTable, catalog.WorldLabel);
    }

    void OnLocaleChanged(Locale _) => OnWorldDisplayTextChanged?.Invoke(GetWorldDisplayString(false, false));

    /// <summary>
    /// The old world is detached before the new one is attached, so assigning the same world again
    /// leaves one subscription per slot. One world may fill both slots and then calls WorldFinished
    /// twice; the second call finds the same next world, because it starts from the finished world
    /// and not the active one.
    /// </summary>
    void SetActive(ref ScriptableGameWorld? slot, ScriptableGameWorld? world)
    {
        if (slot is not null) slot.OnWorldFinished -= WorldFinished;
        slot = world;
        if (world is null) return;
        world.OnWorldFinished += WorldFinished;
        OnWorldDisplayTextChanged?.Invoke(GetWorldDisplayString(false, false));
        OnGameWorldChanged?.Invoke(world);
    }

    void Load()
    {
        // Hard mode stays off until its warning has been accepted, whatever the stored switch
        // says.
        if (Prefs.GetInt(HasAcceptedHardModeWarningKey) == 0) Prefs.SetInt(HardModeKey, 0);
        // The switch is restored before the worlds, so the display text raised by the assignments
        // below is built for the right mode.
        HardModeEnabled = Prefs.GetInt(HardModeKey) == 1;
        ActiveHardWorld = LoadWorld(HardSuffix);
        ActiveWorldNormal = Prefs.GetInt(DoneTutorialKey) != 0 || tutorialWorld is null ? LoadWorld("") : tutorialWorld;
    }

    /// <summary>
    /// Starts from the first world, so an empty or unknown stored ID yields that one. The stored
    /// lists can switch a world's flags on but not off, and the loop runs to the end because later
    /// worlds need their flags too.
    /// </summary>
    ScriptableGameWorld LoadWorld(string suffix)
    {
        var result = AllGameWorlds[0];
        var active = Prefs.GetString(ActiveGameWorldKey + suffix);
        var unlocked = Prefs.GetString(UnlockedWorldsKey + suffix).Split('|');
        var shown = Prefs.GetString(ShownWorldsKey + suffix).Split('|');
        foreach (var world in AllGameWorlds)
        {
            if (unlocked.Contains(world.ID)) world.SetUnlockedStatus(true, suffix);
            if (shown.Contains(world.ID)) world.SetHasShownUnlock(true, suffix);
            if (world.ID == active) result = world;
        }
        return result;
    }

    /// <summary>Moves progress of the earlier one-mode save format into the per-world keys of the normal mode.</summary>
    void ConvertEarlierSave()
    {
        if (!Prefs.HasKey(LegacyWorldKey) && !Prefs.HasKey(LegacyLevelKey)) return;
        var w = Prefs.GetInt(LegacyWorldKey);
        if (w >= 0)
        {
            // With a stored index of 2 there are 3 passes: worlds 0 and 1 are completed and world
            // 2 takes the stored level. With 6 there are 4 passes, all completing their world, and
            // the world at index 4 becomes active below.
            var passes = Math.Max(1, Math.Min(w + 1, LegacyWorldCount));
            for (var c = 0; c < passes; c++)
            {
                if (LegacyWorld(c) is not { } world) continue;
                if (c < w)
                {
                    // This raises OnWorldFinished, but the world is made active only at the end of
                    // the pass, so WorldFinished is not attached to it yet and cannot move the
                    // active world.
                    world.SetNumTimesCompleted(1, "");
                    world.SetMaxWorldLevelOn(world.GetLevelLength(), "");
                }
                else if (Prefs.HasKey(LegacyLevelKey))
                {
                    world.SetWorldLevelOn(Prefs.GetInt(LegacyLevelKey), "");
                }
                world.SetUnlockedStatus(true, "");
                world.SetHasShownUnlock(true, "");
                ActiveWorld = world;
            }
        }
        if (w >= LegacyWorldCount && LegacyWorld(LegacyWorldCount) is { } fifth)
        {
            fifth.SetUnlockedStatus(true, "");
            ActiveWorld = fifth;
        }
        Prefs.DeleteKey(LegacyLevelKey);
        Prefs.DeleteKey(LegacySubLevelKey);
        Prefs.DeleteKey(LegacyWorldKey);
        Save();
    }

    ScriptableGameWorld? LegacyWorld(int index)
    {
        if (index < AllGameWorlds.Count) return AllGameWorlds[index];
        Log.Error($"The earlier save names world {index}, which does not exist; its progress is skipped.");
        return null;
    }

    /// <summary>
    /// Called through OnWorldFinished once the completion count is written, so the check of the
    /// last world at the end already sees it.
    /// </summary>
    void WorldFinished(ScriptableGameWorld world)
    {
        if (ReferenceEquals(world, tutorialWorld))
        {
            Prefs.SetInt(DoneTutorialKey, 1);
            if (AllGameWorlds.Count > 0) ActiveWorld = AllGameWorlds[0];
            return;
        }
        var count = AllGameWorlds.Count;
        if (count == 0) return;
        var suffix = CurrentModeSuffix;
        var i = IndexOf(world);
        if (i + 1 < count && !AllGameWorlds[i + 1].GetUnlockedStatus(suffix))
            AllGameWorlds[i + 1].SetUnlockedStatus(true, suffix);
        // The remainder wraps the last world round to the first: with 5 worlds, finishing index 4
        // activates (4 + 1) % 5 = 0 and unlocks nothing.
        ActiveWorld = AllGameWorlds[(i + 1) % count];
        Save();
        // The last world's completion count stands for the whole mode; the key set here lifts drop
        // caps and rarity limits and changes the level indexes.
        if (AllGameWorlds[count - 1].GetNumTimesCompleted(suffix) > 0)
            Prefs.SetInt(ScriptableGameWorld.AllWorldsCompletedKey + suffix, 1);
    }

    int IndexOf(ScriptableGameWorld world)
    {
        for (var i = 0; i < AllGameWorlds.Count; i++)
            if (ReferenceEquals(AllGameWorlds[i], world)) return i;
        return -1;
    }

    /// <summary>Writes each mode's active world and world lists, then flushes. A mode without an active world keeps its stored active world.</summary>
    public void Save()
    {
        SaveMode("", activeWorldNormal);
        SaveMode(HardSuffix, activeWorldHard);
        Prefs.Save();
    }

    /// <summary>
    /// Rebuilds both lists from the per-world flags; LoadWorld splits them by the same separator,
    /// so an ID must not contain "|".
    /// </summary>
    void SaveMode(string suffix, ScriptableGameWorld? active)
    {
        if (active is not null) Prefs.SetString(ActiveGameWorldKey + suffix, active.ID);
        Prefs.SetString(UnlockedWorldsKey + suffix, string.Join("|", AllGameWorlds.Where(w => w.GetUnlockedStatus(suffix)).Select(w => w.ID)));
        Prefs.SetString(ShownWorldsKey + suffix, string.Join("|", AllGameWorlds.Where(w => w.GetHasShownUnlock(suffix)).Select(w => w.ID)));
    }

    public void SetActiveGameWorld(ScriptableGameWorld world)
    {
        ActiveWorld = world;
        Save();
    }

    /// <summary>
    /// Fails for the last world, for the tutorial, which is not in the list, and when no world is
    /// active; unlike WorldFinished it does not wrap round.
    /// </summary>
    public bool TryGetNextGameWorld(out ScriptableGameWorld? world)
    {
        world = null;
        var i = ActiveWorld is { } active ? IndexOf(active) : -1;
        if (i < 0 || i >= AllGameWorlds.Count - 1) return false;
        world = AllGameWorlds[i + 1];
        return true;
    }

    /// <summary>
    /// The scene a level load starts: the running bonus level's current scene, else the active world's current
    /// scene in the current mode; empty when there is neither (the loader then falls back).
    /// </summary>
    public string GetCurrentSceneName()
    {
        if (BonusLevelCurrent is { } bonus)
        {
            var scenes = bonus.Level.AllScenes;
            return scenes.Length == 0 ? "" : scenes[Math.Clamp(bonus.SubLevelCurrent, 0, scenes.Length - 1)].SceneName;
        }
        return ActiveWorld?.GetSceneOn(ModeSuffix) ?? "";
    }

    public bool IsFinalSubLevel()
    {
        if (BonusLevelCurrent is { } bonus) return bonus.SubLevelCurrent + 1 >= bonus.Level.AllScenes.Length;
        return ActiveWorld?.IsFinalSubLevel(CurrentModeSuffix) ?? true;
    }

    /// <summary>
    /// Searches from the end, so of several unlocked worlds not yet shown the furthest one is
    /// returned.
    /// </summary>
    public bool TryGetHighestNewGameWorldToShow(out ScriptableGameWorld? world)
    {
        var suffix = CurrentModeSuffix;
        for (var i = AllGameWorlds.Count - 1; i >= 0; i--)
        {
            var candidate = AllGameWorlds[i];
            if (!candidate.GetUnlockedStatus(suffix) || candidate.GetHasShownUnlock(suffix)) continue;
            world = candidate;
            return true;
        }
        world = null;
        return false;
    }

    public void ClearAllNewFlags()
    {
        var suffix = CurrentModeSuffix;
        foreach (var world in AllGameWorlds)
            if (world.GetUnlockedStatus(suffix) && !world.GetHasShownUnlock(suffix)) world.SetHasShownUnlock(true, suffix);
        Save();
    }

    /// <summary>The label "{label} {world}-{level}" of the active world of a mode, e.g. the third level of the world with index 3 shows 2-3.</summary>
    public string GetWorldDisplayString(bool overrideCheck, bool isHardMode)
    {
        // With overrideCheck the caller picks the mode through isHardMode; otherwise the effective
        // mode counts and isHardMode is ignored.
        var hard = overrideCheck ? isHardMode : HardModeEnabled;
        var world = hard ? activeWorldHard : activeWorldNormal;
        if (world is null) return worldDisplayString;
        var isTutorial = ReferenceEquals(world, tutorialWorld);
        var label = (isTutorial ? localizedIntroString : localizedWorldString).GetLocalizedString();
        var level = world.GetWorldLevelOn(hard ? HardSuffix : "") + 1;
        worldDisplayString = string.Format(CultureInfo.InvariantCulture, "{0} {1}-{2}", label, DisplayNumber(world), level);
        return worldDisplayString;
    }

    /// <summary>
    /// Ordinary worlds show one less than their WorldIndex, while the tutorial shows its own
    /// unchanged.
    /// </summary>
    int DisplayNumber(ScriptableGameWorld world) => ReferenceEquals(world, tutorialWorld) ? world.WorldIndex : world.WorldIndex - 1;

    /// <summary>"{world}-{position}" of the level numbered <paramref name="level"/> + 1; 99-99 (logged) when no world has it.</summary>
    public string GetUnlockTextForLevel(int level)
    {
        var worlds = tutorialWorld is null ? AllGameWorlds : AllGameWorlds.Prepend(tutorialWorld);
        foreach (var world in worlds)
        {
            for (var p = 0; p < world.AllLevels.Length; p++)
                if (world.AllLevels[p].AssignedLevelIndex == level + 1)
                    return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", DisplayNumber(world), p + 1);
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "No world for world index {0}", level));
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", 99, 99);
    }

    /// <summary>
    /// The flag forceNormalModeCalculation wins over everything, including forceHardMode; with
    /// neither flag the effective mode decides.
    /// </summary>
    public int GetCurrentTrackLevelIndexForDifficultyCalculations(bool forceHardMode, bool forceNormalModeCalculation)
    {
        if (forceNormalModeCalculation || (!HardModeEnabled && !forceHardMode)) return NormalLevelIndex();
        return HardLevelIndex();
    }

    public int GetCurrentTrackLevelIndexForLootCalculations() => HardModeEnabled ? HardLevelIndex() : NormalLevelIndex();

    /// <summary>
    /// Before all worlds are completed this is the index of the level being played, or 0 without
    /// one. Afterwards the best progress plus one is used if it is not lower: with 40 stored and a
    /// replayed level at 12 the result is 41, so replaying early worlds does not lower it.
    /// </summary>
    int NormalLevelIndex()
    {
        var i = activeWorldNormal?.GetLevelOn("")?.AssignedLevelIndex ?? 0;
        var best = Prefs.GetInt(MaxNormalModeProgressKey) + 1;
        return ScriptableGameWorld.AllWorldsCompleted(false) && best >= i ? best : i;
    }

    /// <summary>
    /// Makes the same choice as normal mode with the hard-mode keys, then scales it: index 10 gives
    /// 10 * 2 + 15 = 35.
    /// </summary>
    int HardLevelIndex()
    {
        var i = activeWorldHard?.GetLevelOn(HardSuffix)?.AssignedLevelIndex ?? 0;
        var best = Prefs.GetInt(MaxHardModeProgressKey) + 1;
        var j = ScriptableGameWorld.AllWorldsCompleted(true) && best >= i ? best : i;
        return j * HardModeIncrement + HardModeOffset;
    }

    static void WriteMonotone(ref int cache, string key, int value)
    {
        cache = value;
        Prefs.SetInt(key, value);
    }
}
