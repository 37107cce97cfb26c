/*
 * Drives ground pickups through a booted level, from launch through the call to the survivor and
 * the accelerating flight to collection, and checks the rules for perk bonus, beam and sale value.
 * Game tests build their own PickupLevel, change the world inside level.Game.Do, advance it with
 * Step or StepUntil, then read the pickup, the currency balance or the held lists of
 * EndGameCanvas. The plain survivor has no sensors, so tests call OnPlayerEnteredZone themselves
 * unless they ask for the real one. Managers are reached through statics, so the "Game" collection
 * matters: xUnit does not run tests of one collection in parallel.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Pickups;

/// <summary>A pickup's life on the ground: launch, flight to the survivor and collection.</summary>
[Collection("Game")]
public sealed class GroundCollectableTests
{
    [Fact]
    public void ALaunchedPickupSettlesOnTheFloorAndShowsTheBeamOfItsRarity()
    {
        using var level = new PickupLevel();
        var game = level.Game;
        CollectableLoot pickup = null!;
        game.Do(() => pickup = GroundCollectable.SpawnLoot(PickupLevel.Loot, new Vector3(2f, 0.5f, 2f)));
        // Checked before any frame has run: a fresh pickup starts on the launched layer and cannot
        // be collected yet.
        Assert.False(pickup.IsCollectable);
        Assert.Equal(GroundCollectable.LaunchedLayer, pickup.GameObject.Layer);
        game.Step(20);
        Assert.True(pickup.IsCollectable);
        // The layer is checked 20 frames after IsCollectable, so by frame 40 the pickup must have
        // moved to the collectable layer as well.
        game.Step(20);
        Assert.Equal(GroundCollectable.CollectableLayer, pickup.GameObject.Layer);

        // A kinematic body is the sign that the pickup has settled. The beam and rarity displays
        // are read only after that, with 600 frames as the limit.
        Assert.True(game.StepUntil(() => pickup.rb!.IsKinematic, 600));
        Assert.Equal(LootBeam.TagFor(LootBeam.Kind.CharmOrLoot, (int)PickupLevel.Loot.Rarity), pickup.lootObject?.Name);
        Assert.Same(pickup.Transform, pickup.lootObject!.Transform.Parent);
        Assert.InRange(pickup.Transform.Position.Y, -0.05f, 0.5f);
        Assert.True(pickup.rarityDisplays[(int)PickupLevel.Loot.Rarity].ActiveSelf);
        Assert.False(pickup.rarityDisplays[0].ActiveSelf);
    }

    [Fact]
    public void ADropBecomesPickupsOnTheGroundThatCollectThemselvesWhenForced()
    {
        using var level = new PickupLevel();
        var cash = CurrencyManager.Instance!.Cash;
        // The 70 cash arrives as 35 coins worth 2 each; with one weapon and one loot that makes
        // the 37 pickups counted below.
        var drop = new ScriptableLootTable.DropRarity
        {
            CurrencyDrops = [new ScriptableLootTable.CurrencyDrop { Currency = cash, NumberCurrency = 70 }],
            WeaponDrops = [PickupLevel.Weapon],
            LootDrops = [PickupLevel.Loot],
        };
        level.Game.Do(() => ScriptableLootTable.DoDrop(drop, new Vector3(2f, 1f, 2f), "Gameplay", "Drop", ResourceFlowReason.Progression,
            true, 6, false, null));

        var onGround = GameManager.Instance!.AllGroundCollectablesOnGround;
        Assert.Equal(37, onGround.Count);
        // ToList keeps the coins in a separate list, so they can still be asked for IsCollected
        // after they have left the ground list.
        var coins = onGround.OfType<CollectableCurrency>().ToList();
        Assert.Equal(35, coins.Count);
        Assert.All(coins, c => Assert.Equal(2d, c.ValuePer));
        // The 6 passed to DoDrop comes back as the level of the dropped weapon.
        Assert.Equal(6, Assert.Single(onGround.OfType<CollectableWeapon>()).WeaponLevel);
        Assert.All(onGround, p => Assert.True(p.CollectOnDrop));

        var before = cash.Value;
        // The condition reads onGround.Count anew on each check, so it relies on the list obtained
        // earlier being the live one. An empty ground list alone is not enough, because pickups
        // leave it when their flight starts, before the money is credited.
        Assert.True(level.Game.StepUntil(() => onGround.Count == 0 && coins.All(c => c.IsCollected), 600));
        Assert.Equal(70, cash.Value - before);
        Assert.Single(EndGameCanvas.HeldWeapons);
        Assert.Single(EndGameCanvas.HeldLoot);
    }

    [Fact]
    public void TheSurvivorsLootSphereCallsPickupsLyingCloseByAndNoneFartherAway()
    {
        using var level = new PickupLevel(realSurvivor: true);
        var cash = CurrencyManager.Instance!.Cash;
        CollectableCurrency near = null!, far = null!;
        // The level's zombies are taken away: the survivor would shoot them, and their coins would count too.
        level.Game.Do(() =>
        {
            foreach (var enemy in GameObject.FindObjectsOfType<Marrowgate.Zombies.TargetableEnemyController>(true)) enemy.GameObject.Destroy();
        });
        // The balance is read after this frame, once the enemies are gone, so that only the two
        // coins below can change it.
        level.Game.Step();
        var before = cash.Value;
        level.Game.Do(() =>
        {
            var at = level.Survivor.Transform.Position;
            // The near coin lies about 1.1 units away across the floor and the far one 7 units.
            // Their amounts differ, so the final gain tells them apart: 6 means only the near one,
            // 9 only the far one, 15 both.
            near = GroundCollectable.SpawnCurrency(cash, 6, at + new Vector3(1f, 0.3f, 0.5f))!;
            far = GroundCollectable.SpawnCurrency(cash, 9, at + new Vector3(0f, 0.3f, 7f))!;
        });
        Assert.True(level.Game.StepUntil(() => near.IsCollected, 600));
        // Another 120 frames give the far coin time to be called by mistake before it is checked.
        level.Game.Step(120);
        Assert.False(far.IsCollected);
        Assert.Null(far.FlyTarget);
        Assert.Equal(6, cash.Value - before);
        Assert.Empty(level.Game.Errors);
    }

    [Fact]
    public void TheFlightAcceleratesByHalfAUnitPerSecondEachFrame()
    {
        using var level = new PickupLevel();
        var game = level.Game;
        CollectableLoot pickup = null!;
        var start = new Vector3(20f, 1f, 0f);
        game.Do(() =>
        {
            pickup = GroundCollectable.SpawnLoot(PickupLevel.Loot, start);
            // Calling the pickup in the same action that spawns it means its flight begins at
            // start, with no launch movement to disturb the measured distance.
            pickup.OnPlayerEnteredZone(level.Survivor);
        });
        Assert.True(pickup.IsBeingCollected);
        const int n = 30;
        game.Step(n);
        // Speed grows by 0.5 each frame, so frame k covers 0.5 * k * Frame. The sum of k from 1 to
        // 30 is 465, which gives 232.5 * Frame after 30 frames. The growth is per frame and not
        // scaled by frame time, so a different Frame would change the acceleration per second.
        var expected = n * (n + 1) / 2f * 0.5f * GameTestHost.Frame;
        Assert.Equal(expected, Vector3.Distance(start, pickup.Transform.Position), 3);
        Assert.False(pickup.IsCollected);

        Assert.True(game.StepUntil(() => pickup.IsCollected, 200));
        Assert.Single(EndGameCanvas.HeldLoot);
        Assert.False(pickup.GameObject.IsAlive);
    }

    [Fact]
    public void ADropThatCollectsItselfFliesToTheSurvivorOnceASecondOldWhereverTheSurvivorIs()
    {
        using var level = new PickupLevel();
        var game = level.Game;
        var cash = CurrencyManager.Instance!.Cash;
        var before = cash.Value;
        CollectableCurrency coin = null!;
        game.Do(() => coin = GroundCollectable.SpawnCurrency(cash, 4, new Vector3(6f, 1f, 6f), collectOnDrop: true)!);
        // No target may be set after 50 frames, and one must appear within the next 30, which
        // brackets the one-second age.
        game.Step(50);
        Assert.Null(coin.FlyTarget);
        Assert.True(game.StepUntil(() => coin.FlyTarget is not null, 30));
        Assert.True(game.StepUntil(() => coin.IsCollected, 300));
        Assert.Equal(4, cash.Value - before);
    }

    [Fact]
    public void APickupThatCollectsItselfGrantsItsContentWhenDestroyedFirst()
    {
        using var level = new PickupLevel();
        // Spawning and destroying happen in one action, so no frame passes and the flight cannot
        // have started. The single held loot therefore comes from the destruction itself.
        level.Game.Do(() => GroundCollectable.SpawnLoot(PickupLevel.Loot, new Vector3(3f, 1f, 0f), collectOnDrop: true).GameObject.Destroy());
        level.Game.Step();
        Assert.Single(EndGameCanvas.HeldLoot);
    }

    [Fact]
    public void APickupThatFallsOutOfTheLevelIsCollected()
    {
        using var level = new PickupLevel();
        CollectableCharm charm = null!;
        // The charm starts 25 units below the floor and nobody calls it, so one frame must be
        // enough for its height alone to collect it.
        level.Game.Do(() => charm = GroundCollectable.SpawnCharm(PickupLevel.Charm, new Vector3(0f, -25f, 0f)));
        level.Game.Step();
        Assert.True(charm.IsCollected);
        Assert.Single(EndGameCanvas.HeldCharms);
    }

    [Fact]
    public void ASkullHandedOutAgainStartsItsAppearanceAfresh()
    {
        using var level = new PickupLevel();
        var game = level.Game;
        CollectableSkull skull = null!;
        game.Do(() =>
        {
            // The skull is instantiated from its template and not through a Spawn method, so the
            // test has to call OnObjectSpawn itself, both here and on reuse.
            skull = GameObject.Instantiate(PickupTemplates.Skull(CurrencyManager.Instance!.Skulls), new Vector3(2f, 1f, 0f), Quaternion.Identity);
            skull.OnObjectSpawn();
            skull.OnPlayerEnteredZone(level.Survivor);
        });
        Assert.True(game.StepUntil(() => skull.IsCollected, 200));
        // A collected skull is switched off but stays alive for reuse, unlike loot, whose object
        // is no longer alive after collection.
        Assert.True(skull.GameObject.IsAlive);
        Assert.False(skull.GameObject.ActiveSelf);

        // The pool hands the same object out again far from the survivor.
        game.Do(() =>
        {
            skull.Transform.Position = new Vector3(3f, 1f, 3f);
            skull.GameObject.SetActive(true);
            // OnObjectSpawn has to clear what the first life left behind: the collected flag, the
            // fly target and the collectable state. A leftover target would send the skull
            // straight back to the survivor.
            skull.OnObjectSpawn();
        });
        Assert.False(skull.IsCollectable);
        Assert.False(skull.rb!.IsKinematic);
        game.Step(5);
        Assert.False(skull.IsCollected);
        Assert.Null(skull.FlyTarget);
        Assert.Equal(1d, skull.ValuePer);
        // The skull was placed at height 1, so being higher after five frames shows that it
        // received a new upward launch.
        Assert.True(skull.Transform.Position.Y > 1f, "the reused skull is launched again");
    }

    [Fact]
    public void TheLevelListsPickupsOnTheGroundUntilTheyFlyToTheSurvivor()
    {
        using var level = new PickupLevel();
        var dropped = new List<GroundCollectable>();
        CollectableLoot first = null!, second = null!;
        level.Game.Do(() =>
        {
            // The handler is attached before the spawns because the event must report both
            // pickups, in spawn order.
            GameManager.Instance!.OnLootDropped += dropped.Add;
            first = GroundCollectable.SpawnLoot(PickupLevel.Loot, new Vector3(3f, 1f, 0f));
            second = GroundCollectable.SpawnLoot(PickupLevel.Loot, new Vector3(-3f, 1f, 0f));
            // Being called by the survivor already takes the first pickup off the list, while it
            // is still on its way. The second leaves it further down by being collected directly,
            // without a flight.
            first.OnPlayerEnteredZone(level.Survivor);
        });
        Assert.Equal([first, second], dropped);
        Assert.Equal([second], GameManager.Instance!.AllGroundCollectablesOnGround);

        level.Game.Do(second.DoCollectionAction);
        Assert.Empty(GameManager.Instance!.AllGroundCollectablesOnGround);
    }

    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, 0.1f, 10f)]
    [InlineData(3, 0.3f, 10f)]
    [InlineData(5, 0.5f, 10f)]
    [InlineData(6, 0.5f, 20f)]
    public void TheLootSpeedPerkGivesABonusByItsLevel(int level, float? bonus, float? seconds)
    {
        // Level 0 yields no result at all, so the null-conditional reads give null for both
        // values. Levels up to 5 add 0.1 each, as in 0.3 at level 3; level 6 keeps 0.5 and doubles
        // the duration from 10 to 20.
        var result = GroundCollectable.LootSpeedBonus(level);
        Assert.Equal(bonus, result?.Bonus);
        Assert.Equal(seconds, result?.Duration);
    }

    [Theory]
    [InlineData(0, "CommonLoot", "CommonLoot", "CommonLoot")]
    [InlineData(1, "UncommonLoot", "UncommonLoot", "UncommonLoot")]
    [InlineData(2, "RareLoot", "RareLoot", "RareLoot")]
    [InlineData(3, "EpicLoot", "EpicLoot", "EpicLoot")]
    [InlineData(4, "LegendaryLoot", "LegendaryLoot", "LegendaryLoot")]
    [InlineData(5, "AstralLoot", "AstralLoot", "CommonLoot")]
    [InlineData(6, "CommonLoot", "AstralLoot", "CommonLoot")]
    [InlineData(7, "CommonLoot", "CommonLoot", "CommonLoot")]
    public void TheBeamFollowsTheRarityByKind(int rarity, string weapon, string armor, string charmOrLoot)
    {
        // Rarities 0 to 4 give the same beam for each kind. At 5 weapons and armor get AstralLoot,
        // at 6 only armor does, and a rarity without a beam for its kind falls back to CommonLoot.
        Assert.Equal(weapon, LootBeam.TagFor(LootBeam.Kind.Weapon, rarity));
        Assert.Equal(armor, LootBeam.TagFor(LootBeam.Kind.Armor, rarity));
        Assert.Equal(charmOrLoot, LootBeam.TagFor(LootBeam.Kind.CharmOrLoot, rarity));
    }

    /// <summary>
    /// The value is multiplied first and then rounded up: 20 * 1.26 = 25.2 gives 30, and 33 * 0.5 =
    /// 16.5 gives 20. Zero stays 0. The last case multiplies back to 30 through an inexact
    /// fraction, and a tiny floating-point excess must not push it to 40.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 20)]
    [InlineData(20, 1.26, 30)]
    [InlineData(5, 1, 10)]
    [InlineData(0, 3, 0)]
    [InlineData(33, 0.5, 20)]
    [InlineData(29, 30.0 / 29.0, 30)]
    public void LootIsSoldForItsScaledValueRoundedUpToTen(double value, double multiplier, double cash) =>
        Assert.Equal(cash, PickupRouting.LootCash(value, multiplier));
}
