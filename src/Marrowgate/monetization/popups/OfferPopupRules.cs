/*
 * Turns the popup JSON into rules whose names are already resolved to catalog offers, groups and
 * weapons, so callers never look up an ID themselves. The first read of Current goes through Read
 * and FromText and is kept in host state; later reads return that object until Current is
 * assigned. FromText deserializes into nullable file records, resolves them entry by entry while
 * collecting problems, and logs those at the end. An IOException or malformed JSON ends in an
 * object with empty lists, not in an exception.
 */
using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The offer popup manager's rules as data, content/offers/popups.json: the popup rules in turn order (each an
/// "ID", its "Popup" offer, "AssociatedPurchase", "HasTimer" with "TimerString", "HasSecondPopup" with
/// "SecondPopup" and "AssociatedPurchaseGroup", "ActivateSideDisplay"), the power-weapon popups ("Weapon" and
/// its "Offer") and the No Ads side button ("Offer", "TimerID"). Unknown names are logged and left out.
/// </summary>
public sealed class OfferPopupRules
{
    public sealed record Rule(string ID, ScriptableIAP Popup, ScriptableIAP? AssociatedPurchase, bool HasTimer, string TimerString,
        bool HasSecondPopup, ScriptableIAP? SecondPopup, ScriptableIAPGroup? AssociatedPurchaseGroup, bool ActivateSideDisplay);
    public sealed record PowerWeapon(ScriptableWeapon Weapon, ScriptableIAP Offer);

    /// <summary>
    /// The file records mirror the JSON, whose property names must match these exactly, case
    /// included. Strings are nullable because an entry may omit them; an omitted flag reads as
    /// false.
    /// </summary>
    sealed record RuleFile(string? ID, string? Popup, string? AssociatedPurchase, bool HasTimer, string? TimerString, bool HasSecondPopup,
        string? SecondPopup, string? AssociatedPurchaseGroup, bool ActivateSideDisplay);
    sealed record WeaponFile(string? Weapon, string? Offer);
    sealed record SideFile(string? Offer, string? TimerID);
    sealed record File(RuleFile[]? Rules, WeaponFile[]? PowerWeapons, SideFile? NoAdsSideButton);

    sealed class Loaded
    {
        public OfferPopupRules? Rules;
    }

    public IReadOnlyList<Rule> Rules { get; private init; } = [];
    public IReadOnlyList<PowerWeapon> PowerWeapons { get; private init; } = [];
    public ScriptableIAP? NoAdsSideOffer { get; private init; }
    public string NoAdsSideTimerID { get; private init; } = "";
    /// <summary>
    /// Filled by FromText only. When the file itself cannot be read, the error is just logged and
    /// this list stays empty.
    /// </summary>
    public List<string> Problems { get; } = new();

    public static OfferPopupRules Current
    {
        // Names are resolved against the catalogs current at this first read; replacing a catalog
        // later does not resolve them again.
        get => HostState<Loaded>.Current.Rules ??= Read(Path.Combine(OfferCatalog.DefaultFolder, "popups.json"));
        set => HostState<Loaded>.Current.Rules = value;
    }

    static OfferPopupRules Read(string path)
    {
        // System.IO.File is spelled out because the nested File record hides the short name.
        try { return FromText(System.IO.File.ReadAllText(path), OfferCatalog.Current, ItemCatalog.Current); }
        catch (IOException e)
        {
            Log.Error($"Offer popups {path} could not be read: {e.Message}");
            return new OfferPopupRules();
        }
    }

    public static OfferPopupRules FromText(string json, OfferCatalog offers, ItemCatalog items)
    {
        var problems = new List<string>();
        // Stays null when the JSON is malformed or is the literal null; the loops below then run
        // over empty arrays.
        File? file = null;
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e) { problems.Add($"the file does not read ({e.Message})"); }
        // Returns null in two cases: an empty ID is a field left out and passes silently, while an
        // unknown ID also adds a problem.
        ScriptableIAP? Offer(string? id, string what)
        {
            if (string.IsNullOrEmpty(id)) return null;
            var offer = offers.Find(id);
            if (offer is null) problems.Add($"{what} names the unknown offer \"{id}\"");
            return offer;
        }
        var rules = new List<Rule>();
        foreach (var r in file?.Rules ?? [])
        {
            var what = "the rule " + r.ID;
            // The popup is the one offer a rule cannot do without. It is resolved first, so a
            // dropped rule reports nothing about its other names; an unknown second popup or
            // associated purchase leaves the rule in with a null there.
            if (Offer(r.Popup, what) is not { } popup) continue;
            var group = string.IsNullOrEmpty(r.AssociatedPurchaseGroup) ? null : offers.Groups.FirstOrDefault(g => g.ID == r.AssociatedPurchaseGroup);
            if (group is null && !string.IsNullOrEmpty(r.AssociatedPurchaseGroup)) problems.Add($"{what} names the unknown group \"{r.AssociatedPurchaseGroup}\"");
            rules.Add(new Rule(r.ID ?? "", popup, Offer(r.AssociatedPurchase, what), r.HasTimer, r.TimerString ?? "", r.HasSecondPopup,
                Offer(r.SecondPopup, what), group, r.ActivateSideDisplay));
        }
        var weapons = new List<PowerWeapon>();
        foreach (var w in file?.PowerWeapons ?? [])
        {
            // The weapon is checked before the offer, so an entry with both names unknown reports
            // only the weapon.
            var weapon = items.Weapons.FirstOrDefault(x => x.ID == w.Weapon);
            if (weapon is null) problems.Add($"a power-weapon popup names the unknown weapon \"{w.Weapon}\"");
            else if (Offer(w.Offer, "the power-weapon popup " + w.Weapon) is { } offer) weapons.Add(new PowerWeapon(weapon, offer));
        }
        var rulesRead = new OfferPopupRules
        {
            Rules = rules,
            PowerWeapons = weapons,
            NoAdsSideOffer = Offer(file?.NoAdsSideButton?.Offer, "the No Ads side button"),
            NoAdsSideTimerID = file?.NoAdsSideButton?.TimerID ?? "",
        };
        // Must come after the object is built: resolving the No Ads offer in the initializer above
        // can still add a problem.
        foreach (var problem in problems)
        {
            rulesRead.Problems.Add(problem);
            Log.Error("Offer popups: " + problem);
        }
        return rulesRead;
    }
}
