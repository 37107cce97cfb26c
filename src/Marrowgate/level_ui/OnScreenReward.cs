using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Localization;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// One reward held by the end screens: what it is and whether it was missed (left in the level: shown, never
/// paid). Held rewards outlive the level's scenes, so they are plain records rather than scene objects.
/// </summary>
public abstract class OnScreenReward
{
    public bool IsMissing { get; internal set; }

    /// <summary>The line the end screens show.</summary>
    public abstract string DisplayText { get; }

    /// <summary>The reward's picture in the sprite library; empty when its definition names none.</summary>
    public abstract string DisplaySprite { get; }

    protected static string NameOf(LocalizedString text, string id) => ItemTexts.NameOr(text, id);

    /// <summary>The first sort key: higher rarities first.</summary>
    public abstract ItemRarity Rarity { get; }

    /// <summary>The second sort key among equal rarities: lower first (weapons, equipment, loot, currencies, skins).</summary>
    public abstract int SortOrderPriority { get; }

    /// <summary>The rarity its frame shows; the frames run from 0 to 7, so anything beyond shows the nearest one.</summary>
    public virtual int FrameIndex => ClampFrame((int)Rarity);

    public const int HighestFrame = 7;

    public static int ClampFrame(int index) => Math.Clamp(index, 0, HighestFrame);

    public string FrameSprite => "frame_rarity_" + FrameIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tile's name line and value line (rich text).</summary>
    public virtual string TileTitle => DisplayText;
    public virtual string TileValue => "";

    /// <summary>True only while the copy stands on the win screen collected: only then does loot pay.</summary>
    public bool didWinGame;

    public void SetWinStatus(bool status) => didWinGame = status;

    /// <summary>The held reward this copy was made from; none for a held reward itself.</summary>
    public OnScreenReward? Source { get; private set; }

    /// <summary>A copy of the reward for a screen, with its missing flag; neither its win status nor its saved mark.</summary>
    public OnScreenReward Duplicate()
    {
        var copy = Copy();
        copy.IsMissing = IsMissing;
        copy.Source = this;
        return copy;
    }

    protected abstract OnScreenReward Copy();

    /// <summary>Puts equipment into the inventory, once per element; the flag tells an ad's reward from a pickup.</summary>
    public virtual void SaveThis(bool fromRewardedAd) { }

    protected static ItemFlowReason ReasonOf(bool fromRewardedAd) => fromRewardedAd ? ItemFlowReason.RewardedVideoAd : ItemFlowReason.Other;

    /// <summary>Whether its tile sells it after its entrance (collected loot on the win screen).</summary>
    public virtual bool SellsAfterEntrance => false;

    /// <summary>The end of its tile's sell step, from the tile's place on the screen: nothing for most kinds.</summary>
    public virtual void Sell(Vector3 position) { }

    /// <summary>Its tile went away: nothing for most kinds.</summary>
    public virtual void OnDestroyed() { }
}

/// <summary>The equipment kinds: each saves its item once.</summary>
public abstract class OnScreenRewardEquipment : OnScreenReward
{
    public bool HasSaved { get; private set; }

    public sealed override void SaveThis(bool fromRewardedAd)
    {
        if (HasSaved) return;
        HasSaved = true;
        Save(ReasonOf(fromRewardedAd));
    }

    protected abstract void Save(ItemFlowReason reason);
}

public sealed class OnScreenRewardCurrency : OnScreenReward
{
    public ScriptableCurrency Currency { get; private set; } = null!;
    public double Amount { get; internal set; }

    public void Initialize(double amount, ScriptableCurrency currency)
    {
        Amount = amount;
        Currency = currency;
    }

    public override string DisplaySprite => Currency.SpritePlain;

