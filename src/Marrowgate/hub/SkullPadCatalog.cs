using Marrowgate.Utility;
using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub's rewarded-ad currency pads as data (content/hub/skull_pads.json): the grid letter they stand on, the
/// currency they pay and, in the grid's reading order, each pad's least progress and fixed amount (-1: by progress).
/// Read once per game; a file that cannot be used is logged and the hub has no pads.
/// </summary>
public sealed record SkullPadCatalog(string Letter, string Currency, SkullPadCatalog.Pad[] Pads)
{
    public const string FileName = "skull_pads.json";

    public sealed record Pad(int WorldLevelRequired, int Amount);

    static readonly SkullPadCatalog None = new("", "", []);

    sealed class Slot
    {
        public SkullPadCatalog? Catalog;
    }

    public static SkullPadCatalog Current => HostState<Slot>.Current.Catalog ??= Load(HubBuildOutCatalog.Folder);

    public static SkullPadCatalog Load(string folder)
    {
        return ContentFiles.ReadText(Path.Combine(folder, FileName), "Hub skull pads", "the hub has no skull pads") is { } json ? Parse(json) : None;
    }

    public static SkullPadCatalog Parse(string json)
    {
        SkullPadCatalog? read;
        try { read = JsonSerializer.Deserialize<SkullPadCatalog>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub skull pads {FileName} do not read: {e.Message}; the hub has no skull pads.");
            return None;
        }
        if (read is null || read.Letter is not { Length: 1 } || string.IsNullOrEmpty(read.Currency) || read.Pads is null)
        {
            Log.Error($"Hub skull pads {FileName} need one grid letter, a currency and a list of pads; the hub has no skull pads.");
            return None;
        }
        var pads = read.Pads.Where(p => p is not null && p.Amount >= -1).ToArray();
        if (pads.Length != read.Pads.Length) Log.Error($"Hub skull pads {FileName}: a pad without an amount of -1 or more is left out.");
        return read with { Pads = pads };
    }
}
