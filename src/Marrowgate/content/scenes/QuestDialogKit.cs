using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using static Marrowgate.Content.BoardKit;

namespace Marrowgate.Content;

/// <summary>The look of the quest dialog: a card low in the view with the giver's name, the item to bring and its count, or the reward note, and one confirm button; the description types out in the prompt box.</summary>
public static class QuestDialogKit
{
    public const int SortOrder = 50;

    public static QuestCanvas Build(Transform registry, StaggeredTextDisplayer prompt)
    {
        var root = UIKit.Screen("QuestCanvas", SortOrder, registry);
        root.SetActive(false);
        var dialog = root.AddComponent<QuestCanvas>();
        dialog.textDisplayer = prompt;
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -1150f), new Vector2(980f, 520f), UIKit.PanelColor, 40f).Transform;
        dialog.questGiverName = Text(panel, "Giver", new Vector2(0f, -190f), new Vector2(900f, 70f), null, 50f, bold: true, color: UIKit.ButtonColor);
        dialog.spawnTransformForCamera = new GameObject("Giver Model", root.Transform).Transform;
        dialog.basicDisplayParent = Group(panel, "Offer");
        Text(dialog.basicDisplayParent.Transform, "Bring", new Vector2(-220f, -60f), new Vector2(400f, 60f), "QuestBring", 40f);
        dialog.displayImage = Picture(dialog.basicDisplayParent.Transform, "Item", new Vector2(80f, -60f), 120f, "");
        dialog.collectNumber = Text(dialog.basicDisplayParent.Transform, "Count", new Vector2(240f, -60f), new Vector2(200f, 70f), null, 52f, bold: true);
        dialog.rewardDisplayParent = Group(panel, "Reward");
        Text(dialog.rewardDisplayParent.Transform, "Done", new Vector2(0f, -60f), new Vector2(900f, 120f), "QuestRewardReady", 42f, bold: true, color: UIKit.GoodColor);
        Action(panel, "Confirm", new Vector2(0f, 140f), new Vector2(420f, 120f), UIKit.GoodColor, "QuestConfirm", dialog.OnConfirm, 46f);
        return dialog;
    }
}
