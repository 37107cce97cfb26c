/*
 * Turns the quest chain file into a SewerQuestsManager for the hub. Build takes the stations
 * already placed, keyed by letter, matches the entries Load returns against them and against
 * ItemCatalog.Current, and stores the matches in file order. Stations and catalogue must therefore
 * be ready first. Bad entries are dropped one by one, while an unreadable file yields a manager
 * with an empty list.
 */
using System.Numerics;
using System.Text.Json;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.Managers;

namespace Marrowgate.Content;

/// <summary>
/// The hub's quest chain (content/hub/quest_chain.json): each entry names the giver's station letter, the quest and
/// the level progress it waits for. An entry whose giver or quest the hub lacks is logged and left out.
/// </summary>
public static class QuestChainKit
{
    public const string FileName = "quest_chain.json";

    /// <summary>
    /// Giver and Quest may be null because the JSON can omit them; an omitted LevelShow reads as 0.
    /// Property names must match in case, as the serializer runs with its default options.
    /// </summary>
    sealed record Entry(string? Giver, string? Quest, int LevelShow);

    public static SewerQuestsManager Build(IReadOnlyDictionary<char, (SewerZoneTrigger Station, Vector3 Front)> stations)
    {
        var manager = new GameObject("SewerQuestsManager").AddComponent<SewerQuestsManager>();
        var details = new List<SewerQuestsManager.QuestDetail>();
        foreach (var entry in Load())
        {
            // The giver must be exactly one character: "A" is looked up, "AB" or "" is not. The
            // cast also gives null when the letter belongs to another kind of station.
            var giver = entry.Giver is { Length: 1 } letter && stations.TryGetValue(letter[0], out var placed) ? placed.Station as QuestgiverController : null;
            var quest = ItemCatalog.Current.Quests.FirstOrDefault(q => q.ID == entry.Quest);
            if (giver is null || quest is null)
            {
                Log.Error($"Hub quest chain {FileName}: the entry \"{entry.Quest}\" by \"{entry.Giver}\" needs a quest giver of the hub and a known quest; it is left out.");
                continue;
            }
            details.Add(new SewerQuestsManager.QuestDetail { QuestgiverController = giver, Quest = quest, LevelShow = entry.LevelShow });
        }
        manager.allQuestDetails = details.ToArray();
        return manager;
    }

    static IReadOnlyList<Entry> Load()
    {
        var path = Path.Combine(HubScreenCatalog.Folder, FileName);
        // A file holding just null gives an empty list, and null elements are dropped so that
        // Build can read entries freely. Failures other than IOException and JsonException pass on
        // to the caller.
        try { return JsonSerializer.Deserialize<Entry[]>(File.ReadAllText(path))?.Where(e => e is not null).ToArray() ?? []; }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error($"Hub quest chain {path} could not be read: {e.Message}; no quests are offered.");
            return [];
        }
    }
}
