using System.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>
/// Hands a web or mail address to the system (the browser, the mail program). <see cref="AppServices.OpenUrl"/>
/// checks the address before it gets here; tests give a recording opener to see what would be opened.
/// </summary>
public interface IAddressOpener
{
    /// <summary>Opens the checked address and returns at once; false when the system's handler could not be started.</summary>
    bool Open(Uri address);
}

/// <summary>
/// Opens addresses with the desktop's own handler: <c>xdg-open</c> on Linux and the BSDs, <c>open</c> on macOS,
/// <c>explorer</c> on Windows. The address is the one and only argument, never seen by a shell.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    private readonly IProcessLauncher _launcher;

    public SystemAddressOpener(IProcessLauncher? launcher = null)
    {
        _launcher = launcher ?? ProcessLauncher.Instance;
    }

    /// <summary>The handler program of this system.</summary>
    public static string Command =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(Uri address)
    {
        var startInfo = new ProcessStartInfo(Command) { UseShellExecute = false };
        startInfo.ArgumentList.Add(address.AbsoluteUri);
        return _launcher.Start(startInfo);
    }
}
