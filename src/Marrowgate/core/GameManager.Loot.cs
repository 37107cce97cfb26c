using Marrowgate.GeneralGameplay;
using Marrowgate.UI;

namespace Marrowgate.Managers;

/// <summary>The level's loot bookkeeping: the drops rolled in the scene and the loot value multiplier.</summary>
public sealed partial class GameManager
{
    readonly List<ScriptableLootTable.DropRarity> allDrops = new();

    public IReadOnlyList<ScriptableLootTable.DropRarity> AllDrops => allDrops;

    /// <summary>Enemies and chests register the drop they rolled.</summary>
    public void AddLootDropForCalculation(ScriptableLootTable.DropRarity drop) => allDrops.Add(drop);

    /// <summary>
    /// On the last sub-level of a level: scales loot values so the level's loot and cash together are worth its
    /// target value. Elsewhere the multiplier keeps its value.
    /// </summary>
    internal void ComputeLootValueMultiplier()
    {
        int index, scenes;
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            scenes = bonus.Level.AllScenes.Length;
            if (bonus.SubLevelCurrent + 1 != scenes) return;
            index = bonus.WorldLevelTarget;
        }
        else if (GameWorldManager.Instance is { ActiveWorld: { } world } worlds)
        {
            var suffix = GameWorldManager.CurrentModeSuffix;
            scenes = world.GetLevelOn(suffix)?.AllScenes.Length ?? 0;
            if (world.GetSubLevelOnCurrent(suffix) + 1 != scenes) return;
            index = worlds.GetCurrentTrackLevelIndexForLootCalculations();
        }
        else return;

        var table = GameWorldProgressionStaticDictionaryContainer.LevelLootValue;
        var target = table[Math.Clamp(index, 0, table.Count - 1)] * scenes * Tunevault.NewDifficultyIncomeMultiplier.Value;
        var cashCurrency = CurrencyManager.Instance?.Cash;
        var cash = allDrops.SelectMany(d => d.CurrencyDrops).Where(c => c.Currency == cashCurrency).Sum(c => c.NumberCurrency);
        var held = UICanvasManager.Instance?.GetCanvasOfType<WinGameCanvas>()?.GetCurrentCashValue() ?? 0;
        var divisor = held + allDrops.SelectMany(d => d.LootDrops).Sum(l => (double)l.TotalValue);
        LootValueMultiplier = divisor != 0 ? Math.Max((target - cash) / divisor, 0.01) : 1;
    }
}
