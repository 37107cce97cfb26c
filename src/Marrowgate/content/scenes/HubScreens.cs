using Marrowgate.Engine.Core;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The hub's screen registry with the main screen, the currency bar, the prompt box, the weapon screen and its charm screen, the armour screen, the seller and the item reveal.</summary>
public static class HubScreens
{
    public static UICanvasManager Build()
    {
        var root = new GameObject("UICanvasManager");
        // Inactive while it is put together, so the registry wakes with its screens listed.
        root.SetActive(false);
        var main = HubMainScreenKit.Build(root.Transform, HubScreenCatalog.Current);
        var bar = CurrencyBarKit.Build(root.Transform);
        var prompt = PromptBoxKit.Build(root.Transform);
        var weapons = WeaponScreenKit.Build(root.Transform);
        var charms = CharmScreenKit.Build(root.Transform, weapons);
        weapons.weaponDisplayController!.charmSelectionCanvas = charms;
        var registry = root.AddComponent<UICanvasManager>();
        registry.allCanvases.Add(prompt);
        registry.allCanvases.Add(main);
        registry.allCanvases.Add(weapons);
        registry.allCanvases.Add(charms);
        registry.allCanvases.Add(RevealScreenKit.Build(root.Transform));
        registry.allCanvases.Add(ArmorScreenKit.Build(root.Transform));
        registry.allCanvases.Add(SellerScreenKit.Build(root.Transform));
        registry.allCanvases.Add(WheelScreenKit.BuildDaily(root.Transform));
        registry.allCanvases.Add(PresentScreenKit.BuildPresents(root.Transform));
        registry.allCanvases.Add(WheelScreenKit.BuildElite(root.Transform));
        registry.allCanvases.Add(PresentScreenKit.BuildDetail(root.Transform));
        if (Managers.GameObjectReferenceManager.Instance is { } references) references.PresentUnlockWorld ??= PresentWorldKit.Template();
        registry.allCanvases.Add(ShopScreenKit.Build(root.Transform, Meta.IAP.ShopLayout.Current));
        registry.allCanvases.Add(HeroPowerScreenKit.Build(root.Transform));
        registry.allCanvases.Add(MissionScreenKit.Build(root.Transform));
        registry.allCanvases.Add(ChallengeScreenKit.Build(root.Transform));
        main.QuestCanvas = QuestDialogKit.Build(root.Transform, prompt);
        registry.currencyCanvas = bar;
        // The world selection and the hard-mode switch with its warning, reached from the main screen.
        registry.allCanvases.Add(LevelStartKit.Build(root.Transform, main));
        root.SetActive(true);
        return registry;
    }
}
