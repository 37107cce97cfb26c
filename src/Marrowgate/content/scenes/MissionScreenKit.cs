/*
 * Builds the mission board from the catalog's mission entries. Build stacks one card per entry and
 * links each mission to the one that unlocks it. Card creates the start, cooldown and locked views
 * together and gives their roots to the SelectableMission, which holds them as its display parts.
 * The board is returned inactive, so showing it is left to its user.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using static Marrowgate.Content.BoardKit;

namespace Marrowgate.Content;

/// <summary>
/// The look of the mission board: one card per mission of the bonus levels, in their listed order, each with its
/// name and target, its free or ad start, its cooldown clock and its lock.
/// </summary>
public static class MissionScreenKit
{
    public const int SortOrder = 20;
    /// <summary>
    /// Cards are spaced by this height plus a gap of 40, so 340 from centre to centre.
    /// </summary>
    const float CardHeight = 300f;

    public static MissionManCanvas Build(Transform registry)
    {
        var root = UIKit.Screen("MissionManCanvas", SortOrder, registry);
        root.SetActive(false);
        var board = root.AddComponent<MissionManCanvas>();
        var panel = Board(root, "MissionsTitle", board.OnExitButtonPressed, new Vector2(1000f, 1400f));
        var byId = new Dictionary<string, SelectableMission>();
        // The cards are centred at -380, -40, 300 and so on. Measured from the middle of the
        // 1400-high board, a fourth at 640 would reach 790, past the edge at 700.
        var y = -380f;
        foreach (var entry in HubBoardCatalog.Current.OfType(GameWorldManager.BonusLevelType.Mission))
        {
            var mission = Card(panel, entry, y);
            // Only missions that already have a card can be found, so a prerequisite has to come
            // earlier in the catalog. Otherwise unlocksAfter stays unset. If two entries share an
            // ID, later lookups find the second.
            if (entry.UnlocksAfter.Length > 0 && byId.TryGetValue(entry.UnlocksAfter, out var before)) mission.unlocksAfter = before;
            byId[entry.ID] = mission;
            y += CardHeight + 40f;
        }
        return board;
    }

    static SelectableMission Card(Transform panel, HubBoardCatalog.Entry entry, float y)
    {
        var card = UIKit.Panel(panel, entry.ID, Centre, new Vector2(0f, y), new Vector2(900f, CardHeight), new Color(0.15f, 0.17f, 0.2f), 30f).Transform;
        var mission = card.GameObject.AddComponent<SelectableMission>();
        mission.id = entry.ID;
        // An ID without a bonus level still gets a card, with no game level and a target of 0.
        var level = BonusLevelStart.Find(entry.ID);
        mission.gameLevel = level?.Level;
        mission.targetLevelForChallenge = level?.WorldLevelTarget ?? 0;
        // The ID doubles as the text key of the mission's name, here and in the locked hint of a
        // mission that follows it, so a new mission needs a text under its ID.
        Text(card, "Name", new Vector2(-170f, -90f), new Vector2(520f, 70f), entry.ID, 48f, bold: true);
        var target = Text(card, "Target", new Vector2(-170f, -25f), new Vector2(520f, 50f), null, 34f, color: new Color(1f, 1f, 1f, 0.7f));
        target.LocalizedText = HubBoardTexts.Of("MissionTarget").Set("n", mission.targetLevelForChallenge);

        mission.baseParent = Group(card, "Start");
        // The free button and the ad button cover the same rectangle, as alternatives for one
        // spot. Each has its own parent so that they can be shown separately.
        mission.freeParent = Action(mission.baseParent.Transform, "Free", new Vector2(230f, 60f), new Vector2(360f, 120f), UIKit.ButtonColor, "MissionFree", mission.BeginLevel).GameObject;
        mission.rvParent = Group(mission.baseParent.Transform, "Paid");
        mission.adButton = AdButton(mission.rvParent.Transform, "Ad", new Vector2(230f, 60f), new Vector2(360f, 120f), "MissionPlay", () => { });
        mission.offParent = Group(card, "Cooldown");
        Text(mission.offParent.Transform, "Again", new Vector2(230f, 20f), new Vector2(360f, 50f), "MissionAgainIn", 32f);
        mission.displayTimer = Text(mission.offParent.Transform, "Timer", new Vector2(230f, 80f), new Vector2(360f, 60f), null, 44f, bold: true, color: UIKit.ButtonColor);

        // This panel has the card's full size and is added last, so it lies over the name, target
        // and start views, which show faintly through its 0.85 opacity.
        var locked = UIKit.Panel(card, "Locked", Centre, Vector2.Zero, new Vector2(900f, CardHeight), new Color(0.05f, 0.05f, 0.07f, 0.85f), 30f);
        Picture(locked.Transform, "Lock", new Vector2(0f, -40f), 90f, SpriteNames.Lock);
        var hint = Text(locked.Transform, "Hint", new Vector2(0f, 60f), new Vector2(820f, 60f), null, 36f, bold: true);
        // The hint is filled with the translated name of the prerequisite. A mission without one
        // gets no hint text.
        if (entry.UnlocksAfter.Length > 0) hint.LocalizedText = HubBoardTexts.Of("MissionLocked").Set("n", HubBoardTexts.Text(entry.UnlocksAfter));
        mission.lockedParent = locked.GameObject;
        return mission;
    }
}
