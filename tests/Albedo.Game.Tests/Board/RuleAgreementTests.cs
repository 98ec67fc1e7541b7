using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

/// <summary>
/// The board's move and capture rules checked against plain reference versions written straight from the
/// rules (a flood fill over a set of cells, the capture passes over a dictionary), on random boards and on
/// boards whose cubes walk far from where they started.
/// </summary>
public sealed class RuleAgreementTests
{
    private static readonly GridPosition[] Units = [P(1, 0, 0), P(-1, 0, 0), P(0, 1, 0), P(0, -1, 0), P(0, 0, 1), P(0, 0, -1)];

    /// <summary>A connected random blob inside the 7 x 7 x 7 board, about a third of it coloured or locked.</summary>
    private static List<Level.CubeDef> RandomBoard(Random random, int count)
    {
        var cells = new List<GridPosition> { P(3, 3, 3) };
        var taken = new HashSet<GridPosition>(cells);
        while (cells.Count < count)
        {
            var next = cells[random.Next(cells.Count)] + Units[random.Next(6)];
            if (next.X is < 0 or > 6 || next.Y is < 0 or > 6 || next.Z is < 0 or > 6 || !taken.Add(next))
                continue;
            cells.Add(next);
        }
        const string types = "WWWWWWWWWW123L";
        return [.. cells.Select(c => C(c.X, c.Y, c.Z, types[random.Next(types.Length)]))];
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 120)]
    public void Orphan_verdicts_and_captures_match_the_reference_while_random_moves_reshape_the_board(int seed, int count)
    {
        using var f = new BoardFixture();
        var random = new Random(seed);
        Assert.True(f.Build(RandomBoard(random, count)));
        int applied = 0;
        for (int step = 0; step < 400; step++)
        {
            var line = RandomLine(f, random, out var unit);
            if (line is null)
                continue;
            if (CheckMove(f, line, unit) && random.Next(2) == 0)
            {
                f.Grid.GridMovementManager.MoveCubesInGrid(line, unit);
                applied++;
            }
            if (step % 20 == 0)
                CheckCaptures(f);
        }
        Assert.True(applied > 10, $"only {applied} moves were applied");
        CheckModel(f);
    }

    [Fact]
    public void A_pair_that_slides_far_off_the_board_stays_in_the_cell_map_and_keeps_its_verdicts()
    {
        using var f = new BoardFixture();
        f.Build([.. Row(0, 0, 0, "WW")]);
        var pair = new List<Cube> { f.At(0, 0, 0), f.At(1, 0, 0) };
        for (int i = 0; i < 25; i++)
        {
            Assert.True(CheckMove(f, pair, P(1, 0, 0)));
            f.Grid.GridMovementManager.MoveCubesInGrid(pair, P(1, 0, 0));
        }
        for (int i = 0; i < 12; i++)
        {
            Assert.False(CheckMove(f, [pair[1]], P(0, -1, 0)), "a lone cube stepping down leaves its partner behind");
            f.Grid.GridMovementManager.MoveCubesInGrid(pair, P(-1, 0, 0));
            // Walk the pair down and back along Y too, through the bottom of the map's box.
            f.Grid.GridMovementManager.MoveCubesInGrid([pair[0]], P(0, -1, 0));
            f.Grid.GridMovementManager.MoveCubesInGrid([pair[1]], P(0, -1, 0));
        }
        Assert.Equal(P(13, -12, 0), pair[0].m_positionInGrid);
        Assert.Same(pair[1], f.Grid.GetGridElement(14, -12, 0));
        Assert.Null(f.Grid.GetGridElement(0, 0, 0));
        CheckModel(f);
    }

    /// <summary>A white cube, or a line of up to three white cubes from it along an axis, and a unit it may slide by.</summary>
    private static List<Cube>? RandomLine(BoardFixture f, Random random, out GridPosition unit)
    {
        var cubes = f.Grid.Cubes;
        var start = cubes[random.Next(cubes.Length)]!;
        unit = Units[random.Next(6)];
        if (start.CurrentType != Cube.Type.Base)
            return null;
        var line = new List<Cube> { start };
        if (random.Next(2) == 0)
            return line;
        // A line only ever slides along its own axis.
        var step = unit.X != 0 ? P(1, 0, 0) : unit.Y != 0 ? P(0, 1, 0) : P(0, 0, 1);
        int length = 2 + random.Next(2);
        for (int i = 1; i < length; i++)
        {
            var next = f.Grid.GetGridElement(start.m_positionInGrid + step * i);
            if (next is null || next.CurrentType != Cube.Type.Base)
                break;
            line.Add(next);
        }
        return line;
    }

    /// <summary>Runs the board's orphan test and compares it with the reference; true when the move is allowed.</summary>
    private static bool CheckMove(BoardFixture f, List<Cube> line, GridPosition unit)
    {
        var all = AllCubes(f);
        var cells = all.ToDictionary(c => c.m_positionInGrid);
        var before = cells.ToDictionary(kv => kv.Value, kv => kv.Key);

        bool possible = f.Grid.GridMovementManager.TryMoveAndFindPossibleOrphans(line, unit, out bool orphansFound);
        var orphans = f.Grid.GridMovementManager.GetOrphansAfterMove(unit).ToList();

        bool Blocked(Cube end) => cells.TryGetValue(end.m_positionInGrid + unit, out var there) && !line.Contains(there);
        bool expectedPossible = line.Count == 1 ? !cells.ContainsKey(line[0].m_positionInGrid + unit) : !Blocked(line[0]) && !Blocked(line[^1]);
        Assert.Equal(expectedPossible, possible);
        var expectedOrphans = new List<Cube>();
        if (expectedPossible)
        {
            GridPosition After(Cube c) => line.Contains(c) ? c.m_positionInGrid + unit : c.m_positionInGrid;
            var after = new HashSet<GridPosition>(all.Select(After));
            var reached = new HashSet<GridPosition> { line[0].m_positionInGrid + unit };
            var queue = new Queue<GridPosition>(reached);
            while (queue.TryDequeue(out var cell))
            {
                foreach (var u in Units)
                {
                    if (after.Contains(cell + u) && reached.Add(cell + u))
                        queue.Enqueue(cell + u);
                }
            }
            expectedOrphans.AddRange(all.Where(c => !reached.Contains(After(c))));
        }
        Assert.Equal(expectedOrphans, orphans);
        Assert.Equal(expectedOrphans.Count > 0, orphansFound);
        // The test moves the model and back: every cube is where it was and found there.
        foreach (var (cube, cell) in before)
        {
            Assert.Equal(cell, cube.m_positionInGrid);
            Assert.Same(cube, f.Grid.GetGridElement(cell));
        }
        return possible && !orphansFound;
    }

    /// <summary>The capture passes straight from the rules, compared with the board's test (which captures nothing itself).</summary>
    private static void CheckCaptures(BoardFixture f)
    {
        var all = AllCubes(f);
        var types = all.ToDictionary(c => c.m_positionInGrid, c => c.CurrentType);
        var chosen = new HashSet<GridPosition>();
        var expected = new List<Cube.CaptureInfo>();
        int expectedPasses = 0;
        while (true)
        {
            bool found = false;
            foreach (var cube in all)
            {
                var p = cube.m_positionInGrid;
                var type = cube.CurrentType;
                if (type is not (Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3) || chosen.Contains(p))
                    continue;
                int white = Units.Count(u => types.TryGetValue(p + u, out var t) && (t == Cube.Type.Base || chosen.Contains(p + u)));
                if (white < (int)type + 1)
                    continue;
                chosen.Add(p);
                expected.Add(new Cube.CaptureInfo(p, type));
                found = true;
            }
            if (!found)
                break;
            expectedPasses++;
        }
        var list = new List<Cube.CaptureInfo>();
        GameController.CheckCubesToCaptureClassic(f.Grid, out int passes, list);
        Assert.Equal(expectedPasses, passes);
        Assert.Equal(expected, list);
    }

    private static List<Cube> AllCubes(BoardFixture f) => [.. f.Grid.Cubes.ToArray().Select(c => c!)];

    private static void CheckModel(BoardFixture f)
    {
        var all = AllCubes(f);
        var cells = all.ToDictionary(c => c.m_positionInGrid);
        foreach (var cube in all)
        {
            Assert.Same(cube, f.Grid.GetGridElement(cube.m_positionInGrid));
            // Face neighbours in the board's order: -X, -Y, -Z, +Z, +Y, +X.
            var expected = new[] { P(-1, 0, 0), P(0, -1, 0), P(0, 0, -1), P(0, 0, 1), P(0, 1, 0), P(1, 0, 0) }
                .Select(u => cells.GetValueOrDefault(cube.m_positionInGrid + u)).OfType<Cube>().ToList();
            var met = new List<Cube>();
            f.Grid.Cells.BrowseNeighborsOfElementWithAction(cube, CubesGrid.NeighborType.Direct, n => { met.Add(n); return Utilities.Utils.ExitState.None; });
            Assert.Equal(expected, met);
        }
        var coloured = new List<Cube>();
        f.Grid.Cells.BrowseColoredCubesWithAction(c => { coloured.Add(c); return Utilities.Utils.ExitState.None; });
        Assert.Equal(all.Where(c => c.CurrentType is Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3), coloured);
    }
}