    public override ItemRarity Rarity => (ItemRarity)ClampFrame(Currency.CurrencyRarity);
    public override int SortOrderPriority => 5;
    public override string TileTitle => Currency.ShowNameOnEndScreen ? NameOf(Currency.DisplayName, Currency.ID) : "";
    public override string TileValue => NumberConverter.ReturnIdleMoneyString(Amount, 2, "", true);

    protected override OnScreenReward Copy()
    {
        var copy = new OnScreenRewardCurrency();
        copy.Initialize(Amount, Currency);
        return copy;
    }

    public override string DisplayText =>
        $"{NameOf(Currency.DisplayName, Currency.ID)} +{Math.Round(Amount, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture)}";
}

public sealed class OnScreenRewardWeapon(ScriptableWeapon weapon, int level, int rarityOffset) : OnScreenRewardEquipment
{
    public ScriptableWeapon Weapon { get; } = weapon;
    public int Level { get; } = level;
    public int RarityOffset { get; } = rarityOffset;

    public override string DisplaySprite => Weapon.DisplaySprite;

    public override string DisplayText => $"{NameOf(Weapon.WeaponName, Weapon.ID)} Lv {Level.ToString(CultureInfo.InvariantCulture)}";

    public override ItemRarity Rarity => Weapon.Rarity;
    public override int SortOrderPriority => 0;

    /// <summary>A merged copy shows the frame of its merged rarity.</summary>
    public override int FrameIndex => ClampFrame((int)Weapon.Rarity + RarityOffset);

    public override string TileTitle => "Lv " + Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The power it has at its level and merge level.</summary>
    public override string TileValue =>
        NumberConverter.ReturnDamageString(ItemLinks.Current.DisplayedWP(Weapon, Level, 0, 0, RarityOffset)) + "<color=white><size=75%>WP</size></color>";

    protected override OnScreenReward Copy() => new OnScreenRewardWeapon(Weapon, Level, RarityOffset);

    protected override void Save(ItemFlowReason reason) =>
        WeaponInventoryManager.Instance?.AddWeaponAndSave(Weapon, Level, 0, true, 0, RarityOffset, reason);
}

public sealed class OnScreenRewardCharm(ScriptableCharm charm) : OnScreenRewardEquipment
{
    public ScriptableCharm Charm { get; } = charm;

    public override string DisplaySprite => Charm.DisplaySprite;

    public override string DisplayText => NameOf(Charm.CharmName, Charm.ID);

    public override ItemRarity Rarity => Charm.Rarity;
    public override int SortOrderPriority => 1;

    protected override OnScreenReward Copy() => new OnScreenRewardCharm(Charm);

    protected override void Save(ItemFlowReason reason) => WeaponInventoryManager.Instance?.AddCharmToInventory(Charm, reason, false);
}

public sealed class OnScreenRewardArmor(ScriptableArmor armor, int evolutionLevel) : OnScreenRewardEquipment
{
    public ScriptableArmor Armor { get; } = armor;
    public int EvolutionLevel { get; } = evolutionLevel;

    /// <summary>The piece's picture at its rarity, else its plain picture.</summary>
    public override string DisplaySprite =>
        Armor.AllDetails.FirstOrDefault(d => (int)d.Rarity == EvolutionLevel)?.DisplaySprite is { Length: > 0 } atRarity ? atRarity : Armor.DisplaySprite;

    public override string DisplayText => NameOf(Armor.ArmorName, Armor.ID);

    public override ItemRarity Rarity => (ItemRarity)ClampFrame(EvolutionLevel);
    public override int SortOrderPriority => 1;

    protected override OnScreenReward Copy() => new OnScreenRewardArmor(Armor, EvolutionLevel);

    protected override void Save(ItemFlowReason reason) => ArmorInventoryManager.Instance?.AddArmorAndSave(Armor, 1, EvolutionLevel, reason);
}

/// <summary>Loot items of one kind; sold for cash when paid, quest items also count towards the running quest.</summary>
public sealed class OnScreenRewardLoot(ScriptableLoot loot, bool isQuest) : OnScreenReward
{
    public ScriptableLoot Loot { get; } = loot;
    public int Count { get; internal set; } = 1;
    public bool IsQuest { get; } = isQuest;

