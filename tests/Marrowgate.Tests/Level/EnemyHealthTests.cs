/*
 * Checks what a hit on an enemy sets off: damage and kill totals, floating numbers, woken
 * neighbours, push and loot seeds. Hurt sets the weapon to be credited and then sends the hit
 * through HurtThis, where negative damage takes health away. Several results are read from static
 * counters as absolute values, so a test relies on those counters being fresh when it starts.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class EnemyHealthTests : LevelHostTest
{
    static readonly Vector3 Away = new(0, 0, 1);

    /// <summary>
    /// Numbers from earlier hits may still be showing, so the newest is found by its sorting order,
    /// which grows from hit to hit.
    /// </summary>
    DamageNumber? LastNumber() => OnHost(() => GameObject.FindObjectsOfType<DamageNumber>().Where(n => n.GameObject.ActiveSelf)
        .OrderByDescending(n => n.SortingOrder).FirstOrDefault());

    void ScenePool() => OnHost(() => Content.LevelScene.ScenePool("level"));

    /// <summary>
    /// The weapon is set on every call, even to null, so that a hit is not credited to the weapon
    /// of the hit before it.
    /// </summary>
    void Hurt(TargetableEnemyController enemy, double damage, WeaponController? weapon = null, Vector3? velocity = null,
        HealthController.DamageType type = HealthController.DamageType.Base) => OnHost(() =>
    {
        enemy.HealthController!.LastDamagerWeapon = weapon;
        enemy.HealthController.HurtThis(damage, enemy.Transform.Position, velocity ?? Away, type, true);
    });

    WeaponController Weapon() => OnHost(() => new GameObject("gun").AddComponent<GunController>());

    /// <summary>
    /// The count is limited by the health left: 30 damage against 20 health counts 20. This also
    /// keeps an instant kill from making the total infinite.
    /// </summary>
    [Theory]
    [InlineData(100, -30, 30)]
    [InlineData(20, -30, 20)]
    [InlineData(20, double.NegativeInfinity, 20)]
    public void DamageDoneCountsTheHealthTheHitActuallyRemoved(double health, double damage, double counted)
    {
        var enemy = Enemy("e", Vector3.Zero);
        OnHost(() => enemy.HealthController!.SetMaxHealth(health));
        Hurt(enemy, damage, Weapon());
        Assert.Equal(counted, GameManager.PendingDamageDoneAdder, 6);
    }

    [Fact]
    public void HitsWithoutAWeaponCountNeitherDamageNorKills()
    {
        // The hit does kill the enemy, as the last check shows, so the zero totals come from the
        // missing weapon alone.
        var enemy = Enemy("e", Vector3.Zero);
        Hurt(enemy, -1000);
        Assert.Equal((0d, 0), (GameManager.PendingDamageDoneAdder, GameManager.PendingKillsAdder));
        Assert.False(OnHost(() => enemy.IsAlive));
    }

    [Fact]
    public void DamageNumbersShowTheHitInDrawingOrderExceptForInstantKills()
    {
        ScenePool();
        var enemy = Enemy("e", Vector3.Zero);
        OnHost(() => enemy.HealthController!.SetMaxHealth(1000));

        Hurt(enemy, -12.5);
        Assert.Equal(("-12", 1), (LastNumber()!.Text, LastNumber()!.SortingOrder));
        // A hit for 0 still shows a number and takes its place in the order.
        Hurt(enemy, 0);
        Assert.Equal(("-0", 2), (LastNumber()!.Text, LastNumber()!.SortingOrder));
        Hurt(enemy, -7, type: HealthController.DamageType.Critical);
        Assert.Equal(PoolTemplates.DamageNumberCrit, LastNumber()!.Name);
        Assert.Equal(3, LastNumber()!.SortingOrder);

        Hurt(enemy, double.NegativeInfinity);
        Assert.Equal(3, LastNumber()!.SortingOrder);
        // The highest number shown is 3 but the counter stands at 5, which fits one step per hit
        // from 1: the instant kill uses up a place without showing a number.
        Assert.Equal(5, EnemyHealthController.SortingLayerOn);
    }

    [Fact]
    public void AHitWakesIdleNeighboursWithinThreeUnits()
    {
        Registry();
        var hit = Enemy("hit", Vector3.Zero);
        // Exactly 3 units away is still in reach, and 3.1 is not. The hit does no damage, so being
        // hit is enough to wake neighbours, while the enemy that was hit is not woken by it.
        var near = Enemy("near", new Vector3(3, 0, 0));
        var far = Enemy("far", new Vector3(3.1f, 0, 0));
        Step();
        Hurt(hit, 0);
        Assert.True(near.GetComponent<TestLegs>()!.IsChasing);
        Assert.False(far.GetComponent<TestLegs>()!.IsChasing);
        Assert.False(hit.GetComponent<TestLegs>()!.IsChasing);
    }

    [Fact]
    public void HitsPushTheEnemyBackOnlyAwayFromTheSurvivorAndWeakWeaponsPushHalf()
    {
        OnHost(() =>
        {
            var survivor = new GameObject("Player");
            survivor.AddComponent<PlayerController>();
            survivor.Transform.Position = new Vector3(0, 0, -5);
        });
        var enemy = Enemy("e", Vector3.Zero);
        OnHost(() => enemy.HealthController!.SetMaxHealth(1000));
        var health = enemy.HealthController!;

        // The survivor stands at z = -5 and the enemy at 0, so a push along negative z would bring
        // the enemy closer and is dropped.
        Hurt(enemy, -1, velocity: new Vector3(0, 0, -4));
        Assert.Equal(Vector3.Zero, health.CurrentPush);

        Hurt(enemy, -1, velocity: new Vector3(0, 0, 4));
        Assert.Equal(new Vector3(0, 0, 4), health.CurrentPush);

        var weak = Weapon();
        weak.IsWeak = true;
        Hurt(enemy, -1, weak, new Vector3(0, 0, 4));
        // Pushes add up: the weak weapon gives half of 4, so 4 + 2 = 6. No frame runs between the
        // hits, so nothing has faded yet.
        Assert.Equal(new Vector3(0, 0, 6), health.CurrentPush);

        Step(120);
        Assert.Equal(Vector3.Zero, health.CurrentPush);
        Assert.True(enemy.Transform.Position.Z > 0.3f);
    }

    [Fact]
    public void EnemiesStartingTogetherRollSeedsOneApartAndEveryStartCountsTheOffset()
    {
        var table = OnHost(() => GeneralGameplay.LootTableCatalog.Current.Find("Zombie")!);
        var a = Enemy("a", Vector3.Zero, e => e.GameObject.GetComponent<EnemyHealthController>()!.lootTable = table);
        var plain = Enemy("plain", Vector3.Zero);
        var b = Enemy("b", Vector3.Zero, e => e.GameObject.GetComponent<EnemyHealthController>()!.lootTable = table);
        Step();

        // The enemy without a loot table stands between the two and gets no drop, yet it still
        // advances the offset. That makes the seeds differ by 2, and three starts leave the offset
        // at 3.
        Assert.Equal(2, b.HealthController!.Drop!.Seed - a.HealthController!.Drop!.Seed);
        Assert.Null(plain.HealthController!.Drop);
        Assert.Equal(3, EnemyHealthController.LootOffset);
    }

}
