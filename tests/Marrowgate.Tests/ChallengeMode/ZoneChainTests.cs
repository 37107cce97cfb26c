/*
 * Drives ProceduralLevelGenerator with templates made in code, and at the end with the ossuary's
 * own pieces. A test makes its templates on the host through On, hands them to Generator, and
 * calls Generate with a zone count and a seed to get names and positions in chain order. The zone
 * count includes the entrance and the exit. Failures to build are read from the host's error log,
 * which is why the tests share one host per instance between generating and asserting.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay.ChallengeMode;

namespace Marrowgate.Tests.ChallengeMode;

/// <summary>
/// The generator over small square zone templates made here: 10 by 10, attaching at the middles of their sides,
/// some of them turning, so a chain can wind back onto itself unless the overlap test stops it.
/// </summary>
public sealed class ZoneChainTests : IDisposable
{
    const float Half = 5f;
    /// <summary>
    /// Nodes are offsets from a zone's centre, and two zones join where an exit node meets an
    /// entrance node. A zone at the origin left by North, at z 5, puts a next zone entered by
    /// South, at z -5, at z 10.
    /// </summary>
    static readonly Vector3 North = new(0f, 0f, Half), South = new(0f, 0f, -Half), East = new(Half, 0f, 0f), West = new(-Half, 0f, 0f);

    readonly GameHost host = new();

    /// <summary>
    /// Runs the read inside the host and carries its result out in a captured local, so Invoke must
    /// have finished the action by the time it returns.
    /// </summary>
    T On<T>(Func<T> read)
    {
        T value = default!;
        host.Invoke(() => value = read());
        return value;
    }

    /// <summary>
    /// With both flags left false a template can only serve as a middle zone. The nodes are local
    /// to the template, and an empty exit array makes a piece that nothing can follow.
    /// </summary>
    static GameObject Template(string name, Vector3[] entrances, Vector3[] exits, bool entrance = false, bool exit = false)
    {
        var go = GameObject.CreateTemplate(name);
        var zone = go.AddComponent<ChallengeModeProceduralZoneController>();
        // The box is 10 by 10 on the ground and 2 high, centred at height 1 so that it spans
        // heights 0 to 2. Neighbours joined at their side middles touch at a face, which must not
        // count as overlap.
        zone.ZoneBounds = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f * Half, 2f, 2f * Half));
        zone.AllEntranceNodes = entrances;
        zone.AllExitNodes = exits;
        zone.CanBeLevelEntrance = entrance;
        // Two nodes give the generator a choice of where to put the manhole, and the seed test
        // accepts either.
        zone.LevelEntranceNodes = entrance ? [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)] : [];
        zone.CanBeLevelExit = exit;
        return go;
    }

    /// <summary>An entrance, an exit, a straight piece and two that turn: the turns can lead a chain back into itself.</summary>
    static GameObject[] WindingSet() =>
    [
        Template("Entrance", [], [North, East, West], entrance: true),
        Template("Straight", [South, North], [North, South]),
        Template("Left", [South, East], [West, North]),
        Template("Right", [South, West], [East, South]),
        Template("Exit", [South, West, East], [], exit: true),
    ];

    ProceduralLevelGenerator Generator(GameObject[] templates) => On(() =>
    {
        var go = new GameObject("Generator");
        var generator = go.AddComponent<ProceduralLevelGenerator>();
        generator.allZonePrefabs = templates;
        generator.manholeEntrance = new GameObject("Manhole").Transform;
        return generator;
    });

    /// <summary>
    /// Generating and reading happen in one host call, so no frame can run between them.
    /// </summary>
    List<(string, Vector3)> Generate(ProceduralLevelGenerator generator, int number, int seed) => On(() =>
    {
        generator.GenerateLevel(number, seed);
        return generator.PlacedZones.Select(z => (z.GameObject.Name, z.Transform.Position)).ToList();
    });

    [Fact]
    public void OneSeedGivesTheSameZonesAtTheSamePlacesAndTheManholeOnTheEntrancesNode()
    {
        var templates = On(WindingSet);
        var first = Generate(Generator(templates), 7, 29);
        // A second set of templates is made here, so equality shows that the result hangs on the
        // seed and not on particular template objects.
        var second = Generate(Generator(On(WindingSet)), 7, 29);
        Assert.Equal(7, first.Count);
        Assert.Equal(first, second);
        Assert.NotEqual(first, Generate(Generator(templates), 7, 30));
        var generator = Generator(templates);
        Generate(generator, 7, 29);
        // Taken relative to the first zone, so the check holds wherever the entrance was put.
        var manhole = On(() => generator.manholeEntrance!.Position - generator.PlacedZones[0].Transform.Position);
        Assert.Contains(manhole, new[] { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f) });
    }

    [Fact]
    public void TwoZonesAreTheEntranceAndTheExitOnly()
    {
        // A count of 2 leaves 2 - 2 = 0 middle zones, so the three middle templates go unused.
        var placed = Generate(Generator(On(WindingSet)), 2, 5);
        Assert.Equal(["Entrance", "Exit"], placed.Select(p => p.Item1).ToList());
    }

    [Fact]
    public void APieceWithoutExitsEndsTheChainShorterAndSaysSo()
    {
        var templates = On(() => new[]
        {
            Template("Entrance", [], [North], entrance: true),
            Template("Dead End", [South], []),
            Template("Exit", [South], [], exit: true),
        });
        // Five zones ask for three middle ones. The dead end is placed as the first, offers no
        // exit node for a second, and leaves the exit zone nothing to attach to, so two zones
        // stand and both shortfalls are logged.
        var placed = Generate(Generator(templates), 5, 1);
        Assert.Equal(2, placed.Count);
        Assert.Contains(host.Logs.Errors, e => e.Contains("the level has 1 of 3 middle zones", StringComparison.Ordinal));
        Assert.Contains(host.Logs.Errors, e => e.Contains("the exit zone does not fit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAnEntranceOrAnExitTemplateNothingIsBuiltAndItIsLogged(bool entrance, bool exit)
    {
        var templates = On(() => new[] { Template("Only", [South], [North], entrance, exit), Template("Straight", [South], [North]) });
        var generator = Generator(templates);
        Assert.Empty(Generate(generator, 4, 3));
        // Also rules out a partly built level, such as an entrance placed before the missing exit
        // was noticed.
        Assert.Equal(0, On(() => generator.Transform.ChildCount));
        Assert.Contains(host.Logs.Errors, e => e.Contains(entrance ? "no exit zone" : "no entrance zone", StringComparison.Ordinal));
    }

    [Fact]
    public void AZoneThatWouldShareRoomWithAnEarlierOneIsNotPlacedAndTheChainEndsThere()
    {
        // Each long piece leads ten units back south, so the second would stand where the entrance stands.
        var templates = On(() => new[]
        {
            Template("Entrance", [], [North], entrance: true),
            Template("Long", [South], [new Vector3(0f, 0f, -15f)]),
            Template("Exit", [South], [], exit: true),
        });
        // The first long piece stands at z 10 and its exit node lies at 10 - 15 = -5. A second
        // long piece, entered at its own z -5, would be centred at 0, on top of the entrance. The
        // exit zone has the same entrance node and would land there too, so only two zones remain.
        var placed = Generate(Generator(templates), 4, 8);
        Assert.Equal([Vector3.Zero, new Vector3(0f, 0f, 10f)], placed.Select(p => p.Item2).ToList());
        Assert.Contains(host.Logs.Errors, e => e.Contains("the level has 1 of 2 middle zones", StringComparison.Ordinal));
    }

    [Fact]
    public void ManySeedsChainTheOssuarysPiecesWithoutTwoZonesSharingRoomEachAttachedAtAnOpening()
    {
        var names = new[] { "Ossuary_Entry", "Ossuary_Hall", "Ossuary_Crypt", "Ossuary_Narrows", "Ossuary_Exit" };
        var levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var templates = On(() => names.Select(n => Marrowgate.Content.ZonePieceKit.Template(n, levels)).ToArray());
        // Checked before generating, so a piece that fails to load is not mistaken for a chaining
        // fault.
        Assert.Empty(host.Logs.Errors);
        for (var seed = 0; seed < 100; seed++)
        {
            var generator = Generator(templates);
            var placed = Generate(generator, 8, seed);
            Assert.Equal(8, placed.Count);
            // Takes the boxes, positions and nodes out in one host call, so the comparisons below
            // work on a fixed snapshot.
            var zones = On(() => generator.PlacedZones.Select(z => (Box: z.WorldBounds, At: z.Transform.Position, z.AllEntranceNodes, z.AllExitNodes)).ToList());
            for (var i = 0; i < zones.Count; i++)
                for (var j = i + 1; j < zones.Count; j++)
                    Assert.False(ChallengeModeProceduralZoneController.Overlaps(zones[i].Box, zones[j].Box), $"Seed {seed}: zones {i} and {j} share room.");
            for (var i = 1; i < zones.Count; i++)
            {
                var (previous, zone) = (zones[i - 1], zones[i]);
                // Nodes are added to positions without any rotation, so this check relies on zones
                // being placed unturned. The small tolerance absorbs rounding that builds up along
                // the chain.
                Assert.True(zone.AllEntranceNodes.Any(n => previous.AllExitNodes.Any(e => Vector3.Distance(zone.At + n, previous.At + e) < 1e-3f)),
                    $"Seed {seed}: zone {i} does not attach at an opening of zone {i - 1}.");
            }
            // Removes this seed's generator before the next one is made, so that they do not pile
            // up over a hundred rounds.
            host.Invoke(() => generator.GameObject.Destroy());
        }
        Assert.Empty(host.Logs.Errors);
    }

    public void Dispose() => host.Dispose();
}
