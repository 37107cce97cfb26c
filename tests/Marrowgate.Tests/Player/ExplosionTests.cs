/*
 * Checks whom an explosion hurts, for how long and how large it is. Explode builds a blast from a
 * template and, unless told otherwise, arms it with Initialize; most tests then step time and read
 * the health that targets lost. An armed blast hurts during its first physics steps and then
 * lingers harmlessly until it is removed. The later tests cover size under the explosive perk, the
 * shared templates and the blast caused by a charmed weapon's kill.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>The area-damage object: armed or not, each target once, bosses, the survivor, the explosive perk.</summary>
[Collection("Game")]
public class ExplosionTests : AreaHostTest
{
    ExplosionController Explode(Vector3 at, double damage, bool arm = true, bool targetPlayer = false, float radius = 2f,
        Action<ExplosionController>? setUp = null) => OnHost(() =>
    {
        var template = EffectTemplates.Blast("Test Blast", EffectTemplates.FireBlast, targetPlayer);
        var settings = template.GetComponent<ExplosionController>()!;
        // Settings are changed on the template, so the copy has them from the moment it is made.
        // The radius is applied as the copy's scale, and without Initialize the blast stays
        // unarmed.
        setUp?.Invoke(settings);
        var copy = GameObject.Instantiate(template, at, Quaternion.Identity);
        copy.Transform.LocalScale = new Vector3(radius);
        var explosion = copy.GetComponent<ExplosionController>()!;
        if (arm) explosion.Initialize(damage, false, null);
        return explosion;
    });

    [Fact]
    public void AnEnemyTouchedThroughTwoCollidersIsHurtOnce()
    {
        // The body and the separate head collider both lie within two units of the blast, so the
        // target is touched twice but may lose 50 just once.
        var enemy = Enemy(new Vector3(1, 0, 0), twoColliders: true);
        Explode(new Vector3(0, 1, 0), 50);
        Seconds(0.2f);
        Assert.Equal(50, Lost(enemy));
    }

    [Fact]
    public void AnUnarmedExplosionNeverHurtsAndIsGoneThreeStepsAndASecondAndAHalfLater()
    {
        var enemy = Enemy(Vector3.Zero);
        var explosion = Explode(new Vector3(0, 1, 0), 50, arm: false);
        // Three physics steps of 0.02 s and 1.5 s make 1.56 s, so the explosion is still there at
        // 1.5 s and gone at 1.6 s.
        Seconds(1.5f);
        Assert.True(explosion.IsAlive);
        Seconds(0.1f);
        Assert.False(explosion.IsAlive);
        Assert.Equal(0, Lost(enemy));
    }

    [Fact]
    public void AnArmedExplosionStopsHurtingAfterItsThirdPhysicsStep()
    {
        var explosion = Explode(new Vector3(0, 1, 0), 50);
        Step(3, 0.02f);
        Assert.True(explosion.isDamaging);
        Step(1, 0.02f);
        Assert.False(explosion.isDamaging);
        // The late enemy stands well inside the radius, so the ended damage window is the reason
        // it is spared, not distance.
        var late = Enemy(new Vector3(0.5f, 0, 0));
        Step(5, 0.02f);
        Assert.Equal(0, Lost(late));
    }

    [Fact]
    public void ABossIgnoredByOneExplosionIsNotRememberedAndTheNextHurtsIt()
    {
        var boss = Zombie(new Vector3(1, 0, 0), boss: true);
        var spared = Explode(new Vector3(0, 1, 0), 50, setUp: e => e.targetBosses = false);
        Seconds(0.2f);
        Assert.Equal(0, Lost(boss.HealthController!));
        // A spared boss must not be put on the list of targets already dealt with.
        Assert.Empty(spared.ignoreHealth);

        Explode(new Vector3(0, 1, 0), 50);
        Seconds(0.2f);
        Assert.Equal(50, Lost(boss.HealthController!));
    }

    [Fact]
    public void BossesTakeTheirShareOfMaximumHealthWhileOtherEnemiesTakeTheDamage()
    {
        var boss = Zombie(new Vector3(1, 0, 0), boss: true, health: 5000);
        var zombie = Zombie(new Vector3(-1, 0, 0), boss: false, health: 5000);
        Explode(new Vector3(0, 1, 0), 30, setUp: e => e.doBossDamageAsPercent = true);
        Seconds(0.2f);
        // The boss loses 500, a tenth of its 5000 health, and not the 30 passed in, which the
        // ordinary zombie takes as it is.
        Assert.Equal(500, Lost(boss.HealthController!), 3);
        Assert.Equal(30, Lost(zombie.HealthController!));
    }

    [Fact]
    public void AnExplosionAimedAtTheSurvivorHurtsItAndNoEnemy()
    {
        // Both stand one unit from the centre, so just the choice of target tells them apart.
        var survivor = Survivor(new Vector3(1, 0, 0));
        var enemy = Enemy(new Vector3(-1, 0, 0));
        Explode(new Vector3(0, 1, 0), 20, targetPlayer: true);
        Seconds(0.2f);
        Assert.Equal(20, Lost(survivor.PlayerHealthController!));
        Assert.Equal(0, Lost(enemy));
    }

    [Fact]
    public void ATargetAtTheVeryCentreIsPushedStraightUp()
    {
        // Blast and target share the same position, so there is no direction between them to push
        // along; straight up at strength 10 takes its place.
        var enemy = Enemy(Vector3.Zero);
        Explode(Vector3.Zero, 50);
        Seconds(0.2f);
        Assert.Equal(new Vector3(0, 10, 0), enemy.LastHitVelocity);
    }

    /// <summary>
    /// Level 0 leaves the size alone, and levels 4 to 6 give fixed factors that do not depend on a
    /// random draw.
    /// </summary>
    public static TheoryData<int, float> Perks => new() { { 0, 1f }, { 4, 1.25f }, { 5, 1.5f }, { 6, 2f } };

    [Theory]
    [MemberData(nameof(Perks))]
    public void TheExplosivePerkEnlargesEveryExplosionButABombsBlastTakesTheBombsSize(int level, float factor)
    {
        // The perk has to be set before the explosion is made, because the scale is read straight
        // after instantiation.
        GameLinks.Current.PremiumPerkLevel = perk => perk == PremiumArmorStat.Stat.BigExplode ? level : 0;
        var plain = OnHost(() => GameObject.Instantiate(EffectTemplates.EnemyBlast(), Vector3.Zero, Quaternion.Identity));
        Assert.Equal(factor, plain.Transform.LocalScale.X, 4);

        var bomb = OnHost(() => GameObject.Instantiate(CombatTemplates.Bomb("ThrownBomb"), Vector3.Zero, Quaternion.Identity).GetComponent<ThrowableBombController>()!);
        OnHost(() =>
        {
            bomb.ExplodeThis();
            return 0;
        });
        // The plain explosion is still in the scene, so it is left out to find the one from the
        // bomb.
        var blast = OnHost(() => GameObject.FindObjectsOfType<ExplosionController>().Single(e => e.GameObject != plain));
        // The bomb's own radius replaces the enlarged scale, so the result is the same at each
        // perk level.
        Assert.Equal(bomb.explodeRadius, blast.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("fx_frost_explode", true)]
    [InlineData("fx_nuke_explode", true)]
    [InlineData("fx_fear_explode", true)]
    [InlineData("charm_bleed", false)]
    public void TheCharmsExplosionsAreSharedTemplatesByTheirContentNames(string name, bool isExplosion)
    {
        var template = OnHost(() => GameLinks.Current.TemplateByName(name));
        // A missing template or one without an explosion gives false here, as does one aimed at
        // the survivor.
        Assert.Equal(isExplosion, template?.GetComponent<ExplosionController>() is { targetPlayer: false });
    }

    [Fact]
    public void AKillByANukeCharmedWeaponCanBlastTheEnemiesAroundTheVictim()
    {
        // A fixed draw of 0.1 takes chance out of whether the kill sets off a blast.
        CombatRandom.Source = new FixedRandom(0.1);
        var victim = Enemy(Vector3.Zero, health: 10);
        var neighbour = Enemy(new Vector3(1.5f, 0, 0));
        var weapon = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Gun");
            template.AddComponent<GunController>().casingString = "";
            var copy = GameObject.Instantiate(template).GetComponent<GunController>()!;
            copy.Initialize(1, 0, Weapons.Record());
            var record = Weapons.Record();
            var charm = new ScriptableCharm
            {
                ID = "nuke", CharmType = ScriptableCharm.BulletCharm.Nuke,
                UsefulReferences = [new ScriptableCharm.UsefulItemReference { Key = "Nuke Explode", Object = "fx_nuke_explode" }],
            };
            // The charm is added to the record after the weapon was given it, so the weapon has to
            // find it through that shared record.
            copy.SetWeaponSave(record);
            record.TryAddCharm(charm);
            return copy;
        });
        OnHost(() =>
        {
            // The weapon must be noted as the last damager before the killing blow, since the kill
            // is credited through it.
            victim.LastDamagerWeapon = weapon;
            victim.HurtThis(-100, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
            return 0;
        });
        Seconds(0.2f);
        // The neighbour loses the weapon's damage per shot, not the 100 dealt to the victim.
        Assert.Equal(weapon.DamagePerShot, Lost(neighbour), 6);
    }

    [Fact]
    public void AtTheThirdPerkLevelHalfOfAllExplosionsGrowByAQuarter()
    {
        // The draw must be strictly below the chance: at level 3 0.49 enlarges and 0.5 does not,
        // and at level 1 the limit is 0.1.
        Assert.Equal(1.25f, ExplosionController.BigExplodeFactor(3, () => 0.49f));
        Assert.Equal(1f, ExplosionController.BigExplodeFactor(3, () => 0.5f));
        Assert.Equal(1.25f, ExplosionController.BigExplodeFactor(1, () => 0.09f));
        Assert.Equal(1f, ExplosionController.BigExplodeFactor(1, () => 0.1f));
    }
}
