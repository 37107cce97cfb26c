using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A station with a person who can hold a hub quest: a marker over it shows a new quest (!) or a finished one's
/// reward (?), and while one waits, the full ring shows the quest instead of the station's own screen.
/// </summary>
public abstract class QuestgiverController : SewerZoneTrigger
{
    public GameObject? questRoot;
    public GameObject? questExclam;
    public GameObject? questQuestion;
    public string questgiverName = "";
    public GameObject? rootObject;
    public float scaler = 1f;
    /// <summary>The screen the station opens, by the name of its type in the hub's screen registry.</summary>
    public string screenName = "";

    public bool isPendingQuestTrigger;
    public ScriptableQuest? quest;
    public bool isCompleted;

    protected override void Awake()
    {
        base.Awake();
        questRoot?.SetActive(false);
    }

    public void ActivateQuest(ScriptableQuest quest)
    {
        this.quest = quest;
        var current = QuestManager.Instance?.CurrentQuest;
        if (ReferenceEquals(current, quest))
        {
            if (QuestManager.Instance!.IsQuestCompleted()) ShowMarker(completed: true);
            return;
        }
        if (current is null) ShowMarker(completed: false);
    }

    void ShowMarker(bool completed)
    {
        isPendingQuestTrigger = true;
        questRoot?.SetActive(true);
        questQuestion?.SetActive(completed);
        questExclam?.SetActive(!completed);
        isCompleted = completed;
    }

    /// <summary>Pending quest first; otherwise the station's own action.</summary>
    public override void TriggerThis()
    {
        if (isPendingQuestTrigger)
        {
            ShowQuest();
            return;
        }
        StationAction();
    }

    /// <summary>Shows the pending quest on the main screen's quest dialog; without a dialog the quest keeps waiting.</summary>
    public void ShowQuest()
    {
        if (UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>() is not { } main || !main.GameObject.ActiveInHierarchy || quest is null) return;
        if (main.QuestCanvas is not { } dialog) return;
        if (isCompleted) dialog.ActivateThisReward(quest);
        else dialog.ActivateThisDisplay(quest, questgiverName, rootObject, scaler);
        isPendingQuestTrigger = false;
        questRoot?.SetActive(false);
    }

    /// <summary>What the station does when no quest waits: as a rule it opens its screen.</summary>
    protected virtual void StationAction() => HubScreenCatalog.TryOpen(screenName);
}
