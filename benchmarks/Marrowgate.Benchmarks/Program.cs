using System.Diagnostics;
using BenchmarkDotNet.Running;
using Marrowgate.Benchmarks;

// "horde N [frames] [warm-up frames] [walk] [mortal]" times the level frame directly, without the benchmark harness: a
// quick look while working; "walk" has the survivor walk a small circle so the crowd keeps re-planning, "mortal" lets
// the survivor's shots kill the zombies and reports the deaths in the counted frames.
if (args is ["horde", var count, ..])
{
    var walk = args.Contains("walk");
    var mortal = args.Contains("mortal");
    args = args.Where(a => a is not ("walk" or "mortal")).ToArray();
    var frames = args.Length > 2 ? int.Parse(args[2]) : 300;
    using var level = new HordeLevel(int.Parse(count)) { Walking = walk, Mortal = mortal };
    var boot = Stopwatch.StartNew();
    level.Wake();
    Console.WriteLine($"level up and {level.ZombieCount()} zombies awake after {boot.ElapsedMilliseconds} ms");
    for (var i = args.Length > 3 ? int.Parse(args[3]) : 240; i > 0; i--) level.Step();
    var times = new double[frames];
    var cpu = new double[frames];
    var alive = level.ZombieCount();
    // Its first call binds the system call, which allocates: made before the counting, not in the first counted frame.
    ThreadClock.Milliseconds();
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        var t = Stopwatch.GetTimestamp();
        var c = ThreadClock.Milliseconds();
        level.Step();
        cpu[i] = ThreadClock.Milliseconds() - c;
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    Array.Sort(cpu);
    Console.WriteLine($"{level.ZombieCount()} zombies{(walk ? " chasing a walking survivor" : "")}: median {times[frames / 2]:F3} ms, p90 {times[frames * 9 / 10]:F3} ms, " +
        $"main thread's processor time median {cpu[frames / 2]:F3} ms, {bytes / frames} B per frame");
    var deaths = alive - level.ZombieCount();
    if (mortal) Console.WriteLine($"{deaths} deaths in the counted frames{(deaths > 0 ? $", {bytes / deaths} B per death" : "")}");
    return;
}
// "draw [frames] [separate] [noshadow]" times frames of the render benchmark directly (under a virtual display);
// "separate" draws the static geometry shape by shape instead of merged, "noshadow" leaves the shadow map out.
if (args is ["draw", ..])
{
    var draw = new DrawCrowd { Merged = !args.Contains("separate"), Shadows = !args.Contains("noshadow") };
    draw.Setup();
    var drawn = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 60;
    for (var i = 0; i < 10; i++) draw.Frame();
    var times = new double[drawn];
    var process = Process.GetCurrentProcess();
    var cpuBefore = process.TotalProcessorTime;
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < drawn; i++)
    {
        var t = Stopwatch.GetTimestamp();
        draw.Frame();
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    process.Refresh();
    var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / drawn;
    Array.Sort(times);
    Console.WriteLine($"{drawn} frames of 100 zombies drawn ({(draw.Merged ? "merged" : "separate")} statics{(draw.Shadows ? "" : ", no shadows")}): median {times[drawn / 2]:F1} ms, " +
        $"p95 {times[drawn * 95 / 100]:F1} ms, processor time of all threads {cpu:F1} ms, {bytes / drawn} B per frame");
    draw.Cleanup();
    return;
}
// "sight [refreshes]" times the survivor's sight refresh of the fog benchmark directly: a quick look while working.
if (args is ["sight", ..])
{
    var sight = new SightRefresh();
    sight.Setup();
    var refreshes = args.Length > 1 ? int.Parse(args[1]) : 2000;
    for (var i = 0; i < refreshes / 4; i++) sight.Refresh();
    var (times, bytes) = Timed(refreshes, sight.Refresh);
    Console.WriteLine($"{sight.Points} view points (outline {sight.Outline}): median {times[refreshes / 2]:F1} us, p10 {times[refreshes / 10]:F1} us, p90 {times[refreshes * 9 / 10]:F1} us, {bytes / refreshes} B per refresh");
    sight.Cleanup();
    return;
}
// "boot [zombies]" reports how long after this process started the first level (3 zombies, or as many as given) was
// loaded and running behind the loading screen, and how much compiling methods as they were first called took.
if (args is ["boot"] or ["boot", _])
{
    using var level = new HordeLevel(args.Length > 1 ? int.Parse(args[1]) : 3);
    if (!level.StepUntil(() => level.LevelRunning, 1200)) return;
    level.Host.Step(HordeLevel.Frame);
    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
    Console.WriteLine($"first level running {since.TotalMilliseconds:F0} ms after process start; " +
        $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms " +
        "(on all threads)");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

/// <summary>Runs <paramref name="step"/> <paramref name="count"/> times: each run's time in microseconds, sorted, and the bytes allocated in all.</summary>
static (double[] Microseconds, long Bytes) Timed(int count, Action step)
{
    var times = new double[count];
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < count; i++)
    {
        var t = Stopwatch.GetTimestamp();
        step();
        times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
    }
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    return (times, bytes);
}
