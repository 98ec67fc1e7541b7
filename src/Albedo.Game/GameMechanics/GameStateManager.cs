using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameData;
using GameResources;
using GameScenes;

namespace GameMechanics;

/// <summary>
/// The state of the level being played: waiting, in game or over; the moves of the current attempt; the cubes
/// captured per type; and the timing of the attempt.
/// </summary>
public sealed class GameStateManager
{
    public enum State
    {
        None = 0,
        WaitingForInGame = 1,
        InGame = 2,
        GameOver = 3,
    }

    public readonly List<GridMovementManager.MoveInfo> m_movesSinceLastReload = [];
    public readonly Dictionary<Cube.Type, int> m_capturesDict = [];
    private readonly GameController? _gameController;
    private Level? _currentGameLevel;
    private State _previousState;
    private State _currentState;

    private readonly GameEventsManager? _bus;
    private readonly GameEventsManager.Event _onBeforeLevelLoad;
    private readonly GameEventsManager.Event _onLevelLoaded;
    private readonly GameEventsManager.Event _onNewLevelLoaded;
    private readonly GameEventsManager.Event _onLevelReloaded;
    private readonly GameEventsManager.Event _onMoveCompleted;

    public GameStateManager(GameController? gameController)
    {
        _gameController = gameController;
        _onBeforeLevelLoad = OnBeforeLevelLoad;
        _onLevelLoaded = OnLevelLoaded;
        _onNewLevelLoaded = OnNewLevelLoaded;
        _onLevelReloaded = OnLevelReloaded;
        _onMoveCompleted = OnMoveCompleted;
        _bus = BoardEvents.Bus;
        if (_bus is not null)
        {
            _bus.RegisterEvent(GameEventType.OnBeforeLevelLoad, _onBeforeLevelLoad);
            _bus.RegisterEvent(GameEventType.OnLevelLoaded, _onLevelLoaded);
            _bus.RegisterEvent(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded);
            _bus.RegisterEvent(GameEventType.OnLevelReloaded, _onLevelReloaded);
            _bus.RegisterEvent(GameEventType.OnMoveCompleted, _onMoveCompleted);
        }
        if (gameController is not null)
            gameController.OnDestroyEvent += UnregisterEvents;
    }

    public int Reloads { get; set; }

    public float StartTime { get; set; }

    public float InactiveTime { get; set; }

    public bool UndoingMove { get; set; }

    public int LevelsLoadedDuringSessionCount { get; set; }

    public State PreviousState => _previousState;

    public Level? CurrentGameLevel => _currentGameLevel;

    /// <summary>Setting always raises the change (even to the same state), and the in-game event for <c>InGame</c>.</summary>
    public State CurrentState
    {
        get => _currentState;
        set
        {
            _previousState = _currentState;
            _currentState = value;
            BoardEvents.Fire(GameEventType.OnGameStateChanged, new GameEventData.OnGameStateChanged { m_state = value });
            if (value == State.InGame)
                BoardEvents.Fire(GameEventType.OnGameStateChangedToInGame);
        }
    }

    public int MovesSinceLastReload => m_movesSinceLastReload.Count;

    public GridMovementManager.MoveInfo LastMoveSinceLastReload => m_movesSinceLastReload[^1];

    /// <summary>The capture list of the last registered move, or null when no move is registered.</summary>
    public List<Cube.CaptureInfo>? LastMoveCapturesList =>
        m_movesSinceLastReload.Count > 0 ? m_movesSinceLastReload[^1].m_capturedCubesList : null;

    private void UnregisterEvents()
    {
        if (_bus is null)
            return;
        _bus.UnRegisterEvent(GameEventType.OnBeforeLevelLoad, _onBeforeLevelLoad);
        _bus.UnRegisterEvent(GameEventType.OnLevelLoaded, _onLevelLoaded);
        _bus.UnRegisterEvent(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded);
        _bus.UnRegisterEvent(GameEventType.OnLevelReloaded, _onLevelReloaded);
        _bus.UnRegisterEvent(GameEventType.OnMoveCompleted, _onMoveCompleted);
    }

    public void OnBeforeLevelLoad(object? payload) => CurrentState = State.WaitingForInGame;

