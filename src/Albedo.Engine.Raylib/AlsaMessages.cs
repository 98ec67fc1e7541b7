using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// The ALSA library writes its complaints straight to the terminal: on a machine without a sound card, some
/// thirty lines while the audio device looks for one. This hands them to the game's log instead (the log
/// file, not the console), through ALSA's own error hook. While <see cref="Collect"/> runs they are gathered and
/// written as one line; any later one is written as it comes.
/// </summary>
public static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private const string Origin = "ALSA";
    private const int MaxArguments = 6;

    private static readonly Lock Gate = new();
    private static List<string>? _collecting;
    private static int _installed;

    /// <summary>
    /// Routes ALSA's messages to the log, once per process. False where that cannot be done (no ALSA, or a
    /// processor whose way of passing a variable argument list the hook cannot read); ALSA then keeps writing
    /// to the terminal as before.
    /// </summary>
    public static bool Install()
    {
        if (Volatile.Read(ref _installed) != 0)
            return _installed > 0;
        bool ok = false;
        // The hook is variadic in C; on these two the extra arguments arrive where plain ones would.
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)
        {
            try
            {
                ok = snd_lib_error_set_handler(&Handle) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                ok = false;
            }
        }
        Volatile.Write(ref _installed, ok ? 1 : -1);
        return ok;
    }

    /// <summary>Runs <paramref name="action"/> and returns what ALSA said meanwhile, in order.</summary>
    public static List<string> Collect(Action action)
    {
        var said = new List<string>();
        lock (Gate)
            _collecting = said;
        try
        {
            action();
        }
        finally
        {
            lock (Gate)
                _collecting = null;
        }
        return said;
    }

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, nint, nint, nint, nint, nint, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Handle(byte* file, int line, byte* function, int err, byte* format, nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        try
        {
            Span<nint> args = [a0, a1, a2, a3, a4, a5];
            var text = new StringBuilder();
            text.Append(Marshal.PtrToStringUTF8((nint)file)).Append(':').Append(line)
                .Append(":(").Append(Marshal.PtrToStringUTF8((nint)function)).Append(") ");
            Format(text, format, args);
            if (err != 0)
                text.Append(": ").Append(Marshal.GetPInvokeErrorMessage(Math.Abs(err)));
            string message = text.ToString();
            lock (Gate)
            {
                if (_collecting is { } list)
                {
                    list.Add(message);
                    return;
                }
            }
            Log.Quiet(LogLevel.Warning, Origin, message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may escape into the native caller.
        }
    }

    /// <summary>
    /// printf for what ALSA's messages use: %s, %d, %i, %u, %x, %c, %p and %%, with flags, width and length.
    /// Anything else (a floating-point value, more arguments than the hook receives) ends the formatting and
    /// the rest of the format is kept as written.
    /// </summary>
    private static void Format(StringBuilder text, byte* format, ReadOnlySpan<nint> args)
    {
        string fmt = Marshal.PtrToStringUTF8((nint)format) ?? "";
        int next = 0;
        for (int i = 0; i < fmt.Length; i++)
        {
            char c = fmt[i];
            if (c != '%')
            {
                text.Append(c);
                continue;
            }
            int start = i++;
            while (i < fmt.Length && "-+ #0123456789.".Contains(fmt[i], StringComparison.Ordinal))
                i++;
            bool wide = false;
            while (i < fmt.Length && fmt[i] is 'l' or 'z' or 'h' or 'j' or 't')
            {
                wide |= fmt[i] is 'l' or 'z' or 'j' or 't';
                i++;
            }
            if (i >= fmt.Length)
            {
                text.Append(fmt, start, fmt.Length - start);
                return;
            }
            char conversion = fmt[i];
            if (conversion == '%')
            {
                text.Append('%');
                continue;
            }
            if (conversion is not ('s' or 'd' or 'i' or 'u' or 'x' or 'X' or 'c' or 'p') || next >= args.Length || fmt.AsSpan(start, i - start).Contains('*'))
            {
                text.Append(fmt, start, fmt.Length - start);
                return;
            }
            nint arg = args[next++];
            switch (conversion)
            {
                case 's':
                    text.Append(arg == 0 ? "(null)" : Marshal.PtrToStringUTF8(arg));
                    break;
                case 'd' or 'i':
                    text.Append(wide ? (long)arg : (int)arg);
                    break;
                case 'u':
                    text.Append(wide ? (ulong)arg : (uint)arg);
                    break;
                case 'x' or 'X':
                    text.Append((wide ? (ulong)arg : (uint)arg).ToString(conversion == 'x' ? "x" : "X", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case 'c':
                    text.Append((char)(byte)arg);
                    break;
                default:
                    text.Append("0x").Append(((ulong)arg).ToString("x", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
    }
}
