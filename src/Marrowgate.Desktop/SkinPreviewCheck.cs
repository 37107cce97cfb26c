using Marrowgate.Engine.Loop;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// "SkinsTabSample" (--scene NAME): the game boots into the hub, opens the armour screen on its skins tab and taps
/// the hazmat skin's tile, so its model stands on the preview stage holding the first belt weapon (from about frame 20).
/// </summary>
public static class SkinPreviewCheck
{
    public const string SceneName = "SkinsTabSample";
    const string Shown = "skin_hazmat";

    public static void Register(GameHost host) => host.Scenes.Register(SceneName, _ => HubChecks.Start(host, OpenSkinsTab));

    static bool OpenSkinsTab()
    {
        if (UICanvasManager.Instance?.GetCanvasOfType<ArmorInventoryCanvas>() is not { skinSelection: { } tab } screen) return false;
        UICanvasManager.Instance.ActivateCanvas<ArmorInventoryCanvas>();
        screen.SetSkinActiveTab(true);
        _ = TapWhenStarted(tab);
        return true;
    }

    /// <summary>The tap comes once the tab has started on the worn skin.</summary>
    static async Task TapWhenStarted(SkinSelectionUIController tab)
    {
        await Engine.Routines.Wait.Until(() => tab.ActiveSkin is not null);
        if (tab.allSkinButtons.FirstOrDefault(b => b.AssociatedSkin?.ID == Shown) is { } tile) tile.OnPressed();
    }
}
