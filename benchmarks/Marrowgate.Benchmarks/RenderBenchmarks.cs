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
/// (run it under a virtual display, e.g. xvfb-run with LIBGL_ALWAYS_SOFTWARE=1), with the window's passes: shadows,
/// the world with its merged static meshes (or every shape on its own when <see cref="Merged"/> is off), particles.
/// A frame is one draw and swap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawConfig))]
public class DrawCrowd
{
    HordeLevel level = null!;
    FontLibrary fonts = null!;
    Renderer renderer = null!;
    StaticBatchMeshes? statics;

    [Params(true, false)]
    public bool Merged { get; set; } = true;

    /// <summary>Whether the shadow map is drawn and read; off measures what the shadows cost.</summary>
    public bool Shadows { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Marrowgate draw benchmark");
        fonts = new FontLibrary();
        renderer = new Renderer(fonts);
        statics = Merged ? new StaticBatchMeshes() : null;
        var shadows = Shadows ? new ShadowPass(statics) : null;
        if (shadows is not null) renderer.Add(shadows);
        renderer.Add(new WorldPass(null, shadows, statics));
        renderer.Add(new ParticlePass());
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
        statics?.Dispose();
        fonts.Dispose();
        level.Dispose();
        Raylib.CloseWindow();
    }
}
