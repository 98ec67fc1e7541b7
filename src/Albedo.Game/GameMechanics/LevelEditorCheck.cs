using System.Diagnostics;
using LevelSolver;

namespace GameMechanics;

/// <summary>
/// The editor's check: the shape is looked at at once (a white cube, no locked cube, all cubes joined face to
/// face); then the solver proves the shortest solution and counts the shortest solutions on worker threads,
/// one core left to the frame loop. The screen polls it once a frame and can cancel it.
/// </summary>
public sealed class LevelEditorCheck
{
    public enum Outcome
    {
        Running = 0,
        Solvable = 1,
        NoSolution = 2,
        Disconnected = 3,
        NoWhite = 4,
        TooHard = 5,
        Cancelled = 6,
    }

    /// <summary>
    /// States a solve in the running game may keep: the hardest shipped level needs 1.6 million; this bound
    /// keeps a pasted or edited monster to a few hundred megabytes, and it is then called too hard.
    /// </summary>
    public const int GameNodeLimit = 8_000_000;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<SolveResult>? _work;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _depth;
    private long _nodes;

    private LevelEditorCheck(Puzzle puzzle, int version, Outcome early, SolverOptions? options)
    {
        Puzzle = puzzle;
        Version = version;
        Result = early;
        if (early != Outcome.Running)
            return;
        var token = _cancel.Token;
        var run = (options ?? new SolverOptions { NodeLimit = GameNodeLimit }) with
        {
            CountSolutions = true,
            Threads = Math.Max(1, Environment.ProcessorCount - 1),
            Cancellation = token,
            Progress = (depth, nodes) =>
            {
                Volatile.Write(ref _depth, depth);
                Interlocked.Exchange(ref _nodes, nodes);
            },
        };
        _work = Task.Run(() => Solver.Solve(puzzle, run), token);
    }

    public Puzzle Puzzle { get; }

    /// <summary>The board's version the check was started on.</summary>
    public int Version { get; }

    public Outcome Result { get; private set; }

    public SolveResult? Proof { get; private set; }

    /// <summary>The moves being searched now.</summary>
    public int Depth => Volatile.Read(ref _depth);

    public long NodesStored => Interlocked.Read(ref _nodes);

    /// <summary>Wall time of the solver, once it has ended.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>
    /// How far the bar is: the search's size is not known ahead, so it fills toward its end with the depth
    /// reached and the time spent, and never shows done before it is.
    /// </summary>
    public float Progress01
    {
        get
        {
            if (Result != Outcome.Running)
                return 1f;
            float effort = Depth * 0.35f + (float)_clock.Elapsed.TotalSeconds * 0.4f;
            return 1f - 1f / (1f + effort);
        }
    }

    public static LevelEditorCheck Start(Puzzle puzzle, int version, SolverOptions? options = null)
    {
        var early = Outcome.Running;
        if (puzzle.CountOfType(PuzzleCube.Base) == 0)
            early = Outcome.NoWhite;
        else if (!LevelCode.IsConnected(puzzle))
            early = Outcome.Disconnected;
        else if (puzzle.CountOfType(PuzzleCube.Locked) > 0)
            early = Outcome.NoSolution;
        return new LevelEditorCheck(puzzle, version, early, options);
    }

    public void Cancel() => _cancel.Cancel();

    /// <summary>Once a frame: true once the check has ended.</summary>
    public bool Poll()
    {
        if (Result != Outcome.Running)
            return true;
        if (_work is not { IsCompleted: true } work)
            return false;
        Elapsed = _clock.Elapsed;
        if (work.IsCanceled || _cancel.IsCancellationRequested)
        {
            Result = Outcome.Cancelled;
            return true;
        }
        if (work.IsFaulted)
        {
            Result = Outcome.TooHard;
            Albedo.Engine.Diagnostics.Log.Error("LevelEditorCheck", work.Exception?.GetBaseException().ToString() ?? "the check failed");
            return true;
        }
        Proof = work.Result;
        Result = Proof.Status switch
        {
            SolveStatus.Solved => Outcome.Solvable,
            SolveStatus.NoSolution => Outcome.NoSolution,
            _ => Outcome.TooHard,
        };
        return true;
    }
}
