/*
 * These tests drive the short-lived parts of the level display: the horde bar, the item-found
 * popup, the quest counter, the kill combo and the joystick indicator. The base class opens the
 * display on a fresh host, and each test then feeds one part through Host.Invoke. Time passes only
 * through Step, so waits are counted in frames from the part's own duration. Exit animations are
 * mostly ended by calling OnExitAnimationCompleted directly, which is the point where a queued
 * item or a saved-up combo takes over.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Player;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>The horde bar, the item-found queue, the quest counter, the kill combo and the joystick indicator.</summary>
[Collection("Game")]
public class LevelPopupTests : HeadsUpHostTest
{
    (double Health, double Max) Horde => (hud.hordeHealthBar!.Current!.Health, hud.hordeHealthBar.Current.MaxHealth);

    [Fact]
    public void TheHordeBarSumsItsHordesAndStartsFreshAfterTheyAreAllKilled()
    {
        // Each horde is worth 1000 on the bar, scaled by its share. Half of the first gives 500 of
        // 1000, and a full second horde makes it 1500 of 2000.
        var first = new StandInHorde();
        var second = new StandInHorde();
        Host.Invoke(() => hud.AttachToHorde(first));
        Assert.True(hud.hordeHealthBar!.GameObject.ActiveSelf);
        Assert.False(hud.levelOnParent!.ActiveSelf);
        first.Set(0.5f);
        Assert.Equal((500d, 1000d), Horde);

        Host.Invoke(() => hud.AttachToHorde(second));
        Assert.Equal((1500d, 2000d), Horde);

        // A killed horde keeps its 1000 in the maximum while another one lives, so the bar reads 0
        // + 250 of 2000 and does not jump up.
        first.Set(0f);
        second.Set(0.25f);
        Assert.Equal((250d, 2000d), Horde);
        Assert.True(hud.hordeHealthBar.GameObject.ActiveSelf);

        // The bar closes once the last share reaches zero, and its totals go with it. Otherwise
        // the horde attached next would read 1000 of 3000, not 1000 of 1000.
        second.Set(0f);
        Assert.False(hud.hordeHealthBar.GameObject.ActiveSelf);
        Assert.Null(hud.hordeHealthBar.Current);
        Assert.True(hud.levelOnParent.ActiveSelf);

        Host.Invoke(() => hud.AttachToHorde(new StandInHorde()));
        Assert.Equal((1000d, 1000d), Horde);
        Step();
        Assert.Equal(1f, hud.hordeHealthBar.HealthFill, 3);
    }

    [Fact]
    public void FindsInOneFrameShowInTurnAndARarityOffTheEndShowsTheLastFrame()
    {
        var popup = hud.itemFoundPopup!;
        // The three finds arrive in one call with no frame between them, so the first shows at
        // once and the other two must wait. Rarities 9 and -3 lie outside the frames and are held
        // to the last and the first one.
        Host.Invoke(() =>
        {
            hud.ActiveItemFoundPopup(new ItemFoundPopup.Display("icon_charm_ember", "Ember", 2));
            hud.ActiveItemFoundPopup(new ItemFoundPopup.Display("icon_Gems", "Gems", 9));
            hud.ActiveItemFoundPopup(new ItemFoundPopup.Display("icon_loot_jade_idol", "Idol", -3));
        });
        Assert.Equal("Ember", popup.Shown!.Value.DisplayString);
        Assert.Equal(2, popup.Waiting);

        Host.Invoke(popup.OnExitAnimationCompleted);
        Assert.Equal("Gems", popup.Shown!.Value.DisplayString);
        Assert.True(popup.rarityItems[^1].ActiveSelf);
        Assert.Single(popup.rarityItems, r => r.ActiveSelf);

        // Its time on screen runs out by itself; then the last one follows.
        Step((int)(popup.showSeconds / Frame) + 2);
        Assert.Equal("Idol", popup.Shown!.Value.DisplayString);
        Assert.True(popup.rarityItems[0].ActiveSelf);
        Host.Invoke(popup.OnExitAnimationCompleted);
        Assert.False(popup.IsShowing);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rarity 2 is announced even in a bonus level. Rarity 1 is announced only where it is the
    /// world's best, as in 1 of 1, and a bonus level takes that route away.
    /// </summary>
    [Theory]
    [InlineData(2, 7, true, true)]
    [InlineData(1, 7, false, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(0, 2, false, false)]
    public void AWeaponOrCharmIsAnnouncedAboveUncommonOrAtTheWorldsBestRarity(int rarity, int worldMax, bool bonusLevel, bool announced) =>
        Assert.Equal(announced, GeneralGameplay.PickupRouting.AnnouncesFind(rarity, worldMax, bonusLevel));

    /// <summary>
    /// A gain of 5 lands in five steps of one. A gain of 25 is spread over ten particles of 2.5
    /// each and rounded to whole numbers; halves do not all go the same way, as 2.5 shows 3 but
    /// 12.5 shows 12. The last step lands exactly on the target, and no gain means no particles.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Counts() => new()
    {
        { 3, 8, 10, new[] { 4, 5, 6, 7, 8 } },
        { 0, 25, 25, new[] { 3, 5, 8, 10, 12, 15, 18, 20, 22, 25 } },
        { 4, 4, 10, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void TheQuestCounterCountsUpAsTheCopiesLand(int from, int to, int max, int[] steps)
    {
        var popup = hud.questProgressPopup!;
        var quest = new ScriptableQuest { ID = "q", TotalNeeded = max };
        Host.Invoke(() => popup.Activate(quest, from, to, max));
        // Before any particle lands, the popup still shows the old count. The number moves only
        // with OnParticle.
        Assert.Equal($"{from}<size=20>/{max}", popup.Text);
        Assert.Equal(from / (float)max, popup.SliderValue, 4);
        Assert.Equal(steps.Length, popup.NumParticles);

        var seen = new List<int>();
        for (var i = 0; i < steps.Length; i++)
        {
            Host.Invoke(popup.OnParticle);
            seen.Add(popup.CurrentNumber);
        }
        Assert.Equal(steps, seen);
        // Confetti needs both a full quest and some progress: 25 of 25 plays it, 8 of 10 does not.
        Assert.Equal(to >= max && steps.Length > 0, popup.ConfettiPlayed);
    }

    /// <summary>
    /// Looked up afresh on each use, including inactive objects, so it is found while the counter
    /// is hidden.
    /// </summary>
    KillComboController Combo => hud.GetComponentInChildren<KillComboController>(includeInactive: true)!;

    /// <summary>
    /// No frame is stepped between the kills, so the combo's window does not drain while they are
    /// being counted.
    /// </summary>
    void Kills(int count)
    {
        for (var i = 0; i < count; i++) Host.Invoke(() => Combo.Increment(null));
    }

    /// <summary>
    /// The counter appears at 15 kills, and the pay is five a kill: 15 gives 75 and 60 gives 300,
    /// while 14 gives nothing.
    /// </summary>
    public static TheoryData<int, bool, int> Combos() => new()
    {
        { 14, false, 0 },
        { 15, true, 75 },
        { 60, true, 300 },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void AComboPaysFiveCashAKillFromFifteenKills(int kills, bool shown, int paid)
    {
        // Kills count only while the level is in play, so the state must be set before the first
        // one.
        level.SetGameState(GameState.InGame);
        // A previous best of 3 lies below each case's kill count, so the end of the combo has to
        // raise it.
        GameManager.PendingHighestMultiplier = 3;
        Kills(kills);
        Assert.Equal(shown, Combo.IsCounterShown);

        // The window drains at its rate: 1.5 times as fast at 60 kills.
        var expiry = KillComboController.TotalTime / KillComboController.DrainRate(kills);
        // The two steps close in on the moment of expiry: three frames before it the combo still
        // stands, and two frames after it the count is back at zero.
        Step((int)(expiry / Frame) - 3);
        Assert.Equal(kills, Combo.CurrentCombo);
        Step(5);
        Assert.Equal(0, Combo.CurrentCombo);
        Assert.Equal(kills, GameManager.PendingHighestMultiplier);
        Assert.Equal(paid, shown ? Combo.LastBonus : 0);
        Assert.Equal(shown, Combo.IsExiting);
        Assert.Equal(1.5f, KillComboController.DrainRate(60));
    }

    [Fact]
    public void KillsDuringTheExitStartTheNextComboAndKillsOutsideThePlayAreIgnored()
    {
        // The level has not been put in play yet, so these five are dropped and not kept for
        // later.
        Kills(5);
        Assert.Equal(0, Combo.CurrentCombo);

        level.SetGameState(GameState.InGame);
        Kills(15);
        Step((int)(KillComboController.TotalTime / Frame) + 2);
        Assert.True(Combo.IsExiting);
        // Kills made while the counter is leaving go to the backup count, and completing the exit
        // turns them into the current combo.
        Kills(4);
        Assert.Equal(4, Combo.BackupCombo);
        Host.Invoke(Combo.OnExitAnimationCompleted);
        Assert.Equal(4, Combo.CurrentCombo);
        Assert.False(Combo.IsExiting);

        // Once the level is won, new kills are ignored, but the running count of 4 is left as it
        // was.
        level.SetGameState(GameState.WinGame);
        Kills(3);
        Assert.Equal(4, Combo.CurrentCombo);
    }

    [Fact]
    public void TheComboHealPerkHealsOncePerComboAtItsThreshold()
    {
        // Perk level 4 means a threshold of 10 kills and a heal of 50. Level 7 lies outside the
        // table and gives zeros.
        GameLinks.Current.PremiumPerkLevel = perk => perk == PremiumArmorStat.Stat.ComboHeals ? 4 : 0;
        var player = StartPlayer(withHealth: true);
        var health = player.PlayerHealthController!;
        level.SetGameState(GameState.InGame);
        Host.Invoke(() =>
        {
            health.SetMaxHealth(500);
            health.Health = 300;
        });

        // Starting 200 below the maximum, nine kills change nothing, the tenth heals 50 to leave
        // 150 missing, and the eleventh does not heal again.
        Kills(9);
        Assert.Equal(health.MaxHealth - 200, health.Health);
        Kills(1);
        Assert.Equal(health.MaxHealth - 150, health.Health);
        Kills(1);
        Assert.Equal(health.MaxHealth - 150, health.Health);

        // A combo of 11 never reached the 15 that show the counter, so it ends without an exit
        // animation. The next ten kills therefore count at once and heal a second time.
        Step((int)(KillComboController.TotalTime / Frame) + 2);
        Kills(10);
        Assert.Equal(health.MaxHealth - 100, health.Health);
        Assert.Equal((10, 50f), KillComboController.ComboHeal(4));
        Assert.Equal((0, 0f), KillComboController.ComboHeal(7));
    }

    [Fact]
    public void TheKnobStaysWithinItsRadiusAndTheSettingHidesTheBackgroundAtOnce()
    {
        var player = StartPlayer();
        var stick = PlayerMovementIndicatorCanvas.Instance!;
        var input = player.GetComponent<PlayerInputController>()!;
        Assert.True(stick.IsRootShown);

        Host.Invoke(() => stick.AttachToPlayer(input, player.PlayerMovementController));
        Host.Invoke(() =>
        {
            // The finger moves 300 to the right of where it pressed, which is beyond the knob's
            // reach, so the offset stops at MaxMoverDistance.
            input.Press(new Vector3(200, 500, 0));
            input.Hold(new Vector3(500, 500, 0));
        });
        Assert.Equal(new Vector2(PlayerMovementIndicatorCanvas.MaxMoverDistance, 0), stick.KnobOffset);
        Assert.True(stick.IsShown);

        Host.Invoke(() => WorldGameSettingsHandler.SetMovementActivationStatus(false));
        Assert.False(stick.IsShown);
        Assert.False(stick.background!.GameObject.ActiveSelf);
        // Turning the setting back on does not bring the stick back by itself; it stays hidden
        // without a new press.
        Host.Invoke(() => WorldGameSettingsHandler.SetMovementActivationStatus(true));
        Assert.False(stick.IsShown);

        // Blockers are kept by owner, so the same object must be passed to remove this one. They
        // hide the root, which is tracked separately from IsShown.
        Host.Invoke(() => player.PlayerMovementController!.AddMovementBlocker(this, false));
        Assert.False(stick.IsRootShown);
        Host.Invoke(() => player.PlayerMovementController!.RemoveMovementBlocker(this));
        Assert.True(stick.IsRootShown);
    }
}
