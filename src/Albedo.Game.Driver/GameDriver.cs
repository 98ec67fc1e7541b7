using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Physics;
using Albedo.Engine.Text;
using GameData;
using GameMechanics;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameResources;
using GameScenes;

namespace Albedo.Game.Driver;

/// <summary>
/// Plays the game by script on any host (the headless one of the tests, or the real window): boots it, steps
/// frames, and makes moves through a scripted pointer the way a player does: press the first cube, drag
/// along the line to the last, let go, tap the dot, wait for the cubes to arrive. What it checks between the
/// gestures is what the player would see. When something does not happen it throws
/// <see cref="InvalidOperationException"/> saying what.
/// </summary>
public sealed class GameDriver : IDisposable
{
    /// <summary>How long a wait lasts before it gives up: 15 s of game time.</summary>
    public const int DefaultMaxFrames = 900;

    private readonly SkiaTextEngine? _ownTextEngine;
    private bool _disposed;

    private GameDriver(GameHost host, ScriptedInput input, SkiaTextEngine? ownTextEngine)
    {
        Host = host;
        Input = input;
        Pointer = new ScriptedPointer(host.World, input);
        _ownTextEngine = ownTextEngine;
    }

    /// <summary>
    /// Starts the game on <paramref name="host"/>'s world and steps until the first level takes the pointer.
    /// The world reads its input from <paramref name="input"/> from now on (a new script when null). Labels
    /// are laid out by the host's text engine; a host without one gets its own, let go with the driver.
    /// </summary>
    public static GameDriver Boot(GameHost host, GameStartOptions options, ScriptedInput? input = null, int maxFrames = DefaultMaxFrames,
        bool untilPlayable = true)
    {
        input ??= new ScriptedInput();
        host.World.InputSource = input;
        SkiaTextEngine? own = null;
        if (host.World.UI.TextEngine is null)
            host.World.UI.TextEngine = own = new SkiaTextEngine();
        var driver = new GameDriver(host, input, own);
        try
        {
            driver.Session = GameEntry.Register(host.World, options);
            if (untilPlayable && !driver.StepUntilPlayableFromMenu(maxFrames))
                throw new InvalidOperationException("The game never became playable.");
        }
        catch
        {
            driver.Dispose();
            throw;
        }
        return driver;
    }

    public GameHost Host { get; }

    /// <summary>The game session of this driver's world.</summary>
    public GameSession Session { get; private set; } = null!;

    public World World => Host.World;

    /// <summary>The script the world reads its input from; queued steps play one per frame.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Presses, drags and taps on <see cref="Input"/>.</summary>
    public ScriptedPointer Pointer { get; }

    /// <summary>Run after every frame the driver steps: the window's own per-frame work, say.</summary>
    public Action? AfterFrame { get; set; }

    // Read from this driver's own world, so a driver still answers for its game when another world is current.
    public GameController Controller =>
        World.GetFeature<GameController>() is { IsDestroyed: false } controller ? controller : throw new InvalidOperationException("No level controller.");

    public GameStateManager State => Controller.m_gameStateManager;

    public CubesGrid Grid => Controller.CurrentCubesGrid ?? throw new InvalidOperationException("No board.");

    public Level Level => Controller.CurrentLevel ?? throw new InvalidOperationException("No level.");

    public PlayerLocalData Save => Session.PlayerData ?? throw new InvalidOperationException("No save record.");

