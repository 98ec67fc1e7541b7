/*
 * Runs the built program as a child process for the smoke tests and captures its exit code and
 * output. Run is the blocking path: it calls Start, waits up to a time limit and returns a Result.
 * Start alone serves callers that need the program while it is still running. The repository root
 * and the presence of xvfb-run are looked up once and kept in static properties, which the two
 * attributes read to skip tests that need an X server.
 */
using System.Diagnostics;
using System.Text;

namespace Albedo.Smoke.Tests;

/// <summary>Starts the built program (optionally under xvfb-run) and collects what it printed.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>
        /// Tests pass this text as their assertion message, so a failed run shows the program's own
        /// output.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>The program as the build leaves it, with its content folder next to it.</summary>
    public static string ProgramPath
    {
        get
        {
            string built = Path.Combine(RepositoryRoot, "src", "Albedo.Desktop", "bin", "Release", "net10.0", "albedo.dll");
            // The Release build wins when it exists; otherwise the copy beside the test assembly
            // runs.
            return File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "albedo.dll");
        }
    }

    public static bool XvfbAvailable { get; } = FindOnPath("xvfb-run") is not null;

    public static Result Run(IEnumerable<string> args, bool underXvfb, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        using var process = Start(args, underXvfb, environment, out var stdout, out var stderr);
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Under xvfb-run the program is a descendant of the started process, so killing only
            // that process could leave the program and the X server running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"albedo did not finish within {timeoutSeconds} s:\n{stdout}\n{stderr}");
        }
        // The timed wait can return before the last output events have arrived. This overload also
        // waits for both redirected streams to end, so the builders are complete when read.
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Starts the program and returns while it runs; what it prints collects in <paramref name="stdout"/> and <paramref name="stderr"/>.</summary>
    public static Process Start(IEnumerable<string> args, bool underXvfb, Action<IDictionary<string, string?>>? environment,
        out StringBuilder stdout, out StringBuilder stderr)
    {
        var start = new ProcessStartInfo
        {
            FileName = underXvfb ? "xvfb-run" : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            // The -a switch picks a free display number, so parallel runs do not collide. The
            // 1280x1280 screen holds both the 720x1280 and the 1280x720 window.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "dotnet" })
                start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Machines without a sound card get the null device, as in CI.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
            start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(RepositoryRoot, ".ci", "asound-null.conf");
        // Runs last, so a test can override or remove anything set above or inherited from the
        // test process.
        environment?.Invoke(start.Environment);

        var process = new Process { StartInfo = start };
        // Lambdas cannot capture out parameters, hence the local aliases.
        var output = stdout = new StringBuilder();
        var errors = stderr = new StringBuilder();
        // Events arrive on pool threads, and a null Data marks the end of the stream rather than
        // an empty line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        // Reading must begin at once: a child that fills an unread pipe blocks and never exits.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the first parent holding the solution file. If
        // there is none, the output folder itself serves as root.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Albedo.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? AppContext.BaseDirectory;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
                return Path.Combine(folder, name);
        }
        return null;
    }
}

/// <summary>A test that needs an X server: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!ProgramRunner.XvfbAvailable)
            Skip = "xvfb-run is not installed (bash scripts/setup.sh installs it)";
    }
}

/// <inheritdoc cref="XvfbFactAttribute"/>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!ProgramRunner.XvfbAvailable)
            Skip = "xvfb-run is not installed (bash scripts/setup.sh installs it)";
    }
}
