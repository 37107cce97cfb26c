/*
 * Exercises single weapons without a player or a belt. Probe or a GunController template sets the
 * figures, Spawn makes and initializes a live copy, and the tests call ShootThis and step time
 * themselves. ProbeWeapon keeps the points it fired at in Shots, which shows the burst timing. The
 * expected counts work out at sixty default steps to the second.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>A belt weapon's magazine, reloads, bursts, charge shots and charms.</summary>
[Collection("Game")]
public class WeaponBehaviourTests : PlayerHostTest
{
    /// <summary>
    /// The copy is initialized in the same host call that creates it, before any step can run on
    /// it.
    /// </summary>
    T Spawn<T>(T template) where T : WeaponController => OnHost(() =>
    {
        var copy = GameObject.Instantiate(template);
        copy.Initialize(1, 0, Weapons.Record());
        return copy;
    });

    static ProbeWeapon Probe(int ammo = 5, int burst = 1, bool channeled = false, bool charge = false) =>
        (ProbeWeapon)GameObject.CreateTemplate("Probe").AddComponent(new ProbeWeapon { Ammo = ammo, BurstCount = burst, IsChanneled = channeled, IsChargeWeapon = charge });

    [Fact]
    public void AnEmptyMagazineTemplateHoldsOneAndTheLastShotReloads()
    {
        var weapon = Spawn(Probe(ammo: 0));
        Step();
        Assert.Equal(1, weapon.TotalAmmo);
        weapon.ShootThis(Vector3.UnitZ);
        Assert.Equal(0, weapon.CurrentAmmo);
        Assert.True(weapon.IsReloading);
        // A weapon that is reloading refuses to be taken in hand.
        Assert.False(weapon.TrySetEquippedStatus(true));
    }

    [Fact]
    public void ABurstFiresAtTheFirstPointThreeTimesAPhysicsTwentiethApart()
    {
        var weapon = Spawn(Probe(ammo: 10, burst: 3));
        Step();
        weapon.ShootThis(new Vector3(1, 0, 5));
        Assert.Single(weapon.Shots);
        // Steps of 0.04 s fall either side of the 0.05 s gap: at 0.04 there is still one shot, at
        // 0.08 the second is out, and by 0.20 all three are. ShootThis is called once, so the
        // later shots reuse its point.
        Step(1, 0.04f);
        Assert.Single(weapon.Shots);
        Step(1, 0.04f);
        Assert.Equal(2, weapon.Shots.Count);
        Step(3, 0.04f);
        Assert.Equal(Enumerable.Repeat(new Vector3(1, 0, 5), 3), weapon.Shots);
        Assert.Equal(7, weapon.CurrentAmmo);
    }

    [Fact]
    public void AChannelledWeaponSpendsOneAmmoPerTwentiethOfFiring()
    {
        var weapon = Spawn(Probe(ammo: 100, channeled: true));
        Step();
        for (var i = 0; i < 60; i++)
        {
            weapon.ShootThis(Vector3.UnitZ);
            Step();
        }
        // Sixty steps are about one second, and one round per 0.05 s makes 20; the range allows
        // one either way for rounding at the ends. Shots stays empty because channelled fire does
        // not go through the single-shot path.
        Assert.InRange(100 - weapon.CurrentAmmo, 19, 21);
        Assert.Empty(weapon.Shots);
    }

    [Fact]
    public void WeaponsPutAwayRefillOneAmmoAtATimeFromFiveSecondsAfterTheLastShot()
    {
        var weapon = Spawn(Probe(ammo: 4));
        weapon.reload = 2f;
        Step();
        weapon.ShootThis(Vector3.UnitZ);
        weapon.ShootThis(Vector3.UnitZ);
        // The refill moves only when UpdateBackgroundReload is called each frame. 290 steps are
        // 4.83 s, still short of five; 310 are 5.17 s and bring the first round. A 2 s reload over
        // 4 rounds is 0.5 s each, so 30 more steps bring the next.
        for (var i = 0; i < 290; i++) { weapon.UpdateBackgroundReload(); Step(); }
        Assert.Equal(2, weapon.CurrentAmmo);
        for (var i = 0; i < 20; i++) { weapon.UpdateBackgroundReload(); Step(); }
        Assert.Equal(3, weapon.CurrentAmmo);
        for (var i = 0; i < 30; i++) { weapon.UpdateBackgroundReload(); Step(); }
        Assert.Equal(4, weapon.CurrentAmmo);
    }

    [Fact]
    public void AChargeWeaponChargesWithTheSpentMagazineThenDischarges()
    {
        var template = GameObject.CreateTemplate("Charge");
        var gun = template.AddComponent<GunController>();
        gun.Ammo = 10;
        gun.IsChargeWeapon = true;
        gun.casingString = "";
        var weapon = Spawn(gun);
        Step();
        var charges = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // The charge is read before each shot, so the list runs 0, 0.1 up to 0.9; the tenth
            // shot then fills it to 1, starts the discharge and restores the magazine.
            charges.Add(weapon.CurrentCharge);
            weapon.ShootThis(Vector3.UnitZ);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i / 10f), charges.Select(c => MathF.Round(c, 4)));
        Assert.True(weapon.IsDischarging);
        Assert.Equal(10, weapon.CurrentAmmo);
        Assert.Equal(1f, weapon.CurrentCharge);
    }

    /// <summary>
    /// The columns are the expected crit chance, range and magazine with the charm on, from a base
    /// of 0.1, 10 and 7. Power touches none of the three, so its row equals the base.
    /// </summary>
    public static TheoryData<ScriptableCharm.BulletCharm, float, float, int> GunCharms => new()
    {
        { ScriptableCharm.BulletCharm.Critical, 0.35f, 10f, 7 },
        { ScriptableCharm.BulletCharm.Ammo, 0.1f, 10f, 11 },
        { ScriptableCharm.BulletCharm.Range, 0.1f, 12.5f, 7 },
        { ScriptableCharm.BulletCharm.Power, 0.1f, 10f, 7 },
    };

    [Theory]
    [MemberData(nameof(GunCharms))]
    public void GunCharmsChangeTheirFigureAndGiveItBackWhenRemoved(ScriptableCharm.BulletCharm type, float crit, float range, int ammo)
    {
        var template = GameObject.CreateTemplate("Gun");
        var gun = template.AddComponent<GunController>();
        (gun.Ammo, gun.CritChance01, gun.DamageRange, gun.CanHaveCharm) = (7, 0.1f, 10f, true);
        var record = Weapons.Record();
        var weapon = OnHost(() =>
        {
            var copy = GameObject.Instantiate(gun);
            copy.Initialize(1, 0, record);
            // Weapon and test hold the same record, so adding or removing a charm on the record
            // changes the weapon's figures without a step.
            copy.SetWeaponSave(record);
            return copy;
        });
        var charm = new ScriptableCharm { ID = "c", CharmType = type };

        Assert.True(record.TryAddCharm(charm));
        Assert.Equal(crit, weapon.CritChance01, 4);
        Assert.Equal(range, weapon.DamageRange, 4);
        Assert.Equal(ammo, weapon.TotalAmmo);

        record.RemoveCharm();
        Assert.Equal(0.1f, weapon.CritChance01, 4);
        Assert.Equal(10f, weapon.DamageRange, 4);
        Assert.Equal(7, weapon.TotalAmmo);
    }
}