    /// <summary>Moves made since the level was loaded or restarted, as the moves counter counts them.</summary>
    public int MovesMade => World.GetFeature<GameController>()?.m_gameStateManager.MovesSinceLastReload ?? -1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            RunFrame();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame). False when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = DefaultMaxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Steps until every queued input step has played, then one frame more for the game to see the last.</summary>
    public void StepInput(int maxFrames = DefaultMaxFrames)
    {
        if (!StepUntil(() => Input.Pending == 0, maxFrames))
            throw new InvalidOperationException($"{Input.Pending} input steps were still queued after {maxFrames} frames.");
        RunFrame();
    }

    /// <summary>
    /// Steps until a level takes the pointer; a returning player's boot shows the main menu first, and there the
    /// driver plays the current level from the list as a player would.
    /// </summary>
    private bool StepUntilPlayableFromMenu(int maxFrames)
    {
        if (!StepUntil(() => GameController.Instance?.IsPlayable == true || MenuReady(), maxFrames))
            return false;
        if (GameController.Instance?.IsPlayable == true)
            return true;
        var save = Session.PlayerData;
        if (!MainMenuFlow.PlayLevel(Math.Max(1, save?.GetCurrentLevelNumber() ?? 1)))
            return false;
        return StepUntil(() => GameController.Instance?.IsPlayable == true, maxFrames);
    }

    // The menu is ready once boot has handed over to it and it takes the pointer (its start sequence done).
    private bool MenuReady() =>
        MainMenuManager.Instance is { IsIdle: true } && Session.Boot.BootToPlayable is not null && World.UI.EventSystem.Enabled;

    /// <summary>
    /// A returning player's boot: waits for the main menu and starts the player's current level from it, as the
    /// play button would, without waiting for the level (the change of scene and the level's entry can be watched).
    /// </summary>
    public void StartCurrentLevelFromMenu(int maxFrames = DefaultMaxFrames)
    {
        if (!StepUntil(MenuReady, maxFrames))
            throw new InvalidOperationException("The main menu never took the pointer.");
        if (!MainMenuFlow.PlayLevel(Math.Max(1, Session.PlayerData?.GetCurrentLevelNumber() ?? 1)))
            throw new InvalidOperationException("The menu did not start the current level.");
    }

    public void StepUntilPlayable(int maxFrames = DefaultMaxFrames)
    {
        if (!StepUntil(() => GameController.Instance?.IsPlayable == true, maxFrames))
            throw new InvalidOperationException("The level never became playable.");
    }

    /// <summary>Puts the level at <paramref name="index"/> of the main levels on the board and waits until it is playable.</summary>
    public void LoadLevelIndex(int index)
    {
        Controller.m_gameLevelIndex = index;
        Controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: true);
        StepUntilPlayable();
    }

    public Cube CubeAt(GridPosition p) => Grid.GetGridElement(p) ?? throw new InvalidOperationException($"No cube at {p}.");

    /// <summary>
    /// A screen point whose ray meets <paramref name="target"/> before any other hit box of the board: the
    /// centre when it shows, else a point near an edge that does (another cube may hide the centre).
    /// </summary>
    public Vector2 Aim(BoxCollider target) =>
        BoardAim.TryAim(World, target, out var screen)
            ? screen
            : throw new InvalidOperationException($"{target.GameObject.Name} cannot be aimed at: it is hidden.");

    public bool TryAim(BoxCollider target, out Vector2 screen) => BoardAim.TryAim(World, target, out screen);

    /// <summary>A tap at a screen point (a button, say), played to the end.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer.TapAt(screen);
        StepInput();
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames,
    /// holds still for two and lets go. Started on empty space, this turns the board.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8)
    {
        Pointer.PressAt(from);
        Input.DragTo(to, frames);
        Pointer.Wait(2).Release();
        StepInput();
    }

    /// <summary>
    /// Presses the cube at the first cell, drags to the cube at the last and lets go. The selection must then
    /// be locked on exactly those cubes.
    /// </summary>
    public void SelectLine(IReadOnlyList<GridPosition> cells)
    {
        if (cells.Count == 0)
            throw new ArgumentException("A selection needs at least one cell.", nameof(cells));
        Pointer.PressAt(Aim(CubeAt(cells[0]).VisualBoxCollider));
        if (cells.Count > 1)
            Pointer.DragTo(Aim(CubeAt(cells[^1]).VisualBoxCollider));
        Pointer.Release();
        StepInput();
        var grid = Grid;
        if (grid.CurrentViewMode != CubesGrid.ViewMode.LockedSelected)
            throw new InvalidOperationException($"The selection of {Describe(cells)} did not lock (the board is in {grid.CurrentViewMode}).");
        bool same = grid.SelectedCubes.Count == cells.Count;
        foreach (var cell in cells)
            same &= grid.SelectedCubes.Contains(CubeAt(cell));
        if (!same)
            throw new InvalidOperationException($"Dragging over {Describe(cells)} selected {grid.SelectedCubes.Count} other cubes.");
    }

    /// <summary>The dot of the locked selection that moves it by <paramref name="unit"/>, when it shows and can be reached.</summary>
    public bool TryGetShownDot(GridPosition unit, out MovementDot dot)
    {
        foreach (var cube in Grid.SelectedCubes)
        {
            if (cube.TryGetMovementDot(unit, out dot) && dot.GameObject.ActiveInHierarchy && BoardAim.TryAim(World, dot.m_boxCollider, out _))
                return true;
        }
        dot = null!;
        return false;
    }

    public MovementDot ShownDot(GridPosition unit) =>
        TryGetShownDot(unit, out var dot) ? dot : throw new InvalidOperationException($"No dot {unit} shows on the selection.");

    public void TapDot(MovementDot dot)
    {
        Pointer.TapAt(Aim(dot.m_boxCollider));
        StepInput();
    }

    /// <summary>Selects the line of a stored solution move and taps its dot; the cubes then slide over the next frames.</summary>
    public void StartMove(Solution.Move move)
    {
        SelectLine(BoardAim.PressOrder(move));
        TapDot(ShownDot(move.MoveUnit));
    }

    /// <summary>
    /// Plays one stored solution move the way a player does: press the first cube, drag along the line to
    /// the last, release (the selection locks), tap the move dot, and wait until the move has completed.
    /// </summary>
    public void PlayMove(Solution.Move move)
    {
        int before = MovesMade;
        StartMove(move);
        if (!StepUntil(() => MovesMade == before + 1 && !Grid.GridMovementManager.Moving))
            throw new InvalidOperationException($"The move {move} never completed.");
        Step();
    }

    private void RunFrame()
    {
        Host.RunFrame();
        AfterFrame?.Invoke();
    }

    private static string Describe(IReadOnlyList<GridPosition> cells) => string.Join(" ", cells);

    /// <summary>Lets go of the text engine the driver made; the host stays with whoever made it.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_ownTextEngine is null)
            return;
        if (ReferenceEquals(World.UI.TextEngine, _ownTextEngine))
            World.UI.TextEngine = null;
        _ownTextEngine.Dispose();
    }
}
