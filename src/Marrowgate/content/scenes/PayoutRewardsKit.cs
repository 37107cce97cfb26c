using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The reveal screen of a taken offer: a title, the row of tiles and a tap anywhere to go on. Hidden until asked.</summary>
public static class PayoutRewardsKit
{
    /// <summary>Above every screen of a scene, below the store's own dialog.</summary>
    public const int SortOrder = 900;

    public static PayoutRewardsCanvas Build(Transform parent)
    {
        var root = UIKit.Screen("PayoutRewardsCanvas", SortOrder, parent);
        var canvas = root.AddComponent<PayoutRewardsCanvas>();
        var backdrop = UIKit.Backdrop(root.Transform, 0.75f);
        var tap = backdrop.GameObject.AddComponent<Button>();
        tap.TargetGraphic = backdrop;
        tap.OnClick += canvas.OnTapToContinueButtonPressed;
        var panel = UIKit.Rect(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 700f)).Transform;
        Text(panel, "Title", 0f, new LocalizedString(ScriptableIAP.OffersTable, "PayoutTitle"), 70f, UIKit.ButtonColor);
        canvas.spawnTransform = RewardRow.Create(panel, "Rewards", 0.5f);
        Text(panel, "Tap To Continue", 1f, new LocalizedString(HubMainScreenKit.Table, "TapToContinue"), 40f, new Color(0.93f, 0.9f, 0.84f));
        root.SetActive(false);
        return canvas;
    }

    static void Text(Transform panel, string name, float y, LocalizedString text, float size, Color color)
    {
        var label = UIKit.Label(panel, name, new Vector2(0.5f, y), Vector2.Zero, new Vector2(960f, 110f), "", size, color, bold: true);
        label.LocalizedText = text;
        label.RaycastTarget = false;
    }
}
