/*
 * Rolls random drops for a loot table. One draw is looked up in a step gradient whose colours
 * stand for item kinds, and the colour found selects the branch that samples a rarity and picks an
 * item from an override list or the catalogue. Currency follows, either beside the item or as the
 * whole drop, and further samples are joined by recursion. The gradient has to be built before
 * sampling, by BuildKindGradient or by assigning lootDropOptions. Every roll takes its numbers
 * from the Random passed in, so the order of the draws is part of the result.
 */
using Marrowgate.Managers;

using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

public sealed partial class ScriptableLootTable
{
    /// <summary>
    /// The generator of a table without authored drops: a step gradient of item kinds picks what falls, per-kind
    /// rarity samplers pick its rarity, the catalogues supply an item of it, and currencies come from fixed tables.
    /// </summary>
    public sealed partial class ConfigurableRarity
    {
        /// <summary>
        /// A key's time is the upper end of its band, and the band begins at the key before it.
        /// With all five kinds present, weapons cover 0.5 to 0.65, a width of 0.15.
        /// </summary>
        public const float CurrencyKeyTime = 0.15f;
        public const float CharmKeyTime = 0.35f;
        public const float LootKeyTime = 0.5f;
        public const float WeaponKeyTime = 0.65f;
        public const float ArmorKeyTime = 0.8f;
        /// <summary>Share of weapon rolls (the second draw at or above it) on which melee weapons need a melee weapon equipped.</summary>
        public const double MeleeFilterDraw = 0.6;

        public static readonly Color DefaultCurrencyColor = new(1f, 0.706f, 0.098f);
        public static readonly Color DefaultCharmColor = new(0.776f, 0.114f, 1f);
        public static readonly Color DefaultLootColor = new(0.114f, 1f, 0.157f);
        public static readonly Color DefaultWeaponColor = new(0.165f, 0.165f, 0.165f);
        public static readonly Color DefaultArmorColor = new(1f, 1f, 1f);

        /// <summary>
        /// These colours act as tags: the sampled colour is compared with them to choose a branch,
        /// so the five must stay distinct. The gradient holds its own copies, so changing a colour
        /// after the gradient is built leaves a key that no branch recognises.
        /// </summary>
        public Color currencyColor = DefaultCurrencyColor;
        public Color charmColor = DefaultCharmColor;
        public Color lootColor = DefaultLootColor;
        public Color weaponColor = DefaultWeaponColor;
        public Color armorColor = DefaultArmorColor;
        public bool doCurrencyDropWithAllLootDrops = true;
        public RarityChance currencyRarityChance = new();
        public List<ScriptableCurrency> overrideCurrencyList = new();
        public bool useCustomCurrencyDropAmountsForOverriddenCurrencyList;
        /// <summary>
        /// Passed straight to Random.Next, so X can be drawn and Y cannot unless they are equal; X
        /// above Y throws.
        /// </summary>
        public (int X, int Y) customCurrencyDropAmountRange;
        public bool containsCharms;
        public RarityChance charmRarityChance = new();
        public bool containsLoot;
        public RarityChance lootRarityChance = new();
        public List<ScriptableLoot> overrideLootList = new();
        public bool containsWeapons;
        public RarityChance weaponRarityChance = new();
        public List<ScriptableWeapon> overrideWeaponList = new();
        public bool containsArmor;
        public RarityChance armorRarityChance = new();
        public List<ScriptableArmor> overrideArmorList = new();

        /// <summary>The item-kind gradient; each key's colour is one kind's key colour.</summary>
        public StepGradient lootDropOptions = new([]);

        /// <summary>Builds the kind gradient from the contains flags, at the standard times.</summary>
        public void BuildKindGradient()
        {
            // Currency gets its key whatever the flags say, so the gradient is never empty. Keys
            // go in by rising time because RescaleWeaponBand reads the previous key as the lower
            // edge of the weapon band.
            var keys = new List<StepGradient.Key> { new(currencyColor, CurrencyKeyTime) };
            if (containsCharms) keys.Add(new(charmColor, CharmKeyTime));
            if (containsLoot) keys.Add(new(lootColor, LootKeyTime));
            if (containsWeapons) keys.Add(new(weaponColor, WeaponKeyTime));
            if (containsArmor) keys.Add(new(armorColor, ArmorKeyTime));
            lootDropOptions = new StepGradient(keys);
        }

