using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.View;
using GameResources;
using TarnwickEngine.Pooling;

namespace GameMechanics;

/// <summary>
/// The board on screen for the level controller: which board controller is current, how a new one comes in
/// (built from its pool, spun in from the side it enters by, brought into view, playable once settled) and how
/// one leaves (scaled down back to its pool, after the end-of-level animation for a won level). One board is
/// built only once the previous one is back in its pool, since both use the level's cubes.
/// </summary>
public sealed class BoardStage
{
    public const string PLAYABLE_CHECK_TAG = "GameController.WaitForPlayable";
    public const string GAME_OVER_TAG = "GameController.GameOverAnim";

    private const float CAMERA_DISTANCE = 50f;
    private const float CAMERA_MARGIN = 1.3f;

    private readonly GameController _controller;
    private readonly Action _onBoardReturned;
    private readonly Action _onLeft;
    private Action? _afterLeaving;
    private int _pendingLevelIndex;
    private Vector2 _pendingLoadDirection;
    private bool _pendingInstantly;

    public BoardStage(GameController controller)
    {
        _controller = controller;
        _onBoardReturned = OnBoardReturned;
        _onLeft = OnLeft;
    }

    /// <summary>The board controller on screen, or null while none is (between levels, after a win).</summary>
    public RotationalController? Current { get; internal set; }

    /// <summary>A board is on its way back to its pool.</summary>
    public bool Leaving { get; private set; }

    /// <summary>
    /// Puts the level at <paramref name="levelIndex"/> on the board: the current board leaves toward
    /// <paramref name="loadDirection"/> first; a board still leaving builds the level asked for last when it is back.
    /// </summary>
    public void Replace(int levelIndex, Vector2 loadDirection, bool instantly)
    {
        FrameTasks.Stop(PLAYABLE_CHECK_TAG);
        _pendingLevelIndex = levelIndex;
        _pendingLoadDirection = loadDirection;
        _pendingInstantly = instantly;
        if (Current is { } current)
        {
            Current = null;
            SendAway(current, loadDirection, instantly, _onBoardReturned);
        }
        else if (!Leaving)
        {
            Build(loadDirection, levelIndex, instantly);
        }
    }

    /// <summary>Without a board on screen nothing is kept: the current board goes back to its pool at once.</summary>
    public void ReturnToPool()
    {
        if (Current is not { } current)
            return;
        Current = null;
        PoolManager.GetPool<RotationalController>()?.ReturnToPool(current);
    }

    /// <summary>
    /// The end of a won level: the board plays its end animation, then leaves upward and is back in its pool
    /// before <paramref name="onLeft"/> runs (nothing is current then).
    /// </summary>
    public void PlayEnd(Action onLeft)
    {
        if (Current is { } board)
            FrameTasks.Run(EndCo(board, onLeft), _controller.GameObject, GAME_OVER_TAG);
    }

    private IEnumerator<float> EndCo(RotationalController board, Action onLeft)
    {
        FrameTasks.Run(board.DOGameOverAnimCo(), _controller.GameObject, GAME_OVER_TAG);
        while (!board.GameOverAnimDone)
            yield return FrameTasks.NextFrame;
        if (!ReferenceEquals(board, Current))
            yield break;
        Current = null;
        SendAway(board, new Vector2(0f, 1f), instantly: false, onLeft);
    }

    private void OnBoardReturned() => Build(_pendingLoadDirection, _pendingLevelIndex, _pendingInstantly);

    /// <summary>Takes the board's input away, lets it leave and go back to its pool, then runs <paramref name="onReturned"/>.</summary>
    private void SendAway(RotationalController board, Vector2 direction, bool instantly, Action? onReturned)
    {
        // One board leaves at a time: a new one is only built once the leaving one is back.
        Leaving = true;
        _afterLeaving = onReturned;
        board.m_cubesGrid.m_raycastUpdateEnabled = false;
        board.ScaleDown(direction, _onLeft, instantly);
    }

    private void OnLeft()
    {
        Leaving = false;
        var next = _afterLeaving;
        _afterLeaving = null;
        next?.Invoke();
    }

