using System.Collections.Immutable;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

public sealed partial class ScriptableLootTable
{
    public sealed partial class ConfigurableRarity
    {
        /// <summary>
        /// A rarity sampler: a step gradient whose key colours are rarities, shifted toward the higher rarities by the
        /// survivor's luck, hard mode and remote tuning before each draw. Never yields Divine or Eternal.
        /// </summary>
        public sealed class RarityChance
        {
            public static readonly ImmutableArray<float> StandardKeyTimes = [0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f];
            public const float HardModeBonus = 0.25f;

            public Color commonColor = new(1f, 1f, 1f);
            public Color uncommonColor = new(0.31f, 1f, 0.239f);
            public Color rareColor = new(0.239f, 0.722f, 1f);
            public Color epicColor = new(0.706f, 0.239f, 1f);
            public Color legendColor = new(1f, 0.525f, 0.239f);
            public Color astralColor = new(1f, 0f, 0f);
            public bool HasCommon = true;
            public bool HasUncommon;
            public bool HasRare;
            public bool HasEpic;
            public bool HasLegendary;
            public bool HasAstral;

            /// <summary>The rarity gradient; each key's colour is one rarity's key colour.</summary>
            public StepGradient rarityOptions = new([]);

            bool[] Flags => [HasCommon, HasUncommon, HasRare, HasEpic, HasLegendary, HasAstral];

            public Color ColorOf(ItemRarity rarity) => rarity switch
            {
                ItemRarity.Common => commonColor,
                ItemRarity.Uncommon => uncommonColor,
                ItemRarity.Rare => rareColor,
                ItemRarity.Epic => epicColor,
                ItemRarity.Legendary => legendColor,
                _ => astralColor,
            };

            /// <summary>Builds the gradient from the Has flags, at the standard times.</summary>
            public void BuildGradient()
            {
                var flags = Flags;
                var keys = new List<StepGradient.Key>();
                for (var i = 0; i < flags.Length; i++)
                    if (flags[i]) keys.Add(new(ColorOf((ItemRarity)i), StandardKeyTimes[i]));
                rarityOptions = new StepGradient(keys);
            }

            /// <summary>The luck, hard-mode and tuning shift k applied to the key times before a draw.</summary>
            public static float ShiftFor(float additionalMultiplier)
            {
                var luck = LootLinks.Current.Luck();
                var b = LootLinks.Current.RarityMultiplier() - 1 + Math.Clamp((luck - 1) * 0.5, 0, 1) + (LootLinks.Current.HardModeRarityBonus() ? HardModeBonus : 0);
                return (float)((1 + Math.Clamp(b, 0, 2)) * additionalMultiplier - 1);
            }

            /// <summary>
            /// Moves every key but the last by k times its distance to the next key (from the unshifted times): a
            /// positive k narrows the lower bands and moves probability toward the higher rarities.
            /// </summary>
            public static StepGradient Shift(StepGradient gradient, float k)
            {
                var keys = gradient.Keys;
                var n = keys.Count;
                if (n == 0) return gradient;
                var shifted = new List<StepGradient.Key>(n);
                for (var i = n - 2; i >= 0; i--)
                    shifted.Add(keys[i] with { Time = Math.Clamp(keys[i].Time + k * (keys[i].Time - keys[i + 1].Time), 0f, 1f) });
                shifted.Add(keys[n - 1]);
                return new StepGradient(shifted);
            }

            public ItemRarity SampleRarity(Random random, float additionalMultiplier, bool restrictDropRarityToWorldRarity)
            {
                var gradient = Shift(rarityOptions, ShiftFor(additionalMultiplier));
                var color = gradient.Evaluate((float)random.NextDouble());
                var cap = restrictDropRarityToWorldRarity && LootLinks.Current.InLevel() ? LootLinks.Current.WorldMaxRarity() : ItemRarity.Eternal;
                for (var rarity = ItemRarity.Uncommon; rarity <= ItemRarity.Astral; rarity++)
                    if (StepGradient.SameColor(color, ColorOf(rarity)))
                        return rarity <= cap ? rarity : ItemRarity.Common;
                return ItemRarity.Common;
            }

            public ItemRarity GetMinRarity()
            {
                var flags = Flags;
                for (var i = 0; i < flags.Length; i++)
                    if (flags[i]) return (ItemRarity)i;
                return ItemRarity.Common;
            }

            public ItemRarity GetMaxRarity()
            {
                var flags = Flags;
                for (var i = flags.Length - 1; i >= 0; i--)
                    if (flags[i]) return (ItemRarity)i;
                return ItemRarity.Common;
            }
        }
    }
}