    public void OnLevelLoaded(object? payload)
    {
        LevelsLoadedDuringSessionCount++;
        if (payload is not GameEventData.OnLevelLoad load || load.m_level is null)
        {
            Log.Error("GameStateManager.OnLevelLoaded", "The level load carries no level.");
            return;
        }
        var level = load.m_level;
        if (GameSession.Current is { } session)
            session.LastlyLoadedLevelNumber = level.GetNumber();
        _currentGameLevel = level;
        m_movesSinceLastReload.Clear();
        m_capturesDict.Clear();
        // Every load starts an attempt, a reload too: the save record counts it. The lesson's level is no level of
        // the progression (its number would read as main level 1's): it books no attempt and reports no start.
        if (PlayerLocalData.Current is not { } data || GameController.TutorialRunning())
            return;
        data.IncrementLevelAttemptsCount(level.GuidHash);
        // A level from outside the progression (a code, a day, the player's own) has no level number to report,
        // as its result has none either.
        if (level.IsExtra)
            return;
        GameNetworking.AnalyticsManager.LogEvent(new GameNetworking.AnalyticsManager.LevelStartEventLog(level.GetNumber() - 1,
            data.GetLevelAttemptsCount(level.GuidHash), data.GetTotalPlayedTime(level.GuidHash)));
    }

    public void OnNewLevelLoaded(object? payload)
    {
        InactiveTime = 0f;
        Reloads = 0;
        StartTime = Time.GameTime;
    }

    public void OnLevelReloaded(object? payload) => Reloads++;

    public void OnMoveCompleted(object? payload)
    {
        if (UndoingMove)
            UndoingMove = false;
    }

    public void OnGameOver() => CurrentState = State.GameOver;

    public void OnGameStarted() => CurrentState = State.InGame;

    /// <summary>A move start: an undo takes the undone move out of the history, any other move is appended.</summary>
    public void RegisterMove(GridMovementManager.MoveInfo moveInfo)
    {
        if (UndoingMove)
        {
            if (m_movesSinceLastReload.Count > 0)
                m_movesSinceLastReload.RemoveAt(m_movesSinceLastReload.Count - 1);
        }
        else
        {
            m_movesSinceLastReload.Add(moveInfo);
        }
    }

    /// <summary>The level's move budget minus the moves made; negative once the budget is exceeded.</summary>
    public int GetRemainingMoves() => (_currentGameLevel?.TotalMoves ?? 0) - MovesSinceLastReload;

    public void OnCubeCapture(Cube.Type type) => m_capturesDict[type] = m_capturesDict.TryGetValue(type, out int n) ? n + 1 : 1;

    public void OnCubeUncapture(Cube.Type type)
    {
        if (m_capturesDict.TryGetValue(type, out int n))
            m_capturesDict[type] = n - 1;
        else
            Log.Error("GameStateManager.OnCubeUncapture", "No capture of type " + type + " was counted.");
    }

    public int GetCubeCaptureCount(Cube.Type type) => m_capturesDict.TryGetValue(type, out int n) ? n : 0;

    public float GetPlayTime() => Time.GameTime - (StartTime + InactiveTime);

    // The play time of an attempt is booked from several places (game over, quitting, going to the
    // background); each books only what came since the last booking of the same level start.
    private float _accountedPlayTime;
    private float _accountedStartTime = float.NaN;

    /// <summary>The play time since the last call for this level start, and marks it as booked.</summary>
    public float TakeUnaccountedPlayTime()
    {
        if (StartTime != _accountedStartTime)
        {
            _accountedStartTime = StartTime;
            _accountedPlayTime = 0f;
        }
        float total = GetPlayTime();
        float delta = total - _accountedPlayTime;
        if (!(delta > 0f))
            return 0f;
        _accountedPlayTime = total;
        return delta;
    }

    /// <summary>
    /// The undo button: takes the last move of the attempt back. Asking with nothing to undo, or while no level
    /// is played, is an ordinary press (Ctrl+Z is never greyed out) and changes nothing.
    /// </summary>
    public void RequestUndoMove()
    {
        if (CurrentState != State.InGame)
        {
            Log.Info("GameStateManager.RequestUndoMove", "Current game state is " + CurrentState + ", can't undo move");
            return;
        }
        if (m_movesSinceLastReload.Count == 0)
        {
            Log.Info("GameStateManager.RequestUndoMove", "No more remaining move to undo");
            return;
        }
        UndoingMove = true;
        // The board runs the undo; false when none could start, in which case the request changes nothing.
        if (!CubesGrid.StartUndo(_gameController, LastMoveSinceLastReload))
        {
            UndoingMove = false;
            return;
        }
        BoardEvents.Fire(GameEventType.OnUndoingMoveStart);
    }

    /// <summary>A little history that lasts for the whole run.</summary>
    public static class SinceAppLaunch
    {
        public readonly record struct LevelDone(int m_levelNumber, int m_stars);

        public static int LastlyLoadedLevelNumber => GameSession.Current?.LastlyLoadedLevelNumber ?? 0;

        public static IReadOnlyList<LevelDone> LevelsDone => (IReadOnlyList<LevelDone>?)GameSession.Current?.LevelsDoneSinceStart ?? [];

        public static void AddLevelDoneSinceStart(LevelDone data) => GameSession.Require("GameStateManager.AddLevelDoneSinceStart").LevelsDoneSinceStart.Add(data);
    }
}
