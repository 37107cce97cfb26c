/*
 * Covers the quest chain from the marker over a quest giver to the paid reward. The furthest level
 * and the place in the chain decide which giver offers a quest, while QuestManager holds the one
 * that is running. Tests seed these through preferences, then go through the dialog, whose
 * OnConfirm accepts an offer or collects a reward depending on what it was last told to display.
 * Collecting clears the running quest and moves the chain on by one, which puts the marker on the
 * next giver.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubBoards;

/// <summary>The hub's quest chain (the rat king's teeth from the weapon smith, then the brass keys from the armourer) and its dialog.</summary>
[Collection("Game")]
public sealed class QuestChainTests
{
    static QuestgiverController[] Givers() => GameObject.FindObjectsOfType<QuestgiverController>().ToArray();

    /// <summary>
    /// The first entry needs level 2, so level 1 shows nothing. Place 2 lies past the two entries,
    /// so even level 9 offers nothing. In the last row the running quest has its 10 items, and the
    /// giver shows a question mark in place of the offer's exclamation mark.
    /// </summary>
    public static TheoryData<int, int, string?, string?, string> Chain => new()
    {
        // furthest level, place in the chain, running quest, station with a marker, marker
        { 1, 0, null, null, "" },
        { 2, 0, null, nameof(WeaponSmithArea), "!" },
        { 9, 2, null, null, "" },
        { 3, 0, "quest_rat_king", nameof(WeaponSmithArea), "?" },
    };

    [Theory]
    [MemberData(nameof(Chain))]
    public void TheCurrentEntryIsOfferedByItsGiverOnceTheLevelIsReached(int progress, int questOn, string? running, string? marked, string marker)
    {
        using var hub = new HubGame(setUp: p =>
        {
            p.SetInt(GameWorldManager.MaxLevelProgressKey, progress);
            p.SetInt(SewerQuestsManager.QuestOnKey, questOn);
            // Without a running quest both quest keys stay unset, so the hub starts with only the
            // chain's place.
            if (running is null) return;
            p.SetString(QuestManager.QuestIDKey, running);
            p.SetInt(QuestManager.QuestNumberOnKey, 10);
        });
        hub.Game.Do(() =>
        {
            foreach (var giver in Givers())
            {
                // A null name equals no type name, so in the rows without a station every giver
                // must be unmarked.
                var shows = giver.GetType().Name == marked;
                Assert.Equal(shows, giver.questRoot!.ActiveSelf);
                if (!shows) continue;
                Assert.Equal(marker == "?", giver.questQuestion!.ActiveSelf);
                Assert.Equal(marker == "!", giver.questExclam!.ActiveSelf);
            }
        });
    }

    [Fact]
    public void TheOfferIsAcceptedOnConfirmAndTheConfirmedRewardMovesTheChainToTheNextGiver()
    {
        // Level 4 is enough for both entries; the armourer's marker at the end depends on that.
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.MaxLevelProgressKey, 4));
        hub.Game.Do(() =>
        {
            var smith = GameObject.FindObjectOfType<WeaponSmithArea>()!;
            var dialog = (QuestCanvas)UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.QuestCanvas!;
            smith.TriggerThis();
            Assert.True(dialog.GameObject.ActiveSelf && dialog.basicDisplayParent!.ActiveSelf);
            Assert.Equal("x10", dialog.collectNumber!.Text);
            // The offer alone starts nothing; the quest becomes current on this confirm.
            dialog.OnConfirm();
            Assert.Equal("quest_rat_king", QuestManager.Instance!.CurrentQuest!.ID);

            // A second offer while a quest runs is not taken.
            var armourer = GameObject.FindObjectOfType<EquipmentManArea>()!;
            // The dialog is opened directly with the second quest, past the giver, to reach a
            // confirm while the first is still running.
            dialog.ActivateThisDisplay(ItemCatalog.Current.Quests.Single(q => q.ID == "quest_brass_keys"), "Mara", null, 1f);
            dialog.OnConfirm();
            Assert.Equal("quest_rat_king", QuestManager.Instance.CurrentQuest!.ID);

            // Ten is the full amount the dialog asked for as x10, so the quest is finished and its
            // reward can be shown.
            QuestManager.Instance.IncrementQuestProgress(10);
            dialog.ActivateThisReward(QuestManager.Instance.CurrentQuest);
            Assert.True(dialog.rewardDisplayParent!.ActiveSelf && dialog.HasPendingReward);
            dialog.OnConfirm();
            Assert.Null(QuestManager.Instance.CurrentQuest);
            // The place goes from 0 to 1, and the armourer is marked in the same block, with no
            // steps run in between.
            Assert.Equal(1, SewerQuestsManager.Instance!.QuestOn);
            Assert.True(armourer.questRoot!.ActiveSelf && armourer.questExclam!.ActiveSelf);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AQuestPaysHalfTheLootValueOfTheFurthestLevelTimesTheIncomeFactor(int progress)
    {
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.MaxLevelProgressKey, progress));
        hub.Game.Do(() =>
        {
            // The factor is a delegate, replaced after the hub is built. With 1.5 a table value of
            // 100 would pay 100 * 0.5 * 1.5 = 75.
            ItemLinks.Current.IncomeMultiplier = () => 1.5;
            // The level indexes the table directly, so progress 0 takes its first entry.
            var table = ItemLinks.Current.LevelLootValue();
            Assert.Equal(table[progress] * 0.5 * 1.5, QuestCanvas.QuestCash(), 6);
        });
    }

    /// <summary>The finished rat-king quest's reward: shown on the payout reveal, paid once whichever of the dialog's confirm and the reveal's close comes first.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedQuestShowsItsRewardOnThePayoutRevealAndPaysItOnce(bool confirmFirst)
    {
        // The quest is seeded as running and complete, so triggering the smith leads to the reward
        // and not to an offer.
        using var hub = new HubGame(setUp: p =>
        {
            p.SetInt(GameWorldManager.MaxLevelProgressKey, 4);
            p.SetString(QuestManager.QuestIDKey, "quest_rat_king");
            p.SetInt(QuestManager.QuestNumberOnKey, 10);
        });
        // Balances are taken before the smith is triggered, so the payout is measured as a
        // difference from what a new hub already holds.
        var (gems, charms) = hub.Game.Get(() => (CurrencyManager.Instance!.Gems.Value, WeaponInventoryManager.Instance!.AllCharmsInInventory.Count(c => c.ID == "charm_lucky_bone")));
        var (dialog, reveal) = hub.Game.Get(() =>
        {
            GameObject.FindObjectOfType<WeaponSmithArea>()!.TriggerThis();
            var d = (QuestCanvas)UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.QuestCanvas!;
            return (d, d.rewardsCanvas!);
        });
        Assert.True(hub.Game.Get(() => dialog.rewardDisplayParent!.ActiveSelf && reveal.GameObject.ActiveInHierarchy));
        Assert.True(hub.Game.StepUntil(() => reveal.IsCompleted, 600));
        // The cash, the gems and the charm.
        Assert.Equal(3, hub.Game.Get(() => reveal.Rewards.Count));
        // When false, the dialog is never confirmed and closing the reveal must pay and shut both.
        // When true, the confirm comes first and the later close must add nothing.
        if (confirmFirst) hub.Game.Do(dialog.OnConfirm);
        hub.Game.Do(reveal.OnTapToContinueButtonPressed);
        hub.Game.Step(240);
        hub.Game.Do(() =>
        {
            Assert.False(dialog.GameObject.ActiveSelf || reveal.GameObject.ActiveSelf);
            Assert.Null(QuestManager.Instance!.CurrentQuest);
            Assert.Equal(1, SewerQuestsManager.Instance!.QuestOn);
            // A double payment would show here as 40 gems, and as two charms on the next line.
            Assert.Equal(gems + 20, CurrencyManager.Instance!.Gems.Value, 6);
            Assert.Equal(charms + 1, WeaponInventoryManager.Instance!.AllCharmsInInventory.Count(c => c.ID == "charm_lucky_bone"));
        });
    }
}
