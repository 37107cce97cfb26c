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
// "scale [frames] [sizes...] [cold]" times crowds of several sizes (75 to 1,200 unless given) in one process, each a
// level of its own, stepped in turn in blocks of 25 frames: a change in the machine's speed while it runs falls on
// every size alike, so the cost per zombie of one size against another is the crowd's own growth. The first frame of
// each block, which finds its level's data out of the caches, is left out. "cold" steps the levels in turn frame by
// frame instead, each frame counted, so every frame finds its level's data pushed out by the others.
if (args is ["scale", ..])
{
    var cold = args.Contains("cold");
    var numbers = args.Skip(1).Where(a => a != "cold").Select(int.Parse).ToArray();
    var frames = numbers.Length > 0 ? numbers[0] : 600;
    int[] sizes = numbers.Length > 1 ? numbers[1..] : [75, 150, 300, 600, 1200];
    var counted = cold ? 1 : 24;
    var levels = new HordeLevel[sizes.Length];
    for (var k = 0; k < sizes.Length; k++)
    {
        // One at a time: a level comes up while it is the one being stepped.
        levels[k] = new HordeLevel(sizes[k]);
        levels[k].Wake();
    }
    for (var i = 0; i < 1500; i++)
        foreach (var level in levels) level.Step();
    var times = sizes.Select(_ => new List<double>(frames)).ToArray();
    var steps = levels.Select(level => (Action)level.Step).ToArray();
    for (var round = 0; round < frames / counted; round++)
        for (var k = 0; k < levels.Length; k++)
        {
            // Each round starts from another size, so none always follows the biggest.
            var at = (k + round) % levels.Length;
            TimeBlock(steps[at], counted, leaveOutFirst: !cold, times[at]);
        }
    var medians = times.Select(t => { t.Sort(); return t[t.Count / 2]; }).ToArray();
    // How far each size's frame lies from the straight line through the smallest and the middle size.
    int lo = 0, mid = sizes.Length / 2;
    var line = sizes[mid] != sizes[lo];
    var slope = line ? (medians[mid] - medians[lo]) / (sizes[mid] - sizes[lo]) : 0;
    for (var k = 0; k < sizes.Length; k++)
    {
        var onLine = medians[lo] + slope * (sizes[k] - sizes[lo]);
        Console.WriteLine($"{sizes[k],5} zombies: median {medians[k]:F3} ms, {1000 * medians[k] / sizes[k]:F2} us a zombie" +
            (line ? $", {100 * (medians[k] / onLine - 1):+0;-0;0} % off the line through {sizes[lo]} and {sizes[mid]} zombies" : ""));
    }
    foreach (var level in levels) level.Dispose();
    return;
}
// "versus N FOLDER [frames] [first]" times a level of N zombies of this build against one of the build in FOLDER (another
// checkout's benchmarks output) in one process, in alternating blocks of 25 frames, the first frame of each block left
// out. A level built later in a process runs a few per cent slower than one built earlier, so run it both ways: the
// other build's level is built second, or first with "first", and take the mean of the two ratios.
if (args is ["versus", var versusCount, var folder, ..])
{
    var n = int.Parse(versusCount);
    var otherFirst = args.Contains("first");
    var rest = args.Skip(3).Where(a => a != "first").Select(int.Parse).ToArray();
    var frames = rest.Length > 0 ? rest[0] : 600;
    OtherBuild? other = otherFirst ? new OtherBuild(folder, n) : null;
    var mine = new HordeLevel(n);
    mine.Wake();
    other ??= new OtherBuild(folder, n);
    for (var i = 0; i < 1500; i++) { mine.Step(); other.Step(); }
    var (timesMine, timesOther) = (new List<double>(frames), new List<double>(frames));
    Action stepMine = mine.Step, stepOther = other.Step;
    for (var block = 0; block < frames / 24; block++)
        for (var k = 0; k < 2; k++)
        {
            var onMine = (k == 0) == (block % 2 == 0);
            TimeBlock(onMine ? stepMine : stepOther, 24, leaveOutFirst: true, onMine ? timesMine : timesOther);
        }
    timesMine.Sort();
    timesOther.Sort();
    var (a, b) = (timesMine[timesMine.Count / 2], timesOther[timesOther.Count / 2]);
    Console.WriteLine($"{n} zombies, the other build's level built {(otherFirst ? "first" : "second")}: this build median {a:F3} ms, " +
        $"the other {b:F3} ms, this / other {a / b:F3}");
    mine.Dispose();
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

/// <summary>
/// Runs a level's <paramref name="step"/> <paramref name="counted"/> times and adds each frame's milliseconds to
/// <paramref name="into"/>; with <paramref name="leaveOutFirst"/> a frame runs uncounted first, to bring the level's
/// data back into the caches.
/// </summary>
static void TimeBlock(Action step, int counted, bool leaveOutFirst, List<double> into)
{
    if (leaveOutFirst) step();
    for (var f = 0; f < counted; f++)
    {
        var t = Stopwatch.GetTimestamp();
        step();
        into.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }
}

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
