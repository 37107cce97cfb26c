/*
 * Checks the shipped level content in two ways: by parsing layouts and catalogues directly, and by
 * booting whole games that play the first levels. The parsing tests use a plain GameHost and read
 * files from the content folder in the test output, or from a temporary folder for broken layouts.
 * The played tests use GameTestHost, step frames until the scene is up, then read or change the
 * game through Do and Get. The hard-mode test boots the same level twice and compares the results.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Level;

/// <summary>The shipped level content: layouts, enemy kinds, loot tables and pool lists, and a level played with them.</summary>
[Collection("Game")]
public sealed class LevelContentTests
{
    static string Content(string folder) => Path.Combine(AppContext.BaseDirectory, "content", folder);

    /// <summary>
    /// Scene names come from the world catalogue, not from the layout files, so a scene that the
    /// catalogue lists without a layout fails its test instead of going unnoticed. Worlds whose
    /// scenes have other prefixes are left out.
    /// </summary>
    public static TheoryData<string> WorldScenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameWorldCatalog.Load(Content("worlds")).SceneNames.Where(n => n.StartsWith("Tutorial") || n.StartsWith("Sewers")))
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(WorldScenes))]
    public void EveryTutorialAndSewerSceneHasALayoutWithAStartAnExitAndKnownEnemies(string scene)
    {
        using var host = new GameHost();
        var path = Path.Combine(Content("levels"), scene + ".txt");
        Assert.True(File.Exists(path), scene + " has no layout file");
        Assert.True(LevelLayout.TryParse(scene + ".txt", File.ReadAllText(path), out var layout, out var error), error);
        Assert.Single(layout.CellsOf(LevelScene.PlayerStart));
        Assert.Single(layout.CellsOf(LevelScene.Exit));

        // The legend also holds the default letters that a header does not mention, so only
        // letters drawn in this grid are looked up. NotEmpty keeps the loop below from passing
        // with nothing to check.
        var enemies = layout.EnemyLegend.Where(e => layout.CellsOf(e.Key).Any()).ToList();
        Assert.NotEmpty(enemies);
        foreach (var (_, kind) in enemies) Assert.NotNull(EnemyCatalog.Current.Find(kind));
    }

    public static TheoryData<string, string?, string, bool> BrokenLayouts() => new()
    {
        { "no start", "---\n#####\n#.E.#\n#####", "Broken.txt: no start 'P'", false },
        { "no exit", "---\n#####\n#.P.#\n#####", "Broken.txt: no exit 'E'", false },
        { "an unknown grid character", "cell: 2\n---\n#####\n#PQE#\n#####", "Broken.txt:4: unknown grid character 'Q' in column 3", false },
        { "no grid", "cell: 2\n", "Broken.txt: the grid must follow a line \"---\"; a plain arena is used instead", true },
        { "no file", null, Path.Combine("levels", "Broken.txt") + " is missing; a plain arena is used instead", true },
    };

    /// <summary>A broken level file names itself (and its line) in the log; the level is still built, as drawn or as the plain arena.</summary>
    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void ABrokenLevelFileIsReportedByNameAndLineAndTheLevelStillLoads(string broken, string? text, string logged, bool plainArena)
    {
        // The last folder must be called "levels", because the missing-file message is expected to
        // contain that folder and the file name. The unique parent keeps runs apart, and it is the
        // parent that the finally block deletes.
        var folder = Path.Combine(Path.GetTempPath(), "mg-levels-" + Guid.NewGuid().ToString("N"), "levels");
        Directory.CreateDirectory(folder);
        try
        {
            if (text is not null) File.WriteAllText(Path.Combine(folder, "Broken.txt"), text);
            using var host = new Engine.Loop.GameHost();
            var layout = LevelScene.LayoutFor("Broken", folder);

            Assert.True(host.Logs.Errors.Any(e => e.Contains(logged, StringComparison.Ordinal)), $"{broken}: nothing like \"{logged}\" was logged.");
            // Comparing rows with the plain arena tells the two outcomes apart: a missing start, a
            // missing exit or an unknown character keeps the drawn grid, while a missing file or
            // grid does not.
            Assert.Equal(plainArena, layout.Rows.SequenceEqual(LevelScene.PlainArena("Broken").Rows));
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
    }

    [Fact]
    public void TheShippedEnemiesLootTablesAndPoolListsReadWithoutProblems()
    {
        using var host = new GameHost();
        var tables = LootTableCatalog.Current;
        Assert.Empty(tables.Problems);
        Assert.Empty(EnemyCatalog.Current.Problems);
        // An empty loot table name is allowed and means there is nothing to look up; any other
        // name must be found.
        foreach (var enemy in EnemyCatalog.Current.Definitions)
            Assert.True(enemy.LootTable.Length == 0 || tables.Find(enemy.LootTable) is not null, enemy.ID + " names a missing loot table");
    }

    [Fact]
    public void AnEnemyCharacterInTheHeaderChangesTheLegendForThatLevelOnly()
    {
        // 'Z' is redefined, 'R' is set by the header and 'B' is left out of it, so 'B' has to come
        // from the defaults. The last assertion reads the shared default legend after parsing, to
        // show that the override did not leak into it.
        const string text = """
            Z: Shambler
            R: Brute
            ---
            #####
            #ZRB#
            #####
            """;
        Assert.True(LevelLayout.TryParse("t.txt", text, out var layout, out _));
        Assert.Equal("Shambler", layout.EnemyLegend['Z']);
        Assert.Equal("Brute", layout.EnemyLegend['R']);
        Assert.Equal("Brute", layout.EnemyLegend['B']);
        Assert.Equal("Zombie", LevelLayout.DefaultEnemyLegend['Z']);
    }

    [Fact]
    public void TheFirstLevelRegistersItsZombiesAndKillingThemAllFinishesItWithTheirDrops()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilBooted());
        Assert.Equal("Tutorial_1", game.ActiveScene?.Name);
        game.Step(2);

        var registry = ZombieManager.Instance!;
        Assert.Equal(3, registry.AllZombies.Count);
        Assert.All(registry.AllZombies, z => Assert.Equal(registry.HealthValueForThisLevel * 0.8, z.HealthController!.MaxHealth, 4));
        Assert.All(registry.AllZombies, z => Assert.NotNull(z.HealthController!.Drop));

        // The handler is added before the kills so that the event cannot be missed. All three
        // zombies die in one call, and the count must still be 1.
        var finished = 0;
        registry.OnLevelFinished += () => finished++;
        game.Do(() =>
        {
            // Killing a zombie takes it out of AllZombies, so the loop runs over a copy of the
            // list. Negative amounts are damage, and -1e9 is far beyond the health of any zombie
            // here.
            foreach (var zombie in registry.AllZombies.ToList())
                zombie.HealthController!.HurtThis(-1e9, zombie.Transform.Position, new Vector3(0, 0, 1), HealthController.DamageType.Base, true);
        });
        game.Step();

        Assert.Equal(1, finished);
        Assert.Empty(registry.AllZombies);
        Assert.Equal(3, game.Get(() => GameObject.FindObjectsOfType<CollectableSkull>().Count));
        // Skulls are currency pick-ups too, so they are filtered out; otherwise the three skulls
        // alone would satisfy this check.
        Assert.NotEmpty(game.Get(() => GameObject.FindObjectsOfType<CollectableCurrency>().Where(c => c is not CollectableSkull).ToList()));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AHardLevelSwapsFortyPercentOfItsZombiesForTheirVariantAndTurnsDark()
    {
        var swapped = HardFirstLevel();
        // With the host's seed fixed the same zombies are swapped every time.
        Assert.Equal(swapped, HardFirstLevel());
    }

    /// <summary>Boots the first sewer level in hard mode and checks its zombies and light; the places of the swapped zombies.</summary>
    static List<System.Numerics.Vector3> HardFirstLevel()
    {
        // Booting is held back so that the preferences are in place before the game reads them.
        // With the tutorial marked as done the game opens Sewers_1, not Tutorial_1. LaunchSewer is
        // static and could carry a value over from an earlier test, so it is set here as well.
        using var game = new GameTestHost(boot: false);
        game.Prefs.SetInt("DoneTutorial", 1);
        game.Prefs.SetInt("HasAcceptedHardModeWarning", 1);
        game.Prefs.SetInt("HardMode", 1);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilBooted());
        Assert.Equal("Sewers_1", game.ActiveScene?.Name);
        game.Step(3);

        var kinds = game.Get(() => ZombieManager.Instance!.AllZombies.Where(z => z.IsLive()).GroupBy(z => z.Name).ToDictionary(g => g.Key, g => g.Count()));
        // The first sewer level places five zombies with a variant and a runner without one: two of the five
        // (0.4 × 5, rounded down) come back as the variant.
        Assert.Equal(2, kinds.GetValueOrDefault("HardZombie"));
        Assert.Equal(3, kinds.GetValueOrDefault("Zombie"));
        Assert.Equal(1, kinds.GetValueOrDefault("Runner"));
        var lights = game.Get(() => GameObject.FindObjectsOfType<Engine.Rendering.Light>());
        Assert.Equal(0.45f, Assert.Single(lights).Intensity);
        Assert.Empty(game.Errors);
        // Sorting by X and then Z makes the two runs comparable whatever order the registry lists
        // its zombies in.
        return game.Get(() => ZombieManager.Instance!.AllZombies.Where(z => z.IsLive() && z.Name == "HardZombie")
            .Select(z => z.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList());
    }
}
