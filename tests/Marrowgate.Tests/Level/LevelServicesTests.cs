/*
 * Tests the services a level relies on: the object pool, the weapon level roll, the reload manager
 * with its instant reload perk, and the registry's multiplying of zombies. The weapon roll and the
 * perk table are plain static calls and need no host. The other classes derive from LevelHostTest,
 * make their components inside OnHost and call Step to let frames pass before they look at the
 * outcome.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class ObjectPoolTests : LevelHostTest
{
    /// <summary>
    /// Counts the spawn calls on a copy, which tells a first use (1) from a reuse (2).
    /// </summary>
    sealed class Probe : Component, IPooledObject
    {
        public int Spawns;
        public void OnObjectSpawn() => Spawns++;
    }

    /// <summary>
    /// The object stays inactive while the component is added and its pool list filled, so that the
    /// manager wakes only when the list is complete. Activating it makes the copies, and callers
    /// can read them without a step.
    /// </summary>
    ResourceManager Pool(int size) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate("spark");
        template.AddComponent<Probe>();
        var go = new GameObject("ResourceManager");
        go.SetActive(false);
        var pool = go.AddComponent<ResourceManager>();
        pool.pools.Add(new ResourceManager.Pool { tag = "Spark", prefab = template, size = size });
        go.SetActive(true);
        return pool;
    });

    [Fact]
    public void CopiesAreMadeOnlyWhenTheLeastRecentlyUsedOneIsStillInUse()
    {
        var pool = Pool(3);
        // Nothing is switched off between the four calls. The first three use up the ready copies,
        // and the fourth finds the oldest still in use, so the list grows from 3 to 4.
        var handed = OnHost(() => Enumerable.Range(0, 4).Select(i => pool.SpawnFromPool("Spark", new Vector3(i, 0, 0))!).ToList());
        Assert.Equal(4, pool.GetObjectReferenceList("Spark").Count);
        Assert.Equal(4, handed.Distinct().Count());
        Assert.All(handed, h => Assert.Equal(1, h.GetComponent<Probe>()!.Spawns));
        Assert.Equal(new Vector3(3, 0, 0), handed[3].Transform.Position);

        // The oldest is still in use, so a fifth copy is made even though a later one came back.
        OnHost(() => handed[2].SetActive(false));
        OnHost(() => pool.SpawnFromPool("Spark", Vector3.Zero));
        Assert.Equal(5, pool.GetObjectReferenceList("Spark").Count);

        // Once the copy at the head is free it is handed out again, switched on and told of its
        // second spawn, and no sixth copy is made.
        OnHost(() => handed[0].SetActive(false));
        var reused = OnHost(() => pool.SpawnFromPool("Spark", Vector3.One));
        Assert.Same(handed[0], reused);
        Assert.Equal(2, reused!.GetComponent<Probe>()!.Spawns);
        Assert.True(reused.ActiveSelf);
    }

    [Fact]
    public void ADestroyedCopyAtTheHeadIsSkippedForTheNextReadyOne()
    {
        var pool = Pool(2);
        var copies = pool.GetObjectReferenceList("Spark");
        OnHost(() => copies[0].Destroy());
        // A frame passes so that the destruction is complete before the pool is asked again; the
        // head of its queue is then a dead object.
        Step();
        Assert.Same(copies[1], OnHost(() => pool.SpawnFromPool("Spark", Vector3.Zero)));
    }

    [Fact]
    public void AMissingTagIsReportedOnceAndGivesNothing()
    {
        var pool = Pool(1);
        Assert.Null(OnHost(() => pool.SpawnFromPool("Nope", Vector3.Zero)));
        Assert.Null(OnHost(() => pool.SpawnFromPool("Nope", Vector3.Zero)));
        // Both requests return null, but the message may appear only once.
        Assert.Single(Host.Logs.Entries, e => e.Level == LogLevel.Info && e.Message == ResourceManager.MissingPoolMessage + "Nope");
    }

    [Fact]
    public void UpdatingAPoolReplacesItsCopiesWithTheNewTemplate()
    {
        var pool = Pool(3);
        var old = pool.GetObjectReferenceList("Spark");
        OnHost(() => pool.UpdatePool("Spark", GameObject.CreateTemplate("ember")));
        // The frame lets the old copies finish being destroyed, since IsAlive is read for them
        // below.
        Step();
        var now = pool.GetObjectReferenceList("Spark");
        Assert.Equal(3, now.Count);
        Assert.All(now, c => Assert.Equal("ember", c.Name));
        Assert.All(old, c => Assert.False(c.IsAlive));
    }
}

public sealed class WeaponLevelRollTests
{
    /// <summary>
    /// A curve that is 0 everywhere adds no extra levels, so the result depends on the reference
    /// level alone and the seed does not matter.
    /// </summary>
    static readonly AnimationCurve NoExtra = AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>
    /// Reference 24 gives level 1, and the lower values 23 and 0 give 1 too, which pins the lower
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(30, 5)]
    [InlineData(24, 1)]
    [InlineData(37, 10)]
    [InlineData(23, 1)]
    [InlineData(0, 1)]
    public void TheBaseComesFromTheReferenceLevelAndTheResultIsAtLeastOne(int reference, int level) =>
        Assert.Equal(level, GameObjectReferenceManager.WeaponLevelFor(reference, 12, NoExtra));

    [Fact]
    public void TheExtraLevelsRepeatForTheSameSeed()
    {
        var curve = new GameObjectReferenceManager().weaponLevelCurve01;
        // Fifty seeds are rolled twice with the default curve. The lists must match, stay within
        // 25 to 35 for reference level 60, and hold more than one value, so the seed does have an
        // effect.
        var levels = Enumerable.Range(0, 50).Select(seed => GameObjectReferenceManager.WeaponLevelFor(60, seed, curve)).ToList();
        Assert.Equal(levels, Enumerable.Range(0, 50).Select(seed => GameObjectReferenceManager.WeaponLevelFor(60, seed, curve)));
        Assert.All(levels, l => Assert.InRange(l, 25, 35));
        Assert.True(levels.Distinct().Count() > 1);
    }
}

public sealed class InstantReloadPerkTests
{
    /// <summary>
    /// Levels -1 and 0 give null, not a number, so a caller can tell a perk that is not held from a
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(1, 0.01f)]
    [InlineData(4, 0.05f)]
    [InlineData(5, 0.8f)]
    [InlineData(6, 0.1f)]
    [InlineData(7, 0f)]
    public void ThePerkLevelSetsTheChanceToReloadOnAKill(int level, float? chance) =>
        Assert.Equal(chance, ReloadManager.ChanceForPerkLevel(level));
}

[Collection("Game")]
public sealed class ReloadManagerTests : LevelHostTest
{
    [Fact]
    public void AReloadWhoseListenerFailsIsReportedOnceAndDropped()
    {
        var manager = OnHost(() => new GameObject("ReloadManager").AddComponent<ReloadManager>());
        var broken = OnHost(() => manager.AddReloadDetail(null!, 1));
        broken.OnReloadTimerChanged += _ => throw new NullReferenceException();
        // A reload of 0.05 seconds takes about three frames of 1/60 second, well within the ten
        // stepped below. Those ten last about 0.17 seconds, too short for the broken one-second
        // reload to end by itself, so an empty list means that it was dropped.
        var healthy = OnHost(() => manager.AddReloadDetail(null!, 0.05));
        var completed = 0;
        healthy.OnReloadCompleted += _ => completed++;

        Step(10);
        Assert.Equal(1, completed);
        Assert.Empty(manager.AllReloads);
        Assert.Single(Host.Logs.Errors, ReloadManager.MissingReferenceError);
    }

    [Fact]
    public void WithThePerkAKillCanEndEveryRunningReload()
    {
        // The perk level is supplied before the manager exists, so that the manager finds it when
        // it sets its chance.
        GameLinks.Current.PremiumPerkLevel = perk => perk == GeneralGameplay.PremiumArmorStat.Stat.InstantReload ? 5 : 0;
        var registry = Registry();
        var enemy = Enemy("e", Vector3.Zero);
        var manager = OnHost(() => new GameObject("ReloadManager").AddComponent<ReloadManager>());
        Step();
        Assert.Equal(0.8f, manager.chanceToReloadOnKills);
        // A chance of 1 takes the luck out of the roll. The reload lasts 30 seconds and only a few
        // frames are stepped, so only the kill can have ended it.
        manager.chanceToReloadOnKills = 1f;
        var detail = OnHost(() => manager.AddReloadDetail(null!, 30));

        OnHost(() => enemy.GameObject.Destroy());
        Step();
        Assert.Empty(manager.AllReloads);
        Assert.True(detail.ReloadTimer <= 0);
    }
}

[Collection("Game")]
public sealed class MoreZombiesTests : LevelHostTest
{
    [Fact]
    public void MultiplyingAddsCopiesOfThePlainEnemiesOutOfView()
    {
        var registry = Registry();
        for (var i = 0; i < 6; i++) Enemy("z" + i, new Vector3(i * 2, 0, 40));
        Enemy("elite", new Vector3(0, 0, 44), e => e.ThisEnemyType = Marrowgate.Zombies.TargetableEnemyController.EnemyType.Elite);
        Step();

        OnHost(() => registry.MultiplyZombieNumber(1f));
        Step(2);
        Assert.Equal(7, registry.AllZombies.Count);

        // Seven enemies times 1.5 is 10.5, and the registry ends with 11. The elite counts towards
        // the total but is not copied: the four new enemies are all plain ones.
        OnHost(() => registry.MultiplyZombieNumber(1.5f));
        Step(2);
        Assert.Equal(11, registry.AllZombies.Count);
        Assert.Single(registry.AllZombies, z => z.ThisEnemyType == Marrowgate.Zombies.TargetableEnemyController.EnemyType.Elite);
    }

    [Fact]
    public void NoCopiesAreMadeOfEnemiesInView()
    {
        // The screen size and a camera aimed at the origin put all three enemies in view. A factor
        // of 2 would otherwise ask for six, but the count must stay at 3.
        GameLinks.Current.ScreenSize = () => new Vector2(400, 800);
        OnHost(() =>
        {
            var camera = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
            camera.Transform.Position = new Vector3(0, 12, -8);
            camera.Transform.LookAt(Vector3.Zero);
        });
        var registry = Registry();
        for (var i = 0; i < 3; i++) Enemy("z" + i, new Vector3(i - 1, 0, 0));
        Step();
        OnHost(() => registry.MultiplyZombieNumber(2f));
        Step(2);
        Assert.Equal(3, registry.AllZombies.Count);
    }
}
