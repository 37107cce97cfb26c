/*
 * Checks when the detail panel lets a weapon evolve or upgrade. The evolve thresholds are tested
 * straight on CanEvolve with a bare save, while the upgrade tests open the weapon screen through
 * WeaponScreenHost and call the panel's button handlers. The last test boots from a copied save
 * file instead. Panel state depends on ActivateWeapon or RefreshDisplay running after the data or
 * the ItemLinks stub has changed.
 */
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The detail panel's evolve and upgrade rules, and the check save the screen is looked at with.</summary>
[Collection("Game")]
public sealed class WeaponDetailPanelTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: 249 and 250 kills at evolution 0, 999 and 1000 at
    /// evolution 1. At evolution 2 even 100000 kills are refused.
    /// </summary>
    public static TheoryData<int, int, bool> Evolutions => new()
    {
        { 0, 249, false },
        { 0, 250, true },
        { 1, 999, false },
        { 1, 1000, true },
        { 2, 100000, false },
    };

    [Theory]
    [MemberData(nameof(Evolutions))]
    public void EvolvingNeedsTwoHundredFiftyKillsThenAThousandAndNeverPastGold(int evolution, int kills, bool evolves)
    {
        var save = new WeaponSave("pistol_service", 1, 0, 7, kills) { EvolutionLevel = evolution };
        Assert.Equal(evolves, WeaponDisplayController.CanEvolve(save));
    }

    [Fact]
    public void AFreeUpgradeProceedsWithNoCashAndChargesNothing()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var save = screen.Owned("pistol_service");
        var panel = game.Get(() => screen.Screen.weaponDisplayController!);
        game.Do(() =>
        {
            var cash = CurrencyManager.Instance!.Cash;
            // Taking the balance away from itself leaves exactly 0, which the final cash check
            // relies on.
            cash.IncrementValue(-cash.Value, "Test", "Empty", ResourceFlowReason.Other);
            panel.ActivateWeapon(save);
        });
        var before = save.UpgradeLevel;
        game.Do(panel.OnUpgradeButtonPressed);
        // The paid press is refused at zero cash, so the later rise by one can only come from the
        // free status.
        Assert.Equal(before, save.UpgradeLevel);

        game.Do(() => panel.SetFreeStatus(true));
        game.Do(panel.OnUpgradeButtonPressed);
        game.Step(3);
        Assert.Equal(before + 1, save.UpgradeLevel);
        Assert.Equal(0d, game.Get(() => CurrencyManager.Instance!.Cash.Value));
        // Two presses were made but the counter reads 1: the refused one does not count as an
        // interaction.
        Assert.Equal(1, game.Get(() => Engine.Prefs.Prefs.GetInt(NumberInteractionsKey)));
    }

    [Fact]
    public void ARewardedUpgradeOfAWeakWeaponJumpsThreeLevelsWithThreeBeatsAfterTheCelebration()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var save = screen.Owned("pistol_service");
        var panel = game.Get(() => screen.Screen.weaponDisplayController!);
        game.Do(() =>
        {
            // Weak below upgrade level 4, strong from there: the jump lands two levels short of it plus one.
            ItemLinks.Current.WeaponStatus = (_, _, upgrade, _, _, _, _) => upgrade >= 4 ? ItemLinks.Strong : ItemLinks.Weak;
            panel.ActivateWeapon(save);
        });
        Assert.Equal(WeaponDisplayController.RewardedPlacement, game.Get(() => panel.CurrentRewardedPlacement));
        var beats = game.Get(() => panel.BeatsPlayed);

        game.Do(panel.OnUpgradeRVCompleted);
        // The level is 3 as soon as the call returns, before a single step runs. Only the beats
        // are spread over time.
        Assert.Equal(3, save.UpgradeLevel);
        // No beat comes in the first 40 steps. The count then reads one more by step 42, two by
        // step 48 and three by step 54, and 30 further steps add none.
        game.Step(40);
        Assert.Equal(beats, game.Get(() => panel.BeatsPlayed));
        game.Step(2);
        Assert.Equal(beats + 1, game.Get(() => panel.BeatsPlayed));
        game.Step(6);
        Assert.Equal(beats + 2, game.Get(() => panel.BeatsPlayed));
        game.Step(6);
        Assert.Equal(beats + 3, game.Get(() => panel.BeatsPlayed));
        game.Step(30);
        Assert.Equal(beats + 3, game.Get(() => panel.BeatsPlayed));
        // Once the stub calls every weapon strong, a refresh switches the offer to the small
        // placement.
        game.Do(() => { ItemLinks.Current.WeaponStatus = (_, _, _, _, _, _, _) => ItemLinks.Strong; panel.RefreshDisplay(); });
        Assert.Equal(WeaponDisplayController.RewardedPlacementSmall, game.Get(() => panel.CurrentRewardedPlacement));

        // In hard mode a weapon strong for the hard level but weak for the normal one still gets the big jump.
        game.Do(() =>
        {
            GameWorldManager.Instance!.HardModeEnabled = true;
            // The stub answers weak only when its last argument is true, so the big placement
            // shows that the panel asks about the normal level too.
            ItemLinks.Current.WeaponStatus = (_, _, _, _, _, _, normal) => normal ? ItemLinks.Weak : ItemLinks.Strong;
            panel.RefreshDisplay();
        });
        Assert.Equal(WeaponDisplayController.RewardedPlacement, game.Get(() => panel.CurrentRewardedPlacement));
    }

    [Fact]
    public void TheCheckSaveOpensWithATileForEachOfItsFourteenWeaponsAndOffersEvolvingTheOneWithTwoHundredFiftyKills()
    {
        var folder = Directory.CreateTempSubdirectory("weapons-check").FullName;
        try
        {
            // The game runs on a copy in a fresh folder, so whatever it saves stays out of the
            // checked file. The host is disposed on leaving the try block, before the finally
            // block deletes the folder.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "HubScreens", "weapons-check-prefs.json"), Path.Combine(folder, "prefs.json"));
            using var game = GameTestHost.OnSaveFile(folder);
            Assert.True(game.StepUntilLevelShown());
            game.Do(() => UICanvasManager.Instance!.ActivateCanvas<WeaponInventoryCanvas>());
            game.Step(10);
            var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WeaponInventoryCanvas>()!);
            Assert.Equal(14, game.Get(() => screen.AllWeaponButtons.Count));
            Assert.Equal([4, 5, 6, 3], game.Get(() => WeaponInventoryManager.Instance!.LoadoutEquipped.WeaponInstanceIDs));
            // Opening selects the weapon in the first slot: the one with 250 kills.
            var panel = game.Get(() => screen.weaponDisplayController!);
            Assert.Equal(250, game.Get(() => panel.Weapon!.KillCount));
            // At evolution 0 with 250 kills the weapon just meets the limit, and the evolve button
            // then takes the upgrade button's place.
            Assert.True(game.Get(() => panel.evolveButton!.ActiveSelf));
            Assert.False(game.Get(() => panel.upgradeButton!.ActiveSelf));
            game.Do(panel.OnEvolveButtonPressed);
            Assert.Equal(1, game.Get(() => panel.Weapon!.EvolutionLevel));
            Assert.Empty(game.Errors);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
