/*
 * Checks the registry of living enemies: when it reports kills and the end of a level, how it
 * answers radius queries, and how it scales or converts enemies. Most tests create a registry, add
 * enemies and step once so that they are registered, then change something on the host and read
 * the result. Events are recorded in a journal or a counter, which makes their order and number
 * part of the check.
 */
using System.Numerics;
using Marrowgate.Managers;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class ZombieRegistryTests : LevelHostTest
{
    [Fact]
    public void TheLastKillFinishesTheLevelBeforeItIsAnnouncedAndRepeatsAreHarmless()
    {
        var registry = Registry();
        var a = Enemy("a", Vector3.Zero);
        var b = Enemy("b", new Vector3(2, 0, 0));
        Step();
        var journal = new List<string>();
        registry.OnLevelFinished += () => journal.Add("finished");
        registry.OnZombieKilled += z => journal.Add("killed " + z.Name);

        // Damage is passed as a negative amount, here far beyond any health the enemy has.
        OnHost(() => a.HealthController!.HurtThis(-1e9, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false));
        Step();
        // Reports the same death a second time; the journal must still hold a single entry for it.
        OnHost(() => a.Killed(a.HealthController!));
        Assert.Equal(["killed a"], journal);

        OnHost(() => b.HealthController!.HurtThis(-1e9, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false));
        Step();
        Assert.Equal(["killed a", "finished", "killed b"], journal);
        Assert.Empty(registry.AllZombies);

        // The re-check finds the list empty once more within its interval, then ends.
        Step(60 * 6);
        Assert.Equal(["killed a", "finished", "killed b", "finished"], journal);
        // Another six seconds add nothing, which shows that the re-check has ended.
        Step(60 * 6);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void AnEnemyAllowedToStayAliveGetsTheDifficultyButNeverHoldsTheLevelOrShowsInQueries()
    {
        var registry = Registry();
        var listed = Enemy("listed", Vector3.Zero);
        var extra = Enemy("extra", new Vector3(1, 0, 0), e => e.AllowGameToEndWithoutKillingThis = true);
        Step();

        Assert.Equal([listed], registry.AllZombies);
        Assert.Equal(registry.HealthValueForThisLevel, extra.HealthController!.MaxHealth);
        // The radius is infinite, so only the flag can keep this enemy out of the answer, not its
        // distance.
        Assert.DoesNotContain(extra, registry.GetZombiesInRadius(Vector3.Zero, float.PositiveInfinity, true));

        var finished = 0;
        registry.OnLevelFinished += () => finished++;
        // The only listed enemy is destroyed rather than killed, and that must finish the level
        // too, although the extra one is still there.
        OnHost(() => listed.GameObject.Destroy());
        Step();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void RadiusQueriesIncludeTheEdgeSortByDistanceAndSkipTheDestroyed()
    {
        var registry = Registry();
        var far = Enemy("far", new Vector3(3, 0, 0));
        var near = Enemy("near", new Vector3(0, 0, 1));
        var gone = Enemy("gone", new Vector3(0, 0, 0.5f));
        var outside = Enemy("outside", new Vector3(0, 3.01f, 0));
        Step();
        // The query is built while "gone" still exists and is enumerated only after it has been
        // destroyed. "far" lies exactly on the radius of 3 and counts; "outside" is 3.01 up, so
        // height is part of the distance.
        var query = registry.GetZombiesInRadius(Vector3.Zero, 3f, true);
        OnHost(() => gone.GameObject.Destroy());
        Step();

        // Evaluated when enumerated: the destroyed enemy is already skipped.
        Assert.Equal([near, far], query.ToList());
        Assert.Equal([far, near], registry.GetZombiesInRadius(Vector3.Zero, 3f, false).ToList());
        Assert.DoesNotContain(outside, query);
    }

    /// <summary>
    /// Each row is the x and z of the centre and a radius. From (150, 150) the enemy at (200, 210)
    /// is about 78.1 away, so a radius of 80 finds it alone. No distance is at most NaN or -1, so
    /// those rows find nobody.
    /// </summary>
    public static TheoryData<float, float, float> Circles => new()
    {
        { 0f, 0f, 3f },          // inside the crowd
        { 5f, 2.5f, 2.5f },      // an enemy exactly on the edge
        { 7.5f, 5f, 0f },        // a zero radius on an enemy
        { -40f, -40f, 10f },     // beside the crowd, reaching none
        { 150f, 150f, 80f },     // between the crowd and the far ones
        { 0f, 0f, 1000f },       // everyone
        { 0f, 0f, float.PositiveInfinity },
        { 0f, 0f, float.NaN },
        { 0f, 0f, -1f },
    };

    /// <summary>The registry files its enemies by cells; a query answers exactly what a walk over the whole list would, in list order.</summary>
    [Theory]
    [MemberData(nameof(Circles))]
    public void ARadiusQueryFindsWhatTheWholeListHoldsInItsOrder(float x, float z, float radius)
    {
        var registry = Registry();
        var enemies = new List<TargetableEnemyController>();
        // Integer division makes five rows of eight, 2.5 apart: e19 has column 3 and row 2 and
        // stands at (7.5, 0, 5), the centre of the zero-radius row.
        for (var i = 0; i < 40; i++) enemies.Add(Enemy("e" + i, new Vector3(i % 8 * 2.5f, 0, i / 8 * 2.5f)));
        enemies.Add(Enemy("far", new Vector3(200f, 0, 210f)));
        enemies.Add(Enemy("farther", new Vector3(-300f, 0, 250f)));
        Step();
        var centre = new Vector3(x, 0, z);
        // The reference answer: a plain walk over the whole list with an inclusive edge. Both
        // sides are compared as ordered lists, so a right set in a wrong order fails.
        List<TargetableEnemyController> Expected() =>
            OnHost(() => registry.AllZombies.Where(e => Vector3.Distance(e.Transform.Position, centre) <= radius).ToList());
        List<TargetableEnemyController> Found() => OnHost(() =>
        {
            var found = new List<TargetableEnemyController>();
            registry.FindZombiesInRadius(centre, radius, found);
            return found;
        });

        Assert.Equal(Expected(), Found());
        // Moved a little between two queries of one frame, and far once the frame is over, they are found where they are.
        OnHost(() =>
        {
            foreach (var e in enemies) e.Transform.Position += new Vector3(1.5f, 0, -1f);
        });
        Assert.Equal(Expected(), Found());
        OnHost(() => enemies[3].Transform.Position = centre);
        Step();
        // One enemy has been moved onto the centre and another now goes far away, each followed by
        // a step, so the last comparison covers both arriving and leaving.
        OnHost(() => enemies[0].Transform.Position = new Vector3(-500f, 0, -500f));
        Step();
        Assert.Equal(Expected(), Found());
    }

    [Fact]
    public void ReEnablingAnEnemyRefillsItButScalesPushAndSpeedOnlyOnce()
    {
        // A perfect record makes the level push less and run faster, so a second scaling would show.
        OnHost(() => Engine.Prefs.Prefs.SetString(ZombieManager.WinLossKey, string.Join(",", Enumerable.Repeat("1.000", 10))));
        var registry = Registry();
        // Guards the setup: with multipliers of exactly 1 a second scaling would change nothing
        // and the test would prove nothing.
        Assert.True(registry.PushMultiplier < 1f && registry.SpeedMultiplier > 1f);
        var enemy = Enemy("e", Vector3.Zero);
        Step();
        var legs = enemy.GetComponent<TestLegs>()!;
        // Taken after the first enabling has already scaled them, so they must stay the same
        // through the second. Health is then lowered to 1 to make the refill visible.
        var push = enemy.HealthController!.damageMovementMultiplier;
        var speed = legs.SpeedMultiplier;
        OnHost(() => enemy.HealthController!.Health = 1);

        OnHost(() => enemy.GameObject.SetActive(false));
        Assert.Empty(registry.AllZombies);
        OnHost(() => enemy.GameObject.SetActive(true));
        Step(3);

        Assert.Equal([enemy], registry.AllZombies);
        Assert.Equal(registry.HealthValueForThisLevel, enemy.HealthController!.Health);
        Assert.Equal(push, enemy.HealthController!.damageMovementMultiplier);
        Assert.Equal(speed, legs.SpeedMultiplier);
    }

    /// <summary>
    /// Forty percent is rounded down: 4 gives 1.6 and so 1, 2 gives 0.8 and so 0, 5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(2, 0)]
    [InlineData(5, 2)]
    public void HardModeConvertsFortyPercentOfTheEnemiesThatHaveAVariant(int candidates, int converted)
    {
        var registry = Registry();
        var variant = OnHost(() =>
        {
            var template = Engine.Core.GameObject.CreateTemplate("variant");
            template.AddComponent<EnemyHealthController>();
            template.AddComponent<TargetableEnemyController>();
            return template;
        });
        for (var i = 0; i < candidates; i++)
            Enemy("plain" + i, new Vector3(i, 0, 0), e => { e.hardModePrefab = variant; e.HasHardModeVariant = true; });
        // This enemy must not count towards the share. With it, 4 candidates would become 5 and
        // convert 2 instead of 1.
        Enemy("no variant", new Vector3(0, 0, 5));
        Step();

        OnHost(() => registry.ConvertLevelToHardMode(ZombieManager.HardModeDensity));
        Step(3);

        Assert.Equal(converted, registry.AllZombies.Count(z => z.Name == "variant"));
        // The total stays the same, so a variant takes the place of an enemy and is not added
        // beside it.
        Assert.Equal(candidates + 1, registry.AllZombies.Count);
    }
}
