/*
 * Tests how a HealthController takes damage: callback order, immunity, dodging, shielding, damage
 * over time and the health bar. Most tests build a Probe with MakeTarget and a ProbeWeapon with
 * MakeWeapon, which both write to the one Journal, so a single list shows the order of events
 * across target and weapon. Hits are applied with HurtThis, time passes through Step, and the
 * results are read from the Journal, Hurts or the health itself.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

[Collection("Game")]
public class HealthControllerTests : PlayerHostTest
{
    sealed class Probe : HealthController
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Holds the damage that remains after dodging, immunity and shielding, so it can be
        /// smaller than the value passed to HurtThis.
        /// </summary>
        public readonly List<double> Hurts = new();
        public int OutsideCalls;

        protected override void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood)
        {
            Hurts.Add(negativeDamageValue);
            Journal.Add($"hurt {negativeDamageValue} {damageType}");
        }

        protected override void KillThis(Vector3 pointHit, Vector3 velocityVector) => Journal.Add("kill");
        protected override void OnOutsideLevel() => OutsideCalls++;
    }

    Probe MakeTarget(double max = 100)
    {
        var probe = new GameObject("Target").AddComponent<Probe>();
        probe.Journal = Journal;
        // Maximum health is set before the handlers are attached, so the setup leaves no entries
        // in the Journal.
        probe.SetMaxHealth(max);
        probe.OnHealthChanged += h => Journal.Add($"health {h}");
        probe.OnKilled += _ => Journal.Add("killed");
        return probe;
    }

    ProbeWeapon MakeWeapon()
    {
        var weapon = (ProbeWeapon)new GameObject("Weapon").AddComponent(new ProbeWeapon { Journal = Journal });
        weapon.Initialize(1, 0, Weapons.Record());
        return weapon;
    }

    [Fact]
    public void TheKillingHitRunsItsCallbacksInOrder()
    {
        var target = MakeTarget();
        var weapon = MakeWeapon();
        var effect = GameObject.CreateTemplate("Burn");
        // An amount of 0 attaches the effect without damage, which gives the death something to
        // clear from DotObjects.
        target.AddDOT(0, null, effect);
        target.LastDamagerWeapon = weapon;

        target.HurtThis(-150, Vector3.Zero, Vector3.UnitX, HealthController.DamageType.Critical, true);

        // Health stops at 0 although the hit is 150 against 100, while the hurt callback still
        // gets the full -150. A killing hit reports a kill to the weapon and no "weapon hit".
        Assert.Equal(new[] { "health 0", "hurt -150 Critical", "weapon kill 1", "kill", "killed" }, Journal);
        Assert.Empty(target.DotObjects);
        Journal.Clear();
        // The target is already dead, so a further hit must run no callback at all.
        target.HurtThis(-10, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, true);
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(-30)]
    public void DamageIsAlwaysTakenNeverHealed(double value)
    {
        var target = MakeTarget();
        target.HurtThis(value, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        // The sign is ignored: both 30 and -30 take 100 down to 70.
        Assert.Equal(70, target.Health);
    }

    [Fact]
    public void ImmunityIgnoresHitsUnlessDamageIsShownWithZero()
    {
        var target = MakeTarget();
        var weapon = MakeWeapon();
        target.LastDamagerWeapon = weapon;
        target.AddInvincibilityBlocker(this, false);
        // The same blocker is added twice on purpose. The single removal at the end must lift the
        // immunity, so blockers are not counted per call.
        target.AddInvincibilityBlocker(this, false);
        target.HurtThis(-30, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        Assert.Empty(Journal);

        target.ShowDamageOnImmune = true;
        target.HurtThis(-30, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        // The hit now runs its callbacks with the damage cut to 0, so health is reported unchanged
        // at 100 and the weapon still gets its hit.
        Assert.Equal(new[] { "health 100", "hurt 0 Base", "weapon hit" }, Journal);

        target.RemoveInvincibilityBlocker(this);
        Assert.False(target.IsImmune);
    }

    [Fact]
    public void HardModeDoublesOnlyThePlayersDamage()
    {
        GameLinks.Current.HardModeEnabled = () => true;
        var level = new TestLevel();
        GameLinks.Current.Level = () => level;
        var enemy = MakeTarget();
        // Created as main-thread code of the host, so its protection wait resumes there.
        PlayerHealthController player = null!;
        Host.Invoke(() => player = new GameObject("Player").AddComponent<PlayerHealthController>());
        // Lets the new player's protection run out; until then it is immune and the hit below
        // would not count.
        Step(130);
        Assert.False(player.IsImmune);

        enemy.HurtThis(-10, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        player.HurtThis(-10, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);

        Assert.Equal(90, enemy.Health);
        // The same hit of 10 costs the enemy 10 and the player 20.
        Assert.Equal(80, player.Health);
    }

    [Fact]
    public void ADodgedHitStillCountsAsAHit()
    {
        // A roll of 0.29 lies just under the dodge chance of 0.3, so the hit is dodged and its
        // damage becomes 0.
        CombatRandom.Source = new FixedRandom(0.29);
        var target = MakeTarget();
        target.dodgeChance = 0.3f;
        target.LastDamagerWeapon = MakeWeapon();
        target.HurtThis(-40, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, true);
        Assert.Equal(new[] { "health 100", "hurt 0 Base", "weapon hit" }, Journal);
    }

    [Fact]
    public void ShieldingLimitsBurstsAndSpendsItsBudgetOnlyUnderFire()
    {
        var target = MakeTarget();
        target.totalShieldingDuration = 1f;
        // Forty frames without a hit leave the shielding at about 0.5, so waiting alone does not
        // use it up.
        Step(40);
        Assert.InRange(target.CurrentShielding, 0.5f, 0.52f);

        target.HurtThis(-20, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        target.HurtThis(-20, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        // Two equal hits of 20 land as 5 and then 2.5, taking 100 to 92.5. CurrentDPS counts them
        // before the reduction, 20 + 20 = 40, so it measures incoming fire and not lost health.
        Assert.Equal(new[] { -5d, -2.5d }, target.Hurts);
        Assert.Equal(92.5, target.Health);
        Assert.Equal(40, target.CurrentDPS);

        // After the hits the shielding drains to almost 0 within 30 frames. It then holds still
        // for the next 30, while CurrentDPS falls below 28.
        Step(30);
        Assert.InRange(target.CurrentShielding, 0f, 0.05f);
        var spent = target.CurrentShielding;
        Step(30);
        Assert.Equal(spent, target.CurrentShielding);
        Assert.True(target.CurrentDPS < 40 * 0.7);
    }

    [Fact]
    public void AnInfiniteHitOnAShieldedTargetKillsIt()
    {
        var target = MakeTarget();
        target.totalShieldingDuration = 5f;
        Step();
        // Infinity can turn into NaN in a reduction formula, and NaN fails every ordered
        // comparison, so a death check could miss it. The result must be exactly 0 and a kill.
        target.HurtThis(double.NegativeInfinity, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        Assert.Equal(0, target.Health);
        Assert.Contains("killed", Journal);

        var other = MakeTarget();
        // The setter turns NaN into 0, so health never holds a value that cannot be compared.
        other.Health = double.NaN;
        Assert.Equal(0, other.Health);
    }

    [Fact]
    public void DamageOverTimeHalvesEachTickUntilBelowOne()
    {
        var target = MakeTarget();
        var effect = GameObject.CreateTemplate("Burn");
        target.AddDOT(10, MakeWeapon(), effect);
        // The same effect is added a second time and shares the existing object; with "Frost" that
        // makes two objects, not three.
        target.AddDOT(0, null, effect);
        target.AddDOT(0, null, GameObject.CreateTemplate("Frost"));
        Assert.Equal(2, target.DotObjects.Count);

        Step(15 * 5);

        // Each tick halves the next: 10, 5, 2.5, 1.25. The following 0.625 is below 1, so it is
        // dropped, the amount goes to 0 and the effects are removed.
        Assert.Equal(new[] { -10d, -5d, -2.5d, -1.25d }, target.Hurts);
        Assert.Equal(0, target.CurrentDOT);
        Assert.Empty(target.DotObjects);
    }

    [Fact]
    public void AWeaponThatAddsDamageOverTimeOnEveryHitKeepsTheTicksNearItsAmount()
    {
        var target = MakeTarget(1000);
        var weapon = MakeWeapon();
        weapon.DotPerHit = 4;
        target.AddDOT(10, weapon, null);

        Step(15 * 8);

        // Each tick hits, the weapon adds 4, and the sum is halved: (10 + 4) / 2 = 7, then (7 + 4)
        // / 2 = 5.5. The series closes in on 4 from above and so never drops below 1 to end.
        Assert.Equal(new[] { -10d, -7d, -5.5d, -4.75d, -4.375d }, target.Hurts.Take(5));
        Assert.True(target.CurrentDOT > 4);
    }

    [Fact]
    public void FallingBelowTheLevelIsReportedEveryFrame()
    {
        var target = MakeTarget();
        target.Transform.Position = new Vector3(0, -16, 0);
        Step(3);
        // One call per frame, with no memory of having reported before, so whatever handles it
        // must cope with repeats.
        Assert.Equal(3, target.OutsideCalls);
    }

    [Fact]
    public void ATimedDamageOverTimeTicksEveryTenthWhileItLasts()
    {
        var dot = new Marrowgate.GeneralGameplay.DOTDetail(0.5f, 3f);
        var total = 0f;
        var frames = 0;
        // The limit of 100 keeps the test from hanging if the damage never ends.
        while (frames < 100)
        {
            Step(1, 0.05f);
            if (!dot.TryUpdate(out var damage)) break;
            total += damage;
            frames++;
        }
        // Half a second in steps of 0.05 s is 10 updates, and a tick of 3 each tenth gives up to 5
        // ticks, or 15. The ranges leave room for float rounding to move one update or one tick.
        Assert.InRange(frames, 10, 11);
        Assert.InRange(total, 12f, 15f);
    }

    [Fact]
    public void TheBarFollowsAHitAtOnceAndTheDamageFillAfterAHold()
    {
        GameLinks.Current.Level = () => new TestLevel();
        var target = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Target");
            var health = template.AddComponent<Probe>();
            health.SetHealthBar(template.AddComponent<HealthBarController>());
            // This target does not come from MakeTarget, so its Journal must be set on the copy
            // before the first hit writes to it.
            var copy = GameObject.Instantiate(health);
            copy.Journal = Journal;
            copy.SetMaxHealth(100);
            return copy;
        });
        Step();
        var bar = target.HealthBar!;
        Assert.Equal((1f, 1f), (bar.HealthFill, bar.DamageFill));
        Assert.False(bar.CanvasVisible);

        target.HurtThis(-20, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        Assert.True(bar.CanvasVisible);
        // No frame has run since the hit, so the fill must start moving within the HurtThis call
        // itself.
        Assert.InRange(bar.HealthFill, 0.8f, 0.99f);
        Step(12);
        // The damage fill still holds at the old value after 12 frames while the health fill has
        // nearly reached 0.8; both meet there later.
        Assert.Equal(1f, bar.DamageFill);
        Assert.InRange(bar.HealthFill, 0.8f, 0.85f);
        Step(80);
        Assert.Equal(0.8f, bar.HealthFill, 2);
        Assert.Equal(0.8f, bar.DamageFill, 2);

        target.HealThis(10);
        // Healing swaps the roles: the heal fill jumps to the new 0.9 at once, and the health fill
        // waits at 0.8 before it climbs.
        Assert.Equal(0.9f, bar.HealFill, 4);
        Step(12);
        Assert.Equal(0.8f, bar.HealthFill, 2);
        Step(80);
        Assert.Equal(0.9f, bar.HealthFill, 2);
    }
}
