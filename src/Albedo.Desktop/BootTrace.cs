using System.Diagnostics;
using System.Globalization;

namespace Albedo.Desktop;

/// <summary>
/// Start-up milestones, in milliseconds since the process started, printed to stderr when ALBEDO_BOOT_TRACE
/// is set. Costs one flag test per call otherwise.
/// </summary>
internal static class BootTrace
{
    public static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALBEDO_BOOT_TRACE"));

    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    private static double? _processToMainMs;

    /// <summary>Milliseconds from the process start (as the kernel recorded it) to now.</summary>
    public static double SinceProcessStartMs()
    {
        _processToMainMs ??= ProcessStartToNowMs() - SinceMain.Elapsed.TotalMilliseconds;
        return _processToMainMs.Value + SinceMain.Elapsed.TotalMilliseconds;
    }

    public static void Mark(string what)
    {
        if (!Enabled)
            return;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace: {SinceProcessStartMs(),7:F1} ms  {what}"));
    }

    private static double ProcessStartToNowMs()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
