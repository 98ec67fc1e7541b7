using System.Diagnostics;
using System.Globalization;
using Albedo.Engine.Hosting;
using GameData;
using GameResources;

namespace Albedo.Desktop;

/// <summary>
/// Times a change of skin on the running screen (the level, or with --open skins the skins popup): once the
/// warm-up is over the game picks the skin asked for, and later the one it started in. Each change is timed as
/// the call itself (the board's cubes, the menus' cubes and the list's badges take the new look) plus the frame
/// after it, in CPU time and bytes allocated.
/// </summary>
internal sealed class SkinSwitchBench(int number, int startFrame)
{
    private const int FramesBetween = 90;
    private const int SettleFrames = 60;

    private SkinsData.SerializableData _from;
    private int _step;
    private double _callMs;
    private long _bytesBefore;
    private string _what = "";
    private int _settledSince = -1;
    private int _startedAt;

    /// <summary>After each frame; returns false when the bench is over.</summary>
    public bool AfterFrame(GameHost host)
    {
        if (PlayerLocalData.Current is not { } data)
            return true;
        // The screen settles first: no scene change and no popup on its way in or out for a second.
        if (_step == 0 && (GameUI.CanvasBackground.Instance is { IsLoading: true }
            || TarnwickEngine.UI.Popup.ActivePopup is { State: TarnwickEngine.UI.Popup.AnimationState.Opening or TarnwickEngine.UI.Popup.AnimationState.Closing }))
            _settledSince = -1;
        else if (_settledSince < 0)
            _settledSince = host.FramesRun;
        int frame = host.FramesRun;
        bool ready = _settledSince >= 0 && frame - _settledSince >= SettleFrames && frame >= startFrame;
        if (_step == 1 || _step == 3)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"skin {_what}: {_callMs:F2} ms in the call + {host.LastFrameCpuMs:F2} ms CPU in the next frame = {_callMs + host.LastFrameCpuMs:F2} ms, {bytes} bytes"));
            _step++;
            return _step < 4;
        }
        if (_step == 0 && ready || _step == 2 && frame >= _startedAt + FramesBetween)
        {
            SkinsData.SerializableData target;
            if (_step == 0)
            {
                _from = data.m_currentSkinData;
                target = new SkinsData.SerializableData(SkinsData.Type.Premium, number);
                // Owned for the bench, as after a purchase; the data folder is the bench's own.
                if (!data.IsSkinDataUnlocked(target.Type, target.Number))
                    data.AddSkinData(target.Type, target.Number);
                _what = $"{_from.Number} -> {number}";
            }
            else
            {
                target = _from;
                _what = $"{number} -> {_from.Number}";
            }
            _startedAt = _step == 0 ? frame : _startedAt;
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            data.SetCurrentSkinData(target.Type, target.Number);
            _callMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _step++;
        }
        return true;
    }
}
