using System.Numerics;
using Albedo.Engine.Diagnostics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameScenes;
using TarnwickEngine.UI;

namespace GameMechanics;

/// <summary>
/// The end of a won level: the input freezes, the board plays its end animation and leaves, the screens are
/// told (the bars go, the result shows), and without a result screen the result is recorded here and the game
/// goes on by itself.
/// </summary>
public sealed class LevelEnd(GameController controller)
{
    public void OnLevelWon(CubesGrid grid)
    {
        EventSystemManager.SetActive(false, 1);
        controller.m_gameStateManager.OnGameOver();
        controller.OnAttemptWon();
        controller.CurrentRotationalController?.SetPlayable(false);
        grid.ResetSelection();
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Interrupt, 0);
        controller.Stage.PlayEnd(RunEndedAction);
        BoardEvents.Fire(GameEventType.OnGameOver);
        GameAudio.AudioManager.Instance?.FadeMusic(false, 0.5f);
    }

    // The end action can be swapped (the tutorial installs its own), so it is read when the board has left.
    private void RunEndedAction() => controller.OnGameOverAnimationEndedAction?.Invoke();

    /// <summary>The board has left: the bars go and the result of the level is asked for.</summary>
    public void OnGameOverAnimationEnded()
    {
        var events = GameSession.Current?.LevelEvents;
        events?.RaiseGameOverAnimationEnded();
        if (events is { HasResultListener: true })
        {
            events.RaiseResultRequested(controller);
            return;
        }
        Log.Warning("GameController.OnGameOverAnimationEnded", "There is no result screen in the scene; going on without it.");
        bool next = LevelResult.Record(controller).NextLevelPlayable;
        EventSystemManager.SetActive(true, 0);
        if (next)
            controller.LoadNextLevel();
        else
            controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: true, instantly: false);
    }
}
