/*
 * Plays one long trip through hub and levels with simulated touches, then starts a second game on
 * the same preferences to see what was kept. The steps depend on each other: armour gained in the
 * first level is worn and merged at the armourer, a spare weapon is sold at the trader, and a
 * second level shows the armour's effect on health. Autopilot does the walking and button clicks,
 * while state is read through Get and changed directly through Do or Get. The merged armour, the
 * missing weapon and the cash after the sale are what the restarted game must show again.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// Back from a level with a piece of armour, the survivor walks to the armourer, wears it and merges it with two
/// equal pieces by taps, sells a spare weapon at the trader, and the next level's survivor carries the armour.
/// </summary>
[Collection("Game")]
public sealed class ArmourerAndSellerTests
{
    [Fact]
    public void ArmourFoundInALevelIsWornAndMergedAtTheArmourerAndASpareWeaponSoldAllKeptOverARestart()
    {
        // One store serves both games, and it is the only thing carried from the first to the
        // second.
        var prefs = new MemoryPrefsStore();
        double cashAfterSale;
        Managers.WeaponInventoryManager.WeaponSave spare;
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        // Marks the default armour as already given. The later Single calls on the armour list
        // need the three hardhats to be the only pieces there.
        prefs.SetInt(ArmorInventoryManager.HasSpawnedDefaultArmorKey, 1);
        prefs.SetInt(ArmorInventoryCanvas.FirstMergeArmorKey, 1);
        prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        // The block disposes the first game before the second one starts on the same store.
        using (var game = new GameTestHost(prefs, placeSurvivor: true))
        {
            var pilot = new Autopilot(game);
            Assert.True(game.StepUntilLevelShown());
            (spare, var owned) = game.Get(() =>
            {
                var armour = ArmorInventoryManager.Instance!;
                var hardhat = armour.FindArmor("helm_hardhat")!;
                // Two hardhats now and a third added during the level make up the three equal
                // pieces a merge needs.
                var pieces = new[] { armour.AddArmorAndSave(hardhat, 1, 0, ItemFlowReason.Other), armour.AddArmorAndSave(hardhat, 2, 0, ItemFlowReason.Other) };
                var weapons = WeaponInventoryManager.Instance!;
                return (weapons.AddWeaponAndSave(weapons.FindWeapon("pistol_rusty")!, 2, 0, false, 0, 0, ItemFlowReason.Other), pieces);
            });

            EnterALevel(game, pilot);
            // Added while the level is running, so the piece has to survive the return to the hub
            // before it can be worn.
            var found = game.Get(() => ArmorInventoryManager.Instance!.AddArmorAndSave(ArmorInventoryManager.Instance.FindArmor("helm_hardhat")!, 3, 0, ItemFlowReason.Progression));
            game.Do(() =>
            {
                // Ends the run from code instead of playing it out; the wait below covers both the
                // hub's manager appearing and the loading screen going away.
                GameManager.ClearSave(true);
                GameManager.Instance!.ReloadGame();
            });
            Assert.True(game.StepUntil(() => SewerBuilderWorldManager.Instance is not null && LoadScreenControl.Instance is null, 900), "The run did not come back to the hub.");

            var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<ArmorInventoryCanvas>()!);
            var armourer = game.Get(() => GameObject.FindObjectOfType<EquipmentManArea>()!.Transform.Position);
            // The armour screen opening is the sign of arrival, with up to 1200 frames allowed for
            // the walk.
            Assert.True(pilot.Drive(() => armourer, () => screen.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the armourer.");
            // Tap does not lift the pilot's thumb as ClickButton does, so the drag must end here
            // before the tile is tapped.
            pilot.Lift();
            game.Step(30);
            game.Tap(game.Get(() => screen.TileOf(found)!.GetComponent<RectTransform>()!.ScreenRect.Center));
            game.Step(3);
            var popup = game.Get(() => screen.armorInventoryItemDisplay!);
            // The same object is expected, not merely another hardhat, since three of them are
            // owned.
            Assert.Same(found, game.Get(() => popup.Save));
            pilot.ClickButton(game.Get(() => popup.equipButton!.GetComponent<Button>()!));
            game.Step(3);
            Assert.True(game.Get(() => ArmorInventoryManager.Instance!.IsArmorEquipped(found)));

            pilot.ClickButton(game.Get(() => screen.mergeButton!.GetComponent<Button>()!));
            game.Step(30);
            // Single also checks that exactly one stack offers a merge.
            pilot.ClickButton(game.Get(() => screen.AllStacks.Single(s => s.CanMerge).button!));
            var result = game.Get(() => screen.mergeCompletedCanvas!);
            // The result screen must finish showing before the tap that follows.
            Assert.True(game.StepUntil(() => result.IsComplete, 60 * 5), "The merge result did not finish showing.");
            game.Tap(new System.Numerics.Vector2(540f, 960f));
            game.Step(3);
            // Three pieces have become one, at evolution level 1 and upgrade level 8. The found
            // piece was worn, and the merged one must be worn in its place without another click.
            var merged = game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Single());
            Assert.Equal((1, 8), (merged.EvolutionLevel, merged.UpgradeLevel));
            Assert.True(game.Get(() => ArmorInventoryManager.Instance!.IsArmorEquipped(merged)));
            Assert.DoesNotContain(owned[0], game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.ToList()));
            pilot.ClickButton(game.Get(() => screen.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Close")));
            game.Step(5);
            Assert.False(game.Get(() => screen.GameObject.ActiveSelf));

            var seller = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SellerCanvasController>()!);
            var trader = game.Get(() => GameObject.FindObjectOfType<SellerArea>()!.Transform.Position);
            Assert.True(pilot.Drive(() => trader, () => seller.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the trader.");
            pilot.Lift();
            game.Step(10);
            // Matched by reference, so the tile sold is the one for this very weapon and not for
            // another of the same kind.
            var tile = game.Get(() => seller.AllSellSlots.Single(s => ReferenceEquals(s.Weapon, spare)));
            // Price and cash are read before the sale, because the check afterwards needs both old
            // values.
            var price = game.Get(() => tile.Value);
            var cash = game.Get(() => CurrencyManager.Instance!.Cash.Value);
            game.Tap(game.Get(() => tile.GetComponent<RectTransform>()!.ScreenRect.Center));
            game.Step(3);
            pilot.ClickButton(game.Get(() => seller.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Sell")));
            // Gives the sale 240 frames to settle before the cash is compared exactly.
            game.Step(60 * 4);
            cashAfterSale = game.Get(() => CurrencyManager.Instance!.Cash.Value);
            Assert.Equal(cash + price, cashAfterSale);
            Assert.DoesNotContain(spare, game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.ToList()));
            pilot.ClickButton(game.Get(() => seller.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Close")));
            game.Step(5);

            EnterALevel(game, pilot);
            game.Step(30);
            // Takes the survivor's real maximum health together with what the armour stat makes of
            // a base of 100.
            var (max, armoured) = game.Get(() => (PlayerController.Instance!.GetComponent<PlayerHealthController>()!.MaxHealth,
                ArmorInventoryManager.Instance!.GetStatFromType(ArmorStat.Stat.Health, 100)));
            // Without this check the equality below could also hold for armour that adds nothing.
            Assert.True(armoured > 100);
            Assert.Equal(armoured, max, 6);
            // Writes the preferences while the first game is still running, ahead of the restart
            // that reads them.
            game.Do(() => Prefs.Save());
            Assert.Empty(game.Errors);
        }

        using var restarted = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(restarted.StepUntilLevelShown());
        var worn = restarted.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Single());
        Assert.True(restarted.Get(() => ArmorInventoryManager.Instance!.IsArmorEquipped(worn)));
        Assert.Equal((1, 8), (worn.EvolutionLevel, worn.UpgradeLevel));
        // Compared by instance ID, since the restarted game holds its own save objects and the old
        // reference could never match.
        Assert.DoesNotContain(spare.InstanceID, restarted.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Select(w => w.InstanceID).ToList()));
        Assert.Equal(cashAfterSale, restarted.Get(() => CurrencyManager.Instance!.Cash.Value));
        Assert.Empty(restarted.Errors);
    }

    /// <summary>
    /// Walks from the hub to the level start and returns once the level is shown. It must be called
    /// in the hub: it looks up the start area there and takes the appearance of a GameManager as
    /// the sign that the level has begun.
    /// </summary>
    static void EnterALevel(GameTestHost game, Autopilot pilot)
    {
        var start = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
        Assert.True(pilot.Drive(() => start, () => GameManager.Instance is not null, 60 * 20), "The survivor did not reach the level start.");
        // Ends the drag so that no held touch carries on into the level.
        pilot.Lift();
        Assert.True(game.StepUntilLevelShown());
    }
}
