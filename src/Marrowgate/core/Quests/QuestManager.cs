using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The running hub quest and its progress. Quest items dropped in the current level count towards completion while
/// their objects live, before they are paid on the win screen.
/// </summary>
public sealed class QuestManager : Component
{
    public const string QuestIDKey = "QuestID";
    public const string QuestNumberOnKey = "QuestNumberOn";

    readonly List<Component> allDroppedQuestItems = new();
    IReadOnlyList<ScriptableQuest>? allScriptableQuests;

    public static QuestManager? Instance => SingleInstance.Live<QuestManager>();

    public ScriptableQuest? CurrentQuest { get; private set; }
    public int QuestProgressCurrent { get; private set; }
    public int QuestProgressMax { get; private set; }

    /// <summary>
    /// Every quest, for finding the saved one: the item catalogue's quests unless set; setting the list looks the
    /// saved quest up again.
    /// </summary>
    public IReadOnlyList<ScriptableQuest> AllScriptableQuests
    {
        get => allScriptableQuests ??= ItemCatalog.Current.Quests;
        set
        {
            allScriptableQuests = value ?? Array.Empty<ScriptableQuest>();
            if (SingleInstance.IsRegistered(this)) Load();
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        Load();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    void Load()
    {
        QuestProgressCurrent = StoredValues.ReadCount(QuestNumberOnKey);
        var id = Prefs.GetString(QuestIDKey, "");
        CurrentQuest = AllScriptableQuests.FirstOrDefault(q => q.ID == id);
        if (CurrentQuest is not null) QuestProgressMax = CurrentQuest.TotalNeeded;
    }

    /// <summary>Starts <paramref name="quest"/> from 0; nothing while another quest runs.</summary>
    public void StartQuest(ScriptableQuest? quest)
    {
        if (CurrentQuest is not null || quest is null) return;
        Prefs.SetString(QuestIDKey, quest.ID);
        Prefs.SetInt(QuestNumberOnKey, 0);
        Prefs.Save();
        QuestProgressCurrent = 0;
        CurrentQuest = quest;
        QuestProgressMax = quest.TotalNeeded;
    }

    /// <summary>True with no quest running, or when the paid items and the dropped ones still lying about are enough.</summary>
    public bool IsQuestCompleted()
    {
        if (CurrentQuest is null) return true;
        for (var i = allDroppedQuestItems.Count - 1; i >= 0; i--)
            if (!allDroppedQuestItems[i].IsLive()) allDroppedQuestItems.RemoveAt(i);
        return allDroppedQuestItems.Count + QuestProgressCurrent >= QuestProgressMax;
    }

    public void IncrementQuestProgress(int n)
    {
        QuestProgressCurrent += n;
        Prefs.SetInt(QuestNumberOnKey, QuestProgressCurrent);
    }

    public void ClearQuest()
    {
        CurrentQuest = null;
        QuestProgressCurrent = 0;
        Prefs.DeleteKey(QuestIDKey);
        Prefs.DeleteKey(QuestNumberOnKey);
        Prefs.Save();
    }

    /// <summary>Counts a quest item a chest has just dropped, for as long as its object lives.</summary>
    public void AddDroppedQuestItem(Component item) => allDroppedQuestItems.Add(item);
}
