/*
 * These tests check the level's heads-up display: which weapon goes to which slot, when the
 * weak-weapon reminder shows, what the ammunition and reload readouts say, and how a boss bar
 * gives way. Weapons reach the slots in two ways: a survivor started by StartPlayer brings its
 * belt, whose weapons the display picks up, while other tests call hud.AddWeapon with a
 * ProbeWeapon. Changes to game objects go through OnHost or Host.Invoke, and the results are then
 * read straight off the display. A second class covers the powerup side button, and StandInHorde
 * is a horde source that the popup tests share.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Player;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>The level's heads-up display on its own host: slots bound by the belt's events, the reminder, the bars.</summary>
[Collection("Game")]
public class HeadsUpDisplayTests : HeadsUpHostTest
{
    /// <summary>
    /// Builds a weapon on the host with just the state a case needs. A total of zero is not written
    /// at all, which leaves the weapon as one whose magazine has not been set up.
    /// </summary>
    ProbeWeapon Weapon(bool weak = false, int total = 0, int current = 0, bool charge = false, bool channelled = false) => OnHost(() =>
    {
        var weapon = new ProbeWeapon { IsChargeWeapon = charge, IsChanneled = channelled };
        new GameObject("Weapon").AddComponent(weapon);
        weapon.IsWeak = weak;
        if (total > 0) weapon.TotalAmmo = total;
        weapon.CurrentAmmo = current;
        return weapon;
    });

    [Fact]
    public void TwoEquippedAndABonusWeaponFillTheFirstTwoSlotsAndTheBonusSlot()
    {
        // The loadout has to be filled before StartPlayer, since the belt takes its weapons from
        // it while that method steps the host. The bonus weapon is kept out of the ordinary
        // loadout, so it must not turn up in the third slot.
        loadout.Add("first");
        loadout.Add("second");
        loadout.Bonus = loadout.Add("bonus", inLoadout: false);
        var belt = StartPlayer().PlayerWeaponManagementController!;

        Assert.Same(belt.Weapons[0], hud.weaponSlots[0].CurrentWeapon);
        Assert.Same(belt.Weapons[1], hud.weaponSlots[1].CurrentWeapon);
        Assert.False(hud.weaponSlots[2].IsOn);
        Assert.False(hud.weaponSlots[3].IsOn);
        Assert.True(hud.bonusWeaponSlot!.GameObject.ActiveSelf);
        Assert.Same(belt.Weapons[PlayerWeaponManagementController.BonusSlot], hud.bonusWeaponSlot.CurrentWeapon);

        // A rebuilt loadout starts again from the first slot.
        Host.Invoke(belt.ForceResetLoadout);
        Assert.Same(belt.Weapons[0], hud.weaponSlots[0].CurrentWeapon);
        Assert.False(hud.weaponSlots[2].IsOn);
    }

    /// <summary>
    /// The share is weak weapons over filled slots, so empty slots do not count. Three of four is
    /// 0.75 and just reaches the limit, two of three is 0.67 and misses it, and a single weak
    /// weapon is 1 of 1.
    /// </summary>
    public static TheoryData<bool[], bool> WeakLoadouts() => new()
    {
        { new[] { true, true, true, false }, true },
        { new[] { true, false, true, false }, false },
        { new[] { true }, true },
    };

    [Theory]
    [MemberData(nameof(WeakLoadouts))]
    public void TheWeakReminderShowsFromThreeQuartersOfTheFilledSlots(bool[] weak, bool shown)
    {
        foreach (var w in weak) hud.AddWeapon(Weapon(w));
        Assert.Equal(shown, hud.IsWeakReminderShown);
    }

    [Fact]
    public void AReviveRecountsTheWeakWeaponsAndAFifthWeaponChangesNothing()
    {
        var weapons = Enumerable.Range(0, 4).Select(_ => Weapon(weak: true)).ToArray();
        foreach (var w in weapons) hud.AddWeapon(w);
        // The four slots are taken, so this one finds no place. It is not weak, and the weak count
        // has to stay at 4.
        var extra = Weapon();
        hud.AddWeapon(extra);
        Assert.DoesNotContain(hud.weaponSlots, s => s.CurrentWeapon == extra);
        Assert.Equal(4, hud.NumWeak);
        Assert.True(hud.IsWeakReminderShown);

        // The new survivor's belt attaches again: its weapons are counted from zero.
        loadout.Add("strong");
        // Two strong weapons replace the four weak ones. Were the count carried over, it would
        // still read 4 here and the reminder would stay up.
        loadout.Add("also strong");
        StartPlayer();
        Assert.Equal(0, hud.NumWeak);
        Assert.False(hud.IsWeakReminderShown);
        Assert.False(hud.weaponSlots[2].IsOn);
    }

    /// <summary>
    /// Columns are total, current, charge, discharging, channelled, then the expected text and
    /// fill. With 30 of 40 left, a plain weapon shows the rounds and fills to 30/40 = 0.75. A
    /// charge weapon shows the part already used, 1 - 0.75 = 25%, until it discharges and shows
    /// what is left, 75%. A channelled weapon shows what is left as a percentage.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, string, float> Bars() => new()
    {
        { 40, 30, false, false, false, "30", 0.75f },
        { 40, 30, true, false, false, "25%", 0.25f },
        { 40, 30, true, true, false, "75%", 0.75f },
        { 40, 30, false, false, true, "75%", 0.75f },
        // A weapon not set up yet has no magazine: empty, never a broken number.
        { 0, 0, false, false, false, "0", 0f },
        { 0, 0, true, false, false, "100%", 1f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void TheAmmunitionBarReadsRoundsOrACharge(int total, int current, bool charge, bool discharging, bool channelled, string text, float fill)
    {
        var weapon = Weapon(total: total, current: current, charge: charge, channelled: channelled);
        // The discharging state is set before the weapon is added, so this covers the values a
        // slot reads on attaching. Later changes are covered by the next test.
        Host.Invoke(() => weapon.IsDischarging = discharging);
        hud.AddWeapon(weapon);
        Assert.Equal(text, hud.weaponSlots[0].AmmoText);
        Assert.Equal(fill, hud.weaponSlots[0].AmmoFill, 3);
    }

    [Fact]
    public void TheSlotFollowsTheWeaponsEventsAfterItWasAttached()
    {
        var weapon = Weapon(total: 10, current: 10, charge: true);
        hud.AddWeapon(weapon);
        var slot = hud.weaponSlots[0];
        // With 4 of 10 left the charge reads 1 - 0.4 = 60%. Starting the discharge flips the same
        // ammunition to 40%, with no new call to AddWeapon.
        Host.Invoke(() => weapon.CurrentAmmo = 4);
        Assert.Equal("60%", slot.AmmoText);
        Host.Invoke(() => weapon.IsDischarging = true);
        Assert.Equal("40%", slot.AmmoText);
        Host.Invoke(() => weapon.Active = true);
        Assert.True(slot.IsHighlighted);

        // With 1.27 seconds left of 2.0 the dial fills to 1.27 / 2.0 = 0.635, and the text rounds
        // to 1.3. Setting the detail back to null is what hides the reload display.
        var detail = new ReloadManager.ReloadDetail(weapon, 1.27) { ReloadTimerMax = 2.0 };
        Host.Invoke(() => weapon.ReloadDetail = detail);
        Assert.True(slot.reloadParent!.ActiveSelf);
        Assert.Equal("1.3", slot.ReloadText);
        Assert.Equal(0.635f, slot.reloadSpinDial!.FillAmount, 3);
        Host.Invoke(() => weapon.ReloadDetail = null);
        Assert.False(slot.reloadParent.ActiveSelf);

        // A reload without a length shows an empty dial rather than a broken one.
        var instant = new ReloadManager.ReloadDetail(weapon, 0);
        Host.Invoke(() => weapon.ReloadDetail = instant);
        Assert.Equal(0f, slot.reloadSpinDial.FillAmount);
    }

    /// <summary>
    /// Rounding is to the nearest tenth: 0.04 falls to 0.0, and 2.05 must read 2.1 even though the
    /// nearest double lies slightly below it. A negative time keeps its sign instead of being held
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(1.27, "1.3")]
    [InlineData(0.04, "0.0")]
    [InlineData(2.05, "2.1")]
    [InlineData(-0.2, "-0.2")]
    [InlineData(120.0, "120.0")]
    public void AReloadShowsItsSecondsWithOneDecimal(double seconds, string text) => Assert.Equal(text, WeaponSlot.SecondsText(seconds));

    [Fact]
    public void AHordeAfterABossGetsNoBar()
    {
        var boss = OnHost(() => new GameObject("Boss").AddComponent<TargetDummyHealth>());
        Host.Invoke(() => hud.AttachToBoss(boss));
        Assert.True(hud.bossHealthBar!.GameObject.ActiveSelf);
        Assert.False(hud.levelOnParent!.ActiveSelf);

        // A negative amount is damage, so minus the maximum kills the boss in one blow. The bar
        // then gives way to the kill notice and the level label returns.
        Host.Invoke(() => boss.HurtThis(-boss.MaxHealth, default, default, HealthController.DamageType.Base, false));
        Assert.False(hud.bossHealthBar.GameObject.ActiveSelf);
        Assert.True(hud.bossKilledParent!.ActiveSelf);
        Assert.True(hud.levelOnParent.ActiveSelf);

        // The display still counts as attached to the boss after the kill, and in that state a
        // horde opens no bar.
        Host.Invoke(() => hud.AttachToHorde(new StandInHorde()));
        Assert.False(hud.hordeHealthBar!.GameObject.ActiveSelf);
        Assert.True(hud.AttachedToBoss);
    }
}

/// <summary>
/// Checks the side button's two decisions: on which levels it returns, and what it does when its
/// powerup has no reshow value. The first is a plain static calculation, while the second needs a
/// button object on the host.
/// </summary>
[Collection("Game")]
public class PowerupSideDisplayTests : PlayerHostTest
{
    [Fact]
    public void AButtonComesBackEveryFewLevelsAndOneWithoutAReshowValueStaysHiddenLoggedOnce()
    {
        // Over levels 0 to 8 the button shows on 2, 5 and 8, so the last argument is the distance
        // between two showings.
        var shown = Enumerable.Range(0, 9).Where(i => PowerupSideDisplayElement.ShowsOnLevel(i, 1, 3));
        Assert.Equal(new[] { 2, 5, 8 }, shown);

        var element = OnHost(() =>
        {
            var button = new GameObject("Button").AddComponent<PowerupSideDisplayElement>();
            button.powerup = new GeneralGameplay.ScriptableTimedPowerup { ID = "powerup_rage" };
            return button;
        });
        // The recheck runs twice on purpose: the button must stay hidden both times, but the error
        // may be logged only once.
        Host.Invoke(element.RecheckThis);
        Host.Invoke(element.RecheckThis);
        Assert.False(element.GameObject.ActiveSelf);
        Assert.Single(Host.Logs.Errors, e => e.Contains(PowerupSideDisplayElement.NoReshowError));
    }
}

/// <summary>A horde reduced to its share of health, set by the test.</summary>
sealed class StandInHorde : IHordeHealthSource
{
    public event Action<float>? OnHordeHealthChanged;

    /// <summary>
    /// Raises the event with the given share and stores nothing, so a call before anything has
    /// subscribed has no effect. The horde bar takes a horde as full until the first call.
    /// </summary>
    public void Set(float share) => OnHordeHealthChanged?.Invoke(share);
}
