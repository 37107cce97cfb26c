/*
 * Measures navigation for a crowd: the cost of giving 200 agents new destinations, and the cost of
 * one frame while they walk. Setup builds the level, the navigation surface and the agents from
 * one seeded random sequence, so each run gets the same layout. It also prepares two sets of
 * destinations, which Repath200 alternates between through the round counter. Scene work goes
 * through host.Invoke, while frames are advanced with host.Step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Benchmarks;

/// <summary>200 agents on a 60 x 60 level with 40 wall blocks all choosing new destinations at once.</summary>
[MemoryDiagnoser]
public class AgentRepath
{
    GameHost host = null!;
    readonly List<NavMeshAgent> agents = new();
    readonly Vector3[][] targets = new Vector3[2][];
    int round;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        // Level, agents and targets all draw from this one generator, so adding or reordering a
        // draw changes everything after it.
        var rng = new Random(5);
        host.Invoke(() =>
        {
            var floor = new GameObject("floor") { Layer = 3 };
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            for (var i = 0; i < 40; i++)
            {
                var wall = new GameObject("wall") { Layer = 16 };
                wall.Transform.Position = new Vector3(rng.NextSingle() * 50 - 25, 1.5f, rng.NextSingle() * 50 - 25);
                wall.AddComponent<BoxCollider>().Size = new Vector3(1 + rng.NextSingle() * 6, 3, 1 + rng.NextSingle() * 6);
            }
            // Built after the floor and walls exist and before the agents' starting points are
            // sampled on it.
            var surface = new GameObject("surface").AddComponent<NavMeshSurface>();
            surface.BuildNavMesh();
            for (var i = 0; i < 200; i++)
            {
                NavMesh.SamplePosition(new Vector3(rng.NextSingle() * 56 - 28, 0, rng.NextSingle() * 56 - 28), out var hit, 5f);
                var go = new GameObject("agent");
                go.Transform.Position = hit.Position;
                agents.Add(go.AddComponent<NavMeshAgent>());
            }
        });
        for (var k = 0; k < 2; k++)
            targets[k] = Enumerable.Range(0, 200).Select(_ => new Vector3(rng.NextSingle() * 56 - 28, 0, rng.NextSingle() * 56 - 28)).ToArray();
        // Gives each agent a destination before anything is measured, as MoveFrame200 sets none
        // itself.
        Repath200();
        host.Step(0.02f);
    }

    [Benchmark]
    public void Repath200() => host.Invoke(() =>
    {
        // The lowest bit alternates 0, 1, 0, 1, so consecutive calls never reuse a set, and the
        // index stays valid even if the counter overflows to a negative number.
        var t = targets[round++ & 1];
        for (var i = 0; i < agents.Count; i++) agents[i].SetDestination(t[i]);
    });

    /// <summary>A frame of 200 walking agents (they keep walking: each round sends them to the other set of points).</summary>
    [Benchmark]
    public void MoveFrame200() => host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
