using GameResources;
using LevelSolver;

namespace GameMechanics;

/// <summary>
/// Readies a level from outside the main list without stopping the frames: a pasted code is read at once and
/// its level solved on a worker thread (a shipped level's own solution is used as it is), a day's puzzle is
/// generated on a worker thread. The screen that started it polls <see cref="TryFinish"/> once a frame; the
/// game's level is made there, on the main thread. <see cref="Cancel"/> stops the worker between batches.
/// </summary>
public sealed class ExtraLevelJob
{
    /// <summary>What went wrong, for the screen to say: none, or why the level cannot be opened.</summary>
    public enum Failure
    {
        None = 0,
        Garbage = 1,
        Checksum = 2,
        Version = 3,
        Impossible = 4,
        Cancelled = 5,
    }

    private readonly CancellationTokenSource _cancel = new();
    private readonly ExtraLevelKind _kind;
    private readonly DateOnly _date;
    private readonly string _name;
    private Task<(LevelText? Text, Failure Failure, string Detail)>? _work;
    private long _nodes;

    private ExtraLevelJob(ExtraLevelKind kind, DateOnly date, string name)
    {
        _kind = kind;
        _date = date;
        _name = name;
    }

    public bool IsDone { get; private set; }

    /// <summary>The level ready to play, once done without a failure.</summary>
    public ExtraLevel? Level { get; private set; }

    public Failure Problem { get; private set; }

    /// <summary>The reason in words, for the log and the level tool.</summary>
    public string Detail { get; private set; } = "";

    /// <summary>States the worker's solver has stored so far.</summary>
    public long NodesStored => Interlocked.Read(ref _nodes);

    /// <summary>A pasted code: garbage, a wrong checksum, a newer version or an unplayable level fail at once.</summary>
    public static ExtraLevelJob ForCode(string? code, IReadOnlyList<Level>? shippedLevels, BoardExtent extent)
    {
        var job = new ExtraLevelJob(ExtraLevelKind.Code, default, "");
        var decoded = LevelCode.DecodePlayable(code, extent);
        if (!decoded.Ok)
        {
            job.Fail(decoded.Error switch
            {
                LevelCodeError.Checksum => Failure.Checksum,
                LevelCodeError.Version => Failure.Version,
                LevelCodeError.Impossible => Failure.Impossible,
                _ => Failure.Garbage,
            }, decoded.Detail);
            return job;
        }
        var puzzle = decoded.Puzzle!;
        string guid = LevelCode.GuidOf(puzzle);
        if (FindShipped(puzzle, shippedLevels, extent) is { } shipped)
        {
            job._work = Task.FromResult<(LevelText?, Failure, string)>((LevelText.FromPuzzle(guid, puzzle, extent, shipped), Failure.None, ""));
            return job;
        }
        var token = job._cancel.Token;
        job._work = Task.Run(() => job.Solve(puzzle, guid, extent, token));
        return job;
    }

    /// <summary>A day's puzzle, generated on a worker thread.</summary>
    public static ExtraLevelJob ForDaily(DateOnly date)
    {
        var job = new ExtraLevelJob(ExtraLevelKind.Daily, date, "");
        job._work = Task.Run<(LevelText?, Failure, string)>(() => (DailyPuzzle.Generate(date).Level, Failure.None, ""));
        return job;
    }

    /// <summary>A level text that already carries its proven solution (a level of the player's own).</summary>
    public static ExtraLevelJob ForText(LevelText text, ExtraLevelKind kind, string name)
    {
        var job = new ExtraLevelJob(kind, default, name);
        job._work = Task.FromResult<(LevelText?, Failure, string)>((text, Failure.None, ""));
        return job;
    }

    public void Cancel() => _cancel.Cancel();

    /// <summary>Once a frame: true when the job has ended (see <see cref="Level"/> and <see cref="Problem"/>).</summary>
    public bool TryFinish()
    {
        if (IsDone)
            return true;
        if (_work is not { IsCompleted: true } work)
            return false;
        if (work.IsFaulted)
        {
            Fail(Failure.Impossible, work.Exception?.GetBaseException().Message ?? "the level could not be made");
            return true;
        }
        var (text, failure, detail) = work.Result;
        if (failure != Failure.None || text is null)
        {
            Fail(failure == Failure.None ? Failure.Impossible : failure, detail);
            return true;
        }
        var level = ExtraLevel.From(text, _kind, _date, _name, out string error);
        if (level is null)
        {
            Fail(Failure.Impossible, error);
            return true;
        }
        Level = level;
        IsDone = true;
        return true;
    }

    private void Fail(Failure failure, string detail)
    {
        Problem = failure;
        Detail = detail;
        IsDone = true;
        Albedo.Engine.Diagnostics.Log.Warning("ExtraLevelJob", $"The {_kind} level cannot be opened: {detail}");
    }

    private (LevelText?, Failure, string) Solve(Puzzle puzzle, string guid, BoardExtent extent, CancellationToken token)
    {
        var proof = Solver.Solve(puzzle, new SolverOptions
        {
            NodeLimit = LevelEditorCheck.GameNodeLimit,
            Threads = Math.Max(1, Environment.ProcessorCount - 1),
            Cancellation = token,
            Progress = (_, nodes) => Interlocked.Exchange(ref _nodes, nodes),
        });
        if (token.IsCancellationRequested)
            return (null, Failure.Cancelled, Solver.CancelledReason);
        if (proof.Status != SolveStatus.Solved)
            return (null, Failure.Impossible, proof.Reason);
        return (LevelText.FromPuzzle(guid, puzzle, extent, proof.Moves), Failure.None, "");
    }

    // A shipped level with exactly these cubes keeps its own proven solution: no search needed.
    private static IReadOnlyList<PuzzleMove>? FindShipped(Puzzle puzzle, IReadOnlyList<Level>? levels, BoardExtent extent)
    {
        if (levels is null)
            return null;
        var wanted = new HashSet<(int, int, int, int)>();
        foreach (var cube in puzzle.Cubes)
        {
            var local = extent.ToLocal(cube.Position);
            wanted.Add((local.X, local.Y, local.Z, cube.Type));
        }
        foreach (var level in levels)
        {
            if (level.CubesDef.Length != wanted.Count || !level.SolutionCalculated)
                continue;
            bool same = true;
            foreach (var def in level.CubesDef)
            {
                if (!wanted.Contains((def.LocalPosition.X, def.LocalPosition.Y, def.LocalPosition.Z, (int)def.Type)))
                {
                    same = false;
                    break;
                }
            }
            if (!same)
                continue;
            var moves = new List<PuzzleMove>(level.Solution!.Moves!.Count);
            foreach (var move in level.Solution.Moves)
            {
                var cells = new List<Cell3>();
                foreach (var p in move.SelectedCubesPositions ?? [])
                    cells.Add(new Cell3(p.X, p.Y, p.Z));
                moves.Add(new PuzzleMove(new Cell3(move.MoveUnit.X, move.MoveUnit.Y, move.MoveUnit.Z), cells));
            }
            return moves;
        }
        return null;
    }
}
