/*
 * Checks the grid model under the board: the link between local and grid positions, the cell map,
 * the ways of walking over neighbours and lines, cube types, axis helpers and bounds. The walks
 * take a callback that returns an ExitState, which decides whether the walk goes on, so most tests
 * collect visited cells in a list and compare it. Built boards place cell 0 at local -3, which is
 * where the negative local values come from.
 */
using GameMechanics.Grid;
using GameResources;
using Utilities;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class GridModelTests
{
    /// <summary>
    /// The extent is the length minus one, halved and truncated, then negated: 7 gives 6 / 2 = 3, 6
    /// gives 5 / 2 = 2, and 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, -3)]
    [InlineData(6, -2)]
    [InlineData(1, 0)]
    public void Grid_reference_is_half_the_extent_truncated(int length, int expected)
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        f.Grid.Cells.m_gameGridInfo = new GameSettings.GameGridInfo(length, length, length);
        Assert.Equal(new GridPosition(expected, expected, expected), f.Grid.Cells.GetGridReferenceLocalPosition());
    }

    [Fact]
    public void Cubes_get_grid_positions_from_local_positions_and_the_cell_map_finds_them()
    {
        using var f = new BoardFixture();
        // The dot in the row leaves cell 2 empty, so the colour 1 cube lands at x 3 and the lookup
        // at x 2 must give null.
        f.Build(Row(0, 3, 3, "WW.1"));
        Assert.Equal(P(0, 3, 3), f.At(0, 3, 3).m_positionInGrid);
        Assert.Equal(Cube.Type.Color1, f.At(3, 3, 3).CurrentType);
        Assert.Null(f.Grid.GetGridElement(2, 3, 3));
        Assert.Equal(-3f, f.At(0, 3, 3).Transform.LocalPosition.X);
    }

    /// <summary>
    /// A cell has 6 face neighbours and 20 that touch only by an edge or corner (12 + 8), 26
    /// together. The direct order is ascending by X, then Y, then Z.
    /// </summary>
    [Theory]
    [InlineData(CubesGrid.NeighborType.Direct, 6)]
    [InlineData(CubesGrid.NeighborType.Diagonal, 20)]
    [InlineData(CubesGrid.NeighborType.All, 26)]
    public void Neighbor_enumeration_counts_and_direct_order(CubesGrid.NeighborType type, int expected)
    {
        var seen = new List<GridPosition>();
        GridCells.BrowseNeighborPositionsWithAction(P(5, 5, 5), type, (x, y, z) =>
        {
            seen.Add(new GridPosition(x, y, z) - P(5, 5, 5));
            return Utils.ExitState.None;
        });
        Assert.Equal(expected, seen.Distinct().Count());
        if (type == CubesGrid.NeighborType.Direct)
            Assert.Equal([P(-1, 0, 0), P(0, -1, 0), P(0, 0, -1), P(0, 0, 1), P(0, 1, 0), P(1, 0, 0)], seen);
    }

    /// <summary>
    /// Values are offsets from the origin, positive side first. Break ends only the positive side,
    /// so -1 is still visited; Return ends the whole walk. The cube at x 5 is never met, because
    /// the gap at x 4 stops the walk.
    /// </summary>
    [Theory]
    [InlineData(Utils.ExitState.None, new[] { 1, 2, -1 })]
    [InlineData(Utils.ExitState.Break, new[] { 1, -1 })]
    [InlineData(Utils.ExitState.Return, new[] { 1 })]
    public void Lined_browse_stops_at_gaps_and_obeys_exit_states_on_the_positive_side(Utils.ExitState onFirst, int[] expectedX)
    {
        using var f = new BoardFixture();
        // Origin at X 1: cubes at 0 (negative side), 2, 3 and, after a gap, 5.
        f.Build(Row(0, 0, 0, "WWWW.W"));
        var visited = new List<int>();
        f.Grid.Cells.BrowseGridLinedElementsFromOriginWithAction(P(1, 0, 0), Utils.GridAxis.X, (cube, positive) =>
        {
            visited.Add(cube.m_positionInGrid.X - 1);
            // Only the first visit returns the state under test; later ones let the walk run on.
            return visited.Count == 1 ? onFirst : Utils.ExitState.None;
        });
        Assert.Equal(expectedX, visited);
    }

    [Fact]
    public void Origin_to_destination_passes_null_for_gaps_and_includes_both_ends()
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, "W.W"));
        var seen = new List<Cube?>();
        // Walks from the higher cell down to the lower one, so the list also shows that the
        // direction follows the arguments.
        f.Grid.Cells.BrowseGridLinedElementsFromOriginToDestinationWithAction(P(2, 0, 0), P(0, 0, 0), c => { seen.Add(c); return Utils.ExitState.None; });
        Assert.Equal([f.At(2, 0, 0), null, f.At(0, 0, 0)], seen);
    }

    [Fact]
    public void Recursive_walk_reaches_each_connected_cube_once_and_never_the_start()
    {
        using var f = new BoardFixture();
        // A 2 x 2 square (two paths to the far corner) and one cube that is not connected.
        f.Build([C(0, 0, 0), C(1, 0, 0), C(0, 1, 0), C(1, 1, 0), C(4, 4, 4)]);
        var calls = new List<Cube>();
        var set = new HashSet<Cube>();
        f.Grid.Cells.BrowseNeighborsOfElementRecursivelyWithAction(f.At(0, 0, 0), set, CubesGrid.NeighborType.Direct, c => { calls.Add(c); return Utils.ExitState.None; });
        Assert.Equal(3, calls.Count);
        Assert.Equal(3, calls.Distinct().Count());
        Assert.DoesNotContain(f.At(0, 0, 0), calls);
        // The set holds the start as well as the three cubes reached, although the callback isn't
        // called for the start.
        Assert.Equal(4, set.Count);
    }

    [Fact]
    public void Sub_type_on_a_coloured_cube_turns_it_white_and_a_type_resets_the_sub_type()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0, '2')]);
        var cube = f.At(0, 0, 0);
        // Only white cubes carry a sub type, so setting one drops the colour; setting a type
        // afterwards clears both the sub type and the movement state.
        cube.CurrentSubType = Cube.SubType.AccessibleNonSelected;
        Assert.Equal(Cube.Type.Base, cube.CurrentType);
        cube.CurrentType = Cube.Type.Color3;
        Assert.Equal(Cube.SubType.None, cube.CurrentSubType);
        Assert.Equal(Cube.MovementState.None, cube.m_movementState);
    }

    [Fact]
    public void Axis_utilities_and_their_out_of_range_answers()
    {
        // The axis is the first non-zero component, tried as X, then Y, with Z as the answer when
        // neither is set. For an undefined axis the getter returns int.MaxValue and the setter
        // returns the vector unchanged.
        Assert.Equal(Utils.GridAxis.Z, Utils.GetAxis(GridPosition.Zero));
        Assert.Equal(Utils.GridAxis.Y, Utils.GetAxis(P(0, -1, 5)));
        Assert.Equal(int.MaxValue, Utils.GetVectorValue(P(1, 2, 3), (Utils.GridAxis)7));
        Assert.Equal(P(1, 2, 3), Utils.SetVectorValue(P(1, 2, 3), (Utils.GridAxis)7, 9));
        Assert.Equal(P(1, 9, 3), Utils.SetVectorValue(P(1, 2, 3), Utils.GridAxis.Y, 9));
    }

    [Fact]
    public void Encapsulated_bounds_cover_every_hit_box_and_returning_the_board_parks_its_cubes()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0), C(2, 0, 0), C(2, 1, 0)]);
        var b = f.Grid.GetEncapsulatedBounds();
        // Centres run from (-3, -3, -3) to (-1, -2, -3), and the hit boxes add half a unit on
        // every side.
        Assert.Equal(new System.Numerics.Vector3(-3.5f, -3.5f, -3.5f), b.Min);
        Assert.Equal(new System.Numerics.Vector3(-0.5f, -1.5f, -2.5f), b.Max);

        int parked = global::TarnwickEngine.Pooling.PoolManager.GetPool<Cube>()!.Count;
        f.Board.OnReturnToPool();
        Assert.Equal(parked + 3, global::TarnwickEngine.Pooling.PoolManager.GetPool<Cube>()!.Count);
        Assert.False(f.Grid.Initialized);
        Assert.Equal(default, f.Grid.GetEncapsulatedBounds());
    }
}
