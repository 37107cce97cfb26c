/*
 * Checks level object data from two sides. The theory boots a hosted game for each row of Levels,
 * loads that scene and compares the type names of the live components with the row. The fact calls
 * LevelObjects.Parse directly on short texts, without a game, to see which entries survive and
 * what is reported about the rest.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Chests;

/// <summary>The levels' objects files: each level builds its objects as the designer wrote them, without a complaint.</summary>
[Collection("Game")]
public sealed class LevelObjectsContentTests
{
    /// <summary>
    /// The kinds are matched as text against Type.Name, so renaming a component class breaks its
    /// row at run time, not at compile time. A row is a minimum: further kinds in the scene do not
    /// fail it.
    /// </summary>
    public static TheoryData<string, string[]> Levels => new()
    {
        { "Tutorial_2A", ["OpenableChest"] },
        { "Sewers_1", ["OpenableChest"] },
        { "Sewers_2", ["OpenableChest", "BreakableBox"] },
        { "Sewers_3A", ["HordeChest", "HordeManager"] },
        { "Sewers_4", ["OpenableDoor", "HordeManager", "OpenableZombieContainer", "SavablePerson"] },
        { "Sewers_5B", ["BreakablePlank"] },
        { "Quarry_1", ["ZombieShelterController", "ZombieShelterGroundTrigger"] },
        { "Quarry_2A", ["PortalController"] },
        { "Quarry_2B", ["ScifiDoorController", "OpenableChest", "WaterZone", "SpringTrap", "FireableCannon", "GroundSpikeLookat", "PlayerDamagerTrigger", "UFOController"] },
        { "Quarry_3", ["OpenableDoor", "HordeManager", "OpenableChest"] },
        { "Tutorial_2B", ["JackController"] },
        { "Sewers_3B", ["LootGoblinController"] },
        { "Sewers_5C", ["AxeHeadController"] },
        { "Challenge_Ossuary_B", ["PharoahController"] },
        { "Quarry_4A", ["MovingPlatformController"] },
        { "Quarry_4B", ["BreakablePlatformController"] },
        { "Quarry_5", ["LavaKingController", "LavaKingActivationTrigger", "MailManDamagerController", "BreakablePlatformController"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelBuildsTheObjectsItsFileNames(string scene, string[] kinds)
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilBooted());
        game.Do(() => game.Host.Scenes.LoadNow(scene));
        game.Step(3);
        // GetType gives the runtime type, so a subclass does not count under its base class's
        // name. The set drops duplicates, so how many of a kind were built is not checked.
        var present = game.Get(() => GameObject.FindObjectsOfType<Component>().Select(c => c.GetType().Name).ToHashSet());
        foreach (var kind in kinds) Assert.Contains(kind, present);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AnObjectsFileWithAnUnknownKindOrAWrongCharacterNamesTheEntryAndLeavesItOut()
    {
        // Only C is kept. Catapult is no known kind, # is refused as a character, and hh is two
        // characters where the key must be one: three rejected entries, three problems.
        var objects = LevelObjects.Parse("Test.objects.json", """
            { "C": { "Kind": "Chest" }, "q": { "Kind": "Catapult" }, "#": { "Kind": "Chest" }, "hh": { "Kind": "Horde" } }
            """, out var problems);
        Assert.Equal(['C'], objects.ByCharacter.Keys);
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("unknown kind \"Catapult\""));
        // Text that is not JSON does not throw. It yields the shared Default instance and a single
        // problem.
        Assert.Same(LevelObjects.Default, LevelObjects.Parse("Broken.objects.json", "{ nope", out var broken));
        Assert.Single(broken);
    }
}