        /// <summary>The drop and rarity factors of weapons in the active world (1 and 1 without a world manager).</summary>
        static (float Drop, float Rarity) WorldFactors()
        {
            if (LootLinks.Current.WorldIndex() is not { } index) return (1f, 1f);
            // The last arm takes every index outside 0 to 6, so worlds beyond the seventh use the
            // factors of world 7.
            var (drop, rarity) = index switch
            {
                0 => (1d, 1d),
                1 => (Tunevault.GunDropFactorWorld1.Value, Tunevault.GunRarityWorld1.Value),
                2 => (Tunevault.GunDropFactorWorld2.Value, Tunevault.GunRarityWorld2.Value),
                3 => (Tunevault.GunDropFactorWorld3.Value, Tunevault.GunRarityWorld3.Value),
                4 => (Tunevault.GunDropFactorWorld4.Value, Tunevault.GunRarityWorld4.Value),
                5 => (Tunevault.GunDropFactorWorld5.Value, Tunevault.GunRarityWorld5.Value),
                6 => (Tunevault.GunDropFactorWorld6.Value, Tunevault.GunRarityWorld6.Value),
                _ => (Tunevault.GunDropFactorWorld7.Value, Tunevault.GunRarityWorld7.Value),
            };
            return ((float)drop, (float)rarity);
        }

        /// <summary>
        /// Moves the weapon band to the top of the range with f times its width and scales the other bands into
        /// the rest. A factor of about 1, fewer than two keys or no weapon key leave the gradient as it is.
        /// </summary>
        public static StepGradient RescaleWeaponBand(StepGradient gradient, Color weaponColor, float f)
        {
            // The tolerance grows with f, so rounding noise in a factor near 1 does not trigger a
            // rescale. The same instance is returned here, not a copy.
            if (MathF.Abs(1f - f) < 1e-6f * MathF.Max(MathF.Abs(f), 1f) || gradient.Keys.Count < 2) return gradient;
            var keys = gradient.Keys;
            var k = -1;
            for (var i = 0; i < keys.Count; i++)
                if (StepGradient.SameColor(keys[i].Color, weaponColor)) { k = i; break; }
            if (k < 0) return gradient;
            // The first key's band starts at 0, so its time is already its width.
            var w = k == 0 ? keys[k].Time : keys[k].Time - keys[k - 1].Time;
            // j becomes the latest time among the other keys, which the scaling below maps to the
            // lower edge of the new weapon band.
            var j = 0f;
            for (var i = 0; i < keys.Count; i++)
                if (i != k) j = MathF.Max(j, keys[i].Time);
            var rescaled = new List<StepGradient.Key>();
            for (var i = 0; i < keys.Count; i++)
            {
                if (i == k) continue;
                // With the five standard keys and f = 2, w is 0.15 and j is 0.8, so the others
                // shrink into 1 - 0.3 = 0.7: currency moves from 0.15 to 0.13125 and armour from
                // 0.8 to 0.7, leaving weapons 0.7 to 1. If f * w reaches 1, no other key keeps a
                // positive time and only weapons remain. With f = 0 the others stretch up to 1 and
                // the weapon band has no width.
                var time = j > 0 ? (1f - f * w) * (keys[i].Time / j) : 0f;
                if (time > 0) rescaled.Add(keys[i] with { Time = time });
            }
            rescaled.Add(keys[k] with { Time = 1f });
            return new StepGradient(rescaled);
        }

