using System.Numerics;
using BenchmarkDotNet.Attributes;
using FOW;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Benchmarks;

/// <summary>
/// One refresh of the survivor's sight (both halves: the batched first fan of 360 rays, then the refinement and
/// bisection at their defaults) in the level of 200 boxes.
/// </summary>
[MemoryDiagnoser]
public class SightRefresh
{
    GameHost host = null!;
    FogOfWarRevealer3D revealer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.Invoke(() =>
        {
            SightRays.BuildBoxLevel();
            new GameObject("Fog").AddComponent<FogOfWarWorld>();
            var eye = new GameObject("Survivor");
            eye.SetActive(false);
            eye.Transform.Position = new Vector3(0f, 1f, 0f);
            revealer = eye.AddComponent<FogOfWarRevealer3D>();
            revealer.RaycastResolution = 1f;
            revealer.ObstacleMask = Marrowgate.Managers.GameManager.SightObstacleMask;
            eye.SetActive(true);
        });
        host.Step(0.02f);
    }

    [Benchmark]
    public void Refresh() => host.Invoke(() =>
    {
        revealer.LineOfSightPhase1();
        revealer.LineOfSightPhase2();
    });

    /// <summary>The outline's points after the last refresh.</summary>
    public int Points => revealer.NumberOfPoints;

    /// <summary>A digest of the published outline to the bit, so a faster refresh can show it draws the same.</summary>
    public string Outline
    {
        get
        {
            var digest = 17L;
            for (var k = 0; k < revealer.NumberOfPoints; k++)
                digest = digest * 31 + BitConverter.SingleToInt32Bits(revealer.Angles[k]) * 7 + BitConverter.SingleToInt32Bits(revealer.Radii[k]) + (revealer.AreHits[k] ? 1 : 0);
            return digest.ToString("x16");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
