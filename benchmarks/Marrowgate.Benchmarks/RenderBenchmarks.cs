using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Marrowgate.Desktop.Rendering;
using Marrowgate.Desktop.Rendering.Interface;
using Raylib_cs;

namespace Marrowgate.Benchmarks;

/// <summary>A few rounds of drawn frames; each draw is slow enough that fewer invocations suffice.</summary>
public sealed class DrawConfig : ManualConfig
{
    public DrawConfig() => AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(10).WithInvocationCount(10).WithUnrollFactor(1));
}

/// <summary>
/// The desktop host drawing a level with a crowd of 100 zombies gathered round the survivor, in a 540 x 960 window
/// (run it under a virtual display, e.g. xvfb-run with LIBGL_ALWAYS_SOFTWARE=1). A frame is one draw and swap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawConfig))]
public class DrawCrowd
{
    HordeLevel level = null!;
    FontLibrary fonts = null!;
    Renderer renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Marrowgate draw benchmark");
        fonts = new FontLibrary();
        renderer = new Renderer(fonts);
        renderer.Add(new WorldPass());
        renderer.Add(new ScreenTextPass());
        renderer.Add(new InterfacePass());
        level = new HordeLevel(100);
        level.Wake();
        for (var i = 0; i < 240; i++) level.Step();
    }

    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        level.Host.Invoke(() => renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        fonts.Dispose();
        level.Dispose();
        Raylib.CloseWindow();
    }
}
