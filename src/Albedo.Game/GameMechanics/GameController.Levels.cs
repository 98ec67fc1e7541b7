/*
 * Loads, reloads and replaces the level on screen and opens it to the player once it has settled.
 * Initialize must come first, as it sets the level index and the subscriptions; new levels and
 * reloads then both go through LoadLevel. That sends the current board away and builds the next
 * one in InitCurrentRotationalController, at once or from OnBoardReturned when the old board is
 * back. WaitForPlayableCo finally turns input on. The _boardLeaving flag and the pending fields
 * carry a request across the exit animation, so the path may span many frames.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameMechanics.Persistency;
using GameMechanics.View;
using GameResources;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;
using GameScenes;

namespace GameMechanics;

public sealed partial class GameController
{
    /// <summary>
    /// Shared by the camera catch-up task and WaitForPlayableCo, so that one Stop in LoadLevel ends
    /// both.
    /// </summary>
    public const string PLAYABLE_CHECK_TAG = "GameController.WaitForPlayable";

    private Action<float> _onApplicationResume = null!;
    private Action _onBoardReturned = null!;
    /// <summary>
    /// True from the start of a board's exit until its return callback; GameOverAnimCo sets it too.
    /// While it is true, LoadLevel builds nothing itself.
    /// </summary>
    private bool _boardLeaving;
    /// <summary>
    /// The latest request, overwritten by every LoadLevel: if index 4 and then index 5 are asked
    /// for during one exit, OnBoardReturned builds only 5.
    /// </summary>
    private int _pendingLevelIndex;
    private Vector2 _pendingLoadDirection;
    private bool _pendingInstantly;
    private Action<Cube?> _onCubeFetched = null!;
    private Action<MovementDot?> _onDotFetched = null!;
    private GameEventsManager.Event _enableUIOnInGame = null!;
    /// <summary>
    /// The payload objects are refilled for each event, so a listener that keeps a reference will
    /// see later values in it.
    /// </summary>
    private readonly GameEventData.OnLevelLoad _levelLoadPayload = new();
    private readonly GameEventData.OnNewLevelLoad _newLevelLoadPayload = new();
    private readonly GameEventData.OnLevelReload _levelReloadPayload = new();

    /// <summary>Whether the tutorial runs the board (there is no tutorial on the desktop yet).</summary>
    public static bool TutorialRunning() => GameSession.Current?.TutorialRunning() ?? false;

    /// <summary>
    /// Must run before Initialize and LoadLevel, which pass these fields on. Holding each delegate
    /// in a field lets the same instance be removed that was added.
    /// </summary>
    private void InitCachedActions()
    {
        _onApplicationResume = OnApplicationResume;
        _onBoardReturned = OnBoardReturned;
        _onCubeFetched = cube =>
        {
            if (cube is not null)
                AddToRaycastableCollidersDict(cube.VisualBoxCollider, cube);
        };
        _onDotFetched = dot =>
        {
            if (dot is not null)
                AddToRaycastableCollidersDict(dot.m_boxCollider, dot);
        };
        _enableUIOnInGame = static _ => EventSystemManager.SetActive(true, 0);
    }

    /// <summary>The game scene has come in next to the previous one: its camera serves the persistent canvases.</summary>
    public void OnLoadedBeforePreviousSceneUnload()
    {
        var camera = ServicesManager.GetMainCam();
        if (InGameMainCamera.Instance is { } inGameCamera)
            camera = inGameCamera.m_camera;
        if (camera is not null)
            camera.Enabled = true;
        var persistent = PersistentObjectsManager.Instance;
        persistent?.SetPersistentCanvasCamera(camera);
        persistent?.SetPersistentCanvasPlaneDistance(PersistentCanvas.Type.Background, 100f);
    }

    /// <summary>The previous scene is gone: the level controller starts and the first level loads.</summary>
    public void OnLoadedAfterPreviousSceneUnloadCo()
    {
        Initialize();
        if (GameViewManager.Instance is { } view)
            view.Enabled = true;
        LoadNewLevel(GameEventData.OnNewLevelLoad.Source.MainMenu);
        if (GameSession.Current is { } session)
            session.LoadGameSceneInstantly = false;
    }

    /// <summary>
    /// Can be called again without doubling anything: each handler is removed before it is added,
    /// so a fetched cube or a resume is handled once.
    /// </summary>
    public void Initialize()
    {
        if (PoolManager.GetPool<Cube>() is { } cubes)
        {
            cubes.OnFetchedFromPool -= _onCubeFetched;
            cubes.OnFetchedFromPool += _onCubeFetched;
        }
        if (PoolManager.GetPool<MovementDot>() is { } dots)
        {
            dots.OnFetchedFromPool -= _onDotFetched;
            dots.OnFetchedFromPool += _onDotFetched;
        }
        // A board controller made at boot already holds fetched cubes: their hit boxes are registered too.
        RegisterParkedColliders();
        GameViewManager.Instance?.Initialize();
        // Turns the 1-based number into a 0-based index: 1 gives 0, and 0 or less is also held at
        // 0. With 20 levels, number 25 gives 24, which is past the end and becomes 19 below.
        m_gameLevelIndex = Math.Max(0, LevelNumberToLoad - 1);
        var levels = GameSettings.Active?.m_currentGameMode?.m_levelsInfo.Levels;
        if (levels is not null && m_gameLevelIndex >= levels.Count)
        {
            Log.Error("GameController.Initialize", $"Level number {LevelNumberToLoad} does not exist; playing the last level instead.");
            m_gameLevelIndex = Math.Max(0, levels.Count - 1);
        }
        ServicesManager.OnApplicationResume.Remove(_onApplicationResume);
        ServicesManager.OnApplicationResume.Add(_onApplicationResume);
    }

    /// <summary>
    /// Covers cubes and dots fetched before the handlers were attached, for which no fetch event
    /// will come again. Only direct children of the pool root are looked at.
    /// </summary>
    private void RegisterParkedColliders()
    {
        if (ServicesManager.Instance is not { } services)
            return;
        var root = services.m_gameScenePool;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            if (child.GetComponent<Cube>() is { } cube)
                AddToRaycastableCollidersDict(cube.VisualBoxCollider, cube);
            if (child.GetComponent<MovementDot>() is { } dot)
                AddToRaycastableCollidersDict(dot.m_boxCollider, dot);
        }
    }

    private void UnsubscribePools()
    {
        if (PoolManager.GetPool<Cube>() is { } cubes)
            cubes.OnFetchedFromPool -= _onCubeFetched;
        if (PoolManager.GetPool<MovementDot>() is { } dots)
            dots.OnFetchedFromPool -= _onDotFetched;
    }

    public void LoadNewLevel(GameEventData.OnNewLevelLoad.Source source)
    {
        if (!TutorialRunning())
        {
            // Registered before LoadLevel so that the change to the in-game state cannot be
            // missed. It fires once, and only for these two sources; other sources leave the UI's
            // active state to their callers.
            if (source is GameEventData.OnNewLevelLoad.Source.Tutorial or GameEventData.OnNewLevelLoad.Source.MainMenu)
                BoardEvents.Bus?.RegisterEventOnce(GameEventType.OnGameStateChangedToInGame, _enableUIOnInGame);
        }
        LoadLevel(m_gameLevelIndex, new Vector2(1f, 0f), instantly: false);
        _newLevelLoadPayload.m_level = CurrentLevel;
        _newLevelLoadPayload.m_source = source;
        BoardEvents.Fire(GameEventType.OnNewLevelLoaded, _newLevelLoadPayload);
        // The saved current level moves only when it differs and the new level is unlocked, so
        // playing a locked level does not change it.
        if (CurrentLevel is { } level && PlayerLocalData.Current is { } data && data.GetCurrentLevelGuidHash() != level.GuidHash
            && data.IsLevelUnlocked(level.GuidHash))
            data.SetCurrentLevelGuidHash(level.GuidHash);
    }

    /// <summary>The level after the current one, entering from the right.</summary>
    public void LoadNextLevel()
    {
        // The index is not checked here; OnGameOverAnimationEnded asks NextLevelPlayable before it
        // calls this.
        m_gameLevelIndex++;
        LoadNewLevel(GameEventData.OnNewLevelLoad.Source.GameOverMenu);
    }

    public void ReloadCurrentLevel(Vector2 cubesGridLoadDirection, bool gameOverReload, bool instantly)
    {
        LoadLevel(m_gameLevelIndex, cubesGridLoadDirection, instantly);
        _levelReloadPayload.m_level = CurrentLevel;
        _levelReloadPayload.m_gameOverReload = gameOverReload;
        BoardEvents.Fire(GameEventType.OnLevelReloaded, _levelReloadPayload);
    }

    public void LoadLevel(int levelIndex, Vector2 loadDirection, bool instantly)
    {
        // Ends the waits of the previous load first, so that they cannot act on a board that is
        // about to leave.
        FrameTasks.Stop(PLAYABLE_CHECK_TAG);
        ReturnAllMoveInfoLists();
        BoardEvents.Fire(GameEventType.OnBeforeLevelLoad);
        _pendingLevelIndex = levelIndex;
        _pendingLoadDirection = loadDirection;
        _pendingInstantly = instantly;
        if (_currentRotationalController is { } current)
        {
            // The new board is built only once the old one is back in its pool: both use the level's cubes.
            _currentRotationalController = null;
            // The field is cleared and the flag set before the exit starts. Should the callback
            // come within the ScaleDownBoard call, OnBoardReturned resets the flag and installs
            // the new board, and later assignments would wipe that out.
            _boardLeaving = true;
            ScaleDownBoard(current, loadDirection, instantly, _onBoardReturned);
        }
        else if (!_boardLeaving)
        {
            InitCurrentRotationalController(loadDirection, levelIndex, instantly);
        }
        // Otherwise a board is still leaving: the level asked for last is built when it is back.
        _levelLoadPayload.m_level = CurrentLevel;
        // Fires even while the old board is still leaving, so listeners can rely on the payload's
        // level but not on a new board being there.
        BoardEvents.Fire(GameEventType.OnLevelLoaded, _levelLoadPayload);
    }

    private void OnBoardReturned()
    {
        _boardLeaving = false;
        InitCurrentRotationalController(_pendingLoadDirection, _pendingLevelIndex, _pendingInstantly);
    }

    private void InitCurrentRotationalController(Vector2 direction, int levelIndex, bool instantly)
    {
        // The exit callback may arrive after this component was destroyed; no board is fetched
        // then.
        if (IsDestroyed)
            return;
        var camera = ServicesManager.GetMainCam();
        var cameraPosition = camera?.Transform.Position ?? Vector3.Zero;
        var controller = PoolManager.GetPool<RotationalController>()?.FetchFromPool();
        if (controller is null)
        {
            Log.Error("GameController.InitCurrentRotationalController", "The board controller pool gave nothing; the level is not shown.");
            return;
        }
        // Assigned through the property, not the field, because its setter also links the grid to
        // this controller and notifies listeners. They receive the board before Init has filled it
        // with the level.
        CurrentRotationalController = controller;
        bool tutorial = TutorialRunning();
        var mode = tutorial ? ServicesManager.ResourcesManager?.GetGameMode(GameMode.Mode.Tutorial) : ServicesManager.ResourcesManager?.MainGameMode;
        var level = GetModeLevel(mode ?? GameSettings.Active?.m_currentGameMode, levelIndex);
        if (level is null || !controller.Init(level))
        {
            Log.Error("GameController.InitCurrentRotationalController", $"The level at index {levelIndex} could not be built.");
            return;
        }
        controller.RefreshGridCenter(refreshInstantly: true);
        controller.GameObject.SetActive(true);
        InstantlyRefreshCubeVisuals(controller.m_cubesGrid);

        // Outside the tutorial, neighbouring levels rest turned opposite ways: index 0 gets Y -10,
        // index 1 gets Y 10, both with X -10.
        var target = tutorial ? new Vector3(-6f, -10f, 0f) : levelIndex % 2 == 1 ? new Vector3(-10f, 10f, 0f) : new Vector3(-10f, -10f, 0f);
        RotateBoard(controller, target, GetPreviewInitialRotation(direction), instantly);

        var bounds = controller.m_cubesGrid.GetEncapsulatedBounds();
        // Orthographic size is half the view's height, hence the doubling. With no camera the
        // fallbacks give a view of 10 by 10.
        float height = (camera?.OrthographicSize ?? 5f) * 2f;
        float width = height * (camera?.Aspect ?? 1f);
        // Starts the board just outside the view on the side it comes from. With width 10, extent
        // 2 and direction (1, 0), X is offset by 5 + 2 = 7, so a board centred on its position
        // touches the right edge from outside; Y gets no offset.
        controller.Transform.Position = new Vector3(
            cameraPosition.X + (width / 2f + bounds.Extents.X) * direction.X,
            cameraPosition.Y + (bounds.Extents.Y + height / 2f) * direction.Y,
            0f);
        if (!tutorial)
            BoardEvents.Fire(GameEventType.RotationalControllerLoadingSoundEvent);
        // Has to follow the placement above: without the in-game camera rig this call moves the
        // board to the camera's centre, and the start position would otherwise overwrite that.
        BringBoardIntoView(controller, instantly);
        FrameTasks.Run(WaitForPlayableCo(controller), GameObject, PLAYABLE_CHECK_TAG);
    }

    /// <summary>The level becomes playable once the camera has caught up with the board and its first spin ended.</summary>
    private IEnumerator<float> WaitForPlayableCo(RotationalController controller)
    {
        while (!(controller.CameraCatchedUpOnce && controller.RotationEndedOnce))
            yield return FrameTasks.NextFrame;
        // The board may have been replaced or returned to its pool during the wait;
        // ReturnObjectsToPool clears the field without stopping this task. A board that is no
        // longer current must not start the game.
        if (!ReferenceEquals(controller, _currentRotationalController))
            yield break;
        // ScaleDownBoard switches this off when a board leaves, so a board fetched again from the
        // pool needs it back on to take the pointer.
        controller.m_cubesGrid.m_raycastUpdateEnabled = true;
        controller.SetPlayable(true);
        AllowPlayerRotation();
        m_gameStateManager.OnGameStarted();
        BootManager.MarkPlayable();
    }

    /// <summary>Without a board on screen nothing is kept: the current board goes back to its pool at once.</summary>
    public void ReturnObjectsToPool()
    {
        if (_currentRotationalController is not { } current)
            return;
        // Cleared before the return, so a running WaitForPlayableCo no longer finds its board
        // current. No exit is played and no callback runs, so no other level follows.
        _currentRotationalController = null;
        PoolManager.GetPool<RotationalController>()?.ReturnToPool(current);
    }

    /// <summary>
    /// The way back from the game scene. There is no main menu on the desktop yet, so the back action goes
    /// to the exit path: the level's time is booked, the save written and the application quits.
    /// </summary>
    public void LoadMainMenu()
    {
        IsLoadingMainMenu = true;
        _currentRotationalController?.SetPlayable(false);
        if (CurrentCubesGrid is { } grid)
            grid.m_raycastUpdateEnabled = false;
        // Input is off by now, but the board stays current on purpose: OnApplicationQuitting books
        // the play time only while _currentRotationalController is set.
        ServicesManager.RegularlyQuitApplication();
    }
}
