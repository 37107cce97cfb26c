/*
 * Exercises the parts of the armour screen around the pieces: the skins tab, the purchase of a
 * copy with gems, the badge on the main-screen tab and the refund popup. Each test has its own
 * ArmorScreenHost and drives the controls through its game, stepping frames where a result arrives
 * later. Purchases and refunds are judged by balances and owned pieces as well as by what is
 * shown. The refund test also follows the tasks that Initialize returns, which complete when a
 * refund is closed or replaced.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The gem-priced copy of a piece, the armour tab's badge and the refund popup.</summary>
[Collection("Game")]
public sealed class ArmorExtrasTests
{
    /// <summary>
    /// Adds the difference to the current balance, so the result is exactly the given number of
    /// gems.
    /// </summary>
    static void SetGems(ArmorScreenHost host, double gems) => host.Game.Do(() =>
    {
        var bank = CurrencyManager.Instance!.Gems;
        bank.IncrementValue(gems - bank.Value, "Test", "Test", ResourceFlowReason.Other);
    });

    [Fact]
    public void TheSkinsTabListsEverySkinAndGoesBackToTheWornOneWhenTheArmourTabShows()
    {
        using var host = new ArmorScreenHost();
        host.Open();
        var game = host.Game;
        game.Do(() => host.Screen.SetSkinActiveTab(true));
        game.Step(2);
        var tab = game.Get(() => host.Screen.skinSelection!);
        Assert.True(game.Get(() => tab.GameObject.ActiveInHierarchy));
        // The IDs are compared as lists, so the buttons must follow the catalog's order and not
        // just cover the same skins.
        Assert.Equal(game.Get(() => ItemCatalog.Current.Skins.Select(s => s.ID).ToList()),
            game.Get(() => tab.allSkinButtons.Select(b => b.AssociatedSkin!.ID).ToList()));

        var worn = game.Get(() => SkinManager.Instance!.ActiveSkin);
        var other = game.Get(() => tab.allSkinButtons.First(b => !ReferenceEquals(b.AssociatedSkin, worn)));
        // Pressing a button changes the tab's own selection; leaving the tab without wearing the
        // skin must put that selection back.
        game.Do(() => tab.OnButtonPressed(other));
        Assert.Same(game.Get(() => other.AssociatedSkin), game.Get(() => tab.ActiveSkin));
        game.Do(() => host.Screen.SetSkinActiveTab(false));
        Assert.Same(worn, game.Get(() => tab.ActiveSkin));
    }

    [Fact]
    public void ADivineCopyCostsTenThousandGemsAndExactlyThatBuysItWhileTooFewOpenTheGemOffer()
    {
        using var host = new ArmorScreenHost();
        var piece = host.Add("helm_hardhat", 3, 6);
        host.Open();
        var button = host.Game.Get(() => host.Screen.armorInventoryItemDisplay!.buyExtraArmorButton!);
        // One gem short of the price, so the press below must open the offer and leave the
        // inventory at one piece.
        SetGems(host, 9999);
        host.Tap(host.TileOf(piece));
        Assert.Equal(10000, host.Game.Get(() => button.Cost));
        Assert.False(host.Game.Get(() => button.IsShining));
        host.Game.Do(button.OnButtonPressed);
        Assert.True(host.Game.Get(() => button.buyExtraGemsParent!.ActiveSelf));
        Assert.Single(host.Game.Get(() => host.Inventory.AllArmorSaves.ToList()));

        SetGems(host, 10000);
        // The popup stays open while the gems change, so the button has to follow the balance by
        // itself.
        Assert.True(host.Game.Get(() => button.IsShining));
        host.Game.Do(button.OnButtonPressed);
        Assert.Equal(0, host.Game.Get(() => CurrencyManager.Instance!.Gems.Value));
        var copy = host.Game.Get(() => host.Inventory.AllArmorSaves.Last());
        // The copy takes the rarity of the piece but not its level: the source is at rarity 6 and
        // level 3, the copy at 6 and 1.
        Assert.Equal((6, 1), (copy.EvolutionLevel, copy.UpgradeLevel));
        Assert.Equal(2, host.Game.Get(() => host.Screen.AllDisplayItems.Count));
    }

    [Fact]
    public void TheBadgeBlinksWithoutJumpingForABetterNewPieceAndJumpsForAMerge()
    {
        using var host = new ArmorScreenHost();
        var tab = host.Game.Get(() => GameObject.FindObjectsOfType<SewerTabController>().Single(t => t.screenName == nameof(ArmorInventoryCanvas)));
        var helper = host.Game.Get(() => tab.GetComponent<ArmorInventoryButtonHelper>()!);
        var worn = host.Add("helm_hardhat", 1);
        // Without this the worn helm would itself count as new and could light the badge.
        host.Game.Do(() => worn.ClearNewFlag());
        host.Equip(worn);
        // RefreshNow updates the badge at once, so the check does not depend on the timed refresh.
        host.Game.Do(helper.RefreshNow);
        Assert.Equal((false, false), host.Game.Get(() => (tab.BlinkActive, tab.JumpActive)));

        // Rarity 2 beats the worn helm's rarity 0, which is reason to blink; no three pieces are
        // equal yet, so nothing jumps.
        host.Add("helm_gas_mask", 1, 2);
        host.Game.Do(helper.RefreshNow);
        Assert.Equal((true, false), host.Game.Get(() => (tab.BlinkActive, tab.JumpActive)));

        // Together with the worn helm these make three equal pieces, so a merge becomes possible.
        host.Add("helm_hardhat", 1);
        host.Add("helm_hardhat", 1);
        // A burst of cash changes (thirty over half a second) refreshes the badge at most once a second.
        var before = host.Game.Get(() => helper.Refreshes);
        for (var i = 0; i < 30; i++)
        {
            host.Game.Do(() => CurrencyManager.Instance!.Cash.IncrementValue(10, "Test", "Test", ResourceFlowReason.Other));
            host.Game.Step();
        }
        // Thirty steps of changes and sixty of rest make about a second and a half, enough for one
        // or two refreshes at one a second. The rest also lets a delayed refresh run before the
        // badge is read.
        host.Game.Step(60);
        Assert.InRange(host.Game.Get(() => helper.Refreshes) - before, 1, 2);
        Assert.Equal((true, true), host.Game.Get(() => (tab.BlinkActive, tab.JumpActive)));
    }

    [Fact]
    public void ARefundIsPaidBeforeItsRevealAndASecondOneReleasesTheFirstWaiter()
    {
        using var host = new ArmorScreenHost();
        host.Open();
        var refund = host.Game.Get(() => host.Screen.GetComponentInChildren<RefundCanvasController>(includeInactive: true)!);
        var tickets = host.Game.Get(() => host.Inventory.GetCurrencyForArmorType(ScriptableArmor.ArmorType.Chest)!);
        var cash = host.Game.Get(() => CurrencyManager.Instance!.Cash.Value);
        // Initialize pays straight away and returns a task for whoever waits on the popup, so the
        // balances are already right before anything is revealed.
        var first = host.Game.Get(() => refund.Initialize(new RefundDetails(150f, 4f, tickets), null));
        Assert.Equal(cash + 150, host.Game.Get(() => CurrencyManager.Instance!.Cash.Value));
        Assert.Equal(4, host.Game.Get(() => tickets.Value));
        Assert.False(host.Game.Get(() => refund.IsTicketShown || refund.CanExit));
        // A tap before CanExit must not end the refund, so the first task is still open
        // afterwards.
        host.Game.Tap(new System.Numerics.Vector2(540f, 960f));
        Assert.True(host.Game.StepUntil(() => refund.CanExit, 200));
        Assert.False(first.IsCompleted);

        var second = host.Game.Get(() => refund.Initialize(new RefundDetails(10f, 1f, tickets), null));
        host.Game.Step(2);
        // The replaced refund's task has to complete, or its caller would wait forever for a popup
        // that now shows something else.
        Assert.True(first.IsCompleted);
        // Releasing the first waiter must not close the popup, which now belongs to the second
        // refund.
        Assert.True(host.Game.Get(() => refund.GameObject.ActiveSelf));
        Assert.True(host.Game.StepUntil(() => refund.CanExit, 200));
        host.Game.Tap(new System.Numerics.Vector2(540f, 960f));
        host.Game.Step(2);
        Assert.True(second.IsCompleted);
        Assert.False(host.Game.Get(() => refund.GameObject.ActiveSelf));
    }
}
