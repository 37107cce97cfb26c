using System.Globalization;
using System.Text;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Utility;

/// <summary>
/// The developer panel: lists every remote variable read or delivered so far with its value (integers, then
/// true/false values, numbers and texts), and grants content and currencies or forces advertisements. The game
/// never opens it; a development run does.
/// </summary>
public sealed class DebugCanvasController : Component
{
    public const double MoneyAmount = 999999;

    /// <summary>The currencies <see cref="InfMoney"/> fills, in its order.</summary>
    public static readonly IReadOnlyList<string> MoneyCurrencies =
    [
        CurrencyManager.ADTicketsID, CurrencyManager.BossSkullsID, CurrencyManager.CashID, CurrencyManager.GemsID, CurrencyManager.SkullsID,
        CurrencyManager.SkullCoinsID, CurrencyManager.KeysID, CurrencyManager.EliteKeysID, CurrencyManager.HardModeSkullsID,
    ];

    public Label? displayText;

    sealed class Slot
    {
        public DebugCanvasController? Panel;
    }

    /// <summary>
    /// Shows the panel, or hides it when shown; made on first use and kept across scenes. Only a development run
    /// calls this (the desktop's debug switch, then its key).
    /// </summary>
    public static DebugCanvasController Toggle()
    {
        var slot = HostState<Slot>.Current;
        if (!slot.Panel.IsLive())
        {
            slot.Panel = Content.DebugPanelKit.Build();
            GameObject.DontDestroyOnLoad(slot.Panel.GameObject);
        }
        var panel = slot.Panel!;
        panel.GameObject.SetActive(!panel.GameObject.ActiveSelf);
        return panel;
    }

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (displayText is not null) displayText.Text = VariablesText();
    }

    /// <summary>One "key: value" line per remote variable, the lines two line breaks apart.</summary>
    public static string VariablesText()
    {
        var database = Config.TunevaultDatabase;
        var lines = new List<string>();
        foreach (var (key, value) in database.Ints) lines.Add(key + ": " + value.Value.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in database.Booleans) lines.Add(key + ": " + value.Value);
        foreach (var (key, value) in database.Doubles) lines.Add(key + ": " + value.Value.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in database.Strings) lines.Add(key + ": " + value.Value);
        return new StringBuilder().AppendJoin("\n\n", lines).ToString();
    }

    public void ForceInterstitial() => DebugAdLinks.Current.ShowInterstitial("DEBUG");

    public void TryShowInterstitial() => DebugAdLinks.Current.OnInterstitialTrigger(true);

    public void ForceRV() => DebugAdLinks.Current.TryPlayRewardedVideo("");

    public void DeactivateNoADs() => DebugAdLinks.Current.DebugDeactivateNoADS();

    public void AllWeapons()
    {
        if (WeaponInventoryManager.Instance is not { } inventory) return;
        foreach (var weapon in ItemCatalog.Current.Weapons)
            if (!weapon.IsRestrictedDrop) inventory.AddWeaponAndSave(weapon, 1, 0, false, 0, 0, ItemFlowReason.Other);
    }

    public void AllArmor()
    {
        if (ArmorInventoryManager.Instance is not { } inventory) return;
        foreach (var armor in ItemCatalog.Current.Armor) inventory.AddArmorAndSave(armor, 1, 0, ItemFlowReason.Other);
    }

    public void UnlockLevels()
    {
        if (GameWorldManager.Instance is not { } worlds) return;
        foreach (var world in worlds.AllGameWorlds)
        {
            world.SetUnlockedStatus(true, "");
            world.SetUnlockedStatus(true, GameWorldManager.HardSuffix);
        }
        worlds.ClearAllNewFlags();
    }

    public void InfMoney()
    {
        if (CurrencyManager.Instance is not { } currencies) return;
        foreach (var id in MoneyCurrencies)
            currencies.AllCurrencies.FirstOrDefault(c => c.ID == id)?.IncrementValue(MoneyAmount, "", "", ResourceFlowReason.Other);
    }
}
