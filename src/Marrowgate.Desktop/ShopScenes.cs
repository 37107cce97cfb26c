/*
 * Registers three scenes with the host that differ only in the action they hand to Build. Build
 * makes a camera, whichever managers have no instance yet and the hub's screens, then passes the
 * action to Later, which runs it after a one-frame wait. The shop action uses the registry it is
 * given, while the popup actions ignore it and go through Popups.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// The hub's shop and offer popups over an empty scene, to look at them (--scene NAME): the shop, a bundle's popup
/// with its side button, and an offer's popup.
/// </summary>
public static class ShopScenes
{
    public const string Shop = "ShopSample";
    public const string Bundle = "BundlePopupSample";
    public const string Offer = "OfferPopupSample";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Shop, _ => Build(registry => registry.ActivateCanvas<IAPCanvas>()));
        // Index 2 is the third bundle, so the catalogue must hold at least three, and reordering
        // it changes which popup appears.
        host.Scenes.Register(Bundle, _ => Build(_ => Popups().CreateNewBundleOffering(BundleCatalog.Current.Bundles[2])));
        host.Scenes.Register(Offer, _ => Build(_ =>
        {
            // An id the catalogue can't find opens no popup and raises no error.
            if (OfferCatalog.Current.Find("offer_starter_pack") is { } pack) Popups().ForceOpenPopup(pack, null);
        }));
    }

    static IAPFullScreenPopupManager Popups() =>
        IAPFullScreenPopupManager.Instance ?? new GameObject("IAPFullScreenPopupManager").AddComponent<IAPFullScreenPopupManager>();

    static void Build(Action<UICanvasManager> show)
    {
        var camera = new GameObject("Check Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.1f, 0.11f, 0.13f);
        if (CurrencyManager.Instance is null) new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        if (WeaponInventoryManager.Instance is null) new GameObject("WeaponInventoryManager").AddComponent<WeaponInventoryManager>();
        if (TimerManager.Instance is null) new GameObject("TimerManager").AddComponent<TimerManager>();
        if (IAPManager.Instance is null) new GameObject("IAPManager").AddComponent<IAPManager>();
        if (ArmorInventoryManager.Instance is null) new GameObject("ArmorInventoryManager").AddComponent<ArmorInventoryManager>();
        var registry = HubScreens.Build();
        Later(() => show(registry));
    }

    /// <summary>
    /// As async void it gives Build nothing to await, and Build can't catch what the action throws.
    /// </summary>
    static async void Later(Action action)
    {
        await Wait.NextFrame();
        action();
    }
}
