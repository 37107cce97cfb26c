namespace Marrowgate.Managers;

/// <summary>What the quest progress needs of a hub quest: its identifier and how many items complete it.</summary>
public interface IQuestDefinition
{
    /// <summary>The identifier stored under "QuestID".</summary>
    string ID { get; }

    int TotalNeeded { get; }
}
