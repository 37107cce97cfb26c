/*
 * Tests the monster that a power bottle puts on the survivor, in a running level, with its fire
 * mage variant and against a boss. Each test boots its own level, gets the monster through Bottle,
 * then places enemies by hand and either steps the game or calls Hit directly. Changes go through
 * Do and readings through Get, and frame counts stand for time at sixty frames a second.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Pickups;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Powerups;

/// <summary>The power bottle's monster in a level: immune, unarmed and hidden, killing by touch with alternating punches, gone at the exit.</summary>
[Collection("Game")]
public sealed class MonsterModeTests
{
    static MonsterModeController Bottle(PickupLevel run, bool fireMage = false) => Bottle(run.Game, fireMage);

    /// <summary>
    /// The monster is looked up among the survivor's children in the same action that drinks the
    /// bottle, so collecting has to attach it at once, without a frame in between.
    /// </summary>
    static MonsterModeController Bottle(GameTestHost game, bool fireMage = false)
    {
        MonsterModeController monster = null!;
        game.Do(() =>
        {
            var bottle = new GameObject("Bottle").AddComponent<BottleUnderTest>();
            bottle.monsterPrefab = PowerupTemplates.Monster(fireMage);
            bottle.Drink();
            monster = PlayerController.Instance!.GetComponentInChildren<MonsterModeController>()!;
        });
        return monster;
    }

    /// <summary>
    /// Lets a test collect the bottle by a call, without walking the survivor onto it.
    /// </summary>
    sealed class BottleUnderTest : CollectablePowerBottle
    {
        public void Drink() => CollectThis();
    }

    /// <summary>
    /// Returns a snapshot, so later deaths don't change the list. An enemy without a health
    /// controller is left out too, because comparing null with zero gives false.
    /// </summary>
    static List<TargetableEnemyController> Enemies(PickupLevel run) =>
        run.Game.Get(() => GameObject.FindObjectsOfType<TargetableEnemyController>().Where(e => e.IsAlive && e.HealthController?.Health > 0).ToList());

    [Fact]
    public void TheBottleMakesAnImmuneUnarmedMonsterThatKillsByTouchUntilTheExit()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var monster = Bottle(run);
        var player = run.Game.Get(() => PlayerController.Instance!);
        Assert.True(run.Game.Get(() => player.IsMonsterMode && player.PlayerHealthController!.IsImmune
            && player.PlayerWeaponManagementController!.IsBlocked && player.PlayerAnimationController!.IsHidden));

        // An enemy brought into the monster's reach dies of the touch.
        var enemy = Enemies(run).First();
        // The rigid body and the transform are both moved, so physics and scene agree on where the
        // enemy stands. No Hit is called here: the touch has to come from the game's own contact
        // within thirty frames.
        run.Game.Do(() =>
        {
            var at = player.Transform.Position + new Vector3(0f, 0f, 1.2f);
            if (enemy.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Position = at;
            enemy.Transform.Position = at;
        });
        Assert.True(run.Game.StepUntil(() => !enemy.IsAlive || enemy.HealthController!.Health <= 0, 30));

        // Starting the walk into the hole is enough to end the monster; one frame later it is
        // gone.
        run.Game.Do(() => player.PlayerAnimationController!.ActivateHoleEntrance(true));
        run.Game.Step();
        Assert.False(run.Game.Get(() => monster.IsAlive));
        // The walk down the hole holds its own blockers; the monster's are gone with it.
        Assert.False(run.Game.Get(() => player.IsMonsterMode));
    }

    /// <summary>
    /// A third of a second is 20 frames, so 12 frames fall short of the wait and 24 pass it.
    /// </summary>
    public static TheoryData<int, int> PunchCases => new() { { 12, 1 }, { 24, 2 } };

    /// <summary>Two touches of enemies in front: a fifth of a second apart they punch once, four tenths apart twice.</summary>
    [Theory, MemberData(nameof(PunchCases))]
    public void TouchesPunchAtMostEveryThirdOfASecondRightThenLeft(int framesApart, int punches)
    {
        using var run = new PickupLevel(realSurvivor: true);
        var monster = Bottle(run);
        var enemies = Enemies(run).Take(2).ToList();
        Assert.Equal(2, enemies.Count);
        // Hit is called directly so that the test, not physics, sets the frame of each touch. Two
        // different enemies are used because a touch can kill the first.
        void TouchInFront(TargetableEnemyController enemy) => run.Game.Do(() =>
        {
            enemy.Transform.Position = monster.Transform.Position + monster.Transform.Forward * 1.5f;
            monster.Hit(enemy);
        });
        TouchInFront(enemies[0]);
        run.Game.Step(framesApart);
        TouchInFront(enemies[1]);
        Assert.Equal(punches, run.Game.Get(() => monster.hitIndexOn));
    }

    [Fact]
    public void AFireMageWaitsWithoutATargetInReachThenThrowsAtOnce()
    {
        using var run = new PickupLevel(realSurvivor: true);
        var mage = (FireMageController)Bottle(run, fireMage: true);
        var player = run.Game.Get(() => PlayerController.Instance!);
        // At 40 units every living enemy is out of the mage's reach, so the 90 frames, a second
        // and a half, pass without a target.
        foreach (var enemy in Enemies(run))
            run.Game.Do(() => enemy.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 40f));
        run.Game.Step(90);
        Assert.Equal(0, run.Game.Get(() => mage.attackOn));
        // The timer has run past the attack time though nothing was thrown: the attack is due and
        // waits for a target.
        Assert.True(run.Game.Get(() => mage.attackTimer) >= mage.attackTime);

        var near = Enemies(run).First();
        run.Game.Do(() => near.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 6f));
        Assert.True(run.Game.StepUntil(() => mage.attackOn > 0, 30));
        // The long wait has stored up no extra attacks; one target brings one throw.
        Assert.True(run.Game.Get(() => mage.attackOn) == 1);
    }

    /// <summary>The sewers' axe-head met by the monster: a touch kills it, unless the boss is made immune without showing damage.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMonsterTouchingABossKillsItUnlessTheBossIsImmune(bool immune)
    {
        using var game = LevelGame.Boot(LevelGame.At("Sewers", 4, 2));
        var boss = game.Get(() => GameObject.FindObjectsOfType<ZombieController>().Single(z => z.IsBoss));
        // The introduction is awaited first as begun and then as ended. Waiting only for its end
        // could succeed at once, before it had started.
        Assert.True(game.StepUntil(() => boss.IsIntroducing, 30));
        Assert.True(game.StepUntil(() => !boss.IsIntroducing, 360));
        game.Tap(LevelGame.MiddleOfTheWindow);
        var monster = Bottle(game);
        // The blocker needs only an object to identify it, so a bare one will do.
        var shield = new object();
        if (immune) game.Do(() => boss.HealthController!.AddInvincibilityBlocker(shield, true));
        var health = game.Get(() => boss.HealthController!.Health);

        game.Do(() =>
        {
            var at = monster.Transform.Position + new Vector3(0f, 0f, 1.5f);
            if (boss.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Position = at;
            boss.Transform.Position = at;
            monster.Hit(boss);
        });
        // An immune boss must keep exactly the health read before the touch; otherwise it gets up
        // to 120 frames, two seconds, to die.
        game.Step(2);
        if (immune)
        {
            Assert.Equal(health, game.Get(() => boss.HealthController!.Health));
            Assert.True(game.Get(() => boss.IsAlive));
        }
        else Assert.True(game.StepUntil(() => !boss.IsAlive || boss.HealthController!.Health <= 0, 120), "The boss touched by the monster did not die.");
        Assert.Empty(game.Errors);
    }
}
