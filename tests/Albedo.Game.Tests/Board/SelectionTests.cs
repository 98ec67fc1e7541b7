using GameMechanics.Grid;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class SelectionTests
{
    public static TheoryData<string, int[]> AccessibleRows => new()
    {
        // Row along X from x = 0; the origin is at x = 1. Expected: the X of the accessible cubes.
        { "WWWW1W", new[] { 0, 2, 3 } },   // a coloured cube ends the positive side; the white cube beyond it is not reached
        { "1WWW", new[] { 2, 3 } },        // the negative side stops at a coloured cube at once
        { "WW.W", new[] { 0 } },           // a gap ends a side
        { "LW", System.Array.Empty<int>() }, // locked cubes are never accessible
    };

    [Theory]
    [MemberData(nameof(AccessibleRows))]
    public void Accessible_cubes_are_white_cubes_lined_up_through_white_cubes(string row, int[] expectedX)
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, row));
        f.Press(f.At(1, 0, 0));

        Assert.Equal(expectedX.OrderBy(x => x), f.Grid.Selection.AccessibleNonSelectedCubes.Select(c => c.m_positionInGrid.X).OrderBy(x => x));
        Assert.All(f.Grid.Selection.AccessibleNonSelectedCubes, c => Assert.Equal(Cube.SubType.AccessibleNonSelected, c.CurrentSubType));
        Assert.Equal(CubesGrid.ViewMode.LinearSlide, f.Grid.m_viewMode);
    }

    [Fact]
    public void Accessibility_reaches_all_three_axes()
    {
        using var f = new BoardFixture();
        f.Build([C(1, 1, 1), C(2, 1, 1), C(1, 2, 1), C(1, 1, 0), C(1, 1, 2, '3')]);
        f.Press(f.At(1, 1, 1));
        Assert.Equal(Cells([f.At(2, 1, 1), f.At(1, 2, 1), f.At(1, 1, 0)]), Cells(f.Grid.Selection.AccessibleNonSelectedCubes));
    }

    [Fact]
    public void Extending_selects_the_cubes_in_between_in_order_of_distance()
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, "WWWWW"));
        f.Press(f.At(1, 0, 0));
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(4, 0, 0));

        Assert.Equal([1, 2, 3, 4], f.Grid.SelectedCubes.Select(c => c.m_positionInGrid.X));
        Assert.Equal([0], f.Grid.Selection.AccessibleNonSelectedCubes.Select(c => c.m_positionInGrid.X));
        Assert.All(f.Grid.SelectedCubes, c => Assert.True(c.CurrentSubType is Cube.SubType.SelectedMovable or Cube.SubType.SelectedUnmovable));
    }

    [Fact]
    public void Re_aiming_to_the_other_side_gives_the_first_side_back_to_the_accessible_cubes()
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, "WWWWW"));
        f.Press(f.At(2, 0, 0));
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(4, 0, 0));
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(0, 0, 0));

        Assert.Equal([2, 1, 0], f.Grid.SelectedCubes.Select(c => c.m_positionInGrid.X));
        Assert.Equal([3, 4], f.Grid.Selection.AccessibleNonSelectedCubes.Select(c => c.m_positionInGrid.X).Order());
        Assert.Equal(Cube.SubType.AccessibleNonSelected, f.At(4, 0, 0).CurrentSubType);
    }

    [Fact]
    public void Pulling_back_onto_a_selected_cube_drops_every_cube_beyond_it()
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, "WWWWW"));
        f.Press(f.At(0, 0, 0));
        f.Grid.Selection.SelectAccessibleNonSelected(f.At(4, 0, 0));
        f.Grid.Selection.UnSelectUnwantedCubes(f.At(1, 0, 0));

        Assert.Equal([0, 1], f.Grid.SelectedCubes.Select(c => c.m_positionInGrid.X));
        Assert.Equal(Cells([f.At(2, 0, 0), f.At(3, 0, 0), f.At(4, 0, 0)]), Cells(f.Grid.Selection.AccessibleNonSelectedCubes));
    }

    [Fact]
    public void Reset_selection_clears_everything_and_returns_to_all_unselected()
    {
        using var f = new BoardFixture();
        f.Build(Row(0, 0, 0, "WWW"));
        f.Press(f.At(0, 0, 0));
        f.Grid.ResetSelection();

        Assert.Empty(f.Grid.SelectedCubes);
        Assert.Empty(f.Grid.Selection.AccessibleNonSelectedCubes);
        Assert.Equal(CubesGrid.ViewMode.AllUnselected, f.Grid.m_viewMode);
        Assert.All(f.Grid.Cubes.ToArray(), c => Assert.Equal(Cube.SubType.None, c!.CurrentSubType));
    }

    [Fact]
    public void Select_cubes_sorts_the_selection_along_the_move_axis()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 3), C(0, 0, 1), C(0, 0, 2)]);
        f.Grid.Selection.SelectCubes(P(0, 0, -1), [P(0, 0, 2), P(0, 0, 3), P(0, 0, 1)], clearSelectedCubes: true);

        Assert.Equal([1, 2, 3], f.Grid.SelectedCubes.Select(c => c.m_positionInGrid.Z));
        // The replay's feedback then draws one line along the move axis, over the two cells the selection spans.
        f.Grid.RefreshFeedbacks(f.Grid.SelectedCubes, initialize: false, solutionMoveUnit: P(0, 0, -1));
        var line = Assert.Single(f.Grid.Feedback.ActiveConnectionLines);
        Assert.Equal(Utilities.Utils.GridAxis.Z, line.Axis);
        Assert.Equal(2f, line.BaseLocalScale.X);
    }

    [Fact]
    public void Constraint_setters_create_the_constraint_only_when_needed()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        f.Grid.Pointer.SetActiveDisableDeselection(false);
        Assert.Null(f.Grid.Pointer.RaycastConstraint);
        f.Grid.Pointer.SetActiveDisableConnectionLinesRefresh(true);
        Assert.True(f.Grid.Pointer.RaycastConstraint!.m_disableConnectionLinesRefresh);
        f.Grid.Pointer.ResetRaycastConstraint();
        Assert.Null(f.Grid.Pointer.RaycastConstraint);
    }
}
