/*
 * Turns the bundle JSON into typed bundle objects, each already linked to its buying offer and its
 * equipment. Current reads it on first use through Read and FromText and keeps the result, so
 * later uses share the same objects. FromText needs the offer and item catalogues first, since
 * each entry is resolved against them as it is read. An entry passes its checks in order, its
 * shared values are gathered in Common, and a bundle of its kind is filled from them and added; a
 * failed check goes to Report and the loop moves on.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.Meta;

/// <summary>
/// The authored bundles, read from content/offers/bundles.json ("Bundles": each a "Kind" of Weapon, Armor,
/// WeaponArmor or Currency, its "ID", "AnalyticsID", "TriggerType" (InGame, InSewer, Either), the conditions
/// "SessionNumber", "LevelNumber", "DayNumber", "SewerVisits", "MinPlayTimeInSeconds", the "CashAmount" and
/// "GemAmount", "DiscountPercent", "TimerInSeconds", the buying offer "AssociatedConsumableIAP" and its "Weapon"
/// and "Armor"). A bad entry is logged and left out; the rest is kept.
/// </summary>
public sealed class BundleCatalog
{
    public const string FileName = "bundles.json";

    /// <summary>
    /// Private and nested, so HostState&lt;Loaded&gt; here is a different type from the one
    /// OfferCatalog uses under the same name.
    /// </summary>
    sealed class Loaded
    {
        public BundleCatalog? Catalog;
    }

    readonly List<ScriptableBaseBundle> bundles = new();
    public IReadOnlyList<ScriptableBaseBundle> Bundles => bundles;
    public List<string> Problems { get; } = new();

    public static BundleCatalog Current
    {
        get => HostState<Loaded>.Current.Catalog ??= Read(Path.Combine(OfferCatalog.DefaultFolder, FileName));
        set => HostState<Loaded>.Current.Catalog = value;
    }

    static BundleCatalog Read(string path)
    {
        // The file is read before the two catalogues are asked for. A missing file or folder is an
        // IOException: it is logged but not listed in Problems, and Current then keeps the empty
        // catalogue without trying again.
        try { return FromText(File.ReadAllText(path), OfferCatalog.Current, ItemCatalog.Current); }
        catch (IOException e)
        {
            Log.Error($"Bundles {path} could not be read: {e.Message}");
            return new BundleCatalog();
        }
    }

    public static BundleCatalog FromText(string json, OfferCatalog offers, ItemCatalog items)
    {
        var catalog = new BundleCatalog();
        JsonArray? list = null;
        try { list = (JsonNode.Parse(json) as JsonObject)?["Bundles"] as JsonArray; }
        catch (JsonException e) { catalog.Report("the file", $"does not read ({e.Message})"); }
        // Text that fails to parse leaves list null, so the loop is skipped and the empty
        // catalogue is returned with its problem.
        for (var i = 0; list is not null && i < list.Count; i++)
        {
            var name = $"bundle {i}";
            try
            {
                if (list[i] is not JsonObject o || Text(o, "ID") is not { Length: > 0 } id) { catalog.Report(name, "is not a bundle with an ID"); continue; }
                name = id;
                // Compares with accepted bundles: the first valid entry keeps the ID, and an entry
                // left out earlier does not reserve it.
                if (catalog.bundles.Any(b => b.ID == id)) { catalog.Report(name, "repeats its ID"); continue; }
                if (!Enum.TryParse<ScriptableBaseBundle.TriggerType>(Text(o, "TriggerType"), out var trigger)) { catalog.Report(name, $"has the unknown TriggerType \"{Text(o, "TriggerType")}\""); continue; }
                var offer = offers.Find(Text(o, "AssociatedConsumableIAP"));
                if (offer is null) { catalog.Report(name, $"names the unknown offer \"{Text(o, "AssociatedConsumableIAP")}\""); continue; }
                var weaponId = Text(o, "Weapon");
                var armorId = Text(o, "Armor");
                var weapon = items.Weapons.FirstOrDefault(w => w.ID == weaponId);
                var armor = items.Armor.FirstOrDefault(a => a.ID == armorId);
                var kind = Text(o, "Kind");
                // The "or" belongs to the pattern and binds before &&, so the weapon is required
                // for both kinds. An Armor entry without a weapon passes here, and a Currency
                // entry passes this check and the next.
                if (kind is "Weapon" or "WeaponArmor" && weapon is null) { catalog.Report(name, $"names the unknown weapon \"{weaponId}\""); continue; }
                if (kind is "Armor" or "WeaponArmor" && armor is null) { catalog.Report(name, $"names the unknown armour \"{armorId}\""); continue; }
                // The ?? defaults replace a missing value, not a zero: without TimerInSeconds the
                // countdown is 86400 seconds, a full day, while a written 0 stays 0.
                var common = new Common(id, Text(o, "AnalyticsID") is { Length: > 0 } a ? a : id, trigger, Int(o, "SessionNumber"), Int(o, "LevelNumber"),
                    Int(o, "DayNumber"), Int(o, "SewerVisits"), (float?)o["MinPlayTimeInSeconds"]?.GetValue<double>() ?? 0f, Int(o, "CashAmount"), Int(o, "GemAmount"),
                    (float?)o["DiscountPercent"]?.GetValue<double>() ?? ScriptableBaseBundle.DefaultDiscount,
                    o["TimerInSeconds"]?.GetValue<int>() ?? ScriptableBaseBundle.DefaultTimerSeconds, offer);
                ScriptableBaseBundle? bundle = kind switch
                {
                    "Weapon" => common.Fill(new ScriptableWeaponBundle { Weapon = weapon }),
                    "Armor" => common.Fill(new ScriptableArmorBundle { Armor = armor }),
                    "WeaponArmor" => common.Fill(new ScriptableWeaponArmorBundle { Weapon = weapon, Armor = armor }),
                    "Currency" => common.Fill(new ScriptableCurrencyBundle { TicketAmount = Int(o, "TicketAmount") }),
                    _ => null,
                };
                if (bundle is null) { catalog.Report(name, $"has the unknown Kind \"{kind}\""); continue; }
                catalog.bundles.Add(bundle);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
            {
                // A value of the wrong type, such as text for LevelNumber, throws before the
                // bundle is added, so just this entry is lost.
                catalog.Report(name, $"does not read ({e.Message})");
            }
        }
        return catalog;
    }

    /// <summary>The fields every kind shares, copied onto a new bundle of a kind.</summary>
    sealed record Common(string ID, string AnalyticsID, ScriptableBaseBundle.TriggerType Trigger, int Session, int Level, int Day, int Visits,
        float PlayTime, int Cash, int Gems, float Discount, int Timer, ScriptableIAP Offer)
    {
        /// <summary>
        /// Writes into the bundle it is given and returns it as the base type. A new shared field
        /// must be added to Common and assigned here, or it keeps the base class's default.
        /// </summary>
        public ScriptableBaseBundle Fill(ScriptableBaseBundle bundle)
        {
            bundle.ID = ID;
            bundle.AnalyticsID = AnalyticsID;
            bundle.ThisTriggerType = Trigger;
            bundle.SessionNumber = Session;
            bundle.LevelNumber = Level;
            bundle.DayNumber = Day;
            bundle.SewerVisits = Visits;
            bundle.MinPlayTimeInSeconds = PlayTime;
            bundle.CashAmount = Cash;
            bundle.GemAmount = Gems;
            bundle.DiscountPercent = Discount;
            bundle.TimerInSeconds = Timer;
            bundle.AssociatedConsumableIAP = Offer;
            return bundle;
        }
    }

    void Report(string entry, string problem)
    {
        var line = $"Bundles {FileName}, {entry}: {problem}";
        Problems.Add(line);
        Log.Error(line);
    }

    /// <summary>
    /// A missing key or a JSON null gives an empty text for the caller to judge; a value that is
    /// not a string throws and ends that entry.
    /// </summary>
    static string Text(JsonObject o, string key) => o[key]?.GetValue<string>() ?? "";

    static int Int(JsonObject o, string key) => o[key]?.GetValue<int>() ?? 0;
}
