using Marrowgate.Utility;
using System.Numerics;
using System.Text.Json;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Particles;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Content;

/// <summary>
/// The hub's zip lines (content/hub/zipline.json): each runs from the cell of its start letter to the cell of its end
/// letter over what lies between, a wire held by two posts against the wall, with a pad at the start that begins the
/// ride. A line whose letters do not each stand once in the grid is logged and left out.
/// </summary>
public static class ZipLineKit
{
    public const string FileName = "zipline.json";
    /// <summary>The wire's height over the floor: the survivor hangs from it with its feet just off the ground.</summary>
    public const float WireHeight = 3.15f;

    public sealed record ZipLine(string Name, string From, string To);

    sealed record File(ZipLine[]? ZipLines);

    static readonly Color PadColor = new(0.35f, 0.8f, 0.85f);
    static readonly Color SteelColor = new(0.55f, 0.57f, 0.6f);
    static readonly Color WireColor = new(0.8f, 0.78f, 0.7f);

    public static IReadOnlyList<ZipLine> Load(string folder)
    {
        return ContentFiles.ReadText(Path.Combine(folder, FileName), "Hub zip lines", "the hub has no zip line") is { } json ? Parse(FileName, json) : [];
    }

    public static IReadOnlyList<ZipLine> Parse(string fileName, string json)
    {
        File? file;
        try { file = JsonSerializer.Deserialize<File>(json); }
        catch (JsonException e)
        {
            Log.Error($"Hub zip lines {fileName} do not read: {e.Message}");
            return [];
        }
        var lines = new List<ZipLine>();
        foreach (var line in file?.ZipLines ?? [])
        {
            if (line is null) continue;
            if (line.From is not { Length: 1 } || line.To is not { Length: 1 } || line.From == line.To || string.IsNullOrEmpty(line.Name))
            {
                Log.Error($"Hub zip lines {fileName}: \"{line.Name}\" needs a name and two different letters; it is left out.");
                continue;
            }
            lines.Add(line);
        }
        return lines;
    }

    public static List<ZipLineController> Build(LevelLayout layout)
    {
        var built = new List<ZipLineController>();
        foreach (var data in Load(HubScreenCatalog.Folder))
        {
            var from = layout.CellsOf(data.From[0]).ToList();
            var to = layout.CellsOf(data.To[0]).ToList();
            if (from.Count != 1 || to.Count != 1)
            {
                Log.Error($"Hub zip lines: \"{data.Name}\" needs its letters \"{data.From}\" and \"{data.To}\" once each in the hub's grid; it is left out.");
                continue;
            }
            built.Add(Line(data.Name, layout.CellCentre(from[0].Column, from[0].Row), layout.CellCentre(to[0].Column, to[0].Row), layout.CellSize));
        }
        return built;
    }

    static ZipLineController Line(string name, Vector3 start, Vector3 end, float cellSize)
    {
        var along = Vector3.Normalize(end - start);
        var go = new GameObject(name);
        go.Transform.Position = start;
        go.Transform.Rotation = MathX.LookRotation(along, Vector3.UnitY);
        go.SetActive(false);
        var zone = go.AddComponent<BoxCollider>();
        zone.Size = new Vector3(cellSize * 0.5f, 2f, cellSize * 0.5f);
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.IsTrigger = true;
        SceneKit.Spot("Zip Line Pad", start, cellSize * 0.3f, PadColor, go.Transform).Emission = new Color(0.1f, 0.3f, 0.32f, 1f);

        var wireStart = start + new Vector3(0f, WireHeight, 0f);
        var wireEnd = end + new Vector3(0f, WireHeight, 0f);
        var jumpTo = new GameObject("Wire Start", go.Transform);
        jumpTo.Transform.Position = wireStart;
        var endAt = new GameObject("Wire End", go.Transform);
        endAt.Transform.Position = wireEnd;
        Wire(go.Transform, wireStart, wireEnd, along);

        var line = go.AddComponent<ZipLineController>();
        line.jumpToTarget = jumpTo.Transform;
        line.endTransformTarget = endAt.Transform;
        line.sparkSystem = Sparks(go.Transform);
        go.SetActive(true);
        return line;
    }

    /// <summary>The wire and its two posts, standing a little behind its ends so the survivor's way stays free.</summary>
    static void Wire(Transform parent, Vector3 from, Vector3 to, Vector3 along)
    {
        var length = Vector3.Distance(from, to) + 1.2f;
        var wire = SceneKit.Shape("Wire", PrimitiveShape.Box, (from + to) / 2f, new Vector3(0.08f, 0.08f, length), WireColor, parent);
        wire.Transform.Rotation = MathX.LookRotation(along, Vector3.UnitY);
        foreach (var end in new[] { from - along * 0.6f, to + along * 0.6f })
        {
            var foot = new Vector3(end.X, 0f, end.Z);
            SceneKit.Shape("Post", PrimitiveShape.Cylinder, foot + new Vector3(0f, (WireHeight + 0.2f) / 2f, 0f), new Vector3(0.16f, WireHeight + 0.2f, 0.16f), SteelColor, parent);
        }
    }

    /// <summary>Hot sparks thrown off the wheel on the wire, falling as they cool; the ride turns them on and off.</summary>
    static ParticleEmitter Sparks(Transform parent)
    {
        var go = new GameObject("Zip Line Sparks", parent);
        go.SetActive(false);
        var sparks = go.AddComponent<ParticleEmitter>();
        sparks.Rate = 40f;
        sparks.Lifetime = 0.35f;
        sparks.Speed = 3f;
        sparks.Spread = 60f;
        sparks.Gravity = 12f;
        sparks.StartSize = 0.14f;
        sparks.EndSize = 0.03f;
        sparks.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.Additive = true;
        sparks.MaxParticles = 24;
        sparks.Seed = 71;
        return sparks;
    }
}
