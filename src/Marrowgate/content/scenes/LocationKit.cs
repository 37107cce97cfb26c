/*
 * Turns the hub's location file into purchasable gates in front of stations. Build loads the
 * entries, matches each to a placed station by its letter and resolves its price lines against the
 * item catalog. Location then assembles the pads, labels and unlock component for that entry. The
 * stations must be placed before Build runs, since it only looks them up. Bad data costs an entry
 * or a price line, not the whole hub.
 */
using System.Numerics;
using System.Text.Json;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Content;

/// <summary>
/// The hub's locations bought once (content/hub/locations.json): each stands one cell in front of the station it
/// gates, a padlock pad with its price over it. A location naming no placed station, or an unknown currency, is
/// logged and left out.
/// </summary>
public static class LocationKit
{
    public const string FileName = "locations.json";

    public sealed record Price(string Currency, int Amount);
    /// <summary>
    /// The default serializer options match names case-sensitively, so the file must spell these
    /// properties exactly as here. A left-out Price arrives as null and a left-out number as 0.
    /// </summary>
    public sealed record Entry(string ID, string Station, int WorldLevelRequired, Price[]? Price);

    static readonly Color Pad = new(0.55f, 0.45f, 0.2f);
    static readonly Color Affordable = new(0.4f, 0.85f, 0.4f);

    /// <summary>
    /// Entries that are null, have no ID or have a Station that is not exactly one character are
    /// dropped here without a log line. Build relies on this when it reads Station[0]. A file
    /// holding just null gives an empty list.
    /// </summary>
    public static IReadOnlyList<Entry> Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try { return JsonSerializer.Deserialize<Entry[]>(File.ReadAllText(path))?.Where(e => e is { ID.Length: > 0, Station.Length: 1 }).ToArray() ?? []; }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error($"Hub locations {path} could not be read: {e.Message}; every station stands open.");
            return [];
        }
    }

    public static void Build(IReadOnlyDictionary<char, (SewerZoneTrigger Station, Vector3 Front)> stations)
    {
        foreach (var entry in Load(HubScreenCatalog.Folder))
        {
            if (!stations.TryGetValue(entry.Station[0], out var placed))
            {
                Log.Error($"Hub location \"{entry.ID}\" gates the station \"{entry.Station}\", which the hub does not hold; it is left out.");
                continue;
            }
            // A missing or empty price list is allowed: the location is still built, with no
            // unlock lines.
            var lines = new List<UnlockableSewerLocation.SewerLocationUnlockDetail>();
            foreach (var price in entry.Price ?? [])
            {
                // An unknown currency drops only its own line. A location with two prices, one of
                // them unknown, is built with the other alone.
                if (ItemCatalog.Current.FindCurrency(price.Currency) is not { } currency)
                {
                    Log.Error($"Hub location \"{entry.ID}\": the currency \"{price.Currency}\" is unknown; the line is left out.");
                    continue;
                }
                lines.Add(new UnlockableSewerLocation.SewerLocationUnlockDetail { Currency = currency, NumberRequired = price.Amount });
            }
            Location(entry, lines, placed.Station, placed.Front);
        }
    }

    static void Location(Entry entry, List<UnlockableSewerLocation.SewerLocationUnlockDetail> lines, SewerZoneTrigger station, Vector3 at)
    {
        var go = new GameObject("Location " + entry.ID);
        go.Transform.Position = at;
        // Inactive while it is wired, so the component wakes with its station, prices and display
        // parts already set.
        go.SetActive(false);
        var location = go.AddComponent<UnlockableSewerLocation>();
        location.uniqueUnlockString = entry.ID;
        location.worldLevelRequired = entry.WorldLevelRequired;
        location.allUnlockDetails = lines.ToArray();
        location.attachedZoneTrigger = station;
        location.isLockedParent = SceneKit.Spot("Locked Pad", at, 1.4f, Pad, go.Transform).GameObject;
        // Slightly wider (1.5 against 1.4) and 0.01 higher than the locked pad, so it covers that
        // pad when shown.
        location.canAffordUnlockParent = SceneKit.Spot("Affordable Pad", at + new Vector3(0f, 0.01f, 0f), 1.5f, Affordable, go.Transform).GameObject;
        location.purchaseAnimationParent = SceneKit.Shape("Bought", PrimitiveShape.Sphere, at + new Vector3(0f, 1f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Affordable, go.Transform).GameObject;
        var (costRoot, cost) = WorldLabel(go.Transform, at);
        location.unlocksCostParent = costRoot;
        // The array above was already copied from this list, but both hold the same detail
        // objects, so the label set here reaches the component too. Only the first price line gets
        // the label; with no lines the label keeps its empty text.
        if (lines.Count > 0) lines[0].UnlockValueDisplay = cost;
        // This label is anchored at the same point as the cost label, so the two overlap if both
        // roots are shown at once.
        var (levelRoot, level) = WorldLabel(go.Transform, at);
        location.localizeString = HubBoardTexts.Of("LocationLevel");
        location.localizeLabel = level;
        location.unlocksInWorldParent = levelRoot;
        go.SetActive(true);
    }

    /// <summary>A plate of text floating over the pad; its root is what the location shows and hides.</summary>
    static (GameObject Root, Engine.UI.Label Text) WorldLabel(Transform parent, Vector3 at)
    {
        var root = UI.UIKit.Screen("Location Label", 12, parent);
        var panel = UI.UIKit.Panel(root.Transform, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 70f), UI.UIKit.PanelColor, 30f);
        var anchor = panel.GameObject.AddComponent<GeneralGameplay.WorldAnchoredRect>();
        anchor.worldPoint = at + new Vector3(0f, 1.2f, 0f);
        anchor.onlyOverMainScreen = true;
        var label = UI.UIKit.Label(panel.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 64f), "", 34f, BoardKit.Ink, bold: true);
        return (root, label);
    }
}
