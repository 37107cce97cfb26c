/*
 * Tests how the quest manager counts progress, saves it and guards the running quest. Progress
 * handed in through IncrementQuestProgress is stored under "QuestNumberOn", while dropped items
 * count only as long as their objects live. Each test gets its manager from Boot, which supplies
 * the quest list that a saved "QuestID" is matched against.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Quests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel; these tests share the static Prefs.
/// </summary>
[Collection("Game")]
public class QuestTests : ClockedGameFixture
{

    sealed class QuestItem : Component;

    static readonly ScriptableQuest[] Quests = [new() { ID = "Bones", TotalNeeded = 5 }, new() { ID = "Teeth", TotalNeeded = 3 }];

    QuestManager Boot()
    {
        var quests = Spawn<QuestManager>("Quests");
        quests.AllScriptableQuests = Quests;
        return quests;
    }

    static QuestItem Drop() => new GameObject("QuestItem").AddComponent<QuestItem>();

    /// <summary>
    /// Bones needs 5: 3 handed in plus 2 dropped items complete it, and losing one item leaves 4.
    /// </summary>
    [Fact]
    public void QuestItemsCountUntilTheirObjectsDie()
    {
        var quests = Boot();
        quests.StartQuest(Quests[0]);
        quests.IncrementQuestProgress(3);
        Assert.False(quests.IsQuestCompleted());

        var first = Drop();
        var second = Drop();
        quests.AddDroppedQuestItem(first);
        quests.AddDroppedQuestItem(second);
        Assert.True(quests.IsQuestCompleted());

        first.GameObject.Destroy();
        // Asserted before any step, so a destroyed item must stop counting at once.
        Assert.False(quests.IsQuestCompleted());
        second.GameObject.Destroy();
        Step();
        Assert.False(quests.IsQuestCompleted());

        quests.IncrementQuestProgress(2);
        Assert.True(quests.IsQuestCompleted());
        // 3 + 2 handed in; the two dropped items never entered the stored number.
        Assert.Equal(5, Prefs.GetInt("QuestNumberOn"));
    }

    [Fact]
    public void AQuestAndItsProgressComeBackAfterARestart()
    {
        var quests = Boot();
        quests.StartQuest(Quests[1]);
        quests.IncrementQuestProgress(2);

        // The old manager belongs to the ended run, so Boot has to make a new one afterwards.
        Restart();
        quests = Boot();

        Assert.Equal("Teeth", quests.CurrentQuest?.ID);
        Assert.Equal((2, 3), (quests.QuestProgressCurrent, quests.QuestProgressMax));
    }

    [Fact]
    public void AnUnknownSavedQuestLoadsAsNoQuestButKeepsItsProgress()
    {
        Prefs.SetString("QuestID", "Feathers");
        Prefs.SetInt("QuestNumberOn", 4);
        var quests = Boot();

        Assert.Null(quests.CurrentQuest);
        Assert.Equal(4, quests.QuestProgressCurrent);
        Assert.True(quests.IsQuestCompleted());
    }

    [Fact]
    public void ANewQuestNeedsTheRunningOneCleared()
    {
        var quests = Boot();
        quests.StartQuest(null);
        Assert.Null(quests.CurrentQuest);
        quests.StartQuest(Quests[0]);
        quests.IncrementQuestProgress(1);

        // Refused while Bones runs: neither the quest nor its progress of 1 changes.
        quests.StartQuest(Quests[1]);
        Assert.Equal(("Bones", 1, 5), (quests.CurrentQuest?.ID, quests.QuestProgressCurrent, quests.QuestProgressMax));

        quests.ClearQuest();
        Assert.False(Prefs.HasKey("QuestID"));
        Assert.False(Prefs.HasKey("QuestNumberOn"));
        // Clearing resets the progress but leaves the maximum at 5 until the next quest starts, so
        // the maximum does not tell whether a quest is running.
        Assert.Equal((0, 5), (quests.QuestProgressCurrent, quests.QuestProgressMax));

        quests.StartQuest(Quests[1]);
        Assert.Equal(("Teeth", 0, 3), (quests.CurrentQuest?.ID, quests.QuestProgressCurrent, quests.QuestProgressMax));
        Assert.Equal("Teeth", Prefs.GetString("QuestID"));
    }
}
