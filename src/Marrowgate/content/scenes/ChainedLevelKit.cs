using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay.ChallengeMode;

namespace Marrowgate.Content;

/// <summary>
/// A level chained from zone pieces rather than drawn: its layout's header names the pieces ("chain: A, B, C"),
/// how many zones to chain ("count: 5", entrance and exit included) and the seed ("seed: 29"); its grid is not
/// used. The generator lays the chain out from the seed, the survivor climbs out where it put the manhole, and
/// each piece brings its enemies and its exit.
/// </summary>
public static class ChainedLevelKit
{
    public const string ChainKey = "chain";
    public const string CountKey = "count";
    public const string SeedKey = "seed";

    /// <summary>The chained level: the root holding the zones, where the survivor starts, the box the zones fill, the exits and each zone's piece and position.</summary>
    public sealed record Chain(GameObject Root, ProceduralLevelGenerator Generator, Vector3 Start, Bounds Area, IReadOnlyList<Vector3> Exits,
        IReadOnlyList<(LevelLayout Piece, Vector3 At)> Pieces);

    public static bool IsChained(LevelLayout layout) => layout.Header.ContainsKey(ChainKey);

    public static Chain Generate(LevelLayout layout, string levelsFolder)
    {
        var names = layout.Header[ChainKey].Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var count = Number(layout, CountKey, names.Length);
        var seed = Number(layout, SeedKey, 0);

        var root = new GameObject("Procedural Level");
        root.Layer = LevelLayers.Ground;
        var generator = root.AddComponent<ProceduralLevelGenerator>();
        generator.surface = root.AddComponent<NavMeshSurface>();
        generator.allZonePrefabs = names.Select(n => ZonePieceKit.Template(n, levelsFolder)).ToArray();
        var entrance = new GameObject("Entrance Point", root.Transform);
        generator.manholeEntrance = entrance.Transform;
        generator.GenerateLevel(count, seed);

        var zones = generator.PlacedZones;
        for (var i = 0; i < zones.Count; i++)
        {
            if (zones[i].GetComponent<ZonePieceKit.ZonePiece>()?.Layout is not { } piece) continue;
            var joined = new List<Vector3>();
            if (i > 0) joined.AddRange(Meeting(zones[i - 1], zones[i]));
            if (i + 1 < zones.Count) joined.AddRange(Meeting(zones[i], zones[i + 1]));
            ZonePieceKit.CloseUnusedOpenings(piece, zones[i].Transform, joined);
        }
        var pieces = generator.PlacedZones
            .Select(z => (Piece: z.GetComponent<ZonePieceKit.ZonePiece>()?.Layout, At: z.Transform.Position))
            .Where(p => p.Piece is not null).Select(p => (p.Piece!, p.At)).ToList();
        var exits = pieces.SelectMany(p => p.Item1.CellsOf(LevelScene.Exit).Select(c => p.At + p.Item1.CellCentre(c.Column, c.Row))).ToList();
        var area = new Bounds(Vector3.Zero, new Vector3(layout.CellSize));
        for (var i = 0; i < generator.PlacedZones.Count; i++)
        {
            var box = generator.PlacedZones[i].WorldBounds;
            if (i == 0) area = box;
            else area.Encapsulate(box);
        }
        return new Chain(root, generator, entrance.Transform.Position, area, exits, pieces);
    }

    /// <summary>Where a zone's exit point meets the next zone's entrance point.</summary>
    static IEnumerable<Vector3> Meeting(ChallengeModeProceduralZoneController before, ChallengeModeProceduralZoneController after) =>
        before.AllExitNodes.Select(e => before.Transform.Position + e)
            .Where(e => after.AllEntranceNodes.Any(n => Vector3.Distance(after.Transform.Position + n, e) < 1e-3f));

    static int Number(LevelLayout layout, string key, int fallback)
    {
        if (!layout.Header.TryGetValue(key, out var text)) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Error($"Level layout {layout.Name}: \"{key}\" must be a whole number, not \"{text}\"; {fallback} is used.");
        return fallback;
    }
}
