using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using GameData;
using GameMechanics.Animations;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameMechanics.Persistency;
using GameMechanics.View;
using GameResources;
using GameScenes;
using TarnwickEngine.Core;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;

namespace GameMechanics;

/// <summary>
/// The level controller of the game scene: which level is played, its loads and reloads, the moves the board
/// reports, the win test and the player's requests (undo, restart, back). It owns the game state and the hint
/// replay, and hands the rest to its parts: the board on screen (<see cref="Stage"/>), the end of a won level
/// (<see cref="End"/>) and the board's hit boxes (<see cref="HitBoxes"/>).
/// </summary>
public sealed class GameController : Component
{
    public const string PLAYABLE_CHECK_TAG = BoardStage.PLAYABLE_CHECK_TAG;
    public const string GAME_OVER_TAG = BoardStage.GAME_OVER_TAG;

    /// <summary>Number (1-based) of the level to play when the game scene starts.</summary>
    public static int LevelNumberToLoad => GameSession.Current?.LevelNumberToLoad ?? 1;

    /// <summary>The level controller of the running world's game scene, or null.</summary>
    public static GameController? Instance => WorldInstance.Get<GameController>();

    public int m_gameLevelIndex;
    public GameStateManager m_gameStateManager = null!;
    public readonly Dictionary<BoxCollider, Component> m_raycastableCollidersDict = [];
    public Action? OnGameOverAnimationEndedAction;
    public Action<RotationalController>? OnCurrentRotationalControllerChanged;
    public Action? OnDestroyEvent;
    public SolutionManager m_solutionManager = null!;
    public bool IsLoadingMainMenu;

    private Action<float> _onApplicationResume = null!;
    // A restart the player asked for while the cubes were sliding, for when they have landed.
    private bool _reloadAfterMove;
    private bool _undoAfterMove;
    // Undone moves, newest last, for redo; emptied by any other move and by every level load.
    private readonly List<GridMovementManager.MoveInfo> _redoMoves = [];
    private bool _redoing;
    // Attempts the player restarted, newest last, each with its moves and captures, for the undo of a restart.
    private readonly List<List<GridMovementManager.MoveInfo>> _restartedAttempts = [];
    private bool _restartingByPlayer;
    private readonly GameEventsManager.Event _enableUIOnInGame = static _ => EventSystemManager.SetActive(true, 0);

    // Payloads are refilled and fired again: listeners read them during the delivery only.
    private readonly GameEventData.OnMoveStart _moveStartPayload = new();
    private readonly GameEventData.OnMoveComplete _moveCompletePayload = new();
    private readonly GameEventData.OnLevelLoad _levelLoadPayload = new();
    private readonly GameEventData.OnNewLevelLoad _newLevelLoadPayload = new();
    private readonly GameEventData.OnLevelReload _levelReloadPayload = new();

    /// <summary>The board on screen: its entry, its exit and the current board controller.</summary>
    public BoardStage Stage { get; private set; } = null!;

    /// <summary>The end of a won level.</summary>
    public LevelEnd End { get; private set; } = null!;

    /// <summary>Which cube or dot each board hit box belongs to.</summary>
    public BoardHitBoxes HitBoxes { get; private set; } = null!;

    /// <summary>Playing the board with the keys: the focus cube, the selection, the move direction, the turns.</summary>
    public KeyboardPlay Keyboard { get; private set; } = null!;

    /// <summary>Undone moves that Ctrl+Y can make again, until a new move is made.</summary>
    public int RedoMovesCount => _redoMoves.Count;

    /// <summary>Restarted attempts that Ctrl+Z can bring back once the current attempt has no move left.</summary>
    public int RestartedAttemptsCount => _restartedAttempts.Count;

    /// <summary>Whether an undo has something to take back: a move of this attempt, or a restarted attempt.</summary>
    public bool HasSomethingToUndo => m_gameStateManager.MovesSinceLastReload > 0 || _restartedAttempts.Count > 0;

    public RotationalController? CurrentRotationalController
    {
        get => Stage.Current;
        set
        {
            Stage.Current = value;
            if (value is null)
                return;
            value.m_cubesGrid.LevelController = this;
            OnCurrentRotationalControllerChanged?.Invoke(value);
        }
    }

