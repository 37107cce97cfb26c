using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The hub's quest dialog as the quest-giver stations use it: a new quest offered, or a finished one's reward.</summary>
public interface IQuestDialog
{
    void ActivateThisDisplay(ScriptableQuest quest, string questgiverName, GameObject? rootObject, float scaler);
    void ActivateThisReward(ScriptableQuest quest);
}