        /// <summary>Generates one drop (and joins further samples when asked), drawing from the generator in a fixed order.</summary>
        public DropRarity SampleItemType(Random random, int numSamples, int seed, float overrideDropFactor, float overrideRarityFactor,
            bool restrictWeaponDropRarityToWorldRarity)
        {
            // Adding, removing or moving a draw anywhere below changes what the same seed
            // produces. The number of draws also depends on the branch taken and on whether it
            // finds candidates.
            var t = random.NextDouble();
            var (dropFactor, rarityFactor) = WorldFactors();
            // Exactly -1 means no override; 0 is a real factor and squeezes the weapon band to
            // nothing.
            if (overrideDropFactor != -1f) dropFactor = overrideDropFactor;
            if (overrideRarityFactor != -1f) rarityFactor = overrideRarityFactor;
            // Works on a copy, so the table's own gradient keeps its authored times and each
            // sample rescales from them.
            var working = RescaleWeaponBand(lootDropOptions.Copy(), weaponColor, dropFactor);

            var c = working.Evaluate((float)t);
            // Stays null until a kind branch samples a rarity; null further down means the roll
            // landed on currency.
            ItemRarity? r = null;
            var weapons = new List<ScriptableWeapon>();
            var currencies = new List<CurrencyDrop>();
            var loot = new List<ScriptableLoot>();
            var charms = new List<ScriptableCharm>();
            var armor = new List<ArmorRarityDrop>();
            var catalog = LootLinks.Current.Catalog();
            var inLevel = LootLinks.Current.InLevel();

            if (StepGradient.SameColor(c, charmColor))
            {
                var rarity = charmRarityChance.SampleRarity(random, 1f, false);
                r = rarity;
                var candidates = catalog.Charms.Where(x => x.Rarity == rarity).ToList();
                if (candidates.Count > 0) charms.Add(candidates[random.Next(0, candidates.Count)]);
            }
            if (StepGradient.SameColor(c, weaponColor))
            {
                var rarity = weaponRarityChance.SampleRarity(random, rarityFactor, restrictWeaponDropRarityToWorldRarity);
                r = rarity;
                // Drawn before the loadout is consulted, so equipment does not change whether this
                // number is consumed. About 40% of weapon rolls reach the 0.6 threshold and lose
                // their melee candidates when no plain melee weapon is equipped.
                var m = random.NextDouble();
                // The restricted-drop filter applies to the catalogue only; a weapon named in the
                // override list can drop even if it is marked as restricted.
                var source = overrideWeaponList.Count > 0 ? overrideWeaponList : catalog.Weapons.Where(x => !x.IsRestrictedDrop);
                // ToList builds a fresh list, so the RemoveAll below cannot alter the override
                // list or the catalogue.
                var candidates = source.Where(x => x.Rarity == rarity).ToList();
                if (m >= MeleeFilterDraw && !LootLinks.Current.LoadoutHasPlainMelee())
                    candidates.RemoveAll(x => x.Template.WeaponType == ScriptableCharm.CharmWeaponType.Melee);
                if (candidates.Count > 0)
                {
                    var weapon = candidates[random.Next(0, candidates.Count)];
                    // A restricted pick turns the roll into a loot roll: c changes here and the
                    // loot test further down then matches.
                    if (inLevel && LootLinks.Current.IsRestricted(weapon.ID)) c = lootColor;
                    else
                    {
                        weapons.Add(weapon);
                        // Counted at the moment of the roll, so later samples of the same call
                        // check restrictions with this weapon already counted.
                        if (inLevel) LootLinks.Current.AddTempDropRestriction(weapon.ID);
                    }
                }
            }
            if (StepGradient.SameColor(c, armorColor))
            {
                var rarity = armorRarityChance.SampleRarity(random, 1f, false);
                r = rarity;
                // Unlike the other kinds, armour is not filtered by the sampled rarity. Any piece
                // of the source can be picked, and the rarity travels beside it in the
                // ArmorRarityDrop.
                var source = overrideArmorList.Count > 0 ? overrideArmorList : catalog.Armor.Where(x => !x.IsRestrictedDrop).ToList();
                if (source.Count > 0)
                {
                    var piece = source[random.Next(0, source.Count)];
                    if (inLevel && LootLinks.Current.IsRestricted(piece.ID)) c = lootColor;
                    else
                    {
                        armor.Add(new ArmorRarityDrop(piece, rarity));
                        if (inLevel) LootLinks.Current.AddTempDropRestriction(piece.ID);
                    }
                }
            }
            // Must stay after the weapon and armour tests, which may have rewritten c to
            // lootColor. The rarity sampled here then replaces theirs in r. A redirected roll
            // comes through here even when containsLoot is false.
            if (StepGradient.SameColor(c, lootColor))
            {
                var rarity = lootRarityChance.SampleRarity(random, 1f, false);
                r = rarity;
                var source = overrideLootList.Count > 0 ? overrideLootList : catalog.Loot;
                var candidates = source.Where(x => x.Rarity == rarity).ToList();
                if (candidates.Count > 0) loot.Add(candidates[random.Next(0, candidates.Count)]);
            }

            var currencyDue = doCurrencyDropWithAllLootDrops;
            // A currency roll samples its own rarity and pays out whatever the flag says. When
            // currency accompanies an item, it reuses the item's rarity and makes no extra rarity
            // draw.
            if (r is null)
            {
                r = currencyRarityChance.SampleRarity(random, 1f, false);
                currencyDue = true;
            }
            if (currencyDue) AddCurrencies(random, r.Value, currencies);

            // The shown rarity can only be raised by the currencies: a Common item beside an Epic
            // currency displays as Epic. The amounts were already fixed from r and do not change.
            var displayed = r.Value;
            foreach (var drop in currencies)
                if (drop.Currency is { } currency && (ItemRarity)currency.CurrencyRarity > displayed) displayed = (ItemRarity)currency.CurrencyRarity;

            var result = new DropRarity(displayed, 1f, weapons, currencies, loot, charms, armor, seed);
            // Recursion continues with the same Random, so joined samples differ although they
            // carry the same seed value. Three samples nest three calls deep; zero or a negative
            // count still yields one drop.
            if (numSamples > 1)
                result.Join(SampleItemType(random, numSamples - 1, seed, overrideDropFactor, overrideRarityFactor, restrictWeaponDropRarityToWorldRarity));
            return result;
        }

