using System.Collections.Concurrent;
using System.Diagnostics;

namespace LevelSolver;

/// <summary>
/// Checks every level file of every mode: the text parses, no two cubes share a cell, every cube is inside
/// the board's extent, the stored solution replays to a win in exactly its length with no move refused
/// (on the plain rules and, when given, on the game's own board), and the solver finds nothing shorter.
/// </summary>
public sealed class LevelChecker
{
    /// <summary>The mode whose first level warms every new board up; it needs a cube on this grid cell.</summary>
    public const string WarmUpMode = "FirstLevelLoad";
    public static readonly Cell3 WarmUpCell = new(0, -1, 4);

    /// <summary>The mode of the lesson's level, and the cubes its script looks up (grid cell, type).</summary>
    public const string TutorialMode = "Tutorial";
    public static readonly (Cell3 Cell, int Type)[] TutorialCubes =
    [
        (new Cell3(1, -1, 0), 1),
        (new Cell3(0, -1, 0), PuzzleCube.Base),
        (new Cell3(0, -2, 0), PuzzleCube.Base),
    ];
    public static readonly Cell3 TutorialSecondColouredCell = new(0, 0, 0);

    public BoardExtent Extent { get; init; } = BoardExtent.Default;

    public SolverOptions Solver { get; init; } = new();

    /// <summary>Levels checked at the same time.</summary>
    public int Parallelism { get; init; } = Environment.ProcessorCount;

    public ISolutionReplayer? GameBoard { get; init; }