    private void Build(Vector2 direction, int levelIndex, bool instantly)
    {
        if (_controller.IsDestroyed)
            return;
        var camera = ServicesManager.GetMainCam();
        var cameraPosition = camera?.Transform.Position ?? Vector3.Zero;
        var board = PoolManager.GetPool<RotationalController>()?.FetchFromPool();
        if (board is null)
        {
            Log.Error("GameController.InitCurrentRotationalController", "The board controller pool gave nothing; the level is not shown.");
            return;
        }
        _controller.CurrentRotationalController = board;
        bool tutorial = GameController.TutorialRunning();
        var mode = tutorial ? ServicesManager.ResourcesManager?.GetGameMode(GameMode.Mode.Tutorial) : ServicesManager.ResourcesManager?.MainGameMode;
        var level = GameScenes.GameSession.Current?.ExtraLevelToPlay?.Level
            ?? GameController.GetModeLevel(mode ?? GameSettings.Active?.m_currentGameMode, levelIndex);
        if (level is null || !board.Init(level))
        {
            Log.Error("GameController.InitCurrentRotationalController", $"The level at index {levelIndex} could not be built.");
            return;
        }
        board.RefreshGridCenter(refreshInstantly: true);
        board.GameObject.SetActive(true);
        Animations.CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(board.m_cubesGrid);

        // The entry spin: from the preview angle of the side it comes from to the level's rest angle.
        var target = tutorial ? new Vector3(-6f, -10f, 0f) : levelIndex % 2 == 1 ? new Vector3(-10f, 10f, 0f) : new Vector3(-10f, -10f, 0f);
        var initial = GameController.GetPreviewInitialRotation(direction);
        board.RotateTo(target, new Vector3(initial.X, initial.Y, 0f), instantly);

        var bounds = board.m_cubesGrid.GetEncapsulatedBounds();
        float height = (camera?.OrthographicSize ?? 5f) * 2f;
        float width = height * (camera?.Aspect ?? 1f);
        board.Transform.Position = new Vector3(
            cameraPosition.X + (width / 2f + bounds.Extents.X) * direction.X,
            cameraPosition.Y + (bounds.Extents.Y + height / 2f) * direction.Y,
            0f);
        if (!tutorial)
            BoardEvents.Fire(GameEventType.RotationalControllerLoadingSoundEvent);
        BringIntoView(board, instantly);
        FrameTasks.Run(WaitForPlayableCo(board), _controller.GameObject, PLAYABLE_CHECK_TAG);
    }

    /// <summary>
    /// The camera follows the board in: at once for an instant load, else the game view waits until it has
    /// caught up. Without the in-game camera rig the board is simply centred and the view sized to fit it.
    /// </summary>
    private void BringIntoView(RotationalController board, bool instantly)
    {
        if (InGameMainCamera.Instance is { } inGameCamera)
        {
            if (instantly)
            {
                inGameCamera.RefreshCameraSizeAndPositionTargets(board.m_cubesGrid, refreshInstantly: true);
                board.CameraCatchedUpOnce = true;
            }
            else if (GameViewManager.Instance is { } view)
            {
                FrameTasks.Run(view.WaitForCameraCatchUpOnGrid(() => board.CameraCatchedUpOnce = true), _controller.GameObject, PLAYABLE_CHECK_TAG);
            }
            else
            {
                board.CameraCatchedUpOnce = true;
            }
            return;
        }

        var camera = ServicesManager.GetMainCam();
        if (camera is null)
        {
            board.CameraCatchedUpOnce = true;
            return;
        }
        var cameraPosition = camera.Transform.Position;
        board.Transform.Position = new Vector3(cameraPosition.X, cameraPosition.Y, 0f);
        var bounds = board.m_cubesGrid.GetEncapsulatedBounds();
        camera.Transform.Position = new Vector3(bounds.Center.X, bounds.Center.Y, -CAMERA_DISTANCE);
        float aspect = camera.Aspect > 0f ? camera.Aspect : 1f;
        camera.OrthographicSize = MathF.Max(bounds.Extents.Y, bounds.Extents.X / aspect) * CAMERA_MARGIN + 0.5f;
        board.CameraCatchedUpOnce = true;
    }

    /// <summary>The level becomes playable once the camera has caught up with the board and its first spin ended.</summary>
    private IEnumerator<float> WaitForPlayableCo(RotationalController board)
    {
        while (!(board.CameraCatchedUpOnce && board.RotationEndedOnce))
            yield return FrameTasks.NextFrame;
        if (!ReferenceEquals(board, Current))
            yield break;
        board.m_cubesGrid.m_raycastUpdateEnabled = true;
        board.SetPlayable(true);
        // The player may spin the board again.
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
        _controller.m_gameStateManager.OnGameStarted();
        BootManager.MarkPlayable();
    }
}
