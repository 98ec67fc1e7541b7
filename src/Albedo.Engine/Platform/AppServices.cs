using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Platform;

/// <summary>
/// What the game asks of the application around it: open an address in the system, quit, and hear about
/// focus and going to the background. The backend reports focus and pause through <see cref="NotifyFocus"/>
/// and <see cref="NotifyPaused"/> on the main thread; the host watches <see cref="IsQuitRequested"/>.
/// </summary>
public sealed class AppServices
{
    private const string Origin = "AppServices";

    private readonly IAddressOpener _opener;

    /// <summary>Opens addresses with the system's handler, started through <paramref name="launcher"/>.</summary>
    public AppServices(IProcessLauncher? launcher = null)
        : this(new SystemAddressOpener(launcher))
    {
    }

    public AppServices(IAddressOpener opener)
    {
        _opener = opener;
    }

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application goes to the background and false when it comes back.</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised once, when the game first asks to quit.</summary>
    public event Action? QuitRequested;

    public bool HasFocus { get; private set; } = true;

    /// <summary>The clipboard for texts the player copies and pastes; the window's own once the backend sets it.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public bool IsPaused { get; private set; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>
    /// Opens a web or mail address with the system's handler. Only http, https (with a host) and mailto are
    /// opened; anything else is refused and logged. Returns whether the handler was started.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!TryValidateUrl(url, out var uri, out string reason))
        {
            Log.Error(Origin + ".OpenUrl", $"Refused to open the address: {reason}.");
            return false;
        }

        // The address goes on escaped by Uri, as a single argument: no shell ever sees it.
        return _opener.Open(uri);
    }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        Raise(QuitRequested, nameof(Quit));
    }

    /// <summary>Called by the backend; raises <see cref="FocusChanged"/> when the focus actually changed.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus)
            return;
        HasFocus = hasFocus;
        Raise(FocusChanged, hasFocus, nameof(NotifyFocus));
    }

    /// <summary>Called by the backend; raises <see cref="Paused"/> when the state actually changed.</summary>
    public void NotifyPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        Raise(Paused, paused, nameof(NotifyPaused));
    }

    internal static bool TryValidateUrl(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "it is empty";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }

        string scheme = parsed.Scheme;
        bool web = scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps;
        if (!web && scheme != Uri.UriSchemeMailto)
        {
            reason = $"the scheme \"{scheme}\" is not allowed";
            return false;
        }

        if (web && string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it names no host";
            return false;
        }

        uri = parsed;
        reason = string.Empty;
        return true;
    }

    // Each handler runs on its own so one that throws does not keep the news from the others.
    private static void Raise(Action? handlers, string operation)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error(Origin + "." + operation, e.ToString());
            }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value, string operation)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception e)
            {
                Log.Error(Origin + "." + operation, e.ToString());
            }
        }
    }
}
