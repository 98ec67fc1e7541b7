using Albedo.Engine.Diagnostics;
using System.Numerics;
using Albedo.Engine.Timing;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using GameScenes;
using TarnwickEngine.UI;

namespace GameMechanics;

public sealed partial class GameController
{
    public const string GAME_OVER_TAG = "GameController.GameOverAnim";

    private void OnLevelWon(CubesGrid grid)
    {
        EventSystemManager.SetActive(false, 1);
        m_gameStateManager.OnGameOver();
        _currentRotationalController?.SetPlayable(false);
        grid.ResetSelection();
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Interrupt, 0);
        if (_currentRotationalController is { } controller)
            FrameTasks.Run(GameOverAnimCo(controller), GameObject, GAME_OVER_TAG);
        BoardEvents.Fire(GameEventType.OnGameOver);
    }

    private IEnumerator<float> GameOverAnimCo(RotationalController controller)
    {
        FrameTasks.Run(BoardGameOverAnimCo(controller), GameObject, GAME_OVER_TAG);
        while (!controller.GameOverAnimDone)
            yield return FrameTasks.NextFrame;
        if (!ReferenceEquals(controller, _currentRotationalController))
            yield break;
        // The board leaves upward and is back in its pool before the result shows: nothing is current then.
        _currentRotationalController = null;
        _boardLeaving = true;
        ScaleDownBoard(controller, new Vector2(0f, 1f), instantly: false, () =>
        {
            _boardLeaving = false;
            OnGameOverAnimationEndedAction?.Invoke();
        });
    }

    /// <summary>
    /// The board has left: the bars go and the result of the level is asked for. With nobody to show it, the
    /// result is recorded here and the game goes on by itself.
    /// </summary>
    public void OnGameOverAnimationEnded()
    {
        var events = GameSession.Current?.LevelEvents;
        events?.RaiseGameOverAnimationEnded();
        if (events is { HasResultListener: true })
        {
            events.RaiseResultRequested(this);
            return;
        }
        Log.Warning("GameController.OnGameOverAnimationEnded", "There is no result screen in the scene; going on without it.");
        bool next = LevelResult.Record(this).NextLevelPlayable;
        EventSystemManager.SetActive(true, 0);
        if (next)
            LoadNextLevel();
        else
            ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: true, instantly: false);
    }

    /// <summary>
    /// Books the running attempt's play time not booked yet. Only while a level runs with its board on screen;
    /// every booking adds just what came since the last one, so retries and quits never count a second twice.
    /// </summary>
    public void AddUnaccountedPlayTime()
    {
        if (CurrentLevel is not { } level || PlayerLocalData.Current is not { } data)
            return;
        float playTime = m_gameStateManager.TakeUnaccountedPlayTime();
        if (playTime > 0f)
            data.AddPlayTimeToTotal(level.GuidHash, playTime);
    }

    /// <summary>The quit bookkeeping: the running level's time goes into the save record.</summary>
    public void OnApplicationQuitting()
    {
        if (_currentRotationalController is null)
            return;
        AddUnaccountedPlayTime();
    }

    /// <summary>Time spent in the background does not count as play.</summary>
    public void OnApplicationResume(float inactiveTime)
    {
        if (CurrentLevel is null || _currentRotationalController is null)
            return;
        m_gameStateManager.InactiveTime += inactiveTime;
    }
}
