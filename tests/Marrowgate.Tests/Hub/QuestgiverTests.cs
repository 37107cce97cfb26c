/*
 * Drives a mission station's quest marker by calling ActivateQuest and TriggerThis on the real
 * hub's quest giver. The hub's quest dialog is swapped for a recorder through the main screen's
 * QuestCanvas, so the test sees what would be offered and how often.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Tests.Hub;

/// <summary>A quest giver's marker and its pending quest, shown before the station's own screen.</summary>
[Collection("Game")]
public sealed class QuestgiverTests
{
    /// <summary>
    /// Keeps a line of text per call in the order received, so a repeated offer would show as a
    /// second entry.
    /// </summary>
    sealed class Dialog : IQuestDialog
    {
        public readonly List<string> Shown = new();
        public void ActivateThisDisplay(ScriptableQuest quest, string questgiverName, GameObject? rootObject, float scaler) => Shown.Add($"offer {quest.ID} by {questgiverName}");
        public void ActivateThisReward(ScriptableQuest quest) => Shown.Add($"reward {quest.ID}");
    }

    [Fact]
    public void ANewQuestShowsTheExclamationAndIsOfferedOnceBeforeTheStation()
    {
        using var hub = new HubGame();
        hub.Game.Do(() =>
        {
            var giver = GameObject.FindObjectOfType<MissionManArea>()!;
            Assert.False(giver.questRoot!.ActiveSelf);
            var quest = new ScriptableQuest { ID = "bones" };
            giver.ActivateQuest(quest);
            Assert.True(giver.questRoot.ActiveSelf && giver.questExclam!.ActiveSelf && !giver.questQuestion!.ActiveSelf);

            // Without a quest dialog in the hub the quest keeps waiting.
            UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.QuestCanvas = null;
            // With no dialog to show it, the trigger must not use the quest up, or the player
            // would never see the offer.
            giver.TriggerThis();
            Assert.True(giver.isPendingQuestTrigger);

            var dialog = new Dialog();
            UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.QuestCanvas = dialog;
            giver.TriggerThis();
            // The first trigger offered the quest and cleared the pending flag, so this one must
            // add nothing to the list.
            giver.TriggerThis();
            Assert.Equal([$"offer bones by {giver.questgiverName}"], dialog.Shown);
            Assert.False(giver.questRoot.ActiveSelf);
            Assert.False(giver.isPendingQuestTrigger);
        });
    }
}
