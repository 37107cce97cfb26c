using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub's build-out as data (content/hub/buildout.json): the pay-down spots placed by the grid's letters with their
/// price lines, the spot each waits for, the grid letters of the walls their payment sinks and of the floor it raises,
/// and the two manholes with the four places the survivor comes back to. Read once per game; entries that cannot be
/// used are logged and left out.
/// </summary>
public sealed class HubBuildOutCatalog
{
    public const string FileName = "buildout.json";

    public sealed record Line(string ID, string Currency, int Price);

    public sealed record Spot(string Letter, string Name, Line[] Lines, string UnlocksAfter, string Sinks, string Raises, string Checkpoint, int SoftLockLevel)
    {
        /// <summary>The grid letters of the stations that stand hidden until the spot is paid, then rise on their own floor.</summary>
        public string Reveals { get; init; } = "";
    }

    /// <summary>A manhole's return places, each an offset (x, z) in world units from the manhole.</summary>
    public sealed record Manhole(string Letter, bool HardMode, float[] Sewer, float[] Mission, float[] Challenge, float[] DashTutorial)
    {
        /// <summary>Return places clear of the manhole's own ring, for a manhole the data does not describe.</summary>
        public static Manhole Default(string letter) => new(letter, false, [0f, -3f], [-3f, -1.5f], [3f, -1.5f], [1.5f, -5f]);
    }

    sealed record File(Spot[]? Spots, Manhole[]? Manholes);

    /// <summary>The hub's content folder, shared with its stations and screens.</summary>
    public static string Folder => HubScreenCatalog.Folder;

    public static HubBuildOutCatalog Current
    {
        get
        {
            var slot = HostState<Slot>.Current;
            return slot.Catalog ??= Load(Folder);
        }
        set => HostState<Slot>.Current.Catalog = value;
    }

    sealed class Slot
    {
        public HubBuildOutCatalog? Catalog;
    }

    public IReadOnlyList<Spot> Spots { get; }
    public IReadOnlyList<Manhole> Manholes { get; }

    public HubBuildOutCatalog(IReadOnlyList<Spot> spots, IReadOnlyList<Manhole> manholes)
    {
        Spots = spots;
        Manholes = manholes;
    }

    public Manhole? ManholeFor(char letter)
    {
        foreach (var manhole in Manholes)
            if (manhole.Letter.Length == 1 && manhole.Letter[0] == letter) return manhole;
        return null;
    }

    public static HubBuildOutCatalog Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try { return Parse(FileName, System.IO.File.ReadAllText(path), id => LootLinks.Current.Currency(id) is not null); }
        catch (IOException e)
        {
            Log.Error($"Hub build-out {path} could not be read: {e.Message}; the hub has no pay-down spots.");
            return new HubBuildOutCatalog([], []);
        }
    }

    public static HubBuildOutCatalog Parse(string fileName, string json, Func<string, bool> isCurrency)
    {
        File? file;
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub build-out {fileName} does not read: {e.Message}");
            file = null;
        }
        var spots = new List<Spot>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var spot in file?.Spots ?? [])
        {
            if (spot is null) continue;
            if (Problem(spot) is { } problem)
            {
                Log.Error($"Hub build-out {fileName}: spot \"{spot.Letter}\" ({spot.Name}) {problem}; it is left out.");
                continue;
            }
            foreach (var line in spot.Lines) ids.Add(line.ID);
            spots.Add(spot with { UnlocksAfter = spot.UnlocksAfter ?? "", Sinks = spot.Sinks ?? "", Raises = spot.Raises ?? "", Checkpoint = spot.Checkpoint ?? "", Reveals = spot.Reveals ?? "" });
        }
        var manholes = new List<Manhole>();
        foreach (var manhole in file?.Manholes ?? [])
        {
            if (manhole is null) continue;
            if (manhole.Letter is not { Length: 1 } || manholes.Any(m => m.Letter == manhole.Letter))
            {
                Log.Error($"Hub build-out {fileName}: manhole \"{manhole.Letter}\" needs one letter of its own; it is left out.");
                continue;
            }
            var fallback = Manhole.Default(manhole.Letter);
            manholes.Add(manhole with
            {
                Sewer = Offset(manhole.Sewer, fallback.Sewer), Mission = Offset(manhole.Mission, fallback.Mission),
                Challenge = Offset(manhole.Challenge, fallback.Challenge), DashTutorial = Offset(manhole.DashTutorial, fallback.DashTutorial),
            });
        }
        return new HubBuildOutCatalog(spots, manholes);

        string? Problem(Spot spot)
        {
            if (spot.Letter is not { Length: 1 } || string.IsNullOrEmpty(spot.Name)) return "needs one letter and a name";
            if (spots.Any(s => s.Letter == spot.Letter || s.Name == spot.Name)) return "repeats a letter or a name";
            if (spot.Lines is not { Length: > 0 }) return "has no price lines";
            foreach (var line in spot.Lines)
            {
                if (line is null || string.IsNullOrEmpty(line.ID) || line.ID.Contains('|')) return "has a price line without an identifier (or with \"|\" in it)";
                if (ids.Contains(line.ID) || spot.Lines.Count(l => l?.ID == line.ID) > 1) return $"repeats the price line \"{line.ID}\"";
                if (line.Price <= 0) return $"prices the line \"{line.ID}\" at {line.Price}";
                if (!isCurrency(line.Currency ?? "")) return $"pays in the unknown currency \"{line.Currency}\"";
            }
            // A spot waits only for one listed before it, so a chain never loops.
            if (!string.IsNullOrEmpty(spot.UnlocksAfter) && !spots.Any(s => s.Letter == spot.UnlocksAfter)) return $"waits for \"{spot.UnlocksAfter}\", which is not an earlier spot";
            return null;
        }
    }

    static float[] Offset(float[]? offset, float[] fallback) => offset is { Length: 2 } && float.IsFinite(offset[0]) && float.IsFinite(offset[1]) ? offset : fallback;
}
