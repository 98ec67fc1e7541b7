/*
 * Replays two sources of solutions on the game's board: those the solver finds for random levels
 * and those stored in the shipped level files. Replay returns null when the board agrees and the
 * fault as text otherwise. The random test stops at the first fault, while the shipped test
 * gathers faults from all folders, so one run lists them together. Both end with a minimum count,
 * since a loop that replayed nothing would otherwise pass.
 */
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

/// <summary>The solver's answers replayed on the game's own board: a disagreement is a defect of one of them.</summary>
public sealed class GameBoardCrossCheckTests
{
    [Fact]
    public void EverySolutionOfRandomLevelsWinsOnTheGameBoard()
    {
        var random = new Random(4321);
        var board = new GameBoardReplayer();
        int replayed = 0;
        for (int round = 0; round < 40; round++)
        {
            var puzzle = RandomLevels.Make(random, whites: random.Next(3, 7), coloured: random.Next(1, 4));
            var result = Solver.Solve(puzzle, new SolverOptions { MaxDepth = 8 });
            if (result.Status != SolveStatus.Solved)
            {
                continue;
            }
            Assert.Null(board.Replay(puzzle, result.Moves));
            replayed++;
        }
        // Rounds without a solution within 8 moves are skipped, so at least 11 of the 40 must have
        // been replayed.
        Assert.True(replayed > 10, $"only {replayed} random levels were solved");
    }

    [Fact]
    public void EveryShippedSolutionWinsOnTheGameBoard()
    {
        var board = new GameBoardReplayer();
        var faults = new List<string>();
        int levels = 0;
        foreach (string folder in LevelLibrary.ModeFolders(ShippedLevels.Root()))
        {
            foreach (string file in LevelLibrary.LevelFiles(folder))
            {
                var level = LevelText.TryParse(File.ReadAllText(Path.Combine(folder, file)), out string error);
                string? fault = level == null ? error : board.Replay(level.ToPuzzle(BoardExtent.Default), level.Solution);
                if (fault != null)
                {
                    faults.Add($"{Path.GetFileName(folder)}/{file}: {fault}");
                }
                levels++;
            }
        }
        Assert.Empty(faults);
        Assert.True(levels > 100);
    }
}
