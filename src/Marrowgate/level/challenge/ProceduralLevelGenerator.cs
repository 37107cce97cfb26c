using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Navigation;

namespace Marrowgate.GeneralGameplay.ChallengeMode;

/// <summary>
/// Builds a challenge level by chaining zone templates: an entrance zone with the manhole, middle zones each
/// attached to the one before where one of its entrance points meets one of that zone's exit points, and an
/// exit zone. One seeded generator makes every choice, so one seed always gives the same level. A candidate that
/// would share room with a zone already placed (other than the one it attaches to) is not placed.
/// </summary>
public sealed class ProceduralLevelGenerator : Component
{
    public NavMeshSurface? surface;
    public GameObject[] allZonePrefabs = [];
    public Transform? manholeEntrance;

    readonly List<ChallengeModeProceduralZoneController> placed = new();
    Random random = new(0);

    /// <summary>The zones of the last generation in the order they were placed: the entrance first, the exit last when it could be attached.</summary>
    public IReadOnlyList<ChallengeModeProceduralZoneController> PlacedZones => placed;

    public void GenerateLevel(int number, int seed)
    {
        random = new Random(seed);
        placed.Clear();
        var templates = allZonePrefabs.Where(t => t is not null && Zone(t) is not null).ToList();
        MiscUtility.Shuffle(templates, random);
        var entrance = templates.FirstOrDefault(t => Zone(t)!.CanBeLevelEntrance);
        if (entrance is not null) templates.Remove(entrance);
        var exit = templates.FirstOrDefault(t => Zone(t)!.CanBeLevelExit);
        if (exit is not null) templates.Remove(exit);
        if (entrance is null || exit is null)
        {
            Log.Error($"Procedural level {Name} has no {(entrance is null ? "entrance" : "exit")} zone among its {allZonePrefabs.Length} templates; nothing is built.");
            return;
        }

        var last = Create(entrance, Transform.Position);
        if (last.LevelEntranceNodes.Length > 0 && manholeEntrance is not null)
            manholeEntrance.Position = last.Transform.Position + last.LevelEntranceNodes[random.Next(last.LevelEntranceNodes.Length)];

        var middles = 0;
        var failedInARow = 0;
        var k = 0;
        while (middles < number - 2 && templates.Count > 0)
        {
            if (Connect(templates[k % templates.Count], last) is { } zone)
            {
                last = zone;
                middles++;
                failedInARow = 0;
                continue;
            }
            k++;
            // One pass over every template without a fit: none will fit later either.
            if (++failedInARow >= templates.Count) break;
        }
        if (middles < number - 2)
            Log.Error($"Procedural level {Name}: no template fits after zone {placed.Count}; the level has {middles} of {number - 2} middle zones.");
        if (Connect(exit, last) is null)
            Log.Error($"Procedural level {Name}: the exit zone does not fit after zone {placed.Count}; the level has no way out.");
        // While its scene is still being built the surface cannot see the new zones yet; left unbaked, it bakes them on first use.
        if (GameObject.Scene is { IsLoaded: true }) surface?.BuildNavMesh();
    }

    static ChallengeModeProceduralZoneController? Zone(GameObject template) => template.GetComponent<ChallengeModeProceduralZoneController>();

    ChallengeModeProceduralZoneController Create(GameObject template, Vector3 position)
    {
        var made = GameObject.Instantiate(template, position, Quaternion.Identity, Transform);
        var zone = made.GetComponent<ChallengeModeProceduralZoneController>()!;
        placed.Add(zone);
        return zone;
    }

    /// <summary>Places the template so one of its entrance points meets one of the existing zone's exit points; none when no pair fits.</summary>
    ChallengeModeProceduralZoneController? Connect(GameObject template, ChallengeModeProceduralZoneController existing)
    {
        var exits = existing.AllExitNodes.ToList();
        var entrances = Zone(template)!.AllEntranceNodes.ToList();
        MiscUtility.Shuffle(exits, random);
        MiscUtility.Shuffle(entrances, random);
        if (exits.Count == 0) return null;
        var from = existing.Transform.Position;
        foreach (var e in exits)
            foreach (var n in entrances)
            {
                var position = from + e - n;
                var box = Zone(template)!.BoundsAt(position);
                if (placed.Any(z => !ReferenceEquals(z, existing) && ChallengeModeProceduralZoneController.Overlaps(box, z.WorldBounds))) continue;
                return Create(template, position);
            }
        return null;
    }
}