    public CubesGrid? CurrentCubesGrid => Stage.Current?.m_cubesGrid;

    /// <summary>The attempt just won, from its winning move until the next level load; null otherwise.</summary>
    public LevelResult.WonAttempt? Won { get; private set; }

    /// <summary>The level at the current index of the current game mode (the main mode).</summary>
    public Level? CurrentLevel => GameSession.Current?.ExtraLevelToPlay?.Level ?? GetModeLevel(GameSettings.Active?.m_currentGameMode, m_gameLevelIndex);

    /// <summary>The level from outside the main list being played, or null for a main level.</summary>
    public ExtraLevel? CurrentExtraLevel => GameSession.Current?.ExtraLevelToPlay;

    /// <summary>
    /// Plays a level from outside the main list in this scene, entering from the right: the board on screen
    /// leaves and the new one comes in.
    /// </summary>
    public void PlayExtraLevel(ExtraLevel extra)
    {
        if (GameSession.Current is not { } session)
            return;
        session.ExtraLevelToPlay = extra;
        LoadNewLevel(GameEventData.OnNewLevelLoad.Source.MainMenu);
    }

    /// <summary>True once the level on screen takes the player's moves.</summary>
    public bool IsPlayable =>
        Stage.Current is { IsPlayable: true } && m_gameStateManager.CurrentState == GameStateManager.State.InGame;

    /// <summary>Whether the tutorial runs the board.</summary>
    public static bool TutorialRunning() => GameSession.Current?.TutorialRunning() ?? false;

    /// <summary>The preview angle (X, Y) in degrees a board starts its spin from, by the side it comes from.</summary>
    public static Vector2 GetPreviewInitialRotation(Vector2 loadDirection) => RotationalController.GetPreviewInitialRotation(loadDirection);

    protected override void Awake()
    {
        WorldInstance.Register(this);
        Stage = new BoardStage(this);
        End = new LevelEnd(this);
        HitBoxes = new BoardHitBoxes(m_raycastableCollidersDict);
        Keyboard = new KeyboardPlay(this);
        OnGameOverAnimationEndedAction = OnGameOverAnimationEnded;
        m_gameStateManager = new GameStateManager(this);
        m_solutionManager = new SolutionManager(this);
        _onApplicationResume = OnApplicationResume;
    }

    protected override void OnEnable() => FollowSkin();

    protected override void OnDisable()
    {
        m_solutionManager.UnregisterHandlers();
        StopFollowingSkin();
    }

    private GameData.PlayerLocalData? _skinSource;
    private Action? _onSkinChanged;

    // A skin picked while a board is on shows on its cubes at once.
    private void FollowSkin()
    {
        var data = PlayerLocalData.Current;
        if (ReferenceEquals(data, _skinSource))
            return;
        StopFollowingSkin();
        _skinSource = data;
        if (data is not null)
            data.OnCurrentSkinDataChanged += _onSkinChanged ??= OnSkinChanged;
    }

    private void StopFollowingSkin()
    {
        if (_skinSource is { } old && _onSkinChanged is not null)
            old.OnCurrentSkinDataChanged -= _onSkinChanged;
        _skinSource = null;
    }

    private void OnSkinChanged()
    {
        if (CurrentCubesGrid is { } grid)
            CubeVisualAnimator.RefreshLook(grid);
    }

    protected override void OnDestroy()
    {
        StopFollowingSkin();
        if (GameSession.Current is { } session)
            session.OnApplicationResume.Remove(_onApplicationResume);
        HitBoxes.Unsubscribe();
        OnDestroyEvent?.Invoke();
        WorldInstance.Unregister(this);
    }

    // The board takes the pointer in its own update; the controller takes the keys.
    protected override void Update()
    {
        var input = World.Current.Input;
        bool escapeTaken = Keyboard.Update(input);
        HandleDesktopKeys(input, escapeTaken);
    }

    /// <summary>The controller's own end-of-level action again (the tutorial puts its own in while it runs).</summary>
    public void ResetOnGameOverAnimationEndedAction() => OnGameOverAnimationEndedAction = OnGameOverAnimationEnded;

    public void AddToRaycastableCollidersDict(BoxCollider collider, Component component) => HitBoxes.Add(collider, component);

