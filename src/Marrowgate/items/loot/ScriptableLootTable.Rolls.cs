namespace Marrowgate.GeneralGameplay;

public sealed partial class ScriptableLootTable
{
    /// <summary>
    /// Rolls one drop from the seed: an authored entry by weight, or a generated drop. An authored entry is handed
    /// out as a copy, so a caller that changes amounts never changes the table.
    /// </summary>
    public DropRarity GetRandomDrop(int rngIndex, bool restrictWeaponDropRarityToWorldRarity)
    {
        var random = new Random(rngIndex);
        if (allDrops.Count == 0)
            return rarity.SampleItemType(random, numLootDropsPer, rngIndex, -1f, -1f, restrictWeaponDropRarityToWorldRarity);

        var total = 0f;
        foreach (var drop in allDrops) total += drop.Probability01;
        var r = random.NextDouble();
        var sum = 0f;
        foreach (var drop in allDrops)
        {
            sum += drop.Probability01;
            if (r * total <= sum) return drop.Copy();
        }
        return allDrops[0].Copy();
    }

    /// <summary>The lowest and highest item rarity the table can yield; false when its authored drops hold no item with a rarity.</summary>
    public bool TryGetRarityRange(out int minRarity, out int maxRarity)
    {
        minRarity = 5;
        maxRarity = 0;
        if (allDrops.Count == 0)
        {
            (minRarity, maxRarity) = rarity.GetRarityRange(false);
            return true;
        }
        var seen = false;
        foreach (var drop in allDrops)
        {
            var rarities = drop.WeaponDrops.Select(w => (int)w.Rarity)
                .Concat(drop.CharmDrops.Select(c => (int)c.Rarity))
                .Concat(drop.ArmorDrops.Select(a => (int)a.Rarity));
            foreach (var value in rarities)
            {
                seen = true;
                maxRarity = Math.Max(maxRarity, value);
                minRarity = Math.Min(minRarity, value);
            }
        }
        return seen;
    }
}