        /// <summary>
        /// Appends the currency for rarity r: one random entry of the override list if there is
        /// one, otherwise the fixed tables. Upper bounds of Random.Next are exclusive, so Next(5,
        /// 10) gives 5 to 9.
        /// </summary>
        void AddCurrencies(Random random, ItemRarity r, List<CurrencyDrop> drops)
        {
            if (overrideCurrencyList.Count > 0)
            {
                var amount = useCustomCurrencyDropAmountsForOverriddenCurrencyList
                    ? random.Next(customCurrencyDropAmountRange.X, customCurrencyDropAmountRange.Y)
                    : r switch
                    {
                        ItemRarity.Common => random.Next(5, 10),
                        ItemRarity.Uncommon => random.Next(15, 25),
                        ItemRarity.Rare => random.Next(25, 35),
                        ItemRarity.Epic => random.Next(30, 35),
                        ItemRarity.Legendary => random.Next(35, 40),
                        _ => 10,
                    };
                // The amount was drawn above, before the currency is chosen here; swapping the two
                // would change seeded results.
                drops.Add(new CurrencyDrop(overrideCurrencyList[random.Next(0, overrideCurrencyList.Count)], amount));
                return;
            }

            // A lookup may return null, and the drop is still added with its amount, so readers of
            // the list must allow for a missing currency.
            var cash = LootLinks.Current.Currency(CurrencyManager.CashID);
            var skulls = LootLinks.Current.Currency(CurrencyManager.SkullsID);
            var gems = LootLinks.Current.Currency(CurrencyManager.GemsID);
            var lowLevel = LootLinks.Current.HighestCompletedLevel() <= 20;
            void Add(ScriptableCurrency? currency, int amount) => drops.Add(new CurrencyDrop(currency, amount));
            void Ticket(int min, int max)
            {
                var tickets = LootLinks.Current.ArmorTickets();
                // Without tickets the pick consumes no draw, but the amount below still does.
                var ticket = tickets.Count > 0 ? tickets[random.Next(0, tickets.Count)] : null;
                Add(ticket, random.Next(min, max));
            }

            switch (r)
            {
                case ItemRarity.Common:
                    Add(cash, random.Next(5, 10));
                    break;
                case ItemRarity.Uncommon:
                {
                    // The sub-roll comes before the amounts. Half of these rolls, those with 0,
                    // add 1 or 2 tickets.
                    var sub = random.Next(0, 2);
                    Add(cash, random.Next(15, 25));
                    if (sub != 1) Ticket(1, 3);
                    break;
                }
                case ItemRarity.Rare:
                {
                    var sub = random.Next(0, 2);
                    Add(cash, random.Next(25, 35));
                    Add(skulls, random.Next(2, 5));
                    if (sub != 1) Ticket(2, 5);
                    break;
                }
                case ItemRarity.Epic:
                {
                    // Three equally likely outcomes follow the cash: 0 gives skulls, 1 gives
                    // skulls and 5 to 9 tickets, 2 gives gems alone.
                    var sub = random.Next(0, 3);
                    Add(cash, random.Next(30, 35));
                    if (sub == 2)
                    {
                        Add(gems, lowLevel ? random.Next(5, 7) : random.Next(2, 4));
                        break;
                    }
                    Add(skulls, random.Next(4, 7));
                    if (sub == 1) Ticket(5, 10);
                    break;
                }
                case ItemRarity.Legendary:
                {
                    // After the cash, 2 gives the larger gem amount alone, while 0 and 1 give
                    // fewer gems plus tickets. For 0 the two ticket draws are independent, so both
                    // may land on the same slot; for 1 there is a single stack of 10 to 14.
                    var sub = random.Next(0, 3);
                    Add(cash, random.Next(35, 40));
                    if (sub == 2)
                    {
                        Add(gems, lowLevel ? random.Next(7, 10) : random.Next(3, 5));
                        break;
                    }
                    Add(gems, lowLevel ? random.Next(4, 7) : random.Next(2, 4));
                    if (sub == 0)
                    {
                        Ticket(5, 10);
                        Ticket(5, 10);
                    }
                    else Ticket(10, 15);
                    break;
                }
            }
        }

        /// <summary>The lowest and highest rarity the contained kinds can yield (loot only when asked).</summary>
        public (int Min, int Max) GetRarityRange(bool includeLoot)
        {
            // The bounds start inverted so that the first kind taken sets them. If no kind counts,
            // the result is (5, 0), with the minimum above the maximum. Currency is not
            // considered.
            var min = 5;
            var max = 0;
            void Take(RarityChance chance)
            {
                min = Math.Min(min, (int)chance.GetMinRarity());
                max = Math.Max(max, (int)chance.GetMaxRarity());
            }
            if (containsArmor) Take(armorRarityChance);
            if (containsLoot && includeLoot) Take(lootRarityChance);
            if (containsWeapons) Take(weaponRarityChance);
            if (containsCharms) Take(charmRarityChance);
            return (min, max);
        }
    }
}
