/*
 * Runs both halves of a hub quest conversation on one object. ActivateThisDisplay fills in an
 * offer, ActivateThisReward rolls a finished quest's loot and queues it on the payout reveal, and
 * OnConfirm ends either one. Which branch OnConfirm takes depends on HasPendingReward, so the
 * reward state must be set before a confirm can arrive and cleared once it is handled.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.Managers;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The talk with a hub quest giver: the offer (who asks, what to bring and how many), accepted on confirm while no
/// other quest runs; or a finished quest's reward, shown on the offer payout reveal and dropped at the survivor on
/// confirm (the dialog's button or the reveal's close, whichever comes first), which moves the chain on.
/// </summary>
public sealed class QuestCanvas : Component, IQuestDialog
{
    /// <summary>
    /// With a level loot value of 800 and an income multiplier of 1.5, QuestCash gives 800 * 0.5 *
    /// 1.5 = 600.
    /// </summary>
    public const float CashShare = 0.5f;

    public GameObject? basicDisplayParent, rewardDisplayParent;
    public StaggeredTextDisplayer? textDisplayer;
    public Image? displayImage;
    public Label? collectNumber, questGiverName;
    public Transform? spawnTransformForCamera;
    public string questName = "";
    public ScriptableQuest? quest;
    public ScriptableLootTable.DropRarity? drop;
    public GameObject? displayObject;
    /// <summary>The reveal the reward is shown on; the game-wide offer reveal unless set.</summary>
    public PayoutRewardsCanvas? rewardsCanvas;

    public bool HasPendingReward => drop is not null || rewardPending;
    /// <summary>
    /// Keeps a finished quest confirmable when its loot table is missing or yields no drop: drop is
    /// then null, yet OnConfirm must still clear the quest and move the chain on.
    /// </summary>
    bool rewardPending;
    /// <summary>
    /// The reveal whose OnClosed currently calls OnConfirm, or null. It is held apart from
    /// rewardsCanvas so that the handler is removed from the very object it was added to.
    /// </summary>
    PayoutRewardsCanvas? followed;

    protected override void OnEnable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.AddBottomBlocker(this);

    protected override void OnDisable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.RemoveBottomBlocker(this);

    public void ActivateThisDisplay(ScriptableQuest quest, string questgiverName, GameObject? rootObject, float scaler)
    {
        // The previous giver's model goes first, even when no new one is passed, so two models
        // never share the spawn point.
        displayObject?.Destroy();
        displayObject = null;
        this.quest = quest;
        if (questGiverName is not null) questGiverName.Text = questgiverName;
        if (rootObject is not null && spawnTransformForCamera is not null)
        {
            displayObject = GameObject.Instantiate(rootObject, spawnTransformForCamera);
            displayObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            displayObject.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            displayObject.Transform.LocalScale = new System.Numerics.Vector3(scaler);
        }
        GameObject.SetActive(true);
        basicDisplayParent?.SetActive(true);
        rewardDisplayParent?.SetActive(false);
        textDisplayer?.EnqueueTextPrompt(quest.Description.GetLocalizedString(), true, true);
        if (displayImage is not null) displayImage.Sprite = quest.LootCollection?.DisplaySprite ?? "";
        if (collectNumber is not null) collectNumber.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", quest.TotalNeeded);
        questName = quest.ID;
    }

    /// <summary>The cash a quest reward pays: half the loot value of the player's furthest level, times the remote income factor.</summary>
    public static double QuestCash() => ItemLinks.At(ItemLinks.Current.LevelLootValue(), ItemLinks.Current.MaxLevelProgress()) * CashShare * ItemLinks.Current.IncomeMultiplier();

    public void ActivateThisReward(ScriptableQuest quest)
    {
        this.quest = quest;
        GameObject.SetActive(true);
        basicDisplayParent?.SetActive(false);
        rewardDisplayParent?.SetActive(true);
        rewardPending = true;
        drop = LootTableCatalog.Current.Find(quest.RewardDropID)?.GetRandomDrop(Engine.Loop.Time.FrameCount, false);
        // Lines paying the cash currency have their rolled amount replaced by QuestCash. Other
        // currencies keep what the table gave, and the change is made before the copy for the
        // reveal, so shown and paid cash agree.
        if (drop is not null && CurrencyManager.Instance?.Cash is { } cash)
            foreach (var line in drop.CurrencyDrops)
                if (ReferenceEquals(line.Currency, cash)) line.NumberCurrency = QuestCash();
        questName = quest.ID;
        // Without a drop there is nothing to reveal; the dialog's own button then finishes the
        // quest through rewardPending.
        if (drop is null) return;
        rewardsCanvas ??= GameObject.FindObjectOfType<IAPPurchaseCommunicationController>()?.payoutRewardsCanvas;
        if (rewardsCanvas is not { } reveal) return;
        // Drops any earlier subscription before adding one, so a reward activated twice is not
        // confirmed twice by a single close.
        StopFollowing();
        followed = reveal;
        reveal.OnClosed += OnConfirm;
        var weaponLevel = GameObjectReferenceManager.Instance?.GetRandomWeaponLevel(drop.Seed) ?? 0;
        // The reveal gets a copy, while the drop kept here is the one OnConfirm pays out.
        reveal.EnqueueReward(new PayoutRewardsCanvas.Reward(drop.Copy(), [], weaponLevel, 0));
    }

    void StopFollowing()
    {
        if (followed is not null) followed.OnClosed -= OnConfirm;
        followed = null;
    }

    public void OnConfirm()
    {
        if (HasPendingReward)
        {
            // Must come before the payout: the dialog's button can confirm while the reveal is
            // still open, and its later close would call OnConfirm again, find nothing pending and
            // fall through to the branch that starts a quest.
            StopFollowing();
            if (drop is not null)
            {
                var at = PlayerController.Instance?.Transform.Position ?? System.Numerics.Vector3.Zero;
                ScriptableLootTable.DoDrop(drop, at, "Quest", questName, ResourceFlowReason.Progression, true, -1, false, null);
            }
            drop = null;
            rewardPending = false;
            QuestManager.Instance?.ClearQuest();
            SewerQuestsManager.Instance?.IncrementQuestOn();
        }
        else if (QuestManager.Instance is { CurrentQuest: null } quests) quests.StartQuest(quest);
        // Closes the dialog on both paths, also when no quest was started because another one is
        // running.
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => StopFollowing();
}
