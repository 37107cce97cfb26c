using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The screens of a level scene under its screen registry: the heads-up display, the end screens, the currency bar and the prompt box.</summary>
public static class LevelScreens
{
    public static UICanvasManager Build()
    {
        var root = new GameObject("UICanvasManager");
        // Inactive while it is put together, so the registry wakes with its screens listed.
        root.SetActive(false);
        var hud = Screen<InGameUICanvasController>(root.Transform, "InGameUI", 10);
        HeadsUpKit.Build(hud);
        // A new player's first levels wait for a tap on the first slot, which always holds a weapon of the belt.
        hud.GameObject.AddComponent<GeneralGameplay.EquipWeaponTutorial>().targetSlot = hud.weaponSlots[0];

        var win = Screen<WinGameCanvas>(root.Transform, "WinGameCanvas", 20);
        WinScreenKit.Build(win);

        var fail = Screen<FailGameCanvas>(root.Transform, "FailGameCanvas", 20);
        FailScreenKit.Build(fail);

        var bar = CurrencyBarKit.Build(root.Transform);
        var prompt = PromptBoxKit.Build(root.Transform);
        var registry = root.AddComponent<UICanvasManager>();
        registry.allCanvases.AddRange(new UICanvasElement[] { hud, win, fail, prompt });
        registry.currencyCanvas = bar;
        registry.allCanvases.Add(ExtraGiftKit.Build(root.Transform));
        root.SetActive(true);
        return registry;
    }

    static T Screen<T>(Transform parent, string name, int sortOrder) where T : UICanvasElement, new()
    {
        var go = UIKit.Screen(name, sortOrder, parent);
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