    public CheckReport CheckAll(string levelsRoot)
    {
        var clock = Stopwatch.StartNew();
        var report = new CheckReport();
        var folders = LevelLibrary.ModeFolders(levelsRoot);
        if (folders.Count == 0)
        {
            report.Faults.Add(new LevelFault("-", levelsRoot, "no mode folder with a mode.json"));
        }
        var work = new List<(string Mode, int Index, string File, string Path)>();
        foreach (var folder in folders)
        {
            string? mode = LevelLibrary.ReadModeName(folder, out string error);
            if (mode == null)
            {
                report.Faults.Add(new LevelFault(Path.GetFileName(folder), LevelLibrary.ModeFileName, error));
                continue;
            }
            var files = LevelLibrary.LevelFiles(folder);
            if (files.Count == 0)
            {
                report.Faults.Add(new LevelFault(mode, LevelLibrary.ModeFileName, "the mode holds no level"));
            }
            for (int i = 0; i < files.Count; i++)
            {
                work.Add((mode, i, files[i], Path.Combine(folder, files[i])));
            }
        }

        var faults = new ConcurrentBag<(int Order, LevelFault Fault)>();
        var checkedLevels = new ConcurrentBag<(int Order, CheckedLevel Level)>();
        var guids = new ConcurrentDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Parallelism) }, w =>
        {
            var (mode, index, file, path) = work[w];
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add((w, new LevelFault(mode, file, $"cannot be read: {e.Message}")));
                return;
            }
            var level = LevelText.TryParse(text, out string parseError);
            if (level == null)
            {
                faults.Add((w, new LevelFault(mode, file, parseError)));
                return;
            }
            if (!guids.TryAdd(level.Guid, $"{mode}/{file}"))
            {
                faults.Add((w, new LevelFault(mode, file, $"its GUID {level.Guid} is already used by {guids[level.Guid]}")));
            }
            var proof = CheckLevel(level, mode, index, out var levelFaults);
            foreach (var reason in levelFaults)
            {
                faults.Add((w, new LevelFault(mode, file, reason)));
            }
            checkedLevels.Add((w, new CheckedLevel(mode, index, file, level.Guid, level.Solution.Count, proof)));
        });
        foreach (var (_, fault) in faults.OrderBy(f => f.Order))
        {
            report.Faults.Add(fault);
        }
        foreach (var (_, level) in checkedLevels.OrderBy(l => l.Order))
        {
            report.Levels.Add(level);
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>The lesson's level fits in the extent's size and holds the cubes its script shows, of the right types.</summary>
    private void CheckLessonLayout(Puzzle puzzle, List<string> faults)
    {
        if (puzzle.Cubes.Count > 0)
        {
            int minX = puzzle.Cubes.Min(c => c.Position.X), maxX = puzzle.Cubes.Max(c => c.Position.X);
            int minY = puzzle.Cubes.Min(c => c.Position.Y), maxY = puzzle.Cubes.Max(c => c.Position.Y);
            int minZ = puzzle.Cubes.Min(c => c.Position.Z), maxZ = puzzle.Cubes.Max(c => c.Position.Z);
            if (maxX - minX >= Extent.Length || maxY - minY >= Extent.Height || maxZ - minZ >= Extent.Width)
            {
                faults.Add($"the lesson's cubes span more than the board extent {Extent.Length}x{Extent.Height}x{Extent.Width}");
            }
        }
        foreach (var (cell, type) in TutorialCubes)
        {
            if (!puzzle.Cubes.Any(c => c.Position == cell && c.Type == type))
            {
                faults.Add($"the lesson needs a cube of type {type} at grid {cell}");
            }
        }
        if (!puzzle.Cubes.Any(c => c.Position == TutorialSecondColouredCell && c.Type is >= 1 and <= 3))
        {
            faults.Add($"the lesson needs a coloured cube at grid {TutorialSecondColouredCell}");
        }
    }

    /// <summary>Checks one parsed level; returns the solver's proof when it ran.</summary>
    public SolveResult? CheckLevel(LevelText level, string mode, int index, out List<string> faults)
    {
        faults = [];
        var puzzle = level.ToPuzzle(Extent);
        string? structural = puzzle.FindFault();
        if (structural != null)
        {
            faults.Add(structural);
            return null;
        }
        bool warmUp = mode == WarmUpMode && index == 0;
        bool lesson = mode == TutorialMode && index == 0;
        if (lesson)
        {
            CheckLessonLayout(puzzle, faults);
        }
        foreach (var cube in puzzle.Cubes)
        {
            // The lesson's cubes sit where its script looks for them, below the extent; its level is held to
            // fitting inside the extent's size instead (checked above).
            if (lesson)
            {
                continue;
            }
            // The warm-up cell lies one row below the extent by construction; the warm-up level is held to
            // fitting inside the extent's size instead.
            if (!Extent.Contains(cube.Position) && !(warmUp && cube.Position == WarmUpCell))
            {
                faults.Add($"the cube at grid {cube.Position} is outside the board extent {Extent.Length}x{Extent.Height}x{Extent.Width}");
            }
        }
        if (warmUp && !puzzle.Cubes.Any(c => c.Position == WarmUpCell && c.Type == PuzzleCube.Base))
        {
            faults.Add($"the warm-up level needs a white cube at grid {WarmUpCell}");
        }

        if (!level.HasSolution)
        {
            faults.Add("the level has no stored solution");
        }
        else
        {
            var replay = SolutionReplay.Run(puzzle, level.Solution);
            if (replay.Fault != null)
            {
                faults.Add($"stored solution: {replay.Fault}");
            }
            if (GameBoard != null)
            {
                string? boardFault = GameBoard.Replay(puzzle, level.Solution);
                if (boardFault != null)
                {
                    faults.Add($"stored solution on the game's board: {boardFault}");
                }
            }
        }

        var options = Solver with { MaxDepth = level.HasSolution ? level.Solution.Count : Solver.MaxDepth };
        var proof = LevelSolver.Solver.Solve(puzzle, options);
        switch (proof.Status)
        {
            case SolveStatus.Solved when level.HasSolution && proof.Length < level.Solution.Count:
                faults.Add($"a shorter solution exists: {proof.Length} moves instead of {level.Solution.Count}");
                break;
            case SolveStatus.Solved:
                break;
            case SolveStatus.NoSolution:
                faults.Add($"unsolvable: {proof.Reason}");
                break;
            case SolveStatus.LimitReached when level.HasSolution && proof.DepthSearched >= level.Solution.Count:
                break;
            default:
                faults.Add($"the solver could not prove the optimum: {proof.Reason}");
                break;
        }
        return proof;
    }
}
