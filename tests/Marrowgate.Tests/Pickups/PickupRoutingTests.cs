/*
 * Checks where a collected item ends up: held on the end screen while a level is being played, or
 * directly in the player's inventories otherwise. Tests take the owned amount with Owned, create a
 * pickup with Spawn, call DoCollectionAction to skip the flight, and compare again. Held rewards
 * are read from the static EndGameCanvas lists, and the "Game" collection keeps these tests from
 * running beside others that use the same statics.
 */
using System.Numerics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Tests.Pickups;

/// <summary>Where a collected item goes, by its kind and the state of the game.</summary>
[Collection("Game")]
public sealed class PickupRoutingTests
{
    public enum Where { Held, Inventory }

    public static TheoryData<string, GameState, bool, Where> Cases => new()
    {
        { "weapon", GameState.InGame, false, Where.Held },
        { "armor", GameState.InGame, false, Where.Held },
        { "charm", GameState.InGame, false, Where.Held },
        { "loot", GameState.InGame, false, Where.Held },
        // After the win the screen has already paid: items collected now must not be left on it.
        { "weapon", GameState.WinGame, false, Where.Inventory },
        { "armor", GameState.WinGame, false, Where.Inventory },
        { "charm", GameState.WinGame, false, Where.Inventory },
        { "loot", GameState.WinGame, false, Where.Inventory },
        { "charm", GameState.FailGame, false, Where.Inventory },
        { "weapon", GameState.PreGame, false, Where.Inventory },
        // Offer payouts always go straight to the inventories.
        { "weapon", GameState.InGame, true, Where.Inventory },
        { "armor", GameState.InGame, true, Where.Inventory },
        { "charm", GameState.InGame, true, Where.Inventory },
        { "loot", GameState.InGame, true, Where.Inventory },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnItemIsHeldOnlyWhileTheLevelIsPlayed(string kind, GameState state, bool isOffer, Where expected)
    {
        // PreGame is reached by not starting play, while the win and fail states are set by hand
        // after play has begun. The assertion below confirms the state before anything is
        // collected.
        using var level = new PickupLevel(play: state != GameState.PreGame);
        var game = level.Game;
        if (state is GameState.WinGame or GameState.FailGame) game.Do(() => GameManager.Instance!.SetGameState(state));
        Assert.Equal(state, GameManager.Instance!.CurrentGameState);
        var before = Owned(kind);

        game.Do(() => Spawn(kind, isOffer).DoCollectionAction());

        var held = EndGameCanvas.HeldRewards.Count;
        // Both sides are checked in each case: a held item must not have reached the inventory
        // yet, and an item in the inventory must not also be held, or it would be granted twice.
        if (expected == Where.Held)
        {
            Assert.Equal(1, held);
            Assert.Equal(before, Owned(kind));
        }
        else
        {
            Assert.Equal(0, held);
            Assert.True(Owned(kind) > before, $"{kind} did not reach its inventory");
        }
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("weapon")]
    [InlineData("armor")]
    [InlineData("charm")]
    [InlineData("loot")]
    public void InTheHubEveryItemGoesStraightIntoItsInventory(string kind)
    {
        using var level = new PickupLevel(hub: true);
        // The hub has no GameManager, so routing has to cope without a game state to ask.
        Assert.Null(GameManager.Instance);
        var before = Owned(kind);
        level.Game.Do(() => Spawn(kind, false).DoCollectionAction());
        Assert.True(Owned(kind) > before);
        Assert.Empty(EndGameCanvas.HeldRewards);
    }

    [Fact]
    public void LootSoldOutsideALevelIsWorthItsValueRoundedUpToTen()
    {
        using var level = new PickupLevel(hub: true);
        var cash = CurrencyManager.Instance!.Cash;
        var before = cash.Value;
        level.Game.Do(() => Spawn("loot", false).DoCollectionAction());
        // The value is rounded up to the next ten, so 41 would pay 50 while 40 would stay 40.
        Assert.Equal(Math.Ceiling(PickupLevel.Loot.TotalValue / 10.0) * 10.0, cash.Value - before);
    }

    [Fact]
    public void ACoinCreditsAtOnceAndAddsToTheHeldAmountOfItsCurrency()
    {
        using var level = new PickupLevel();
        var cash = CurrencyManager.Instance!.Cash;
        var before = cash.Value;
        level.Game.Do(() =>
        {
            // Coins differ from items: the balance rises at once even during play, and the held
            // entry is only a record of it. The second coin joins the first entry, so 3 and 2 make
            // one entry of 5.
            GroundCollectable.SpawnCurrency(cash, 3, Vector3.Zero)!.DoCollectionAction();
            GroundCollectable.SpawnCurrency(cash, 2, Vector3.Zero)!.DoCollectionAction();
        });
        Assert.Equal(5, cash.Value - before);
        var held = Assert.Single(EndGameCanvas.HeldCurrencies);
        Assert.Equal(5, held.Amount);
        Assert.False(held.IsMissing);
    }

    [Fact]
    public void APowerWeaponBecomesTheBonusWeapon()
    {
        using var level = new PickupLevel();
        level.Game.Do(() =>
        {
            var pickup = GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 1, 3, 0, Vector3.Zero);
            // The flag has to be set before collecting, since it sends the weapon to the bonus
            // slot and keeps it out of the held rewards.
            pickup.IsPowerWeapon = true;
            pickup.DoCollectionAction();
        });
        Assert.Equal(PickupLevel.Weapon.ID, WeaponInventoryManager.Instance!.BonusWeaponEquipped?.WeaponID);
        Assert.Empty(EndGameCanvas.HeldRewards);
    }

    /// <summary>
    /// An unknown kind falls through to loot here and to cash in Owned, so a new kind needs a
    /// branch in both.
    /// </summary>
    static GroundCollectable Spawn(string kind, bool isOffer) => kind switch
    {
        "weapon" => GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 7, 4, 0, Vector3.Zero, isIAPDrop: isOffer),
        "armor" => GroundCollectable.SpawnArmor(PickupLevel.Armor, 2, Vector3.Zero, isIAPDrop: isOffer),
        "charm" => GroundCollectable.SpawnCharm(PickupLevel.Charm, Vector3.Zero, isIAPDrop: isOffer),
        _ => GroundCollectable.SpawnLoot(PickupLevel.Loot, Vector3.Zero, isIAPDrop: isOffer),
    };

    /// <summary>
    /// Loot is measured in cash because outside play it is sold on collection and not stored. Its
    /// gain is the sale price and not one item, which is why callers test for more than before and
    /// not for exactly one more.
    /// </summary>
    static double Owned(string kind) => kind switch
    {
        "weapon" => WeaponInventoryManager.Instance!.AllWeapons.Count,
        "armor" => ArmorInventoryManager.Instance!.AllArmorSaves.Count,
        "charm" => WeaponInventoryManager.Instance!.AllCharmsInInventory.Count,
        _ => CurrencyManager.Instance!.Cash.Value,
    };
}
