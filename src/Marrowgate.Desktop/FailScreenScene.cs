using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// The fail screen over an empty scene with a lost run's rewards, to look at it: the revive offer (plain, or with
/// the bonus weapon), the exit panel once the offer's time is over, the test store's dialog over its offer card,
/// and the reveal of a taken offer.
/// </summary>
public static class FailScreenScene
{
    public enum View { Revive, BonusRevive, Exit, Store, Reveal }

    public static readonly IReadOnlyDictionary<string, View> Names = new Dictionary<string, View>
    {
        ["FailScreen"] = View.Revive,
        ["FailScreenBonus"] = View.BonusRevive,
        ["FailScreenExit"] = View.Exit,
        ["StoreDialog"] = View.Store,
        ["PayoutReveal"] = View.Reveal,
    };

    public static void Register(Engine.Loop.GameHost host)
    {
        foreach (var (name, view) in Names) host.Scenes.Register(name, scene => Build(scene, view));
    }

    static void Build(Scene scene, View view)
    {
        if (CurrencyManager.Instance is null) new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        if (IAPManager.Instance is null) new GameObject("IAPManager").AddComponent<IAPManager>();
        LevelScreens.Build();
        new GameObject("Fail Screen Preview").AddComponent<FailScreenPreview>().view = view;
    }
}

/// <summary>Fills the held rewards of a lost run once the managers are awake, then opens what the view shows.</summary>
public sealed class FailScreenPreview : Component
{
    public FailScreenScene.View view;

    protected override void Start()
    {
        var registry = UICanvasManager.Instance!;
        var fail = registry.GetCanvasOfType<FailGameCanvas>()!;
        var catalog = ItemCatalog.Current;
        var bank = CurrencyManager.Instance!;
        EndGameCanvas.ClearHeldRewards();
        if (view == FailScreenScene.View.BonusRevive) Engine.Prefs.Prefs.SetInt(FailGameCanvas.LastLossShownKey, GameManager.RawLevelsPlayed);
        else Engine.Prefs.Prefs.DeleteKey(FailGameCanvas.LastLossShownKey);
        fail.TrySpawnCurrencyElement(bank.Cash, 180, false);
        fail.TrySpawnCurrencyElement(bank.Skulls, 7, false);
        if (catalog.Weapons.Skip(3).FirstOrDefault() is { } weapon) fail.SpawnWeaponElement(weapon, 4, false, 1);
        if (catalog.Charms.FirstOrDefault() is { } charm) fail.SpawnCharmElement(charm, false);
        if (catalog.Loot.Skip(4).FirstOrDefault() is { } loot) fail.TrySpawnLootElement(loot, false, false);
        if (catalog.Armor.Skip(2).FirstOrDefault() is { } armor) fail.SpawnArmorElement(armor, false, 2);
        registry.ActivateCanvas<FailGameCanvas>();
        if (view == FailScreenScene.View.Exit) fail.OnReviveAnimationEnded();
        if (view == FailScreenScene.View.Store && OfferCatalog.Current.Find("offer_laser_cannon") is { } offer)
            _ = PlatformServices.Current.Store.Purchase(offer);
        if (view == FailScreenScene.View.Reveal && OfferCatalog.Current.Find("offer_starter_pack") is { } pack)
        {
            var reveal = new GameObject("IAPPurchaseCommunicationController").AddComponent<IAPPurchaseCommunicationController>();
            Reveal(reveal, pack);
        }
    }

    /// <summary>The controller starts listening at its own start: the offer is taken the frame after.</summary>
    static async void Reveal(IAPPurchaseCommunicationController reveal, ScriptableIAP pack)
    {
        await Engine.Routines.Wait.NextFrame(reveal);
        pack.ClearLevel();
        pack.UnlockThis();
    }
}
