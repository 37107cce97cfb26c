using Marrowgate.Advertising;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>
/// The common base of the win and fail screens. The rewards collected in the level are held here (per game, kept
/// across sub-level scenes and shared by both screens) until the level ends; the win screen pays them.
/// </summary>
public abstract partial class EndGameCanvas : UICanvasElement
{
    sealed class Held
    {
        public readonly List<OnScreenReward> All = new();
        public readonly List<OnScreenRewardCurrency> Currencies = new();
        public readonly List<OnScreenRewardWeapon> Weapons = new();
        public readonly List<OnScreenRewardCharm> Charms = new();
        public readonly List<OnScreenRewardArmor> Armor = new();
        public readonly List<OnScreenRewardLoot> Loot = new();
    }

    // The running game's held rewards, under the names the code below reads them by.
    static List<OnScreenReward> allHeldRewards => HostState<Held>.Current.All;
    static List<OnScreenRewardCurrency> heldCurrencies => HostState<Held>.Current.Currencies;
    static List<OnScreenRewardWeapon> heldWeapons => HostState<Held>.Current.Weapons;
    static List<OnScreenRewardCharm> heldCharms => HostState<Held>.Current.Charms;
    static List<OnScreenRewardArmor> heldArmor => HostState<Held>.Current.Armor;
    static List<OnScreenRewardLoot> heldLoot => HostState<Held>.Current.Loot;

    public QuestProgressPopup? questProgressPopup;

    bool continued;

    /// <summary>The screen's counter of the running hub quest, which counts up as quest items are paid.</summary>
    public QuestProgressPopup? QuestProgressPopup => questProgressPopup;

    /// <summary>Every held reward in the order it was added.</summary>
    public static IReadOnlyList<OnScreenReward> HeldRewards => allHeldRewards;
    public static IReadOnlyList<OnScreenRewardCurrency> HeldCurrencies => heldCurrencies;
    public static IReadOnlyList<OnScreenRewardWeapon> HeldWeapons => heldWeapons;
    public static IReadOnlyList<OnScreenRewardCharm> HeldCharms => heldCharms;
    public static IReadOnlyList<OnScreenRewardArmor> HeldArmor => heldArmor;
    public static IReadOnlyList<OnScreenRewardLoot> HeldLoot => heldLoot;

    public static void ClearHeldRewards()
    {
        allHeldRewards.Clear();
        heldCurrencies.Clear();
        heldWeapons.Clear();
        heldCharms.Clear();
        heldArmor.Clear();
        heldLoot.Clear();
    }

    /// <summary>Adds an amount of a currency: to the held element of that currency and missing flag, else a new one.</summary>
    public void TrySpawnCurrencyElement(ScriptableCurrency? currency, double amount, bool isMissing)
    {
        if (currency is null) return;
        // Walked by hand: every coin picked up in a fight comes here.
        foreach (var held in heldCurrencies)
        {
            if (held.Currency != currency || held.IsMissing != isMissing) continue;
            held.Amount += amount;
            return;
        }
        var element = new OnScreenRewardCurrency { IsMissing = isMissing };
        element.Initialize(amount, currency);
        Hold(element, heldCurrencies);
    }

    public void SpawnWeaponElement(ScriptableWeapon? weapon, int level, bool isMissing, int rarityOffset)
    {
        if (weapon is null) return;
        Hold(new OnScreenRewardWeapon(weapon, level, rarityOffset) { IsMissing = isMissing }, heldWeapons);
    }

    public void SpawnCharmElement(ScriptableCharm? charm, bool isMissing)
    {
        if (charm is null) return;
        Hold(new OnScreenRewardCharm(charm) { IsMissing = isMissing }, heldCharms);
    }

    public void SpawnArmorElement(ScriptableArmor? armor, bool isMissing, int evolutionLevel)
    {
        if (armor is null) return;
        Hold(new OnScreenRewardArmor(armor, evolutionLevel) { IsMissing = isMissing }, heldArmor);
    }

    /// <summary>
    /// One more of a loot item: counted on the held element of that item, missing flag and quest flag, else a new one.
    /// The quest flag belongs to the key because only a quest element's count moves the quest on when it is paid.
    /// </summary>
    public void TrySpawnLootElement(ScriptableLoot? loot, bool isMissing, bool isQuest)
    {
        if (loot is null) return;
        if (heldLoot.FirstOrDefault(l => l.Loot == loot && l.IsMissing == isMissing && l.IsQuest == isQuest) is { } held) held.Count += 1;
        else Hold(new OnScreenRewardLoot(loot, isQuest) { IsMissing = isMissing }, heldLoot);
    }

    static void Hold<T>(T element, List<T> kind) where T : OnScreenReward
    {
        allHeldRewards.Add(element);
        kind.Add(element);
    }

    public override void Activate()
    {
        continued = false;
        SetShown(true);
        ShowRewardTiles();
    }

    public override void Deactivate() => SetShown(false);

    /// <summary>Whether this screen ends a won level (the run's sub-level progress is then cleared).</summary>
    protected abstract bool IsWin { get; }

    /// <summary>Whether the continue has already acted.</summary>
    protected bool IsClosing => continued;

    /// <summary>
    /// Leaves the level for the hub; acts once. After a won level the remote placement may ask for an
    /// interstitial first: the reload then waits for its close.
    /// </summary>
    public virtual void OnContinueButtonPressed()
    {
        if (continued) return;
        continued = true;
        ClearHeldRewards();
        GameManager.ClearSave(IsWin);
        SceneLoadManager.LaunchSewer = true;
        if (IsWin && Tunevault.InterstitialPlacement.Value == 2 && ADManager.Instance?.OnInterstitialTrigger(true) == true)
        {
            ADManager.InterstitialADClosed += ReloadGame;
            return;
        }
        GameManager.Instance?.ReloadGame();
    }

    void ReloadGame()
    {
        ADManager.InterstitialADClosed -= ReloadGame;
        if (IsAlive) GameManager.Instance?.ReloadGame();
    }
}
