using System.ComponentModel;
using System.Diagnostics;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>Starts a program. A seam so tests can check what would be started without starting it.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program and returns at once; false when it could not be started.</summary>
    bool Start(ProcessStartInfo startInfo);
}

/// <summary>Starts programs for real, without a shell.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public static readonly ProcessLauncher Instance = new();

    public bool Start(ProcessStartInfo startInfo)
    {
        startInfo.UseShellExecute = false;
        try
        {
            using var process = Process.Start(startInfo);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("ProcessLauncher.Start", $"Could not start {startInfo.FileName}: {e.Message}");
            return false;
        }
    }
}
