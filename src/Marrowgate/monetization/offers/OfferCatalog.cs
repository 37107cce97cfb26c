/*
 * Reads offers and offer groups from JSON texts and answers lookups by ID. Current loads the
 * folder on first use and keeps the result; LoadFolder collects the texts and FromTexts does the
 * work. It takes three passes over the files, parsing, ReadOffers and ReadGroups, in that order
 * because groups hold references to offer objects already in the list. Both readers add to the one
 * catalogue being built, so IDs must be unique across files, not just within one. Find and a group
 * return the same ScriptableIAP object, so a listener added through one hears an unlock made
 * through the other.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Meta;

/// <summary>
/// The authored offers and their groups, read from content/offers/*.json: each file an object with "Offers" (a
/// list of offers: "ID", "IAPStatusString", "ProductIDAndroid", "ProductIDIOS", "ProductType", "DisplayPrice",
/// "AssociatedLoot" as a loot drop, "AllSkins" by identifier) and "Groups" (each an "ID" and "AllIAPs" by offer ID).
/// A bad entry is reported with its file and entry and left out; the rest is kept.
/// </summary>
public sealed class OfferCatalog
{
    public const string NoAdsGroup = "NoAds";
    /// <summary>
    /// Upper bound of the check in ReadOffers: 3 is accepted, 4 is reported and left out.
    /// </summary>
    const int HighestProductType = 3;

    sealed class Loaded
    {
        public OfferCatalog? Catalog;
    }

    readonly List<ScriptableIAP> offers = new();
    readonly Dictionary<string, ScriptableIAPGroup> groups = new(StringComparer.Ordinal);

    public IReadOnlyList<ScriptableIAP> Offers => offers;
    public IReadOnlyCollection<ScriptableIAPGroup> Groups => groups.Values;

    /// <summary>The problems found while reading, one line each.</summary>
    public List<string> Problems { get; } = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "offers");

    /// <summary>The game's offers, read from <see cref="DefaultFolder"/> on first use; tests may set their own.</summary>
    public static OfferCatalog Current
    {
        get => HostState<Loaded>.Current.Catalog ??= LoadFolder(DefaultFolder, ItemCatalog.Current);
        set => HostState<Loaded>.Current.Catalog = value;
    }

    /// <summary>
    /// Also used while reading, to catch repeated IDs and to resolve group members, so an offer
    /// must be in the list as soon as it is accepted.
    /// </summary>
    public ScriptableIAP? Find(string id) => offers.FirstOrDefault(o => o.ID == id);

    /// <summary>A group by its ID; an empty group when there is none.</summary>
    public ScriptableIAPGroup Group(string id) => groups.GetValueOrDefault(id) ?? new ScriptableIAPGroup { ID = id };

    public static OfferCatalog LoadFolder(string folder, ItemCatalog items) =>
        FromTexts(Utility.ContentFiles.ReadJsonFolder(folder, "Offers"), items);

    public static OfferCatalog FromTexts(IEnumerable<(string File, string Json)> files, ItemCatalog items)
    {
        var catalog = new OfferCatalog();
        var read = files.ToList();
        var parsed = new List<(string File, JsonObject Root)>();
        foreach (var (file, json) in read)
        {
            try
            {
                // Valid JSON can still be an array or null; such a file is reported and the others
                // are still read.
                if (JsonNode.Parse(json) is JsonObject root) parsed.Add((file, root));
                else catalog.Report(file, "the file", "is not an object of offers and groups");
            }
            catch (JsonException e) { catalog.Report(file, "the file", $"does not read ({e.Message})"); }
        }
        // Every offer first, so a group may name an offer of another file.
        foreach (var (file, root) in parsed) catalog.ReadOffers(file, root["Offers"] as JsonArray, items);
        foreach (var (file, root) in parsed) catalog.ReadGroups(file, root["Groups"] as JsonArray);
        return catalog;
    }

    void ReadOffers(string file, JsonArray? list, ItemCatalog items)
    {
        // A file may hold just groups: without an "Offers" array the cast in FromTexts gives null,
        // and there is nothing to read.
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var name = $"offer {i}";
            try
            {
                if (list[i] is not JsonObject o) { Report(file, name, "is not an offer"); continue; }
                var id = Text(o, "ID");
                if (id.Length == 0) { Report(file, name, "has no ID"); continue; }
                name = id;
                // The list spans the files read so far, so when two files use one ID the earlier
                // offer stays.
                if (Find(id) is not null) { Report(file, name, $"repeats the ID {id}"); continue; }
                var status = Text(o, "IAPStatusString");
                var product = Text(o, "ProductIDAndroid");
                // The status key stores the taken flag and the shown counter, and UnlockThis
                // queues the payout by the product identifier, so an offer lacking either is
                // refused.
                if (status.Length == 0 || product.Length == 0) { Report(file, name, "needs an \"IAPStatusString\" and a \"ProductIDAndroid\""); continue; }
                var type = o["ProductType"]?.GetValue<int>() ?? 0;
                if (type is < 0 or > HighestProductType) { Report(file, name, $"has the unknown ProductType {type}"); continue; }
                // By now name holds the ID, so loot problems are reported under the offer and not
                // under its index.
                var reader = new LootTableCatalog.TableReader(items, problem => Report(file, name, problem));
                var skins = new List<ScriptableSkin>();
                if (o["AllSkins"] is JsonArray skinIds)
                    foreach (var skinId in skinIds.Select(n => n?.GetValue<string>() ?? ""))
                    {
                        // An unknown skin costs the offer just that skin; an entry that is not
                        // text, such as a number, throws and costs the whole offer.
                        if (items.Skins.FirstOrDefault(s => s.ID == skinId) is { } skin) skins.Add(skin);
                        else Report(file, name, $"names the unknown skin \"{skinId}\"; it is skipped");
                    }
                // Added last, once the loot and skins are read, so an exception on the way leaves
                // no partly read offer in the list.
                offers.Add(new ScriptableIAP
                {
                    ID = id,
                    IAPStatusString = status,
                    ProductIDAndroid = product,
                    ProductIDIOS = Text(o, "ProductIDIOS"),
                    ProductType = type,
                    DisplayPrice = Text(o, "DisplayPrice"),
                    AssociatedLoot = o["AssociatedLoot"] is JsonObject loot ? reader.Drop(loot) : null,
                    AllSkins = skins,
                });
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
            {
                Report(file, name, $"does not read ({e.Message})");
            }
        }
    }

    void ReadGroups(string file, JsonArray? list)
    {
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var name = $"group {i}";
            try
            {
                if (list[i] is not JsonObject o || Text(o, "ID") is not { Length: > 0 } id) { Report(file, name, "is not a group with an ID"); continue; }
                name = id;
                if (groups.ContainsKey(id)) { Report(file, name, $"repeats the ID {id}"); continue; }
                var group = new ScriptableIAPGroup { ID = id };
                if (o["AllIAPs"] is JsonArray members)
                    foreach (var member in members.Select(n => n?.GetValue<string>() ?? ""))
                    {
                        // An offer refused by ReadOffers is unknown here too: with members a, b
                        // and c and b refused, the group keeps a and c and one problem is
                        // reported.
                        if (Find(member) is { } offer) group.AllIAPs.Add(offer);
                        else Report(file, name, $"names the unknown offer \"{member}\"; it is skipped");
                    }
                // Stored once its members are read: a member of the wrong type drops the whole
                // group, and Group then answers with an empty one, whose AreAnyUnlocked is false.
                groups[id] = group;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                Report(file, name, $"does not read ({e.Message})");
            }
        }
    }

    void Report(string file, string entry, string problem)
    {
        var line = $"Offers {file}, {entry}: {problem}";
        Problems.Add(line);
        Log.Error(line);
    }

    /// <summary>
    /// A missing key and a JSON null both give an empty text, which the callers test for required
    /// fields; a value of another type throws to the catch around the entry.
    /// </summary>
    static string Text(JsonObject o, string key) => o[key]?.GetValue<string>() ?? "";
}
