using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;

namespace Marrowgate.Meta;

/// <summary>
/// One offer the player can take: its identifiers and kind, what it pays (a drop of currencies and items, and
/// skins) and whether it was taken. Taking it always goes through <see cref="UnlockThis"/>; a non-consumable offer
/// then remembers for good that it was taken.
/// </summary>
public sealed class ScriptableIAP
{
    public const string TimesShownPrefix = "TimesShown_";
    public const string OffersTable = "offers";

    /// <summary>The name the offer is listed by in the data and its groups.</summary>
    public string ID { get; init; } = "";
    /// <summary>The offer's own key: 1 once a non-consumable offer was taken; also the suffix of its shown counter.</summary>
    public string IAPStatusString { get; init; } = "";
    public string ProductIDAndroid { get; init; } = "";
    /// <summary>A second identifier, kept with the data; the game uses <see cref="ProductID"/> everywhere.</summary>
    public string ProductIDIOS { get; init; } = "";
    /// <summary>0 consumable (never counts as taken), 1 non-consumable, 2 subscription, 3 unclassified.</summary>
    public int ProductType { get; init; }
    /// <summary>The price shown in the store, as the data writes it.</summary>
    public string DisplayPrice { get; init; } = "";
    public ScriptableLootTable.DropRarity? AssociatedLoot { get; init; }
    public IReadOnlyList<ScriptableSkin> AllSkins { get; init; } = [];

    public const int Consumable = 0;

    /// <summary>Raised with the offer and whether it now counts as taken.</summary>
    public event Action<ScriptableIAP, bool>? OnUnlockStatusChanged;
    public event Action<int>? TimesShownChanged;

    public string ProductID => ProductIDAndroid;

    public LocalizedString Name => new(OffersTable, ID + ".name");

    /// <summary>The offer's name in the current language; its identifier when the text is missing.</summary>
    public string DisplayName => ItemTexts.Resolve(Name) is { Length: > 0 } name ? name : ID;

    public int TimesShown
    {
        get => Prefs.GetInt(TimesShownPrefix + IAPStatusString, 0);
        set
        {
            Prefs.SetInt(TimesShownPrefix + IAPStatusString, value);
            TimesShownChanged?.Invoke(value);
        }
    }

    public bool GetUnlockStatus() => ProductType != Consumable && Prefs.GetInt(IAPStatusString, 0) == 1;

    /// <summary>
    /// Takes the offer: a non-consumable is recorded as taken, the payout is queued (currencies are credited at
    /// once), the skins are unlocked and the listeners told.
    /// </summary>
    public void UnlockThis()
    {
        if (ProductType != Consumable && Prefs.GetInt(IAPStatusString, 0) == 0)
        {
            Prefs.SetInt(IAPStatusString, 1);
            Prefs.Save();
        }
        if (AssociatedLoot is not null)
        {
            IAPManager.AddIAPPayout(ProductID);
            // Taken and not yet paid must never be the saved state: the queue is saved as soon as it holds the payout.
            Prefs.Save();
        }
        foreach (var skin in AllSkins) SkinManager.Instance?.UnlockSkin(skin);
        OnUnlockStatusChanged?.Invoke(this, true);
    }

    /// <summary>Forgets that the offer was taken; the skins it unlocked stay.</summary>
    public void ClearLevel()
    {
        Prefs.DeleteKey(IAPStatusString);
        Prefs.Save();
        OnUnlockStatusChanged?.Invoke(this, false);
    }

    public IReadOnlyList<ScriptableWeapon> GetAllWeapons() => AssociatedLoot?.WeaponDrops ?? [];

    public IReadOnlyList<ScriptableArmor> GetAllArmor() =>
        AssociatedLoot?.ArmorDrops.Select(a => a.Armor).OfType<ScriptableArmor>().ToList() ?? [];

    public override string ToString() => ID;
}