    // ----- The scene's hand-over -----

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
        // The background takes the in-game camera's backdrop, tuned for the cubes' contrast.
        if (GameUI.CanvasBackground.Instance is { } background)
        {
            if (camera is not null)
                background.GameBackdrop = camera.BackgroundColor;
            background.LerpBackgroundToGame(0f);
            background.HideUISpinner(0f);
        }
    }

    /// <summary>The previous scene is gone: the level controller starts and the first level loads.</summary>
    public void OnLoadedAfterPreviousSceneUnloadCo()
    {
        Initialize();
        if (GameViewManager.Instance is { } view)
            view.Enabled = true;
        LoadNewLevel(GameEventData.OnNewLevelLoad.Source.MainMenu);
        // The lesson starts without music; its end brings the game's theme in.
        if (!TutorialRunning() && GameAudio.AudioManager.Instance is { } audio)
        {
            audio.StopIfPlaying(GameEventType.LudraThemeSoundEvent);
            audio.FadeMusic(true, 2f);
            BoardEvents.Fire(GameEventType.LudraInGameThemeSoundEvent);
        }
        if (GameSession.Current is { } session)
            session.LoadGameSceneInstantly = false;
    }

    public void Initialize()
    {
        HitBoxes.Subscribe();
        GameViewManager.Instance?.Initialize();
        m_gameLevelIndex = Math.Max(0, LevelNumberToLoad - 1);
        var levels = GameSettings.Active?.m_currentGameMode?.m_levelsInfo.Levels;
        if (levels is not null && m_gameLevelIndex >= levels.Count)
        {
            Log.Error("GameController.Initialize", $"Level number {LevelNumberToLoad} does not exist; playing the last level instead.");
            m_gameLevelIndex = Math.Max(0, levels.Count - 1);
        }
        var resume = ServicesManager.OnApplicationResume;
        resume.Remove(_onApplicationResume);
        resume.Add(_onApplicationResume);
    }

    // ----- Levels -----

    public void LoadNewLevel(GameEventData.OnNewLevelLoad.Source source)
    {
        if (!TutorialRunning() && source is GameEventData.OnNewLevelLoad.Source.Tutorial or GameEventData.OnNewLevelLoad.Source.MainMenu)
            BoardEvents.Bus?.RegisterEventOnce(GameEventType.OnGameStateChangedToInGame, _enableUIOnInGame);
        LoadLevel(m_gameLevelIndex, new Vector2(1f, 0f), instantly: false);
        _newLevelLoadPayload.m_level = CurrentLevel;
        _newLevelLoadPayload.m_source = source;
        BoardEvents.Fire(GameEventType.OnNewLevelLoaded, _newLevelLoadPayload);
        if (CurrentLevel is { } level && PlayerLocalData.Current is { } data && data.GetCurrentLevelGuidHash() != level.GuidHash
            && data.IsLevelUnlocked(level.GuidHash))
            data.SetCurrentLevelGuidHash(level.GuidHash);
    }

    /// <summary>The level after the current one, entering from the right.</summary>
    public void LoadNextLevel()
    {
        if (GameSession.Current is { ExtraLevelToPlay: not null } session)
        {
            // After a level from outside the list comes the main level that was played before it.
            session.ExtraLevelToPlay = null;
            LoadNewLevel(GameEventData.OnNewLevelLoad.Source.GameOverMenu);
            return;
        }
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
        // A won attempt whose result was not shown yet still counts.
        RecordWonAttempt();
        Won = null;
        _reloadAfterMove = false;
        _undoAfterMove = false;
        ReturnAllMoveInfoLists();
        ClearRedoMoves();
        if (!_restartingByPlayer)
            ClearRestartedAttempts();
        BoardEvents.Fire(GameEventType.OnBeforeLevelLoad);
        Stage.Replace(levelIndex, loadDirection, instantly);
        _levelLoadPayload.m_level = CurrentLevel;
        BoardEvents.Fire(GameEventType.OnLevelLoaded, _levelLoadPayload);
    }

    /// <summary>Without a board on screen nothing is kept: the current board goes back to its pool at once.</summary>
    public void ReturnObjectsToPool() => Stage.ReturnToPool();

    internal static Level? GetModeLevel(GameMode? mode, int index)
    {
        var levels = mode?.m_levelsInfo.Levels;
        return levels is not null && (uint)index < (uint)levels.Count ? levels[index] : null;
    }

    // ----- Moves -----

    /// <summary>The board reports a move start: it is registered and announced.</summary>
    public void OnSelectedCubesMoveStarted(GridPosition moveUnit)
    {
        var grid = CurrentCubesGrid;
        if (m_gameStateManager.UndoingMove)
        {
            // The undone move leaves the history for the redo list, which keeps its cells and unit.
            if (m_gameStateManager.MovesSinceLastReload > 0)
            {
                var undone = m_gameStateManager.LastMoveSinceLastReload;
                undone.m_capturedCubesList?.Clear();
                _redoMoves.Add(undone);
            }
            m_gameStateManager.RegisterMove(default);
        }
        else
        {
            // A move of the player's own makes the undone ones unreachable; a redo keeps the rest of them.
            if (!_redoing)
                ClearRedoMoves();
            m_gameStateManager.RegisterMove(CreateMoveInfo(moveUnit, grid?.SelectedCubes));
        }
        _moveStartPayload.m_undoing = m_gameStateManager.UndoingMove;
        _moveStartPayload.m_moveNumber = m_gameStateManager.MovesSinceLastReload;
        BoardEvents.Fire(GameEventType.OnMoveStart, _moveStartPayload);
    }

    /// <summary>A move has landed and its captures are done: the win test, then the completion event.</summary>
    public void OnSelectedCubesMoveCompleted()
    {
        bool won = false;
        var grid = CurrentCubesGrid;
        if (grid is not null)
            grid.CaptureRules.CheckForConditionalGameOver(out won);
        if (won)
            End.OnLevelWon(grid!);
        else if (m_gameStateManager.UndoingMove)
            EventSystemManager.SetActive(true, 0);
        _moveCompletePayload.m_undoing = m_gameStateManager.UndoingMove;
        _moveCompletePayload.m_moveNumber = m_gameStateManager.MovesSinceLastReload;
        _moveCompletePayload.m_gameOver = won;
        BoardEvents.Fire(GameEventType.OnMoveCompleted, _moveCompletePayload);
        if (_reloadAfterMove)
        {
            // Asked for during the slide: the restart comes now, under the same rules (not once the level is won).
            _reloadAfterMove = false;
            _undoAfterMove = false;
            RequestReloadFromPlayer();
        }
        else if (_undoAfterMove)
        {
            // Asked for during the slide: the move that just landed is taken back (a won level stays won).
            _undoAfterMove = false;
            RequestUndoFromPlayer();
        }
    }

    /// <summary>A move record whose lists come from their pools, so registering a move allocates nothing.</summary>
    private static GridMovementManager.MoveInfo CreateMoveInfo(GridPosition moveUnit, List<Cube>? cubes)
    {
        var positions = PoolManager.GetPool<List<GridPosition>>()?.FetchFromPool() ?? [];
        positions.Clear();
        if (cubes is not null)
        {
            for (int i = 0; i < cubes.Count; i++)
                positions.Add(cubes[i].m_positionInGrid);
        }
        var captures = PoolManager.GetPool<List<Cube.CaptureInfo>>()?.FetchFromPool() ?? [];
        captures.Clear();
        return new GridMovementManager.MoveInfo { m_moveUnit = moveUnit, m_selectedCubesPositions = positions, m_capturedCubesList = captures };
    }

    private static void ReturnMoveInfoLists(GridMovementManager.MoveInfo moveInfo)
    {
        if (moveInfo.m_selectedCubesPositions is { } positions)
            PoolManager.GetPool<List<GridPosition>>()?.ReturnToPool(positions);
        if (moveInfo.m_capturedCubesList is { } captures)
            PoolManager.GetPool<List<Cube.CaptureInfo>>()?.ReturnToPool(captures);
    }

    /// <summary>Gives the lists of every registered move back before the history is emptied by a level load.</summary>
    private void ReturnAllMoveInfoLists()
    {
        var moves = m_gameStateManager.m_movesSinceLastReload;
        for (int i = 0; i < moves.Count; i++)
            ReturnMoveInfoLists(moves[i]);
    }

    // ----- The capture rules, which live with each board -----

    /// <summary>Whether the capture test runs in the current game mode (the main mode, for the whole run).</summary>
    public static bool CaptureRulesActive => GameSession.Current?.CaptureRulesActive ?? true;

    public static void CheckCubesToCapture(CubesGrid cubesGrid, out int cubesToCaptureCount, List<Cube.CaptureInfo> cubesToCaptureList) =>
        cubesGrid.CaptureRules.CheckCubesToCapture(out cubesToCaptureCount, cubesToCaptureList);

    public static void CheckCubesToCaptureClassic(CubesGrid cubesGrid, out int cubesToCaptureCount, List<Cube.CaptureInfo>? cubesToCaptureList) =>
        cubesGrid.CaptureRules.CheckCubesToCaptureClassic(out cubesToCaptureCount, cubesToCaptureList);

    public static void CheckForConditionalGameOver(CubesGrid cubesGrid, out bool gameWon) => cubesGrid.CaptureRules.CheckForConditionalGameOver(out gameWon);

    public static void CaptureCubes(CubesGrid cubesGrid, List<Cube.CaptureInfo> cubesToCaptureList, Action? onCubesCaptured, float delayBetweenCubes,
        float maxTotalDelay) =>
        cubesGrid.CaptureRules.CaptureCubes(cubesToCaptureList, onCubesCaptured, delayBetweenCubes, maxTotalDelay);

    // ----- The end of a level and its play time -----

    /// <summary>The board has left after a win: the bars go and the result of the level is asked for.</summary>
    public void OnGameOverAnimationEnded() => End.OnGameOverAnimationEnded();

    /// <summary>
    /// Books the running attempt's play time not booked yet. Only while a level runs with its board on screen;
    /// every booking adds just what came since the last one, so retries and quits never count a second twice.
    /// </summary>
    public void AddUnaccountedPlayTime() => AddUnaccountedPlayTime(CurrentLevel);

    /// <summary>Books the running attempt's play time not booked yet to <paramref name="level"/>.</summary>
    public void AddUnaccountedPlayTime(Level? level)
    {
        // A won attempt's time was booked with its result: what follows on the result screen is no play. The
        // lesson's level is no level of the progression: its time is nobody's.
        if (TutorialRunning() || level is null || PlayerLocalData.Current is not { } data || Won is { Result: not null })
            return;
        float playTime = m_gameStateManager.TakeUnaccountedPlayTime();
        if (playTime > 0f)
            data.AddPlayTimeToTotal(level.GuidHash, playTime);
    }

    /// <summary>The winning move has landed: the attempt waits for its result to be recorded.</summary>
    internal void OnAttemptWon()
    {
        // The lesson's level is not the main level at the same index: winning it records nothing.
        if (!TutorialRunning() && CurrentLevel is { } level)
            Won = new LevelResult.WonAttempt(level, m_gameStateManager.MovesSinceLastReload);
    }

    /// <summary>
    /// Records the won attempt's result if nobody has yet: the game may end or be left in the background before
    /// the result screen opens.
    /// </summary>
    public void RecordWonAttempt()
    {
        if (Won is { Result: null })
            LevelResult.Record(this);
    }

    /// <summary>The quit bookkeeping: a won level's result and the running level's time go into the save record.</summary>
    public void OnApplicationQuitting()
    {
        RecordWonAttempt();
        if (Stage.Current is null)
            return;
        AddUnaccountedPlayTime();
    }

    /// <summary>Time spent in the background does not count as play.</summary>
    public void OnApplicationResume(float inactiveTime)
    {
        if (CurrentLevel is null || Stage.Current is null)
            return;
        m_gameStateManager.InactiveTime += inactiveTime;
    }

    // ----- The player's requests -----

    /// <summary>
    /// The keyboard's stand-ins for the bar buttons: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo, R restarts the
    /// level, Esc goes back (unless the board's keyboard play took it to drop a selection).
    /// </summary>
    private void HandleDesktopKeys(InputState input, bool escapeTaken)
    {
        // The lesson has its own keys (Esc offers to leave it); undo and restart would undo the lesson's own moves.
        if (TutorialRunning())
            return;
        // A popup over the board (the settings, a code being typed, the editor) keeps the letters: the board
        // behind it is not restarted or undone by them.
        bool boardKeys = TarnwickEngine.UI.Popup.ActivePopup is null && GameSession.Current is not { TextEntryActive: true };
        if (!boardKeys)
            return;
        if (input.Control && (input.GetKeyDown(KeyCode.Y) || (input.Shift && input.GetKeyDown(KeyCode.Z))))
            RequestRedoFromPlayer();
        else if (input.Control && input.GetKeyDown(KeyCode.Z))
            RequestUndoFromPlayer();
        else if (input.GetKeyDown(KeyCode.R) && !input.Control)
            RequestReloadFromPlayer();
        else if (input.GetKeyDown(KeyCode.Escape) && !escapeTaken && GameSession.Current is not { BackKeyTaken: true })
            LoadMainMenu();
    }

    /// <summary>
    /// The undo button: only while the level is played and no replay runs. Asked for while a move slides, it
    /// comes when the move has landed.
    /// </summary>
    public void RequestUndoFromPlayer()
    {
        if (m_solutionManager.IsCurrentlyDisplayingSolution || CurrentCubesGrid is not { } grid)
            return;
        if (grid.GridMovementManager.Moving)
        {
            if (m_gameStateManager.CurrentState == GameStateManager.State.InGame)
                _undoAfterMove = true;
            return;
        }
        if (m_gameStateManager.UndoingMove)
            return;
        // With every move of the attempt undone, the undo goes back past the restart.
        if (m_gameStateManager.MovesSinceLastReload == 0 && _restartedAttempts.Count > 0)
        {
            RestoreRestartedAttempt();
            return;
        }
        m_gameStateManager.RequestUndoMove();
    }

    /// <summary>
    /// Ctrl+Y: makes the last undone move again, through the normal move path, so it counts like the move did and
    /// captures what it captured. Only while the level is played, no move slides and no replay runs.
    /// </summary>
    public bool RequestRedoFromPlayer()
    {
        if (_redoMoves.Count == 0 || m_solutionManager.IsCurrentlyDisplayingSolution || !IsPlayable
            || CurrentCubesGrid is not { m_raycastUpdateEnabled: true } grid || grid.GridMovementManager.Moving || m_gameStateManager.UndoingMove)
            return false;
        var move = _redoMoves[^1];
        var cells = move.m_selectedCubesPositions;
        for (int i = 0; i < cells.Count; i++)
        {
            if (grid.GetGridElement(cells[i]) is not { CurrentType: Cube.Type.Base })
            {
                Log.Error("GameController.RequestRedoFromPlayer", "The board no longer holds the undone move's cubes; the redo list is dropped.");
                ClearRedoMoves();
                return false;
            }
        }
        grid.ResetSelection();
        grid.Selection.SelectCubes(move.m_moveUnit, cells, clearSelectedCubes: true);
        grid.RefreshFeedbacks(grid.SelectedCubes, initialize: false);
        grid.m_viewMode = CubesGrid.ViewMode.LockedSelected;
        if (grid.GridMovementManager.GetOrphansAfterMove(move.m_moveUnit).Count > 0)
        {
            Log.Error("GameController.RequestRedoFromPlayer", "The undone move would now leave cubes alone; the redo list is dropped.");
            ClearRedoMoves();
            return false;
        }
        _redoMoves.RemoveAt(_redoMoves.Count - 1);
        _redoing = true;
        grid.GridMovementManager.MoveSelectedCubes(move.m_moveUnit, checkOrphansAfterMove: true);
        _redoing = false;
        ReturnMoveInfoLists(move);
        return true;
    }

    private void ClearRedoMoves()
    {
        for (int i = 0; i < _redoMoves.Count; i++)
            ReturnMoveInfoLists(_redoMoves[i]);
        _redoMoves.Clear();
    }

    private void ClearRestartedAttempts()
    {
        for (int a = 0; a < _restartedAttempts.Count; a++)
        {
            var moves = _restartedAttempts[a];
            for (int i = 0; i < moves.Count; i++)
                ReturnMoveInfoLists(moves[i]);
        }
        _restartedAttempts.Clear();
    }

    /// <summary>
    /// Brings back the last restarted attempt on the board as it stands (at its loaded arrangement, as the current
    /// attempt has no move): its moves are made again at once, in order, with their captures, and become the
    /// attempt's history again, so they count and undo as before.
    /// </summary>
    private void RestoreRestartedAttempt()
    {
        if (!IsPlayable || CurrentCubesGrid is not { m_raycastUpdateEnabled: true } grid || grid.GridMovementManager.Moving)
            return;
        var attempt = _restartedAttempts[^1];
        _restartedAttempts.RemoveAt(_restartedAttempts.Count - 1);
        ClearRedoMoves();
        grid.ResetSelection();
        var cubes = new List<Cube>(8);
        var history = m_gameStateManager.m_movesSinceLastReload;
        for (int m = 0; m < attempt.Count; m++)
        {
            var move = attempt[m];
            cubes.Clear();
            for (int i = 0; i < move.m_selectedCubesPositions.Count; i++)
            {
                if (grid.GetGridElement(move.m_selectedCubesPositions[i]) is { } cube)
                    cubes.Add(cube);
            }
            if (cubes.Count != move.m_selectedCubesPositions.Count)
            {
                // The board does not match the stored attempt: what could be brought back stays, the rest is let go.
                Log.Error("GameController.RestoreRestartedAttempt", $"Move {m + 1} of the restarted attempt finds no cube on its cells; the attempt is brought back up to it.");
                for (int k = m; k < attempt.Count; k++)
                    ReturnMoveInfoLists(attempt[k]);
                break;
            }
            var offset = new Vector3(move.m_moveUnit.X, move.m_moveUnit.Y, move.m_moveUnit.Z);
            for (int i = 0; i < cubes.Count; i++)
                cubes[i].Transform.LocalPosition += offset;
            grid.GridMovementManager.MoveCubesInGrid(cubes, move.m_moveUnit);
            var captures = move.m_capturedCubesList;
            for (int i = 0; i < captures.Count; i++)
            {
                if (grid.GetGridElement(captures[i].m_gridPosition) is not { } captured)
                    continue;
                captured.CurrentType = Cube.Type.Base;
                m_gameStateManager.OnCubeCapture(captures[i].m_typeBeforeCapture);
            }
            history.Add(move);
        }
        grid.RotationalController?.RefreshGridCenter();
        // The bars follow as after an undo: the moves counter, the undo button.
        _moveStartPayload.m_undoing = true;
        _moveStartPayload.m_moveNumber = m_gameStateManager.MovesSinceLastReload;
        BoardEvents.Fire(GameEventType.OnMoveStart, _moveStartPayload);
        _moveCompletePayload.m_undoing = true;
        _moveCompletePayload.m_moveNumber = m_gameStateManager.MovesSinceLastReload;
        _moveCompletePayload.m_gameOver = false;
        BoardEvents.Fire(GameEventType.OnMoveCompleted, _moveCompletePayload);
    }

    /// <summary>
    /// The reload button: the level starts again, entering from the left. Asked for while a move slides, it
    /// comes when the move has landed.
    /// </summary>
    public void RequestReloadFromPlayer()
    {
        if (m_solutionManager.IsCurrentlyDisplayingSolution || m_gameStateManager.CurrentState != GameStateManager.State.InGame)
            return;
        if (CurrentCubesGrid is { } grid && grid.GridMovementManager.Moving)
        {
            _reloadAfterMove = true;
            return;
        }
        _reloadAfterMove = false;
        // The attempt is kept, moves and captures, for an undo of the restart.
        var moves = m_gameStateManager.m_movesSinceLastReload;
        if (moves.Count > 0)
        {
            _restartedAttempts.Add([.. moves]);
            moves.Clear();
        }
        _restartingByPlayer = true;
        try
        {
            ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: false);
        }
        finally
        {
            _restartingByPlayer = false;
        }
    }

    /// <summary>
    /// The way back from the game scene to the main menu's level list: the board stops, the bars go, and the
    /// scene change slides the game out to the right while the list comes in from the left.
    /// </summary>
    /// <param name="displayLoadingScreen">Covers the change with the loading panel and its saying.</param>
    public void LoadMainMenu(bool displayLoadingScreen = false)
    {
        if (IsLoadingMainMenu || GameUI.CanvasBackground.Instance is not { IsLoading: false } background
            || !World.Current.Scenes.IsRegistered(BootManager.MAIN_MENU_SCENE_NAME))
            return;
        IsLoadingMainMenu = true;
        if (GameSession.Current is { } session)
            session.ExtraLevelToPlay = null;
        Stage.Current?.SetPlayable(false);
        if (CurrentCubesGrid is { } grid)
            grid.m_raycastUpdateEnabled = false;
        // The attempt's time so far is booked now: nothing of this scene is left once the menu has taken over.
        RecordWonAttempt();
        AddUnaccountedPlayTime();
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Disabled, 0);
        GameUI.GameBottomBar.RequestHide(false, AllBottomBarButtons);
        GameUI.GameTopBar.Instance?.RequestHide(false, AllTopBarPanels);
        EventSystemManager.SetActive(false, 0);
        background.InitializeLoading(displayLoadingScreen,
            (out Action? action, float time, Albedo.Engine.Tweening.Ease ease) => action = () =>
            {
                GameUI.GameStartTargetBannerManager.Instance?.InterruptTweenAndCo();
                GameAudio.AudioManager.Instance?.FadeMusic(false, time, GameEventType.LudraInGameThemeSoundEvent);
                SlideSceneOut(time, ease);
            },
            queue =>
            {
                queue.Enqueue(ReturnObjectsToPool);
                queue.Enqueue(WaitWhileSceneCloseIsPrevented);
                queue.Enqueue(() =>
                {
                    if (InGameMainCamera.Instance is { } cam)
                        cam.m_stopFollowingGrid = true;
                });
            },
            queue =>
            {
                queue.Enqueue(static () => _ = PlayerLocalPrefs.Save());
                queue.Enqueue(static () => MainMenuManager.Instance?.OnLoadedBeforePreviousSceneUnload(BootManager.GAME_SCENE_NAME));
            },
            static (out Action? action, float time, Albedo.Engine.Tweening.Ease ease) =>
                action = () => MainMenuManager.Instance?.OpenLevelSelectionFromGameScene(time, ease),
            static (out Action? action) => action = static () => MainMenuManager.Instance?.OnLoadedAfterPreviousSceneUnload(BootManager.GAME_SCENE_NAME));
        background.RequestStartLoading(GameUI.CanvasBackground.LoadDirection.Left, BootManager.MAIN_MENU_SCENE_NAME, BootManager.GAME_SCENE_NAME);
    }

    private static readonly GameUI.GameBottomBar.Buttons AllBottomBarButtons = GameUI.GameBottomBar.Buttons.Undo | GameUI.GameBottomBar.Buttons.Reload
        | GameUI.GameBottomBar.Buttons.Hints | GameUI.GameBottomBar.Buttons.HintsPlus | GameUI.GameBottomBar.Buttons.HintsClose | GameUI.GameBottomBar.Buttons.Settings;

    private static readonly GameUI.GameTopBar.PanelType[] AllTopBarPanels = Enum.GetValues<GameUI.GameTopBar.PanelType>();

    /// <summary>
    /// While a popup of this scene is still sliding, or the top bar's counters are still going, the scene stays:
    /// the check comes again next frame.
    /// </summary>
    private void WaitWhileSceneCloseIsPrevented()
    {
        if (TarnwickEngine.UI.Popup.ActivePopup is { State: TarnwickEngine.UI.Popup.AnimationState.Closing or TarnwickEngine.UI.Popup.AnimationState.Opening }
            || GameUI.GameTopBar.Instance is { PreventingSceneClose: true })
            GameUI.CanvasBackground.Instance?.AddBeforeSceneLoadAction(WaitWhileSceneCloseIsPrevented);
    }

    /// <summary>The camera glides one screen to the left, so the board leaves to the right, and the bars with it.</summary>
    private void SlideSceneOut(float time, Albedo.Engine.Tweening.Ease ease)
    {
        if (InGameMainCamera.Instance is not { } cam)
            return;
        cam.m_stopFollowingGrid = true;
        var t = cam.Transform;
        float width = 2f * cam.m_camera.OrthographicSize * cam.m_camera.Aspect;
        var from = t.Position;
        Albedo.Engine.Tweening.Tweens.Kill(t);
        Albedo.Engine.Tweening.Tweens.To(t, static (c, x) => c.Position = new Vector3(x, c.Position.Y, c.Position.Z), from.X, from.X - width, time)
            .SetEase(ease).SetTarget(t);
    }
}
