using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Albedo.Engine.Hosting;

/// <summary>
/// CPU time spent by the calling thread. Unlike a stopwatch it leaves out time the thread spends blocked:
/// waiting for the display, or for a software GL driver's raster threads to finish the previous frame.
/// Where the system cannot tell, it falls back to elapsed time.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    private static readonly bool Supported = OperatingSystem.IsLinux() && Probe();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>True when <see cref="NowMilliseconds"/> reads the thread's own CPU time.</summary>
    public static bool MeasuresThreadTime => Supported;

    /// <summary>The thread's CPU time so far in milliseconds (elapsed time where that is not available).</summary>
    public static double NowMilliseconds()
    {
        if (Supported && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0)
            return t.Seconds * 1000.0 + t.Nanoseconds / 1_000_000.0;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ClockThreadCpuTimeId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
