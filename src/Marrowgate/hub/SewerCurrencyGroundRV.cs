using Marrowgate.Advertising;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A pad of the hub paying currency for a rewarded ad: by default the loot value of a level two ahead of the
/// player's best, so it keeps pace with what levels pay. It pays once, in coins that fly to the survivor.
/// </summary>
public sealed class SewerCurrencyGroundRV : Ground3DRVInteractionZone
{
    public const string GroundCurrencyItemType = "GroundCurrency";
    /// <summary>Ahead of the best level, so the pad is worth more than replaying it.</summary>
    public const int LevelsAhead = 2;

    public ScriptableCurrency? currency;
    public Label? displayValue;
    /// <summary>-1: the amount follows the player's progress.</summary>
    public int amount = -1;
    public double rewardAmount;

    protected override void Start()
    {
        base.Start();
        rewardAmount = amount == -1 ? ProgressReward() : amount;
        if (displayValue is not null) displayValue.Text = "+" + NumberConverter.ReturnIdleMoneyString(rewardAmount, 2, "", false);
    }

    // Past the table's end (from the second-to-last level on) the last entry is paid rather than nothing.
    static double ProgressReward() =>
        ItemLinks.At(ItemLinks.Current.LevelLootValue(), ItemLinks.Current.MaxLevelProgress() + LevelsAhead) * ItemLinks.Current.IncomeMultiplier();

    public override void OnADCompleted()
    {
        if (!IsAlive) return;
        var drop = new ScriptableLootTable.DropRarity(ItemRarity.Rare, 1f, null, [new ScriptableLootTable.CurrencyDrop(currency, rewardAmount)], null, null, null, 0);
        ScriptableLootTable.DoDrop(drop, Transform.Position, GroundCurrencyItemType, currency?.ID ?? "", ResourceFlowReason.Other, true, -1, false, null);
        GameObject.Destroy();
    }
}
