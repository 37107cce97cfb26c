using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Marrowgate.Benchmarks;

/// <summary>Frames of 300 in each run after two warm-up rounds, a frame per invocation.</summary>
public sealed class FrameConfig : ManualConfig
{
    public FrameConfig() => AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(15).WithInvocationCount(20).WithUnrollFactor(1));
}

/// <summary>A frame of the level, all logic and physics, with a crowd of chasing zombies.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class HordeFrame
{
    HordeLevel level = null!;

    [Params(30, 75, 150, 300, 600, 1200)]
    public int Zombies;

    [GlobalSetup]
    public void Setup()
    {
        level = new HordeLevel(Zombies);
        level.Wake();
        // The crowd closes in on the survivor before the frames are measured.
        for (var i = 0; i < 240; i++) level.Step();
        var left = level.ZombieCount();
        if (left != Zombies) Console.WriteLine($"// {left} of {Zombies} zombies are in the level");
    }

    [Benchmark]
    public void Frame() => level.Step();

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();
}

/// <summary>A few boots, each from a fresh host.</summary>
public sealed class BootConfig : ManualConfig
{
    public BootConfig() => AddJob(Job.Default.WithWarmupCount(1).WithIterationCount(5).WithInvocationCount(1).WithUnrollFactor(1));
}

/// <summary>From a new host to the first frame of the first level (still behind the loading screen).</summary>
[MemoryDiagnoser]
[Config(typeof(BootConfig))]
public class BootToLevel
{
    [Benchmark]
    public int Boot()
    {
        using var level = new HordeLevel(3);
        if (!level.StepUntil(() => level.LevelRunning, 1200)) throw new InvalidOperationException("The level did not come up.");
        level.Host.Step(HordeLevel.Frame);
        return level.ZombieCount();
    }
}
