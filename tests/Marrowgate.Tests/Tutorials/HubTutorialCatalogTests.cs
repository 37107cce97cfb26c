/*
 * Checks that the hub's tutorial file is held against the hub's spots and stations while it is
 * parsed. An entry that cannot be used is left out and its reason logged, and the other entries
 * stay. One test puts faulty second zones into a small text with a fixed set of letters; the other
 * reads the game's own file through Current and expects no error.
 */
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Tutorials;

/// <summary>What the hub's guided sequences point at is checked against the hub's spots and stations as the file is read.</summary>
[Collection("Game")]
public sealed class HubTutorialCatalogTests
{
    static readonly string[] Spots = ["3", "4", "5"];
    static readonly (string, string)[] Stations =
        [("R", nameof(SpinWheelInteractionZone)), ("K", nameof(SkullCrusherArea)), ("G", nameof(PresentOpenArea)), ("W", nameof(WeaponSmithArea))];

    /// <summary>
    /// Valid entries put beside each faulty zone, to show that one bad entry does not take the
    /// others with it.
    /// </summary>
    const string Present = "\"Present\": { \"Station\": \"G\" }";
    const string Weapon = "\"FirstWeapon\": { \"Smith\": \"W\" }";

    /// <summary>
    /// In the third row the known spot 4 does not save the list: one unknown letter rejects the
    /// zone. In the fourth, K is a known station, but of the refinery's type and not the wheel's.
    /// </summary>
    public static TheoryData<string, string, string> BadZones => new()
    {
        // case, the second zone's entry, the reason logged
        { "starting after no spot", """{ "ActivatesAfter": "9", "SpotsToUnlock": ["4"], "SpinWheel": "R", "Refinery": "K" }""", "starts after \"9\"" },
        { "no spots to pay", """{ "ActivatesAfter": "3", "SpotsToUnlock": [], "SpinWheel": "R", "Refinery": "K" }""", "lists a spot to pay" },
        { "an unknown spot to pay", """{ "ActivatesAfter": "3", "SpotsToUnlock": ["4", "7"], "SpinWheel": "R", "Refinery": "K" }""", "lists a spot to pay" },
        { "the refinery as the wheel", """{ "ActivatesAfter": "3", "SpotsToUnlock": ["4"], "SpinWheel": "K", "Refinery": "K" }""", "no daily wheel" },
        { "no refinery", """{ "ActivatesAfter": "3", "SpotsToUnlock": ["4"], "SpinWheel": "R" }""", "no refinery" },
    };

    [Theory]
    [MemberData(nameof(BadZones))]
    public void ASecondZoneTheHubCannotUseIsLeftOutWithItsReasonAndTheOthersStay(string why, string zone, string reason)
    {
        using var game = new GameTestHost(boot: false);
        // With two dollar signs only double braces insert a value, so the single ones stay as
        // JSON.
        var catalog = game.Get(() => HubTutorialCatalog.Parse(HubTutorialCatalog.FileName, $$"""{ "SecondZone": {{zone}}, {{Present}}, {{Weapon}} }""", Spots, Stations));
        Assert.True(catalog.SecondZoneTutorial is null, why);
        Assert.Contains(game.Host.Logs.Errors, e => e.Contains("second zone") && e.Contains(reason));
        Assert.Equal("G", catalog.PresentTutorial?.Station);
        Assert.Equal("W", catalog.FirstWeaponTutorial?.Smith);
    }

    [Fact]
    public void TheContentsFileNamesTheHubsOwnSpotsAndStations()
    {
        using var game = new GameTestHost(boot: false);
        var catalog = game.Get(() => HubTutorialCatalog.Current);
        Assert.Empty(game.Host.Logs.Errors);
        Assert.Equal("SewerSpot_Passage_3", game.Get(() => Name(catalog.SecondZoneTutorial!.ActivatesAfter)));
        Assert.Equal(["SewerSpot_Vault_1", "SewerSpot_Vault_2"], game.Get(() => catalog.SecondZoneTutorial!.SpotsToUnlock.Select(Name).ToArray()));
        Assert.NotNull(catalog.PresentTutorial);
        Assert.NotNull(catalog.FirstWeaponTutorial);
    }

    /// <summary>
    /// Single throws unless exactly one spot has the letter.
    /// </summary>
    static string Name(string letter) => HubBuildOutCatalog.Current.Spots.Single(s => s.Letter == letter).Name;
}
