using System.Diagnostics;
using System.Globalization;
using Albedo.Engine.Hosting;
using GameMechanics;
using GameUI;

namespace Albedo.Desktop;

/// <summary>
/// Times the scene changes between a level and the menu's level list in the window: from the request (the back
/// key's call, the list's play call) to the first frame in which the screen arrived at takes the pointer: the
/// list idle with its input on, or the level playable. Each change reports its frames, its wall time and its
/// slowest frame in CPU time.
/// </summary>
internal sealed class SceneChangeBench(int rounds)
{
    private const int SettleFrames = 60;

    private enum Step { WaitLevel, ToMenu, WaitMenu, ToGame }

    private Step _step;
    private int _round;
    private int _settle;
    private int _frames;
    private long _start;
    private double _maxCpu;
    private double _worstCpu;

    public bool AfterFrame(GameHost host)
    {
        switch (_step)
        {
            case Step.WaitLevel:
                if (GameController.Instance is not { IsPlayable: true } controller || ++_settle < SettleFrames)
                    return true;
                _settle = 0;
                Begin();
                controller.LoadMainMenu();
                _step = Step.ToMenu;
                return true;
            case Step.ToMenu:
                Count(host);
                if (MainMenuManager.Instance is not { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false }
                    || CanvasBackground.Instance is { IsLoading: true } || !host.World.UI.EventSystem.Enabled)
                    return true;
                Report("level -> level list");
                _step = Step.WaitMenu;
                return true;
            case Step.WaitMenu:
                if (++_settle < SettleFrames)
                    return true;
                _settle = 0;
                Begin();
                GameScenes.MainMenuFlow.PlayLevel(Math.Max(1, GameData.PlayerLocalData.Current?.GetCurrentLevelNumber() ?? 1));
                _step = Step.ToGame;
                return true;
            default:
                Count(host);
                if (GameController.Instance is not { IsPlayable: true })
                    return true;
                Report("level list -> level");
                if (++_round >= rounds)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene changes: slowest frame {_worstCpu:F2} ms CPU over {rounds} rounds"));
                    return false;
                }
                _step = Step.WaitLevel;
                return true;
        }
    }

    private void Begin()
    {
        _frames = 0;
        _maxCpu = 0;
        _start = Stopwatch.GetTimestamp();
    }

    private void Count(GameHost host)
    {
        _frames++;
        _maxCpu = Math.Max(_maxCpu, host.LastFrameCpuMs);
    }

    private void Report(string what)
    {
        _worstCpu = Math.Max(_worstCpu, _maxCpu);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {_frames} frames, {Stopwatch.GetElapsedTime(_start).TotalMilliseconds:F0} ms to the first frame that takes the pointer, slowest frame {_maxCpu:F2} ms CPU"));
    }
}
