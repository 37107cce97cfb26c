using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.Managers;

/// <summary>
/// The hub's quests offered one after another, each by its own giver once the player has come far enough. The
/// place in the chain only moves on when a finished quest's reward is confirmed.
/// </summary>
public sealed class SewerQuestsManager : Component
{
    public const string QuestOnKey = "SewerQuestOn";

    public sealed class QuestDetail
    {
        public QuestgiverController? QuestgiverController;
        public ScriptableQuest? Quest;
        public int LevelShow;
    }

    public QuestDetail[] allQuestDetails = [];

    public static SewerQuestsManager? Instance => SingleInstance.Live<SewerQuestsManager>();

    public int QuestOn => Prefs.GetInt(QuestOnKey, 0);

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) GameObject.Destroy();
    }

    protected override void Start() => TriggerQuestCheck();

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    /// <summary>Offers the current entry when the player has reached its level; past the end of the chain nothing.</summary>
    public void TriggerQuestCheck()
    {
        var i = QuestOn;
        if (i < 0 || i >= allQuestDetails.Length) return;
        var entry = allQuestDetails[i];
        if (entry?.QuestgiverController is not { } giver || entry.Quest is not { } quest) return;
        if ((global::Marrowgate.Managers.GameWorldManager.Instance?.MaxLevelProgress ?? 0) >= entry.LevelShow) giver.ActivateQuest(quest);
    }

    public void IncrementQuestOn()
    {
        Prefs.SetInt(QuestOnKey, QuestOn + 1);
        Prefs.Save();
        TriggerQuestCheck();
    }
}
