using System.Diagnostics;
using System.Globalization;
using Albedo.Engine.Hosting;
using TarnwickEngine.Localization;

namespace Albedo.Desktop;

/// <summary>
/// Times a language switch on the running screen: once the warm-up is over, the game switches to the language
/// asked for, and later back to the one it started in. Each switch is timed as the call itself (every label
/// takes its new text) plus the frame after it (layout, rasterising, drawing), in CPU time and bytes allocated.
/// </summary>
internal sealed class LanguageSwitchBench(string language, int startFrame)
{
    private const int FramesBetween = 60;

    private int _from = -1;
    private int _step;
    private double _callMs;
    private long _bytesBefore;
    private string _what = "";

    public bool Done { get; private set; }

    /// <summary>After each frame; returns false when the bench is over.</summary>
    public bool AfterFrame(GameHost host)
    {
        if (LocalizationManager.Instance is not { Initialized: true } texts)
            return true;
        int frame = host.FramesRun;
        if (_step == 1 || _step == 3)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"switch {_what}: {_callMs:F2} ms in the call + {host.LastFrameCpuMs:F2} ms CPU in the next frame = {_callMs + host.LastFrameCpuMs:F2} ms, {bytes} bytes"));
            _step++;
            if (_step == 4)
            {
                Done = true;
                return false;
            }
            return true;
        }
        if (_step == 0 && frame >= startFrame || _step == 2 && frame >= startFrame + FramesBetween)
        {
            int target;
            if (_step == 0)
            {
                _from = texts.CurrentLanguage;
                target = texts._localizationData.FindByTag(language) ?? texts.CurrentLanguage;
                _what = $"{texts.CurrentTag} -> {language}";
            }
            else
            {
                target = _from;
                _what = $"{texts.CurrentTag} -> back";
            }
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            texts.SetLanguage(target);
            _callMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _step++;
        }
        return true;
    }
}
