using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Scenes;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// The win screen over an empty scene with a run's worth of rewards, to look at its tiles and its offer: one
/// scene where nothing was missed (the multiplier wheel), the same once the wheel's ad has paid, and one where a
/// weapon and loot were left behind.
/// </summary>
public static class WinScreenScene
{
    public const string Name = "WinScreen";
    public const string MissedName = "WinScreenMissed";
    public const string PaidName = "WinScreenPaid";

    public static void Build(Scene scene) => Build(missed: false);

    public static void BuildMissed(Scene scene) => Build(missed: true);

    public static void BuildPaid(Scene scene) => Build(missed: false, paid: true);

    static void Build(bool missed, bool paid = false)
    {
        if (CurrencyManager.Instance is null) new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        LevelScreens.Build();
        var preview = new GameObject("Win Screen Preview").AddComponent<WinScreenPreview>();
        preview.missed = missed;
        preview.paid = paid;
    }
}

/// <summary>Fills the held rewards once the managers are awake, then opens the win screen.</summary>
public sealed class WinScreenPreview : Component
{
    public bool missed;
    /// <summary>Whether the wheel's ad is taken once the tiles are shown (the needle stopped on the middle segment, 3x).</summary>
    public bool paid;

    protected override void Start()
    {
        var registry = UICanvasManager.Instance!;
        var win = registry.GetCanvasOfType<WinGameCanvas>()!;
        var catalog = ItemCatalog.Current;
        var bank = CurrencyManager.Instance!;
        EndGameCanvas.ClearHeldRewards();
        win.TrySpawnCurrencyElement(bank.Cash, 240, false);
        win.TrySpawnCurrencyElement(bank.Skulls, 12, false);
        win.TrySpawnCurrencyElement(bank.Gems, 3, false);
        foreach (var weapon in catalog.Weapons.Take(2)) win.SpawnWeaponElement(weapon, 4, false, 1);
        if (catalog.Armor.FirstOrDefault() is { } armor) win.SpawnArmorElement(armor, false, 2);
        if (catalog.Charms.FirstOrDefault() is { } charm) win.SpawnCharmElement(charm, false);
        foreach (var loot in catalog.Loot.Take(2))
        {
            win.TrySpawnLootElement(loot, false, false);
            win.TrySpawnLootElement(loot, false, false);
        }
        if (missed)
        {
            win.SpawnWeaponElement(catalog.Weapons.Last(), 3, true, 0);
            win.TrySpawnLootElement(catalog.Loot.Last(), true, false);
            win.TrySpawnCurrencyElement(bank.Cash, 90, true);
        }
        registry.ActivateCanvas<WinGameCanvas>();
        if (paid) PayWheel(win);
    }

    async void PayWheel(WinGameCanvas win)
    {
        await Engine.Routines.Wait.Seconds(1.5f, this);
        if (win.multiplierAnimationsEvent is not { } wheel) return;
        await Engine.Routines.Wait.Until(() => wheel.indexValue == 2, this);
        wheel.Stop();
        win.OnMultiplierRVCompleted();
    }
}
