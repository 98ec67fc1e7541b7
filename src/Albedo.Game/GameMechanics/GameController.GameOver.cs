using System.Numerics;
using Albedo.Engine.Timing;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameUI;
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

    /// <summary>The board has left: the result of the level shows.</summary>
    public void OnGameOverAnimationEnded() => GameOverPopup.RequestOpen(this);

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
