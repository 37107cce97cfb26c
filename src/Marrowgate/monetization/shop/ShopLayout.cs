/*
 * Builds the shop's contents from JSON, with offer, group and currency IDs replaced by the catalog
 * objects they name. Current loads lazily through Read and FromText and keeps the layout in host
 * state until it is assigned. FromText handles rotations, sections and gifts in turn, each with
 * its own rule for what is dropped, and gathers problems that are then both stored on the layout
 * and logged. Malformed JSON gives an empty layout with one problem; an IOException gives an empty
 * layout and only a log line.
 */
using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// What the shop sells, read from content/shop/shop.json: the featured rotation (offer groups shown a day each and
/// its timer), rows of offers under a title, and the free gifts (timer, currency, amount, and whether an ad pays
/// it). An unknown offer, group or currency is logged and left out; the rest is kept.
/// </summary>
public sealed class ShopLayout
{
    public sealed record Section(string Title, IReadOnlyList<ScriptableIAP> Offers);
    public sealed record FreeGift(string TimerID, ScriptableCurrency Currency, int Amount, bool IsRV);

    sealed record FeaturedFile(string? TimerID, string[]? Rotations);
    sealed record SectionFile(string? Title, string[]? Offers);
    /// <summary>
    /// An omitted Amount reads as 0, which the gift check in FromText then rejects.
    /// </summary>
    sealed record GiftFile(string? TimerID, string? Currency, int Amount, bool IsRV);
    sealed record File(FeaturedFile? Featured, SectionFile[]? Sections, GiftFile[]? FreeGifts);

    /// <summary>
    /// A holder whose field starts null, which is how Current knows that nothing has been loaded
    /// yet.
    /// </summary>
    sealed class Loaded
    {
        public ShopLayout? Layout;
    }

    public string FeaturedTimerID { get; private init; } = "";
    public IReadOnlyList<ScriptableIAPGroup> Rotations { get; private init; } = [];
    public IReadOnlyList<Section> Sections { get; private init; } = [];
    public IReadOnlyList<FreeGift> FreeGifts { get; private init; } = [];
    public List<string> Problems { get; } = new();

    /// <summary>Every timer the shop counts down: the shop tab asks for attention while one is new or ended.</summary>
    public IEnumerable<string> TimerIDs => FreeGifts.Select(g => g.TimerID).Prepend(FeaturedTimerID).Where(t => t.Length > 0);

    /// <summary>
    /// Starts from the application's base directory, so the working directory the game is launched
    /// from does not matter.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "shop", "shop.json");

    public static ShopLayout Current
    {
        // The layout keeps references into the catalogs current at the first read; assign a new
        // layout after swapping a catalog.
        get => HostState<Loaded>.Current.Layout ??= Read(DefaultPath);
        set => HostState<Loaded>.Current.Layout = value;
    }

    static ShopLayout Read(string path)
    {
        try { return FromText(System.IO.File.ReadAllText(path), OfferCatalog.Current, ItemCatalog.Current); }
        catch (IOException e)
        {
            Log.Error($"Shop {path} could not be read: {e.Message}");
            return new ShopLayout();
        }
    }

    public static ShopLayout FromText(string json, OfferCatalog offers, ItemCatalog items)
    {
        File? file;
        var problems = new List<string>();
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e)
        {
            // With no file the three loops below see empty arrays, and the problem added here is
            // the only one reported.
            file = null;
            problems.Add($"the file does not read ({e.Message})");
        }
        var rotations = new List<ScriptableIAPGroup>();
        foreach (var id in file?.Featured?.Rotations ?? [])
        {
            // File order is kept and an unknown group leaves no gap: with A, an unknown X and B, A
            // is at index 0 and B at index 1, not 2.
            if (offers.Groups.FirstOrDefault(g => g.ID == id) is { } group) rotations.Add(group);
            else problems.Add($"the featured rotation names the unknown group \"{id}\"");
        }
        var sections = new List<Section>();
        foreach (var section in file?.Sections ?? [])
        {
            var listed = new List<ScriptableIAP>();
            foreach (var id in section.Offers ?? [])
            {
                if (offers.Find(id) is { } offer) listed.Add(offer);
                else problems.Add($"section {section.Title} names the unknown offer \"{id}\"");
            }
            // The section is added even when none of its offers were found, so a title can stand
            // over an empty list.
            sections.Add(new Section(section.Title ?? "", listed));
        }
        var gifts = new List<FreeGift>();
        foreach (var gift in file?.FreeGifts ?? [])
        {
            // The checks run in order and stop at the first failure, so a gift gives at most one
            // problem. An amount of 0 or less is refused before the currency is looked up; a
            // missing currency is looked up as an empty ID.
            if (string.IsNullOrEmpty(gift.TimerID) || gift.Amount <= 0) problems.Add($"a free gift needs a timer and an amount above 0 ({gift.TimerID})");
            else if (items.FindCurrency(gift.Currency ?? "") is not { } currency) problems.Add($"the free gift {gift.TimerID} names the unknown currency \"{gift.Currency}\"");
            else gifts.Add(new FreeGift(gift.TimerID, currency, gift.Amount, gift.IsRV));
        }
        // A missing featured timer becomes an empty string, which TimerIDs filters out so that
        // nobody asks for a nameless timer.
        var layout = new ShopLayout
        {
            FeaturedTimerID = file?.Featured?.TimerID ?? "",
            Rotations = rotations,
            Sections = sections,
            FreeGifts = gifts,
        };
        // Problems has no setter, so the collected entries are copied into the layout's own list,
        // in the order they were found.
        foreach (var problem in problems)
        {
            layout.Problems.Add(problem);
            Log.Error("Shop: " + problem);
        }
        return layout;
    }
}
