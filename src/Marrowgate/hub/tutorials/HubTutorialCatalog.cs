/*
 * Loads the targets of the hub's guided sequences from JSON and keeps only those that match the
 * hub's own data. The first read of Current runs Load, which gathers the spot letters and stations
 * and hands them to Parse; the result stays in the HostState slot for later reads. Each sequence
 * is checked on its own, so a bad one becomes null without affecting the others, and callers must
 * be ready for null in all three properties.
 */
using Marrowgate.Utility;
using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// What the hub's guided sequences point at (content/hub/tutorials.json), by grid letter: the second zone's spots,
/// the spot after which it starts, the daily wheel and the refinery it holds shut; the present station; the weapon
/// smith. Read once per game; a letter that names no spot or station of the hub is logged and that sequence left out.
/// </summary>
public sealed class HubTutorialCatalog
{
    public const string FileName = "tutorials.json";

    /// <summary>
    /// The strings are declared non-null, yet a field missing from the JSON arrives as null, which
    /// is why Parse checks for it.
    /// </summary>
    public sealed record SecondZone(string ActivatesAfter, string[] SpotsToUnlock, string SpinWheel, string Refinery);

    public sealed record Present(string Station);

    public sealed record FirstWeapon(string Smith);

    /// <summary>
    /// The serializer runs with default options, so JSON names must match these exactly, case
    /// included; a misspelt sequence name reads as absent and is not logged.
    /// </summary>
    sealed record File(SecondZone? SecondZone, Present? Present, FirstWeapon? FirstWeapon);

    public SecondZone? SecondZoneTutorial { get; }
    public Present? PresentTutorial { get; }
    public FirstWeapon? FirstWeaponTutorial { get; }

    /// <summary>
    /// Takes the sequences as given; the letters are checked only in Parse.
    /// </summary>
    public HubTutorialCatalog(SecondZone? secondZone, Present? present, FirstWeapon? firstWeapon)
    {
        SecondZoneTutorial = secondZone;
        PresentTutorial = present;
        FirstWeaponTutorial = firstWeapon;
    }

    public static HubTutorialCatalog Current
    {
        get
        {
            var slot = HostState<Slot>.Current;
            // An empty catalog is kept like a full one, so a file that could not be read is not
            // tried again while the slot holds it.
            return slot.Catalog ??= Load(SewerGameplay.HubBuildOutCatalog.Folder);
        }
        set => HostState<Slot>.Current.Catalog = value;
    }

    sealed class Slot
    {
        public HubTutorialCatalog? Catalog;
    }

    static HubTutorialCatalog Load(string folder)
    {
        if (ContentFiles.ReadText(Path.Combine(folder, FileName), "Hub tutorials", "the hub runs no guided sequence") is not { } json)
            return new HubTutorialCatalog(null, null, null);
        var spots = SewerGameplay.HubBuildOutCatalog.Current.Spots.Select(s => s.Letter);
        // Stations whose letter is not exactly one character are dropped here, so a sequence
        // pointing at one is rejected as unknown.
        var stations = SewerGameplay.HubScreenCatalog.Current.Stations.Where(s => s.Letter.Length == 1).Select(s => (s.Letter, s.Kind));
        return Parse(FileName, json, spots, stations);
    }

    /// <summary>Reads the file against the hub's spot letters and its stations (letter and kind).</summary>
    public static HubTutorialCatalog Parse(string fileName, string json, IEnumerable<string> spotLetters, IEnumerable<(string Letter, string Kind)> stations)
    {
        File? file;
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub tutorials {fileName} do not read: {e.Message}");
            // With no file the three checks below are skipped, and the result is a catalog without
            // sequences.
            file = null;
        }
        var spots = spotLetters.ToHashSet(StringComparer.Ordinal);
        var kinds = stations.ToLookup(s => s.Letter, s => s.Kind, StringComparer.Ordinal);
        // A letter may carry several kinds, and an unknown one yields an empty group rather than
        // an exception. Kinds are compared with class names through nameof, so renaming a station
        // class also changes what the hub data must say.
        bool Station(string? letter, string kind) => letter is not null && kinds[letter].Contains(kind);

        var zone = file?.SecondZone;
        if (zone is not null)
        {
            // The tests run in order and only the first problem is reported. One wrong entry
            // rejects the whole zone: with spots A and B, a list of A and C fails because of C.
            var problem = !spots.Contains(zone.ActivatesAfter ?? "") ? $"starts after \"{zone.ActivatesAfter}\", which is no spot"
                : zone.SpotsToUnlock is not { Length: > 0 } || zone.SpotsToUnlock.Any(s => s is null || !spots.Contains(s)) ? "lists a spot to pay that is no spot (or none)"
                : !Station(zone.SpinWheel, nameof(SewerGameplay.SpinWheelInteractionZone)) ? $"holds shut \"{zone.SpinWheel}\", which is no daily wheel"
                : !Station(zone.Refinery, nameof(SewerGameplay.SkullCrusherArea)) ? $"holds shut \"{zone.Refinery}\", which is no refinery"
                : null;
            if (problem is not null)
            {
                Log.Error($"Hub tutorials {fileName}: the second zone {problem}; it is left out.");
                zone = null;
            }
        }
        var present = file?.Present;
        if (present is not null && !Station(present.Station, nameof(SewerGameplay.PresentOpenArea)))
        {
            Log.Error($"Hub tutorials {fileName}: the present tutorial points at \"{present.Station}\", which is no present station; it is left out.");
            present = null;
        }
        var weapon = file?.FirstWeapon;
        if (weapon is not null && !Station(weapon.Smith, nameof(SewerGameplay.WeaponSmithArea)))
        {
            Log.Error($"Hub tutorials {fileName}: the first-weapon tutorial points at \"{weapon.Smith}\", which is no weapon smith; it is left out.");
            weapon = null;
        }
        return new HubTutorialCatalog(zone, present, weapon);
    }
}
