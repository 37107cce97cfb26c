using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// What the hub's mission and challenge boards add to the bonus levels (content/worlds/bonus_levels.json): the
/// entry a mission or challenge waits for, and the one-off reward of a ladder step. Read once per game; a link to
/// an unknown or later entry of another kind is logged and dropped, so the entry stands open.
/// </summary>
public sealed class HubBoardCatalog
{
    public sealed record Reward(string ID, string Weapon, string Charm);

    public sealed record Entry(string ID, GameWorldManager.BonusLevelType Type, string UnlocksAfter, Reward? Reward);

    sealed record FileEntry(string? ID, string? BonusLevelType, string? UnlocksAfter, Reward? Reward);

    sealed class Slot
    {
        public HubBoardCatalog? Catalog;
    }

    public static HubBoardCatalog Current
    {
        get => HostState<Slot>.Current.Catalog ??= Load(Path.Combine(AppContext.BaseDirectory, "content", "worlds", GameWorldCatalog.BonusLevelsFile));
        set => HostState<Slot>.Current.Catalog = value;
    }

    public IReadOnlyList<Entry> Entries { get; }

    public HubBoardCatalog(IReadOnlyList<Entry> entries) => Entries = entries;

    public IEnumerable<Entry> OfType(GameWorldManager.BonusLevelType type) => Entries.Where(e => e.Type == type);

    public static HubBoardCatalog Load(string path)
    {
        try { return Parse(Path.GetFileName(path), File.ReadAllText(path)); }
        catch (IOException e)
        {
            Log.Error($"Hub boards {path} could not be read: {e.Message}; the boards are empty.");
            return new HubBoardCatalog([]);
        }
    }

    public static HubBoardCatalog Parse(string fileName, string json)
    {
        FileEntry?[]? file;
        try { file = JsonSerializer.Deserialize<FileEntry?[]>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub boards {fileName} do not read: {e.Message}");
            file = null;
        }
        var entries = new List<Entry>();
        foreach (var item in file ?? [])
        {
            if (item?.ID is not { Length: > 0 } id || !Enum.TryParse<GameWorldManager.BonusLevelType>(item.BonusLevelType, out var type)
                || type is not (GameWorldManager.BonusLevelType.Mission or GameWorldManager.BonusLevelType.Challenge)) continue;
            var after = item.UnlocksAfter ?? "";
            if (after.Length > 0 && !entries.Any(e => e.ID == after && e.Type == type))
            {
                Log.Error($"Hub boards {fileName}: \"{id}\" waits for \"{after}\", which is no earlier entry of its kind; it stands open.");
                after = "";
            }
            var reward = item.Reward is { ID.Length: > 0 } r ? r with { Weapon = r.Weapon ?? "", Charm = r.Charm ?? "" } : null;
            entries.Add(new Entry(id, type, after, reward));
        }
        return new HubBoardCatalog(entries);
    }
}