    /// <summary>The items' value before the level's multiplier (the product taken in single precision).</summary>
    public double CashValue => Loot.TotalValue * Count;

    /// <summary>The cash it sells for: its value under the level's loot multiplier, rounded up to a multiple of 10.</summary>
    public double ActualPayoutValue => PickupRouting.LootCash(CashValue, PickupRouting.LootValueMultiplier);

    public override ItemRarity Rarity => Loot.Rarity;
    public override int SortOrderPriority => 4;
    public override string TileTitle => NameOf(Loot.LootName, Loot.ID) + (Count > 1 ? " x" + Count.ToString(CultureInfo.InvariantCulture) : "");
    public override string TileValue => NumberConverter.ReturnIdleMoneyString(ActualPayoutValue, 2, "", false) + "<sprite=0>";

    protected override OnScreenReward Copy() => new OnScreenRewardLoot(Loot, IsQuest) { Count = Count };

    /// <summary>Its sell step on the win screen: the cash flies from its tile into the bar.</summary>
    public override bool SellsAfterEntrance => didWinGame;

    public override void Sell(Vector3 position)
    {
        if (!didWinGame) return;
        didWinGame = false;
        var cash = ActualPayoutValue;
        MarkPaid(cash);
        if (UICanvasManager.Instance?.currencyCanvas is { } bar) bar.BurstCash(cash, position, true, "Gameplay", "Loot", ResourceFlowReason.Progression);
        else CurrencyManager.Instance?.Cash.IncrementValue(cash, "Gameplay", "Loot", ResourceFlowReason.Progression);
        if (IsQuest && QuestManager.Instance is { CurrentQuest: { } quest } quests)
        {
            UICanvasManager.Instance?.GetCanvasOfType<WinGameCanvas>()?.QuestProgressPopup?.Activate(quest, quests.QuestProgressCurrent, quests.QuestProgressCurrent + Count, quests.QuestProgressMax);
            quests.IncrementQuestProgress(Count);
        }
    }

    /// <summary>Gone from the win screen before it sold: it pays now, without its flight.</summary>
    public override void OnDestroyed()
    {
        if (!didWinGame) return;
        didWinGame = false;
        if (IsQuest) QuestManager.Instance?.IncrementQuestProgress(Count);
        var cash = ActualPayoutValue;
        MarkPaid(cash);
        CurrencyManager.Instance?.Cash.IncrementValue(cash, "Gameplay", "Drop", ResourceFlowReason.Other);
    }

    void MarkPaid(double cash)
    {
        PaidCash = cash;
        if (Source is OnScreenRewardLoot held) held.PaidCash = cash;
    }

    /// <summary>The cash the win screen paid for the items; 0 until then.</summary>
    public double PaidCash { get; internal set; }

    public override string DisplaySprite => Loot.DisplaySprite;

    public override string DisplayText =>
        $"{NameOf(Loot.LootName, Loot.ID)}{(Count > 1 ? " x" + Count.ToString(CultureInfo.InvariantCulture) : "")}"
        + (PaidCash > 0 ? " (+" + Math.Round(PaidCash, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + ")" : "");
}

/// <summary>A skin, paid by the offer that grants it; it sorts after every other kind.</summary>
public sealed class OnScreenRewardSkin(ScriptableSkin skin) : OnScreenReward
{
    public ScriptableSkin Skin { get; } = skin;

    public override string DisplaySprite => Skin.DisplaySprite;
    public override string DisplayText => NameOf(Skin.Name, Skin.ID);
    public override ItemRarity Rarity => ItemRarity.Legendary;
    public override int SortOrderPriority => 99;

    protected override OnScreenReward Copy() => new OnScreenRewardSkin(Skin);
}
