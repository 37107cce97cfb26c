/*
 * Checks the loading of worlds from JSON files, both the shipped content and a folder of
 * deliberately broken entries. The host is created first because the loader's errors are read from
 * its logs. The shipped worlds must load without an error and agree with each other in level
 * numbers, scene names and texts. The broken folder shows that a bad entry costs only itself where
 * possible, and that the log names its file.
 */
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Meta;
using BonusType = Marrowgate.Managers.GameWorldManager.BonusLevelType;

namespace Marrowgate.Tests.Worlds;

public sealed class GameWorldCatalogTests : IDisposable
{
    readonly GameHost host = new();
    /// <summary>
    /// A new GUID for each test keeps runs apart. Only the test of bad entries creates the folder,
    /// so Dispose checks that it exists before deleting it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "worlds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void TheShippedWorldsAreCompleteAndNumberTheirLevelsInPlayOrder()
    {
        var catalog = GameWorldCatalog.Load(GameWorldCatalog.DefaultFolder);

        Assert.Empty(host.Logs.Errors);
        Assert.NotNull(catalog.TutorialWorld);
        Assert.True(catalog.AllGameWorlds.Length >= 2);
        foreach (var world in catalog.AllGameWorlds)
        {
            Assert.True(world.AllLevels.Length >= 4, world.ID);
            Assert.Equal(ScriptableGameWorld.LevelType.Boss, world.AllLevels[^1].LevelType);
            Assert.True(world.RegularModeDropRestrictions.Length > 0 && world.HardModeDropRestrictions.Length > 0, world.ID);
            Assert.True(world.MaxRarityHardMode >= world.MaxRarity, world.ID);
        }
        var levels = catalog.AllGameWorlds.Prepend(catalog.TutorialWorld).SelectMany(w => w.AllLevels).ToList();
        // The tutorial comes first in the list, and from its first number on each level must be
        // exactly one higher than the one before. A gap, a repeat or a swapped pair of levels
        // fails here.
        Assert.Equal(Enumerable.Range(levels[0].AssignedLevelIndex, levels.Count), levels.Select(l => l.AssignedLevelIndex));
        Assert.Contains(levels, l => l.AllScenes.Length is 2 or 3);
        // Order sorts by enum value, so the position of the entries in the bonus file does not
        // matter, just that these three types occur and no other.
        Assert.Equal([BonusType.Mission, BonusType.Challenge, BonusType.DashTutorial], catalog.BonusLevels.Select(b => b.LevelType).Distinct().Order());
        Assert.Equal(catalog.SceneNames.Count(), catalog.SceneNames.Distinct().Count());
    }

    [Fact]
    public void EveryShippedWorldNameAndLabelHasAnEnglishText()
    {
        var catalog = GameWorldCatalog.Load(GameWorldCatalog.DefaultFolder);
        Localizer.Initialize(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "en");
        // The intro and world labels are keys of the same table as the world names, so they are
        // checked with them. The key is passed as the failure message to show which text is
        // missing.
        var keys = catalog.AllGameWorlds.Prepend(catalog.TutorialWorld!).Select(w => w.WorldName.Key).Append(catalog.IntroLabel).Append(catalog.WorldLabel);
        foreach (var key in keys) Assert.True(Localizer.Has("worlds", key), key);
    }

    [Fact]
    public void ABadEntryIsReportedWithItsFileAndNameAndLeftOut()
    {
        Directory.CreateDirectory(folder);
        // The second "a.json" repeats a world ID, "missing.json" is never written, and neither is
        // the file of bonus levels.
        File.WriteAllText(Path.Combine(folder, "worlds.json"),
            """{ "TutorialWorld": "t.json", "AllGameWorlds": ["a.json", "b.json", "a.json", "missing.json"] }""");
        File.WriteAllText(Path.Combine(folder, "t.json"), """{ "ID": "T", "AllLevels": [ { "AllScenes": ["T1"], "AssignedLevelIndex": 0 } ] }""");
        // The file mixes good and bad parts: the first level is sound, the second has no scenes,
        // the third has an unknown type, "Shiny" is no rarity, and two restrictions share the ID
        // "X".
        File.WriteAllText(Path.Combine(folder, "a.json"), """
            { "ID": "A", "MaxRarity": "Rare", "MaxRarityHardMode": "Shiny",
              "AllLevels": [ { "AllScenes": ["A1"], "AssignedLevelIndex": 1 }, { "AllScenes": [], "AssignedLevelIndex": 2 },
                             { "AllScenes": ["A3"], "LevelType": "Huge", "AssignedLevelIndex": 3 } ],
              "RegularModeDropRestrictions": [ { "UniqueID": "X", "RestrictionType": "Weapon", "Rarity": "Rare", "TotalNumber": 1 },
                                               { "UniqueID": "X", "RestrictionType": "Armor", "TotalNumber": 1 } ] }
            """);
        File.WriteAllText(Path.Combine(folder, "b.json"), """{ "ID": "B", "WorldIndex": "three" }""");

        var catalog = GameWorldCatalog.Load(folder);

        // World B is lost whole because its index is text, while A survives its faulty parts.
        Assert.Equal(["A"], catalog.AllGameWorlds.Select(w => w.ID));
        var a = catalog.AllGameWorlds[0];
        Assert.Equal(["A1"], a.AllLevels.SelectMany(l => l.AllScenes).Select(s => s.SceneName));
        // An unreadable rarity is reported and leaves Common, without costing the world.
        Assert.Equal(GeneralGameplay.ItemRarity.Common, a.MaxRarityHardMode);
        Assert.Single(a.RegularModeDropRestrictions);
        Assert.Empty(catalog.BonusLevels);
        var errors = host.Logs.Errors.ToList();
        foreach (var expected in new[] { "a.json: A level 2:", "a.json: A level 3:", "a.json: A: MaxRarityHardMode", "a.json: X:", "b.json", "a.json: A: the world ID is used twice", "missing.json", "bonus_levels.json" })
            Assert.Contains(errors, e => e.Contains(expected));
    }
}
