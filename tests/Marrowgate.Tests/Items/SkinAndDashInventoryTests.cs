/*
 * Covers the skin manager, the dash inventory and the dash definitions against the shipped skins,
 * dashes and currencies, which BuildCatalog adds to the fixture's small catalogue. Tests seed the
 * Store before spawning a manager when they need an earlier save, because the manager takes its
 * starting state from there. They subscribe to events after spawning, so start-up changes stay out
 * of the journals. Dash levels and prices go through the currencies, so a balance change can move
 * the badge counts.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.UI;

namespace Marrowgate.Tests.Items;

/// <summary>The skins worn and unlocked, the equipped hero power, the dash prices and the badge counts.</summary>
[Collection("Game")]
public class SkinAndDashInventoryTests : ItemsFixture
{
    /// <summary>
    /// The ItemsFixture constructor calls this, and so does each Reboot, so it runs before a
    /// constructor body of this class would and must not depend on state set there.
    /// </summary>
    protected override ItemCatalog BuildCatalog()
    {
        var catalog = base.BuildCatalog();
        string Shipped(string file) => File.ReadAllText(Path.Combine(ItemCatalog.DefaultFolder, file));
        // Read together, so the dashes' prices are in the very currencies the game holds.
        var shipped = ItemCatalog.FromTexts([(ItemCatalog.CurrenciesFile, Shipped(ItemCatalog.CurrenciesFile)),
            (ItemCatalog.SkinsFile, Shipped(ItemCatalog.SkinsFile)), (ItemCatalog.DashesFile, Shipped(ItemCatalog.DashesFile))]);
        // The base catalogue already holds its own currency objects. Without the clear, each
        // currency would be listed twice, and a dash could be priced in an object the manager does
        // not credit.
        catalog.Currencies.Clear();
        catalog.Currencies.AddRange(shipped.Currencies);
        catalog.Skins.AddRange(shipped.Skins);
        catalog.Dashes.AddRange(shipped.Dashes);
        return catalog;
    }

    ScriptableSkin Skin(string id) => ItemCatalog.Current.Skins.Single(s => s.ID == id);
    ScriptableDash Dash(string id) => ItemCatalog.Current.Dashes.Single(d => d.ID == id);

    SkinManager Skins() => SkinManager.Instance ?? Spawn<SkinManager>("SkinManager");

    /// <summary>
    /// The step runs one frame after the spawn, so the manager has started before a test looks at
    /// it.
    /// </summary>
    DashInventoryManager Dashes()
    {
        var manager = DashInventoryManager.Instance ?? Spawn<DashInventoryManager>("DashInventoryManager");
        Step();
        return manager;
    }

    CurrencyManager Currencies() => CurrencyManager.Instance ?? Spawn<CurrencyManager>("CurrencyManager");

    [Fact]
    public void AFirstRunOwnsAndWearsTheDefaultSkinListedTwice()
    {
        var skins = Skins();
        var survivor = Skin("skin_survivor");

        Assert.Equal("skin_survivor", Store.GetString(SkinManager.SkinLoadKey));
        Assert.Equal("skin_survivor", Store.GetString(SkinManager.CurrentSkinKey));
        // The default skin is put in the list first and the stored ids are added after it. The
        // store names it once, yet the list holds it twice, so counting UnlockedSkins overstates
        // the skins owned.
        Assert.Equal([survivor, survivor], skins.UnlockedSkins);
        Assert.True(skins.IsSkinUnlocked(survivor));
        Assert.Same(survivor, skins.ActiveSkin);
    }

    [Fact]
    public void AWornSkinRemovedFromTheCatalogueFallsBackToTheDefaultWithoutASave()
    {
        // The unknown id is dropped from the list and replaced as the worn skin, but only in
        // memory. Both stored strings must stay as they were, so the skin can return if the
        // catalogue lists it again.
        Store.SetString(SkinManager.SkinLoadKey, "skin_survivor|skin_gone|skin_hazmat");
        Store.SetString(SkinManager.CurrentSkinKey, "skin_gone");

        var skins = Skins();

        Assert.Same(Skin("skin_survivor"), skins.ActiveSkin);
        Assert.Equal(["skin_survivor", "skin_survivor", "skin_hazmat"], skins.UnlockedSkins.Select(s => s.ID));
        Assert.Equal("skin_gone", Store.GetString(SkinManager.CurrentSkinKey));
        Assert.Equal("skin_survivor|skin_gone|skin_hazmat", Store.GetString(SkinManager.SkinLoadKey));
    }

    sealed class Screen : UICanvasElement
    {
        public List<string>? Journal;
        public override void Activate() { }
        public override void Deactivate() => Journal?.Add("armour screen closed");
    }

    [Fact]
    public void UnlockingASkinClosesTheArmourScreenThenTellsUnlockedThenWornAndSavesIt()
    {
        var journal = new List<string>();
        var registry = Spawn<UICanvasManager>("Canvases");
        var screen = new GameObject("ArmorInventoryCanvas").AddComponent<Screen>();
        screen.Journal = journal;
        registry.allCanvases.Add(screen);
        ItemLinks.Current.ArmorInventoryScreen = () => screen;
        var skins = Skins();
        // Both handlers write to the journal the screen uses, so one comparison proves the order
        // across all three steps.
        skins.OnSkinUnlocked += s => journal.Add("unlocked " + s.ID);
        skins.OnActiveSkinChanged += s => journal.Add("worn " + s.ID);

        skins.UnlockSkin(Skin("skin_bone_knight"));

        Assert.Equal(["unlocked skin_bone_knight", "armour screen closed", "worn skin_bone_knight"], journal);
        Assert.Same(Skin("skin_bone_knight"), skins.ActiveSkin);
        Assert.Equal("skin_bone_knight", Store.GetString(SkinManager.CurrentSkinKey));
        Assert.EndsWith("|skin_bone_knight", Store.GetString(SkinManager.SkinLoadKey));
    }

    [Fact]
    public void EquippingTheEquippedDashAgainChangesAndWritesNothing()
    {
        var dashes = Dashes();
        var flame = Dash("dash_flame");
        var raised = 0;
        dashes.OnEquippedDashChanged += _ => raised++;
        dashes.SetActiveDash(flame);
        Assert.Equal("dash_flame", Store.GetString(DashInventoryManager.CurrentDashKey));
        // Deleting the key makes a repeated write visible: if equipping the same dash saved again,
        // the key would come back.
        Store.DeleteKey(DashInventoryManager.CurrentDashKey);

        dashes.SetActiveDash(flame);

        Assert.Equal(1, raised);
        Assert.False(Store.HasKey(DashInventoryManager.CurrentDashKey));

        // The next process reads the equipped dash back; an id no dash has leaves none equipped.
        dashes.SetActiveDash(Dash("dash_magnet"));
        Reboot();
        Assert.Equal("dash_magnet", Dashes().DashEquipped?.ID);
        Store.SetString(DashInventoryManager.CurrentDashKey, "dash_gone");
        Reboot();
        Assert.Null(Dashes().DashEquipped);
    }

    /// <summary>
    /// The index is DamageLevel + DamageLevelIncrement * (level + offset), so level 2 with offset 1
    /// gives 10 + 3 * 3 = 19. The int.MaxValue row means past the end, and the test cuts it to the
    /// row's last entry.
    /// </summary>
    public static TheoryData<int, int, int> DamageIndexes => new()
    {
        // level, offset, expected table index (DamageLevel 10, step 3)
        { 0, 0, 10 },
        { 2, 0, 16 },
        { 2, 1, 19 },
        { 100_000, 0, int.MaxValue },
    };

    [Theory, MemberData(nameof(DamageIndexes))]
    public void ADashsDamageStepsThroughItsRaritysRowByLevelAndOffset(int level, int offset, int index)
    {
        var dash = new ScriptableDash { ID = "dash_probe", DamageLevel = 10, DamageLevelIncrement = 3, Rarity = ItemRarity.Rare };
        // A dash's level is stored under its bare ID, so writing that key sets the level without a
        // purchase.
        Store.SetInt(dash.ID, level);
        var row = GameWorldProgressionStaticDictionaryContainer.WeaponDPSDictionary[ItemRarity.Rare];

        Assert.Equal(row[Math.Min(index, row.Count - 1)], dash.GetCurrentDamage(offset));
    }

    /// <summary>
    /// The step is negative and is added once per level: 10 + 3 * -1 = 7, while 2 + 5 * -1 = -3 is
    /// raised to 0.
    /// </summary>
    public static TheoryData<float, float, int, float> Cooldowns => new()
    {
        { 10f, -1f, 3, 7f },
        { 10f, -1f, 0, 10f },
        // A cooldown that would fall below 0 is 0: the charge (never negative) could never match it otherwise.
        { 2f, -1f, 5, 0f },
    };

    [Theory, MemberData(nameof(Cooldowns))]
    public void TheCooldownShortensPerLevelAndNeverFallsBelowZero(float cooldown, float step, int level, float expected)
    {
        var dash = new ScriptableDash { ID = "dash_probe", Cooldown = cooldown, CooldownDeincrement = step };
        Store.SetInt(dash.ID, level);
        Assert.Equal(expected, dash.GetCurrentCooldown(), 4);
    }

    [Fact]
    public void FivePricesMakeLevelsZeroToFiveAndTheLevelIsToldBeforeThePriceIsPaid()
    {
        Currencies();
        var flame = Dash("dash_flame");
        flame.Currency!.IncrementValue(1_000_000, "Test", "test", ResourceFlowReason.Other);
        var journal = new List<string>();
        // The balance is read inside the handler, which shows that a listener still sees the money
        // from before the payment: level 1 arrives at the full 1000000.
        flame.OnUpgradeLevelChanged += (_, level) => journal.Add($"level {level} at {flame.Currency.Value}");

        var upgrades = 0;
        while (flame.TryUpgradeThis()) upgrades++;

        Assert.Equal(5, upgrades);
        Assert.Equal(5, flame.GetMaxUpgradeLevel());
        Assert.Equal(5, flame.GetUpgradeLevel());
        Assert.False(flame.CanUpgrade());
        Assert.Equal("level 1 at 1000000", journal[0]);
        Assert.Equal(1_000_000 - flame.UpgradeCost.Sum(), flame.Currency.Value);

        var magnet = Dash("dash_magnet");
        // Subtracting the current value first leaves exactly 50, whatever the balance was. That is
        // too little for the first price, and the refusal must leave both level and balance alone.
        magnet.Currency!.IncrementValue(-magnet.Currency.Value + 50, "Test", "test", ResourceFlowReason.Other);
        Assert.False(magnet.TryUpgradeThis());
        Assert.Equal(0, magnet.GetUpgradeLevel());
        Assert.Equal(50, magnet.Currency.Value);
    }

    [Fact]
    public void TheBadgeCountsFollowEveryCurrencyADashIsPricedIn()
    {
        var currencies = Currencies();
        var dashes = Dashes();
        var told = new List<string>();
        dashes.OnTotalPurchaseableDashesNumberChanged += n => told.Add("buy " + n);
        dashes.OnTotalUpgradesAvailableChanged += n => told.Add("upgrade " + n);
        // The energy dash's first price is 0 cash: it can be bought from the start.
        Assert.Equal(1, dashes.TotalPurchaseableDashes);

        currencies.Gems.IncrementValue(60, "Test", "test", ResourceFlowReason.Other);
        Assert.Equal(["buy 2"], told);
        // One more gem makes no further dash affordable, so the count stays at 2 and no event may
        // be raised: listeners hear about changed counts, not about each payment.
        currencies.Gems.IncrementValue(1, "Test", "test", ResourceFlowReason.Other);
        Assert.Equal(["buy 2"], told);

        Assert.True(Dash("dash_energy").TryUpgradeThis());
        currencies.Cash.IncrementValue(500, "Test", "test", ResourceFlowReason.Other);
        // Bought, the energy dash is no longer for sale (cash told it); cash for its next level makes it upgradable.
        Assert.Equal(["buy 2", "buy 1", "upgrade 1"], told);
        Assert.Equal(1, dashes.TotalUpgradesAvailable);
        Assert.Equal(1, dashes.TotalPurchaseableDashes);
    }
}
