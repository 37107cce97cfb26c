/*
 * Builds the challenge board's objects in code and hands their references to the components on
 * them, without choosing which state a card shows. Build makes the screen, then walks the
 * catalogue's challenge entries once, calling Card for each and Reward where the entry has one. An
 * entry's ID ties its card to the bonus level, the name text and any later step that waits for it,
 * so catalogue order matters.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using static Marrowgate.Content.BoardKit;

namespace Marrowgate.Content;

/// <summary>
/// The look of the challenge board: the equipped power and the key clock at the top, then one card per step of
/// the ladder in the bonus levels' order, a step's reward beside its card; a won step shrinks to a line.
/// </summary>
public static class ChallengeScreenKit
{
    public const int SortOrder = 20;
    const float CardHeight = 260f;
    /// <summary>
    /// The star, the done text and the line sit at 60, half of this, so changing it means moving
    /// them too.
    /// </summary>
    const int DoneHeight = 120;
    static readonly Color Easy = new(0.35f, 0.85f, 0.4f), Normal = new(1f, 0.8f, 0.3f), Hard = new(0.95f, 0.35f, 0.3f);

    public static ChallengeCanvas Build(Transform registry)
    {
        var root = UIKit.Screen("ChallengeCanvas", SortOrder, registry);
        // Inactive while its fields and lists are filled; Build returns it still inactive, so
        // showing it is up to the caller.
        root.SetActive(false);
        var board = root.AddComponent<ChallengeCanvas>();
        var panel = Board(root, "ChallengesTitle", board.OnExitButtonPressed, new Vector2(1000f, 1600f));
        // Offsets run from the panel's centre with y growing downward: the panel is 1600 high, so
        // -610 lies 190 below its top edge at -800.
        board.totalWPText = Text(panel, "Power", new Vector2(-220f, -610f), new Vector2(460f, 60f), null, 40f, bold: true);
        board.timerParent = Group(panel, "KeyTimer");
        Picture(board.timerParent.Transform, "Key", new Vector2(120f, -610f), 60f, "ui_key");
        board.timerText = Text(board.timerParent.Transform, "Timer", new Vector2(300f, -610f), new Vector2(280f, 60f), null, 40f, bold: true, color: UIKit.ButtonColor);

        var layout = UIKit.Rect(panel, "Ladder", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(940f, 1300f));
        var column = layout.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 30f;
        var byId = new Dictionary<string, SelectableChallenge>();
        var challenges = new List<SelectableChallenge>();
        var rewards = new List<ChallengeRewardDisplay>();
        foreach (var entry in HubBoardCatalog.Current.OfType(GameWorldManager.BonusLevelType.Challenge))
        {
            var challenge = Card(layout.Transform, entry, board);
            // Only cards already built can be found, so an entry listed before the step it waits
            // for gets no link, and nothing is logged.
            if (entry.UnlocksAfter.Length > 0 && byId.TryGetValue(entry.UnlocksAfter, out var before)) challenge.unlocksAfter = before;
            byId[entry.ID] = challenge;
            challenges.Add(challenge);
            // The reward is a child of its card, not of the ladder, so the column does not space
            // it as a step. Entries without one are skipped, so indexes in the two lists can
            // differ.
            if (entry.Reward is { } reward) rewards.Add(Reward(challenge.Transform, reward, challenge));
        }
        board.allChallenges = challenges.ToArray();
        board.allRewards = rewards.ToArray();
        return board;
    }

    static SelectableChallenge Card(Transform column, HubBoardCatalog.Entry entry, ChallengeCanvas board)
    {
        var face = UIKit.Panel(column, entry.ID, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(940f, CardHeight), new Color(0.15f, 0.17f, 0.2f), 30f);
        var card = face.Transform;
        var challenge = card.GameObject.AddComponent<SelectableChallenge>();
        challenge.id = entry.ID;
        challenge.board = board;
        challenge.bonusLevel = BonusLevelStart.Find(entry.ID);
        challenge.heightOnCompleted = DoneHeight;
        (challenge.easyColor, challenge.normalColor, challenge.hardColor) = (Easy, Normal, Hard);
        challenge.nameText = UIKit.Label(card, "Name", new Vector2(0.5f, 0f), new Vector2(-200f, 60f), new Vector2(440f, 70f), HubBoardTexts.Text(entry.ID), 42f, Ink, bold: true);
        challenge.goldStar = Picture(card, "Star", new Vector2(-420f, -70f), 60f, SpriteNames.Star).GameObject;
        // Replaces the centred placing with one from the card's top left corner, because the
        // card's height changes. At 260 high both give y 60 (130 - 70), but at 120 high the
        // centred star would land at -10, above the card.
        challenge.goldStar.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(50f, 60f), new Vector2(60f, 60f));

        challenge.notCompletedParent = Group(card, "Open");
        var open = challenge.notCompletedParent.Transform;
        challenge.wpRecommendedText = UIKit.Label(open, "Recommended", new Vector2(0.5f, 0f), new Vector2(-200f, 130f), new Vector2(440f, 50f), "", 32f, Normal);
        // The key and ad buttons share one spot and size, so each has its own group to be shown
        // without the other.
        challenge.keyButtonParent = Group(open, "KeyStart");
        var key = Action(challenge.keyButtonParent.Transform, "Key", new Vector2(150f, 0f), new Vector2(280f, 120f), UIKit.ButtonColor, "ChallengeKeyStart", challenge.OnFreeButtonPressed);
        Picture(key.Transform, "KeyIcon", new Vector2(-95f, 0f), 64f, "ui_key");
        challenge.rvParent = Group(open, "AdStart");
        challenge.adButton = AdButton(challenge.rvParent.Transform, "Ad", new Vector2(150f, 0f), new Vector2(280f, 120f), "ChallengeAdStart", () => { });

        challenge.completedParent = Group(card, "Done");
        Text(challenge.completedParent.Transform, "DoneText", new Vector2(0f, 0f), new Vector2(900f, 60f), "ChallengeDone", 40f, bold: true, color: UIKit.GoodColor)
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(250f, 60f), new Vector2(400f, 60f));
        // Hangs on the card itself, so hiding the "Done" group does not hide it.
        challenge.completedLine = UIKit.Panel(card, "Line", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(880f, 6f), UIKit.GoodColor, 3f).GameObject;

        var locked = UIKit.Panel(card, "Locked", Centre, Vector2.Zero, new Vector2(940f, CardHeight), new Color(0.05f, 0.05f, 0.07f, 0.85f), 30f);
        locked.GetComponent<RectTransform>()!.Stretch();
        Picture(locked.Transform, "Lock", Vector2.Zero, 90f, SpriteNames.Lock);
        challenge.lockedParent = locked.GameObject;
        return challenge;
    }

    static ChallengeRewardDisplay Reward(Transform card, HubBoardCatalog.Reward reward, SelectableChallenge after)
    {
        var face = UIKit.Panel(card, "Reward " + reward.ID, new Vector2(1f, 0f), new Vector2(-20f, 55f), new Vector2(150f, 150f), new Color(0.22f, 0.2f, 0.14f), 24f);
        var display = face.GameObject.AddComponent<ChallengeRewardDisplay>();
        display.id = reward.ID;
        display.unlocksAfter = after;
        var items = ItemCatalog.Current;
        display.weapon = items.Weapons.FirstOrDefault(w => w.ID == reward.Weapon);
        display.charm = items.Charms.FirstOrDefault(c => c.ID == reward.Charm);
        // The weapon's sprite wins over the charm's. IDs missing from the catalogue leave both
        // fields null without a log.
        var sprite = display.weapon?.DisplaySprite ?? display.charm?.DisplaySprite ?? "";
        Picture(face.Transform, "Item", Vector2.Zero, 120f, sprite);
        display.starObject = Picture(face.Transform, "Star", new Vector2(50f, -50f), 50f, SpriteNames.Star).GameObject;
        // A shade as large as the face, not a strip, added last to lie over the item and star.
        display.completedLine = UIKit.Panel(face.Transform, "Taken", Centre, Vector2.Zero, new Vector2(150f, 150f), new Color(0f, 0f, 0f, 0.55f), 24f).GameObject;
        return display;
    }
}
