/*
 * Checks what a dash leaves in the level while it runs and after it ends. Each test instantiates a
 * dash template by name, moves its carrier or steps time, and then calls DestroyThis where the end
 * of the dash matters. That call ends the dash but need not remove the object at once: the magnet
 * and the monster stay alive until their last effect is done. Pushes are read from the zombies'
 * health controllers.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>What the dash effects leave behind: the flame's burning trail and the push at every dash's end.</summary>
[Collection("Game")]
public class DashEffectTests : AreaHostTest
{
    /// <summary>
    /// Zones that exist but are switched off are left out, so the count is of zones that burn.
    /// </summary>
    int LiveZones() => GameObject.FindObjectsOfType<ChanneledDamager>().Count(z => z.GameObject.ActiveInHierarchy);

    [Fact]
    public void AFlameDashLeavesOneBurningZonePerUnitEachBurningThreeSeconds()
    {
        var (carrier, flame) = OnHost(() =>
        {
            var carrier = new GameObject("Carrier");
            var effect = GameObject.Instantiate(DashTemplates.ByName("dash_fx_flame")!, carrier.Transform).GetComponent<FlameDashController>()!;
            effect.damageOverride = 100;
            return (carrier, effect);
        });
        Step();
        // The first zone appears at the start, before the carrier has moved.
        Assert.Equal(1, flame.ZonesSpawned);
        // Each zone burns with a tenth of the dash's damage.
        Assert.All(GameObject.FindObjectsOfType<ChanneledDamager>().Where(z => z.GameObject.ActiveInHierarchy), z => Assert.Equal(10, z.damage));

        // Each move is followed by one frame, because the dash looks at its position when it
        // updates. New zones come as x passes 1 and then 2; moves to 0.95 and 1.9 fall short and
        // add none.
        void MoveTo(float x) { carrier.Transform.Position = new Vector3(x, 0, 0); Step(); }
        MoveTo(0.6f);
        MoveTo(0.95f);
        Assert.Equal(1, flame.ZonesSpawned);
        MoveTo(1.05f);
        Assert.Equal(2, flame.ZonesSpawned);
        MoveTo(1.9f);
        Assert.Equal(2, flame.ZonesSpawned);
        MoveTo(2.1f);
        Assert.Equal(3, flame.ZonesSpawned);
        Assert.Equal(3, LiveZones());

        // The first zone was spawned 6 frames ago; it burns until 3 s after its spawn, then goes.
        Seconds(2.85f);
        Assert.Equal(3, LiveZones());
        // This takes the first zone just past its three seconds. The second was spawned three
        // frames later and is still just short of them, so two remain.
        Seconds(0.1f);
        Assert.Equal(2, LiveZones());
    }

    [Fact]
    public void AtTheEndOfADashTheEnemiesWithinFiveUnitsArePushedAway()
    {
        OnHost(() => new GameObject("ZombieManager").AddComponent<ZombieManager>());
        // The two zombies stand just inside and just outside the five-unit reach, at 4.9 and 5.1.
        var near = Zombie(new Vector3(4.9f, 0, 0), boss: false);
        var far = Zombie(new Vector3(0, 0, -5.1f), boss: false);
        Step(2);
        var effect = OnHost(() => GameObject.Instantiate(DashTemplates.ByName("dash_fx_energy")!, Vector3.Zero, Quaternion.Identity).GetComponent<BaseDashController>()!);
        Step();

        OnHost(() => { effect.DestroyThis(); return 0; });

        // The push points from the dash towards the enemy, here along +x, with a strength of 25.
        Assert.Equal(new Vector3(25, 0, 0), near.HealthController!.CurrentPush);
        Assert.Equal(Vector3.Zero, far.HealthController!.CurrentPush);
    }

    [Fact]
    public void TheMagnetStaysBehindPullsWhatItCaughtAndBlowsUpTwoSecondsAfterTheDash()
    {
        var carrier = OnHost(() => new GameObject("Carrier"));
        var magnet = OnHost(() => GameObject.Instantiate(DashTemplates.ByName("dash_fx_magnet")!, carrier.Transform).GetComponent<MagnetDashController>()!);
        var caught = Zombie(new Vector3(3, 0, 0), boss: false);
        Step();
        // The same collider enters twice to show that an enemy is caught once.
        OnHost(() => { magnet.OnTriggerEnter(caught.GetComponent<Engine.Physics.Collider>()!); magnet.OnTriggerEnter(caught.GetComponent<Engine.Physics.Collider>()!); return 0; });
        Assert.Single(magnet.hitZombies);
        // Waiting 0.3 s passes the quarter second at which the magnet is let go, so moving the
        // carrier afterwards must not drag it along.
        Seconds(0.3f);
        carrier.Transform.Position = new Vector3(0, 0, 4);
        Step(2);
        // The magnet was let go where the dash was a quarter of a second in, and pulls the caught enemy to it.
        Assert.Equal(Vector3.Zero, magnet.magnetObject!.Transform.Position);
        // The enemy stands at x = 3 and the magnet at the origin, so a pull has a negative x.
        Assert.True(caught.HealthController!.CurrentPush.X < 0);

        OnHost(() => { magnet.DestroyThis(); return 0; });
        // At 1.9 s the delay of two seconds is still running; at 2.5 s the magnet must be gone.
        Seconds(1.9f);
        Assert.True(magnet.IsAlive);
        Seconds(0.6f);
        Assert.False(magnet.IsAlive);
        Assert.True(magnet.magnetExplode!.ActiveInHierarchy);
        // The blast object has to be detached before the magnet is destroyed, or it would go with
        // its parent.
        Assert.Null(magnet.magnetExplode.Transform.Parent);
    }

    [Fact]
    public void TheMonsterHidesTheSkinUntilItsPunchLandsThenGoesWhenItsClipEnds()
    {
        // The complete survivor template is needed here, since the dash hides the skin through the
        // player's animation and graphics controllers.
        var player = OnHost(() => GameObject.Instantiate(Content.SurvivorTemplate.Create()).GetComponent<PlayerController>()!);
        Step();
        var monster = OnHost(() => GameObject.Instantiate(DashTemplates.ByName("dash_fx_monster")!, player.Transform).GetComponent<MonsterDashController>()!);
        Step();
        var skin = player.PlayerAnimationController!.PlayerGFXController!.Transform;
        // The skin is hidden by lowering it below the body, so restoring it means a local position
        // of zero.
        Assert.Equal(-MonsterDashController.HiddenDepth, skin.LocalPosition.Y);

        OnHost(() => { monster.DestroyThis(); return 0; });
        Assert.True(monster.IsAlive);
        // After 0.35 s the punch has landed, which brings back the skin and shows the blast, while
        // the monster itself lasts until its clip ends, within 0.75 s of the dash's end.
        Seconds(0.35f);
        Assert.Equal(Vector3.Zero, skin.LocalPosition);
        Assert.True(monster.explodeObject!.ActiveInHierarchy);
        Seconds(0.4f);
        Assert.False(monster.IsAlive);
    }
}
