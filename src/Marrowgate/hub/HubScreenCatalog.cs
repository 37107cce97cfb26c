/*
 * Reads the hub's screens, stations and tabs from JSON and opens screens by type name. The first
 * read of Current runs Load, which passes the text to Parse and keeps the outcome for later reads.
 * Parse collects the screen names first and then checks stations and tabs against them, blanking a
 * screen that is not listed. TryOpen and FindScreen do not consult that list; they search the live
 * UICanvasManager registry.
 */
using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub as data (content/hub/hub.json): the screens the hub knows by the names of their types, the stations
/// placed by the letters of the hub's grid with what they open, and the bottom tabs. Read once per game; entries
/// that cannot be used are logged and left out.
/// </summary>
public sealed class HubScreenCatalog
{
    public const string FileName = "hub.json";

    public sealed record Station(string Letter, string Kind, string Screen, string GiverName, string Model, string Label);
    public sealed record Tab(string Name, string Sprite, string Label, string Screen);

    /// <summary>
    /// Property names in the JSON must match these in case as well, because the serializer runs
    /// with its default options.
    /// </summary>
    sealed record File(string[]? Screens, Station[]? Stations, Tab[]? Tabs);

    /// <summary>The station kinds the hub can build.</summary>
    public static readonly string[] Kinds = ["LevelStartArea", "WeaponSmithArea", "EquipmentManArea", "HeroPowerManArea", "MissionManArea", "SellerArea", "ChallengeArea", "SpinWheelInteractionZone", "PresentOpenArea", "EliteSpinWheelInteractionZone", "SkullCrusherArea"];

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "hub");

    public static HubScreenCatalog Current
    {
        get
        {
            var slot = HostState<Slot>.Current;
            // An empty catalog from a failed load is stored as well, so the file is not tried
            // again on the next read.
            return slot.Catalog ??= Load(Folder);
        }
        set => HostState<Slot>.Current.Catalog = value;
    }

    sealed class Slot
    {
        public HubScreenCatalog? Catalog;
    }

    public IReadOnlyList<string> Screens { get; }
    public IReadOnlyList<Station> Stations { get; }
    public IReadOnlyList<Tab> Tabs { get; }

    public HubScreenCatalog(IReadOnlyList<string> screens, IReadOnlyList<Station> stations, IReadOnlyList<Tab> tabs)
    {
        Screens = screens;
        Stations = stations;
        Tabs = tabs;
    }

    public Station? StationFor(char letter)
    {
        // The length test matters because the public constructor accepts stations that Parse never
        // checked.
        foreach (var station in Stations)
            if (station.Letter.Length == 1 && station.Letter[0] == letter) return station;
        return null;
    }

    /// <summary>
    /// Opens a hub screen by the name of its type through the scene's screen registry. A screen the hub knows but
    /// the scene does not hold yet opens nothing; false then.
    /// </summary>
    public static bool TryOpen(string screen)
    {
        if (screen.Length == 0 || UICanvasManager.Instance is not { } registry) return false;
        foreach (var candidate in registry.AllCanvases)
        {
            // Compares the exact runtime type name, without namespace or base classes, so renaming
            // a canvas class breaks the names in the data; the first match wins.
            if (candidate is null || candidate.GetType().Name != screen) continue;
            registry.ActivateCanvasFromElement(candidate);
            return true;
        }
        return false;
    }

    /// <summary>The screen of the registry whose type has this name, if the scene holds it.</summary>
    public static UICanvasElement? FindScreen(string screen)
    {
        if (screen.Length == 0 || UICanvasManager.Instance is not { } registry) return null;
        foreach (var candidate in registry.AllCanvases)
            if (candidate is not null && candidate.GetType().Name == screen) return candidate;
        return null;
    }

    public static HubScreenCatalog Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        // A missing file or folder raises an IOException and gives an empty catalog, while
        // malformed JSON is handled inside Parse.
        try { return Parse(FileName, System.IO.File.ReadAllText(path)); }
        catch (IOException e)
        {
            Log.Error($"Hub list {path} could not be read: {e.Message}; the hub has no stations.");
            return new HubScreenCatalog([], [], []);
        }
    }

    public static HubScreenCatalog Parse(string fileName, string json)
    {
        File? file;
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub list {fileName} does not read: {e.Message}");
            file = null;
        }
        // Null, empty and repeated names are dropped here; the comparison is case-sensitive, like
        // the later match on type names.
        var screens = (file?.Screens ?? []).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToList();
        var stations = new List<Station>();
        foreach (var station in file?.Stations ?? [])
        {
            if (station is null) continue;
            // A letter of "" or "AB" fails, since StationFor compares a single character; a
            // missing kind fails too, as Kinds holds no null.
            if (station.Letter is not { Length: 1 } || !Kinds.Contains(station.Kind))
            {
                Log.Error($"Hub list {fileName}: station \"{station.Letter}\" ({station.Kind}) needs one letter and a known kind; it is left out.");
                continue;
            }
            // The first station keeps a contested letter, so file order decides; "a" and "A" count
            // as different letters.
            if (stations.Any(s => s.Letter == station.Letter))
            {
                Log.Error($"Hub list {fileName}: station letter \"{station.Letter}\" repeats; it is left out.");
                continue;
            }
            if (!string.IsNullOrEmpty(station.Screen) && !screens.Contains(station.Screen))
            {
                Log.Error($"Hub list {fileName}: station \"{station.Letter}\" opens the unknown screen \"{station.Screen}\"; it opens nothing.");
                // The station stays in the catalog, and its blank screen name makes TryOpen return
                // false at once.
                stations.Add(station with { Screen = "" });
                continue;
            }
            // Absent JSON properties arrive as null despite the non-null record types, so they
            // become empty strings here.
            stations.Add(station with { Screen = station.Screen ?? "", GiverName = station.GiverName ?? "", Model = station.Model ?? "", Label = station.Label ?? "" });
        }
        var tabs = new List<Tab>();
        foreach (var tab in file?.Tabs ?? [])
        {
            // Tab names only have to be non-empty: unlike station letters they may repeat, and
            // file order is kept.
            if (tab is null || string.IsNullOrEmpty(tab.Name)) continue;
            tabs.Add(!string.IsNullOrEmpty(tab.Screen) && !screens.Contains(tab.Screen)
                ? LeaveOut(tab)
                : tab with { Sprite = tab.Sprite ?? "", Label = tab.Label ?? "", Screen = tab.Screen ?? "" });
        }
        return new HubScreenCatalog(screens, stations, tabs);

        Tab LeaveOut(Tab tab)
        {
            Log.Error($"Hub list {fileName}: tab \"{tab.Name}\" opens the unknown screen \"{tab.Screen}\"; it opens nothing.");
            return tab with { Screen = "" };
        }
    }
}
