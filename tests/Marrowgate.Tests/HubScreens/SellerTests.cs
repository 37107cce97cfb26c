/*
 * Checks the seller screen from selection to payment on a game booted for each test. The nested
 * Seller host adds weapons, opens the screen and taps its elements; weapons are added before Open,
 * and slots are then found by their save. Taps and the quick-select bar build one shared pending
 * sale, whose total, grey state and slot flags must agree. The sale test then boots a second game
 * from the same preference store to see what was kept.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The seller: a pending sale built by taps and the quick-select bar, paid once for what the inventory sold.</summary>
[Collection("Game")]
public sealed class SellerTests
{
    sealed class Seller : IDisposable
    {
        public readonly GameTestHost Game;
        /// <summary>
        /// Kept public so that a test can boot another game from the same store after this one is
        /// disposed.
        /// </summary>
        public readonly MemoryPrefsStore Prefs;

        public Seller(MemoryPrefsStore? prefs = null)
        {
            Prefs = prefs ?? new MemoryPrefsStore();
            Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
            Game = new GameTestHost(Prefs);
            Assert.True(Game.StepUntilLevelShown());
        }

        public SellerCanvasController Screen => Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SellerCanvasController>()!);

        /// <summary>
        /// Upgrade and merge arguments stay at 0, so weapons from here differ only in ID, level and
        /// evolution.
        /// </summary>
        public WeaponSave Add(string id, int level, int evolution = 0) => Game.Get(() =>
            WeaponInventoryManager.Instance!.AddWeaponAndSave(WeaponInventoryManager.Instance.FindWeapon(id)!, level, 0, false, evolution, 0, ItemFlowReason.Other));

        public void Open()
        {
            Game.Do(() => UICanvasManager.Instance!.ActivateCanvas<SellerCanvasController>());
            Game.Step(5);
        }

        /// <summary>
        /// Compares by reference, because several saves can share a weapon ID. Single throws if the
        /// save has no slot, for example after it was sold.
        /// </summary>
        public WeaponSellSlot SlotOf(WeaponSave save) => Game.Get(() => Screen.AllSellSlots.Single(s => ReferenceEquals(s.Weapon, save)));

        public void Tap(Component element)
        {
            Game.Tap(Game.Get(() => element.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center));
            Game.Step(2);
        }

        public double Cash => Game.Get(() => CurrencyManager.Instance!.Cash.Value);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TapsAddAndTakeOffTheirPricesTheBeltIsLockedAndTheGroupsKeepSilverAndGoldApart()
    {
        using var seller = new Seller();
        var a = seller.Add("pistol_rusty", 3);
        var b = seller.Add("pistol_rusty", 5);
        var silver = seller.Add("pistol_rusty", 2, evolution: 1);
        var gold = seller.Add("shotgun_pump", 2, evolution: 2);
        seller.Open();
        var screen = seller.Screen;
        var slots = seller.Game.Get(() => screen.AllSellSlots.ToList());
        // The first slot holds the weapon the game starts with, which is on the belt and therefore
        // locked.
        Assert.True(seller.Game.Get(() => slots[0].IsLocked && WeaponInventoryManager.Instance!.IsWeaponEquipped(slots[0].Weapon!)));
        seller.Tap(slots[0]);
        // A tap on a locked slot is answered with a shake and selects nothing, so the sell button
        // stays grey.
        Assert.Equal((1, false), seller.Game.Get(() => (slots[0].InLoadoutShakes, slots[0].IsClicked)));
        Assert.True(seller.Game.Get(() => screen.sellGrayObject!.ActiveSelf));

        var (va, vb) = seller.Game.Get(() => (seller.SlotOf(a).Value, seller.SlotOf(b).Value));
        // Both are the same weapon, so the higher price of b comes from level 5 against level 3.
        // Different prices also let the totals below show which one was taken off.
        Assert.True(va > 0 && vb > va);
        seller.Tap(seller.SlotOf(a));
        seller.Tap(seller.SlotOf(b));
        Assert.Equal(va + vb, seller.Game.Get(() => screen.TotalPayout));
        Assert.Equal(2, seller.Game.Get(() => screen.pendingSaleLayoutTransform!.ChildCount));
        // A second tap on a selected slot takes it off again, leaving only the price of b.
        seller.Tap(seller.SlotOf(a));
        Assert.Equal(vb, seller.Game.Get(() => screen.TotalPayout));
        Assert.Equal(NumberConverter.ReturnIdleMoneyString(vb, 2, "+", true), seller.Game.Get(() => screen.totalPayoutText!.Text));
        // The grey object follows the selection: hidden while anything is pending, back once the
        // last item is taken off.
        Assert.False(seller.Game.Get(() => screen.sellGrayObject!.ActiveSelf));
        seller.Tap(seller.SlotOf(b));
        Assert.Equal(0, seller.Game.Get(() => screen.TotalPayout));
        Assert.True(seller.Game.Get(() => screen.sellGrayObject!.ActiveSelf));

        var bar = seller.Game.Get(() => screen.multiItemSelectionParent!);
        // The group lists b before a although a was added first, so the higher level leads. The
        // silver piece has the same weapon ID but evolution 1, which keeps it out of this group.
        Assert.Equal([b, a], seller.Game.Get(() => Group(bar.CommonButton!)));
        Assert.Equal([silver], seller.Game.Get(() => Group(bar.SilverButton!)));
        Assert.Equal([gold], seller.Game.Get(() => Group(bar.GoldButton!)));
        Assert.Empty(seller.Game.Get(() => Group(bar.UncommonButton!)));
        // The first press selects the whole group and checks the button; the second, with
        // everything in it selected, clears the group.
        seller.Game.Do(bar.CommonButton!.OnClicked);
        Assert.Equal(va + vb, seller.Game.Get(() => screen.TotalPayout));
        Assert.True(seller.Game.Get(() => bar.CommonButton!.IsChecked));
        seller.Game.Do(bar.CommonButton!.OnClicked);
        Assert.Equal(0, seller.Game.Get(() => screen.TotalPayout));

        // Leaving with a selection: the next opening starts from nothing.
        seller.Tap(seller.SlotOf(a));
        // Leaves with a still selected, so the reopened screen must have dropped both the total
        // and the slot flags.
        seller.Game.Do(screen.OnExitButtonPressed);
        seller.Open();
        Assert.Equal(0, seller.Game.Get(() => screen.TotalPayout));
        Assert.DoesNotContain(true, seller.Game.Get(() => screen.AllSellSlots.Select(s => s.IsClicked).ToList()));
    }

    /// <summary>
    /// Reads the private field named slots by reflection. Renaming that field still compiles but
    /// makes this throw, as does a button whose group was never filled.
    /// </summary>
    static List<WeaponSave> Group(ItemSelectionButton button)
    {
        var slots = (IReadOnlyList<WeaponSellSlot>?)typeof(ItemSelectionButton).GetField("slots", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(button);
        return slots!.Select(s => s.Weapon!).ToList();
    }

    [Fact]
    public void ASaleIsPaidOnceForWhatTheInventorySoldARefusedWeaponStaysAndBothSurviveARestart()
    {
        using var seller = new Seller();
        var sold = seller.Add("pistol_rusty", 3);
        var refused = seller.Add("pistol_rusty", 4);
        seller.Open();
        var screen = seller.Screen;
        // Read before the sale, since the slot can no longer be found afterwards.
        var price = seller.Game.Get(() => seller.SlotOf(sold).Value);
        seller.Tap(seller.SlotOf(sold));
        // The weapon has to be selected while it is still off the belt, because a locked slot
        // would not take the tap.
        seller.Tap(seller.SlotOf(refused));
        // Equipped behind the seller's back: the inventory refuses to sell a belt weapon.
        seller.Game.Do(() => WeaponInventoryManager.Instance!.LoadoutEquipped.TryAddWeapon(refused.InstanceID, -1));
        var before = seller.Cash;
        seller.Tap(seller.Game.Get(() => screen.GameObject.GetComponentsInChildren<Engine.UI.Button>().First(b => b.GameObject.Name == "Sell")));
        // Gives the payout time to finish before the balance is compared, and would also let a
        // second payment show up.
        seller.Game.Step(240);
        // Only the sold weapon's price is added, although the pending total included the refused
        // one too.
        Assert.Equal(before + price, seller.Cash);
        var owned = seller.Game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.ToList());
        Assert.DoesNotContain(sold, owned);
        Assert.Contains(refused, owned);
        Assert.Contains(seller.Game.Get(() => screen.AllSellSlots.ToList()), s => ReferenceEquals(s.Weapon, refused));
        Assert.Equal(0, seller.Game.Get(() => screen.TotalPayout));
        Assert.Equal(1, seller.Game.Get(() => Engine.Prefs.Prefs.GetInt(SellerCanvasController.FirstSellKey, 0)));
        // Preferences are saved and the first game is disposed before the second boots from the
        // same store. The using declaration disposes the seller once more at the end, so a
        // repeated Dispose must be harmless.
        seller.Game.Do(() => Engine.Prefs.Prefs.Save());
        seller.Dispose();

        using var next = new GameTestHost(seller.Prefs);
        Assert.True(next.StepUntilLevelShown());
        Assert.Equal(before + price, next.Get(() => CurrencyManager.Instance!.Cash.Value));
        // The two are the starting weapon and the refused one; the sold weapon must not come back.
        Assert.Equal(2, next.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count));
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void TheQuickSelectBarShowsAboveTenWeaponsAndFromThenOnAlways()
    {
        using var seller = new Seller();
        // Nine added weapons and the starting one make ten, which is not yet above the limit, so
        // the bar stays hidden.
        for (var i = 0; i < 9; i++) seller.Add("pistol_rusty", 1 + i);
        seller.Open();
        var screen = seller.Screen;
        Assert.Equal(10, seller.Game.Get(() => screen.AllSellSlots.Count));
        Assert.False(seller.Game.Get(() => screen.multiItemSelectionParent!.IsShown));
        seller.Game.Do(screen.OnExitButtonPressed);
        // The eleventh weapon is added while the screen is closed; the bar appears on the next
        // opening.
        seller.Add("pistol_rusty", 2);
        seller.Open();
        Assert.True(seller.Game.Get(() => screen.multiItemSelectionParent!.IsShown));
        // Selects the ten added pistols in one press. Selling them leaves only the locked starting
        // weapon, and the bar must stay shown even with a single slot.
        seller.Game.Do(screen.multiItemSelectionParent!.CommonButton!.OnClicked);
        seller.Tap(seller.Game.Get(() => screen.GameObject.GetComponentsInChildren<Engine.UI.Button>().First(b => b.GameObject.Name == "Sell")));
        Assert.Equal(1, seller.Game.Get(() => screen.AllSellSlots.Count));
        Assert.True(seller.Game.Get(() => screen.multiItemSelectionParent!.IsShown));
    }
}
