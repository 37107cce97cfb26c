/*
 * Turns authored JSON into loot tables that are looked up by ID. Current loads the folder on first
 * use; FromTexts then parses each file and gives every entry its own TableReader, which resolves
 * item names against the catalogue and builds authored drops, a generator, or both. Failures are
 * contained by level: an unreadable file, a malformed table or an unknown item is reported and
 * left out while its neighbours load. References are resolved during reading, so the item
 * catalogue must be filled beforehand.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The authored loot tables, read from content/loot/*.json (each file a list of tables). Items are named by their
/// identifiers in the item catalogue; a rarity sampler is either a list of rarities (at the standard key times) or
/// an object of rarity -> key time, and the kind gradient likewise ("kinds"). A bad entry is reported with its file
/// and table and left out.
/// </summary>
public sealed class LootTableCatalog
{
    sealed class Loaded
    {
        /// <summary>
        /// Null until Current is first read or set; that null is what triggers loading.
        /// </summary>
        public LootTableCatalog? Catalog;
    }

    /// <summary>
    /// Ordinal keys make IDs case-sensitive, so "Boss" and "boss" are two tables.
    /// </summary>
    readonly Dictionary<string, ScriptableLootTable> tables = new(StringComparer.Ordinal);

    public IReadOnlyCollection<ScriptableLootTable> Tables => tables.Values;

    /// <summary>The problems found while reading, one line each.</summary>
    public List<string> Problems { get; } = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "loot");

    /// <summary>The game's tables, read from <see cref="DefaultFolder"/> on first use; tests may set their own.</summary>
    public static LootTableCatalog Current
    {
        // Tables keep the item objects found at load time, so replacing ItemCatalog.Current later
        // does not update a catalogue that is already loaded.
        get => HostState<Loaded>.Current.Catalog ??= LoadFolder(DefaultFolder, ItemCatalog.Current);
        set => HostState<Loaded>.Current.Catalog = value;
    }

    public ScriptableLootTable? Find(string id) => tables.GetValueOrDefault(id);

    public static LootTableCatalog LoadFolder(string folder, ItemCatalog items) =>
        FromTexts(Utility.ContentFiles.ReadJsonFolder(folder, "Loot tables"), items);

    public static LootTableCatalog FromTexts(IEnumerable<(string File, string Json)> files, ItemCatalog items)
    {
        var catalog = new LootTableCatalog();
        foreach (var (file, json) in files)
        {
            JsonArray? list;
            // Valid JSON with another root, such as an object, becomes null through the cast and
            // is reported by the check below instead of the catch.
            try { list = JsonNode.Parse(json) as JsonArray; }
            catch (JsonException e)
            {
                catalog.Report(file, "the file", $"does not read ({e.Message})");
                continue;
            }
            if (list is null) { catalog.Report(file, "the file", "is not a list of tables"); continue; }
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not JsonObject entry) { catalog.Report(file, $"entry {i}", "is not a table"); continue; }
                var id = Text(entry, "ID");
                var name = id.Length > 0 ? id : $"entry {i}";
                if (id.Length == 0) { catalog.Report(file, name, "has no ID"); continue; }
                // The first table read with an ID wins, so the order of the files matters. A table
                // that failed to read was never stored, and a later one may still take its ID.
                if (catalog.tables.ContainsKey(id)) { catalog.Report(file, name, $"repeats the ID {id}"); continue; }
                // A reader per entry lets the callback attach this file and table name to problems
                // found deep inside.
                var reader = new TableReader(items, problem => catalog.Report(file, name, problem));
                // A value of the wrong type or a bad rarity throws and costs the whole table,
                // because the assignment happens only after Table returns. An unknown item merely
                // calls report and the table survives.
                try { catalog.tables[id] = reader.Table(id, entry); }
                catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
                {
                    catalog.Report(file, name, $"does not read ({e.Message})");
                }
            }
        }
        return catalog;
    }

    void Report(string file, string entry, string problem)
    {
        var line = $"Loot tables {file}, {entry}: {problem}";
        Problems.Add(line);
        Log.Error(line);
    }

    static string Text(JsonObject o, string key) => o[key]?.GetValue<string>() ?? "";

    /// <summary>Reads one table (or one authored drop); unknown items are reported and skipped, the rest stays.</summary>
    internal sealed class TableReader(ItemCatalog items, Action<string> report)
    {
        public ScriptableLootTable Table(string id, JsonObject o)
        {
            var table = new ScriptableLootTable { ID = id };
            // Zero and negative counts become 1; a missing value keeps the table's own default.
            if (o["numLootDropsPer"] is { } n) table.numLootDropsPer = Math.Max(1, n.GetValue<int>());
            if (o["allDrops"] is JsonArray drops)
                foreach (var d in drops.OfType<JsonObject>()) table.allDrops.Add(Drop(d));
            // A table may have both parts. One with neither is reported yet still kept, and falls
            // through to the default generator.
            if (o["rarity"] is JsonObject r) table.rarity = Generator(r);
            else if (table.allDrops.Count == 0) report("has neither \"allDrops\" nor \"rarity\"; it drops a little cash");
            // Catches a generator with no keys, for example when "kinds" is empty or names only
            // unknown kinds. The rebuilt gradient follows the contains flags and always includes
            // currency.
            if (table.rarity.lootDropOptions.Keys.Count == 0) table.rarity.BuildKindGradient();
            return table;
        }

        public ScriptableLootTable.DropRarity Drop(JsonObject d)
        {
            var drop = new ScriptableLootTable.DropRarity
            {
                DisplayedRarity = d["DisplayedRarity"] is { } dr ? RarityOf(dr) : ItemRarity.Common,
                Probability01 = d["Probability01"]?.GetValue<float>() ?? 1f,
                Seed = d["Seed"]?.GetValue<int>() ?? 0,
            };
            // Find reports an unknown ID and returns null, and OfType removes those nulls. An ID
            // listed twice gives two drops.
            drop.WeaponDrops.AddRange(Ids(d["Weapons"]).Select(i => Find(items.Weapons, i, "weapon", w => w.ID)).OfType<ScriptableWeapon>());
            drop.LootDrops.AddRange(Ids(d["Loot"]).Select(i => Find(items.Loot, i, "loot item", l => l.ID)).OfType<ScriptableLoot>());
            drop.CharmDrops.AddRange(Ids(d["Charms"]).Select(i => Find(items.Charms, i, "charm", c => c.ID)).OfType<ScriptableCharm>());
            if (d["Currencies"] is JsonArray currencies)
                foreach (var c in currencies.OfType<JsonObject>())
                    if (Find(items.Currencies, Text(c, "Currency"), "currency", x => x.ID) is { } currency)
                        drop.CurrencyDrops.Add(new ScriptableLootTable.CurrencyDrop(currency, c["NumberCurrency"]?.GetValue<double>() ?? 0));
            // A piece without a "Rarity" is Common; the rarity belongs to this drop, not to the
            // catalogue item.
            if (d["Armor"] is JsonArray armor)
                foreach (var a in armor.OfType<JsonObject>())
                    if (Find(items.Armor, Text(a, "Armor"), "armour piece", x => x.ID) is { } piece)
                        drop.ArmorDrops.Add(new ScriptableLootTable.ArmorRarityDrop(piece, a["Rarity"] is { } ar ? RarityOf(ar) : ItemRarity.Common));
            return drop;
        }

        ScriptableLootTable.ConfigurableRarity Generator(JsonObject r)
        {
            var g = new ScriptableLootTable.ConfigurableRarity();
            if (r["doCurrencyDropWithAllLootDrops"] is { } all) g.doCurrencyDropWithAllLootDrops = all.GetValue<bool>();
            g.containsCharms = r["containsCharms"]?.GetValue<bool>() ?? false;
            g.containsLoot = r["containsLoot"]?.GetValue<bool>() ?? false;
            g.containsWeapons = r["containsWeapons"]?.GetValue<bool>() ?? false;
            g.containsArmor = r["containsArmor"]?.GetValue<bool>() ?? false;
            g.currencyRarityChance = Sampler(r["currencyRarityChance"]);
            g.charmRarityChance = Sampler(r["charmRarityChance"]);
            g.lootRarityChance = Sampler(r["lootRarityChance"]);
            g.weaponRarityChance = Sampler(r["weaponRarityChance"]);
            g.armorRarityChance = Sampler(r["armorRarityChance"]);
            g.overrideCurrencyList = Ids(r["overrideCurrencyList"]).Select(i => Find(items.Currencies, i, "currency", c => c.ID)).OfType<ScriptableCurrency>().ToList();
            g.overrideLootList = Ids(r["overrideLootList"]).Select(i => Find(items.Loot, i, "loot item", l => l.ID)).OfType<ScriptableLoot>().ToList();
            g.overrideWeaponList = Ids(r["overrideWeaponList"]).Select(i => Find(items.Weapons, i, "weapon", w => w.ID)).OfType<ScriptableWeapon>().ToList();
            g.overrideArmorList = Ids(r["overrideArmorList"]).Select(i => Find(items.Armor, i, "armour piece", a => a.ID)).OfType<ScriptableArmor>().ToList();
            g.useCustomCurrencyDropAmountsForOverriddenCurrencyList = r["useCustomCurrencyDropAmountsForOverriddenCurrencyList"]?.GetValue<bool>() ?? false;
            // Only an array of exactly two elements is accepted; with any other length the range
            // stays (0, 0) and no problem is reported.
            if (r["customCurrencyDropAmountRange"] is JsonArray { Count: 2 } range)
                g.customCurrencyDropAmountRange = (range[0]!.GetValue<int>(), range[1]!.GetValue<int>());

            if (r["kinds"] is JsonObject kinds)
            {
                var keys = new List<StepGradient.Key>();
                foreach (var (kind, time) in kinds)
                {
                    // Keys use this generator's own colours, since SampleItemType recognises a
                    // kind by comparing against those fields.
                    var color = kind switch
                    {
                        "Currency" => g.currencyColor,
                        "Charm" => g.charmColor,
                        "Loot" => g.lootColor,
                        "Weapon" => g.weaponColor,
                        "Armor" => g.armorColor,
                        _ => (Engine.Rendering.Color?)null,
                    };
                    if (color is null) { report($"names the unknown kind \"{kind}\""); continue; }
                    // The time is the upper end of the kind's band: {"Currency": 0.4, "Weapon": 1}
                    // gives weapons the stretch from 0.4 to 1.
                    keys.Add(new StepGradient.Key(color.Value, time!.GetValue<float>()));
                    // Naming a kind switches its flag on even if the flag was absent or false,
                    // which keeps GetRarityRange in step with the gradient. A flag that is true
                    // without a key here stays true but adds no band.
                    g.containsCharms |= kind == "Charm";
                    g.containsLoot |= kind == "Loot";
                    g.containsWeapons |= kind == "Weapon";
                    g.containsArmor |= kind == "Armor";
                }
                g.lootDropOptions = new StepGradient(keys);
            }
            else g.BuildKindGradient();
            return g;
        }

        /// <summary>
        /// Builds a rarity sampler from one of three shapes: nothing (default flags), a list
        /// (standard times) or an object (authored times). Any other node throws and the table is
        /// dropped.
        /// </summary>
        ScriptableLootTable.ConfigurableRarity.RarityChance Sampler(JsonNode? node)
        {
            var chance = new ScriptableLootTable.ConfigurableRarity.RarityChance();
            if (node is null)
            {
                chance.BuildGradient();
                return chance;
            }
            var entries = node switch
            {
                JsonArray list => list.Select(n => (Rarity: RarityOf(n!), Time: (float?)null)).ToList(),
                JsonObject map => map.Select(p => (Rarity: RarityOf(JsonValue.Create(p.Key)), Time: (float?)p.Value!.GetValue<float>())).ToList(),
                _ => throw new FormatException("a rarity sampler is a list of rarities or an object of rarity -> key time"),
            };
            // Every flag is overwritten, so a rarity that is not listed is switched off whatever
            // its default.
            chance.HasCommon = entries.Any(e => e.Rarity == ItemRarity.Common);
            chance.HasUncommon = entries.Any(e => e.Rarity == ItemRarity.Uncommon);
            chance.HasRare = entries.Any(e => e.Rarity == ItemRarity.Rare);
            chance.HasEpic = entries.Any(e => e.Rarity == ItemRarity.Epic);
            chance.HasLegendary = entries.Any(e => e.Rarity == ItemRarity.Legendary);
            chance.HasAstral = entries.Any(e => e.Rarity == ItemRarity.Astral);
            // Times come all or none, because the node is either a list or an object. All is also
            // true for no entries, so an empty object takes this path too.
            if (entries.All(e => e.Time is null)) chance.BuildGradient();
            else
                chance.rarityOptions = new StepGradient(entries.Select(e =>
                    new StepGradient.Key(chance.ColorOf(e.Rarity), e.Time ?? ScriptableLootTable.ConfigurableRarity.RarityChance.StandardKeyTimes[(int)e.Rarity])));
            return chance;
        }

        ItemRarity RarityOf(JsonNode node)
        {
            // Numbers become text so that one parse handles 2, "2" and a name. Names must match in
            // case.
            var value = node.GetValueKind() == JsonValueKind.Number ? node.GetValue<int>().ToString() : node.GetValue<string>();
            // TryParse accepts numbers that name no member, so the upper bound is needed to reject
            // values past Astral.
            if (Enum.TryParse<ItemRarity>(value, out var rarity) && rarity <= ItemRarity.Astral) return rarity;
            throw new FormatException($"\"{value}\" is not a rarity from Common to Astral");
        }

        /// <summary>
        /// Anything but an array counts as an empty list, and blank entries are dropped without a
        /// report.
        /// </summary>
        static IEnumerable<string> Ids(JsonNode? node) =>
            node is JsonArray list ? list.Select(n => n?.GetValue<string>() ?? "").Where(s => s.Length > 0) : [];

        T? Find<T>(List<T> source, string id, string kind, Func<T, string> idOf) where T : class
        {
            // Takes the first item with exactly this ID. Null tells the caller to skip the
            // reference, which has already been reported.
            var found = source.FirstOrDefault(x => idOf(x) == id);
            if (found is null) report($"names the unknown {kind} \"{id}\"; it is skipped");
            return found;
        }
    }
}
