/*
 * Checks the champion altar's calculations on their own and its payments in a running hub. The hub
 * tests make purses, have AltarUnderSurvivor build an altar beneath the survivor, let the game
 * step, and then compare the purse, the Prefs keys, the weapon inventory and the reveal canvas.
 * Each price line stores what is still to pay under its own Prefs key, and a completion sets every
 * key back to its full price. Purses come first because the lines refer to them. The parsing and
 * wall tests need no running hub.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Hub;

/// <summary>
/// The champion altar in the real hub: what a skull carries from a purse with a part of a coin, the weapon given once
/// at start when every key says paid, the progress kept when the hub is left with skulls in the air, and two copies
/// paid in one visit, each given at the level its own reveal showed.
/// </summary>
[Collection("Game")]
public sealed class ChampionAltarTests
{
    /// <summary>
    /// One skull carries a fifteenth of what is left, rounded down, at least 1 and at most the
    /// whole coins in the purse. 150 / 15 gives 10; 59 / 15 is 3.93 and gives 3; 14 / 15 rounds to
    /// 0 and is raised to 1. A purse of 3.9 cuts the 10 down to 3, and one of 0.9 has no whole coin
    /// to send.
    /// </summary>
    public static TheoryData<string, int, double, int> Skulls => new()
    {
        // Why; still to pay; the purse; what one skull carries.
        { "a part of a coin is never taken", 150, 3.9, 3 },
        { "a full step", 150, 1000, 10 },
        { "a fifteenth of what is left", 59, 1000, 3 },
        { "at least 1", 14, 1000, 1 },
        { "less than a coin sends nothing", 150, 0.9, 0 },
        { "nothing left sends nothing", 0, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Skulls))]
    public void ASkullCarriesAFifteenthOfWhatIsLeftInWholeCoins(string why, int remaining, double balance, int expected) =>
        Assert.True(expected == UnlockableChampionWeapon.Amount(remaining, balance), why);

    [Fact]
    public void APurseOf3Point9PaysOneSkullOf3AndTheKeyFollowsAQuarterSecondLater()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var skulls = Purse("TestSkulls", 3.9);
        var altar = AltarUnderSurvivor(game, ("TestAltar_Skulls", 150, skulls));
        // Two seconds leave room for a second launch to show up and for the first skull to reach
        // the key. Only one launch is expected, since the 0.9 left is less than a coin.
        var launches = PayDownTests.Watch(game, skulls, 60 * 2).ToList();
        Assert.Equal([3], launches.Select(l => l.Amount));
        Assert.Equal(0.9, game.Get(() => skulls.Value), 6);
        Assert.Equal(147, game.Get(() => Prefs.GetInt("TestAltar_Skulls", -1)));
        // The label counts up while the key counts down: 3 paid of 150 is stored as 147.
        Assert.Equal("3<size=55%>/150", game.Get(() => altar.AllDetails[0].DisplayNumber!.Text));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void KeysAllPaidAtStartGiveTheWeaponOnceAndTheFullPriceAgain()
    {
        var data = ContentAltar();
        // The keys are set before the hub starts, so the altar finds every line already at 0 when
        // it loads and nobody has to step on it.
        using var hub = new HubGame(setUp: prefs =>
        {
            foreach (var line in data.Lines) prefs.SetInt(line.ID, 0);
        });
        var game = hub.Game;
        game.Step(60);
        Assert.Equal(1, game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count(w => w.WeaponID == data.Weapon)));
        var altar = game.Get(() => GameObject.FindObjectOfType<UnlockableChampionWeapon>()!);
        // The keys must be back at their full prices. Left at 0, they would give the weapon again
        // at the next start.
        Assert.Equal(data.Lines.Select(l => l.Price), game.Get(() => data.Lines.Select(l => Prefs.GetInt(l.ID, -1)).ToList()));
        Assert.Equal(data.Lines.Sum(l => l.Price), game.Get(() => altar.NumberOn));
        Assert.Equal(data.Weapon, game.Get(() => Reveal().Showing?.Weapon?.ID));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void LeavingTheHubJustAfterASkullLeftKeepsItAsPaid()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        // A purse of 100 can't finish a price of 150, so no completion can reset the key during
        // this test.
        var skulls = PayDownTests.SetBalance(game, 100);
        var altar = AltarUnderSurvivor(game, ("TestAltar_Skulls", 150, skulls));
        var first = PayDownTests.Watch(game, skulls, 60).First();
        game.Step(6);
        // The skull has to be in flight still, or the key would only show an ordinary landing.
        // With 150 to pay and 100 in the purse the first skull carries 10, so the key should end
        // at 140.
        Assert.True(game.Get(() => altar.AllDetails[0].NumberPaydown) > 0, "The skull landed before the hub was left.");
        game.Do(() => SewerBuilderWorldManager.Instance!.ReloadGame());
        // Waits until the altar itself is gone, so the key is read after its teardown.
        Assert.True(game.StepUntil(() => !altar.IsAlive, 60 * 5), "The hub was not left.");
        Assert.Equal(150 - first.Amount, game.Get(() => Prefs.GetInt("TestAltar_Skulls", -1)));
    }

    [Fact]
    public void TwoCompletionsInOneVisitGiveTwoCopiesEachAtItsRevealsLevel()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        // Both purses hold far more than two rounds cost. A round takes 2 skulls and 1 cash, so
        // two rounds leave 96 and 98.
        var skulls = Purse("TestSkulls", 100);
        var cash = Purse("TestCash", 100);
        var altar = AltarUnderSurvivor(game, ("TestAltar_Skulls", 2, skulls), ("TestAltar_Cash", 1, cash));
        var weapon = game.Get(() => altar.weapon!.ID);
        int Copies() => game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count(w => w.WeaponID == weapon));
        // Counted beforehand because the survivor may already own this weapon; everything below is
        // relative to it.
        var before = Copies();

        Assert.True(game.StepUntil(() => Copies() == before + 1, 60 * 4), "The first copy was not given.");
        // The price is full again and the survivor has to step on anew.
        Assert.False(game.Get(() => altar.PlayerInZone));
        Assert.Equal(3, game.Get(() => altar.NumberOn));
        // Read now, while the first reveal is still up; after Deactivate the canvas shows the
        // second one.
        var shownFirst = game.Get(() => Reveal().Showing!.Value.Level);
        StepOffAndOn(game, altar);
        Assert.True(game.StepUntil(() => Copies() == before + 2, 60 * 4), "The second copy was not given.");
        // The first reveal was never closed, so the second waits behind it. Deactivate closes the
        // first and brings the queued one up.
        Assert.Equal(1, game.Get(() => Reveal().QueuedCount));
        game.Do(() => Reveal().Deactivate());
        var shownSecond = game.Get(() => Reveal().Showing!.Value.Level);
        // Skipping the earlier copies leaves the two new ones in the order they were given, which
        // lets their levels be matched to the reveals one by one.
        var given = game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Where(w => w.WeaponID == weapon).Skip(before).Select(w => w.WeaponLevel).ToList());
        Assert.Equal([shownFirst, shownSecond], given);
        Assert.Equal(100 - 4, game.Get(() => skulls.Value));
        Assert.Equal(100 - 2, game.Get(() => cash.Value));
        Assert.Equal([2, 1], game.Get(() => new[] { Prefs.GetInt("TestAltar_Skulls", -1), Prefs.GetInt("TestAltar_Cash", -1) }));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AnAltarThatCannotBeUsedIsLoggedAndLeftOut()
    {
        using var game = new GameTestHost(boot: false);
        // Each altar after the first breaks one rule, named by its Name. T reuses the key k1 and
        // the last reuses the letter Y; in both cases the earlier altar stays and the later one is
        // dropped.
        var json = """
            { "Altars": [
              { "Letter": "Y", "Name": "Good", "Weapon": "w", "Lines": [ { "ID": "k1", "Currency": "Skulls", "Price": 5 } ] },
              { "Letter": "Q", "Name": "NoPrice", "Weapon": "w", "Lines": [] },
              { "Letter": "R", "Name": "OddWeapon", "Weapon": "nope", "Lines": [ { "ID": "k2", "Currency": "Skulls", "Price": 5 } ] },
              { "Letter": "T", "Name": "SameKey", "Weapon": "w", "Lines": [ { "ID": "k1", "Currency": "Skulls", "Price": 5 } ] },
              { "Letter": "U", "Name": "Free", "Weapon": "w", "Lines": [ { "ID": "k3", "Currency": "Skulls", "Price": 0 } ] },
              { "Letter": "V", "Name": "OddCurrency", "Weapon": "w", "Lines": [ { "ID": "k4", "Currency": "Beans", "Price": 5 } ] },
              { "Letter": "Y", "Name": "SameLetter", "Weapon": "w", "Lines": [ { "ID": "k5", "Currency": "Skulls", "Price": 5 } ] }
            ] }
            """;
        // The two checks accept only the currency "Skulls" and the weapon "w", which makes "Beans"
        // and "nope" unknown.
        var altars = game.Get(() => ChampionAltarKit.Parse("altar.json", json, c => c == "Skulls", w => w == "w"));
        Assert.Equal(["Good"], altars.Select(a => a.Name));
        var errors = game.Get(() => game.Host.Logs.Errors.ToList());
        // Each message carries the altar's name in its first pair of brackets. Comparing the names
        // in order shows one error for each bad altar, in the order of the JSON.
        Assert.Equal(["NoPrice", "OddWeapon", "SameKey", "Free", "OddCurrency", "SameLetter"],
            errors.Select(e => e[(e.IndexOf('(') + 1)..e.IndexOf(')')]));
        Assert.All(errors, e => Assert.EndsWith("it is left out.", e));
        // Text that is not JSON gives an empty list and no exception. It is parsed last so that
        // its own log entry can't mix with the errors gathered above.
        Assert.Empty(game.Get(() => ChampionAltarKit.Parse("altar.json", "{ not json", _ => true, _ => true)));
    }

    /// <summary>The pedestal backs onto the altar's wall: north first, then west, east, south; north standing free.</summary>
    [Theory]
    [InlineData("#####|#.Y.#|#...#|#####", 0f, 1f)]
    [InlineData("#####|#...#|#Y..#|#...#|#####", -1f, 0f)]
    [InlineData("#####|#...#|#..Y#|#...#|#####", 1f, 0f)]
    [InlineData("#####|#...#|#.Y.#|#####", 0f, -1f)]
    [InlineData("#######|#.....#|#..Y..#|#.....#|#######", 0f, 1f)]
    public void TheAltarsPedestalBacksOntoItsWall(string rows, float x, float z)
    {
        // The bar stands for a line break, so a whole map fits in one attribute. The header lines
        // and the "---" come before the rows.
        var text = "name: Altar\ncell: 2\n---\n" + rows.Replace('|', '\n');
        Assert.True(LevelLayout.TryParse("Altar.txt", text, out var layout, out var error), error);
        var (column, row) = layout.CellsOf('Y').Single();
        // The top row is north, which is +Z, and west is -X. In "#Y..#" in the middle row only the
        // west cell is a wall, giving (-1, 0, 0); with open floor all around, the answer falls
        // back to north.
        Assert.Equal(new Vector3(x, 0f, z), ChampionAltarKit.WallSide(layout, column, row));
    }

    static SpinWheelUnlockCanvasController Reveal() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelUnlockCanvasController>()!;

    /// <summary>
    /// Parses the altar file from the content folder and accepts any currency and weapon, so it
    /// needs no running game. Single requires the file to hold exactly one altar.
    /// </summary>
    static ChampionAltarKit.Altar ContentAltar() =>
        ChampionAltarKit.Parse(ChampionAltarKit.FileName, File.ReadAllText(Path.Combine(HubBuildOutCatalog.Folder, ChampionAltarKit.FileName)), _ => true, _ => true).Single();

    static ScriptableCurrency Purse(string id, double balance) => PayDownTests.Purse(id, balance);

    /// <summary>An altar of the given lines, selling the first weapon, put under the survivor once the survivor is free to move.</summary>
    static UnlockableChampionWeapon AltarUnderSurvivor(GameTestHost game, params (string ID, int Price, ScriptableCurrency Currency)[] lines)
    {
        // The altar is only placed once the survivor can move, so that paying does not depend on
        // how long the start of the level takes.
        Assert.True(game.StepUntil(() => PlayerController.Instance?.PlayerMovementController?.CanMove == true, 60 * 5));
        return PayDownTests.PadUnderSurvivor<UnlockableChampionWeapon>(game, made =>
        {
            made.AllDetails = lines.Select(l => new UnlockableChampionWeapon.UnlockableGroundSpotDetail
            {
                ID = l.ID, Currency = l.Currency, NumberRequired = l.Price, DisplayNumber = new GameObject(l.ID + " Label").AddComponent<Engine.UI.Label>(),
            }).ToArray();
            made.weapon = ItemCatalog.Current.Weapons[0];
        });
    }

    static void StepOffAndOn(GameTestHost game, UnlockableChampionWeapon altar)
    {
        var survivor = game.Get(() => PlayerController.Instance!.Transform.Position);
        // The altar moves and the survivor stays. 40 units are far outside the zone, and the 20
        // steps give it time to notice that the survivor left before the altar comes back.
        game.Do(() => altar.Transform.Position = survivor + new Vector3(0f, 0f, -40f));
        game.Step(20);
        game.Do(() => altar.Transform.Position = survivor);
        Assert.True(game.StepUntil(() => altar.PlayerInZone, 30), "The survivor did not step on again.");
    }
}
