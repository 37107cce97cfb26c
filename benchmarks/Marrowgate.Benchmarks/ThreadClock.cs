using System.Runtime.InteropServices;

namespace Marrowgate.Benchmarks;

/// <summary>
/// The processor time the calling thread has used, in milliseconds: on a machine that others load, a frame's own work
/// is read more steadily from it than from the wall clock. NaN where the system does not tell.
/// </summary>
static class ThreadClock
{
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }
}
