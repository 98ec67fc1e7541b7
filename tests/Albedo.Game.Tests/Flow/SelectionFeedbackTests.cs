/*
 * Drives real levels with the pointer and checks what a selection shows and does. Two tests go
 * through the white cubes of a level, press each one that can be aimed at, look at the circles or
 * the movement while it is held or released, and clear the selection before the next. The last one
 * selects a single cube and taps its movement dot where the dot is drawn behind that cube. The
 * helpers leave the pointer in a known state, so each hold has to be followed by a release.
 */
using System.Numerics;
using GameMechanics.Grid;

namespace Albedo.Game.Tests.Flow;

/// <summary>What a player sees of a selection on the real levels: where the circles show and what a release that cannot move does.</summary>
public sealed class SelectionFeedbackTests
{
    /// <summary>
    /// An active circle scaled down to almost nothing cannot be seen, so it does not count as
    /// shown.
    /// </summary>
    private static bool ShowsCircles(Cube cube) =>
        cube.LinkedMovementCircles.Any(c => c.GameObject.ActiveInHierarchy && c.Transform.LocalScale.X > 0.05f);

    /// <summary>
    /// The list is built at once, so a loop over it keeps its cubes even when selecting changes
    /// their state. Empty slots fail the pattern and drop out.
    /// </summary>
    private static IEnumerable<Cube> WhiteCubes(TestGame game) =>
        game.Grid.Cubes.ToArray().Where(c => c is { CurrentType: Cube.Type.Base }).Select(c => c!).ToList();

    /// <summary>Presses a cube and holds it for a few frames (the pointer is still down when this returns).</summary>
    private static void PressAndHold(TestGame game, Cube cube, Cube? dragTo = null)
    {
        game.Host.Pointer.PressAt(game.Aim(cube.VisualBoxCollider));
        if (dragTo is not null)
            game.Host.Pointer.DragTo(game.Aim(dragTo.VisualBoxCollider));
        game.Host.Pointer.Wait(4);
        // Steps until the queued pointer actions are nearly used up, with 120 as the limit, so the
        // caller sees the grid while the press is still held.
        game.Host.StepUntil(() => game.Host.Input.Pending <= 1, 120);
    }

    private static void ReleaseAndClear(TestGame game)
    {
        game.Host.Pointer.Release();
        game.Host.StepInput();
        // A selection that can move stays locked after the release. The tap near the screen corner
        // lets it go, so the next cube starts from an unselected grid.
        if (game.Grid.CurrentViewMode == CubesGrid.ViewMode.LockedSelected)
        {
            game.Host.Pointer.TapAt(new Vector2(5f, 5f));
            game.Host.StepInput();
        }
        game.Step(30);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void While_a_selection_is_held_only_its_own_cubes_show_circles(int levelIndex)
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(levelIndex);
        foreach (var origin in WhiteCubes(game))
        {
            // A cube the pointer cannot reach from this view, such as one hidden behind others,
            // cannot be pressed, so it is skipped.
            if (!game.Driver.TryAim(origin.VisualBoxCollider, out _))
                continue;
            PressAndHold(game, origin);
            var grid = game.Grid;
            Assert.Equal(CubesGrid.ViewMode.LinearSlide, grid.CurrentViewMode);
            // Strays are cubes that show a circle without being in the selection. Their grid
            // positions go into the failure message, which counts levels from 1.
            var strays = WhiteCubes(game).Where(c => ShowsCircles(c) && !grid.SelectedCubes.Contains(c)).Select(c => c.m_positionInGrid).ToList();
            Assert.True(strays.Count == 0, $"level {levelIndex + 1}, holding {origin.m_positionInGrid}: circles on {string.Join(" ", strays)}");
            ReleaseAndClear(game);
        }
    }

    [Fact]
    public void A_released_selection_that_cannot_move_shakes_and_comes_back_to_rest_and_one_that_can_locks_still()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(3);
        bool shook = false, locked = false;
        foreach (var cube in WhiteCubes(game))
        {
            if (!game.Driver.TryAim(cube.VisualBoxCollider, out _))
                continue;
            // Where it stands on the board (the board itself may still turn a little under the camera).
            var rest = cube.Transform.LocalPosition;
            PressAndHold(game, cube);
            // Read while the cube is still held, because the release empties a selection that
            // cannot move.
            bool movable = cube.CurrentSubType == Cube.SubType.SelectedMovable;
            game.Host.Pointer.Release();
            float furthest = 0f;
            for (int f = 0; f < 40; f++)
            {
                game.Step();
                // A shake ends where it began, so the final position alone would not reveal it;
                // the largest distance over the 40 frames does.
                furthest = MathF.Max(furthest, Vector3.Distance(rest, cube.Transform.LocalPosition));
            }
            Assert.True(Vector3.Distance(rest, cube.Transform.LocalPosition) < 1e-4f, $"{cube.m_positionInGrid} did not come back to rest: {rest} -> {cube.Transform.LocalPosition}");
            if (movable)
            {
                locked = true;
                Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.CurrentViewMode);
                Assert.True(furthest < 1e-4f, $"{cube.m_positionInGrid} can move, yet it shook");
            }
            else
            {
                shook = true;
                Assert.Empty(game.Grid.SelectedCubes);
                Assert.True(furthest > 0.03f, $"{cube.m_positionInGrid} cannot move and let go without a shake (moved {furthest})");
            }
            ReleaseAndClear(game);
        }
        // Guards against a pass in which one of the two branches never ran.
        Assert.True(shook && locked, "the level needs a cube that can move and one that cannot");
    }

    /// <summary>
    /// Level 4 from its opening view: the top cube's only move points away from the camera, so its dot stands
    /// behind the cube. It is drawn over the cube, and a tap where it is drawn makes the move.
    /// </summary>
    [Fact]
    public void A_dot_behind_its_cube_can_be_tapped_where_it_is_drawn()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(3);
        var top = new GridPosition(2, 4, 2);
        var away = new GridPosition(0, 0, 1);
        game.Driver.SelectLine([top]);
        var cube = game.CubeAt(top);
        Assert.True(cube.TryGetMovementDot(away, out var dot));
        game.Step(30);
        var camera = game.World.Renderers.Main!;
        // The camera's forward direction is a unit vector, so the product is how much deeper into
        // the view the dot lies than the cube; a positive value means behind.
        Assert.True(Vector3.Dot(camera.Transform.Forward, dot.m_orbTransform.Position - cube.Transform.Position) > 0.3f, "the dot is not behind its cube");
        var drawn = camera.WorldToScreenPoint(dot.m_orbTransform.Position);
        var hits = new List<Albedo.Engine.Physics.RaycastHit>();
        game.World.Physics.RaycastAll(camera.ScreenPointToRay(new Vector2(drawn.X, drawn.Y)), hits, 100f, 1 << global::GameResources.GameConstants.LAYER_CUBES);
        // The ray through the drawn dot meets the cube first, so the move below shows that the tap
        // went to the dot in spite of the cube in front.
        Assert.Same(cube.VisualBoxCollider, hits[0].Collider);
        game.Host.Pointer.TapAt(new Vector2(drawn.X, drawn.Y));
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => game.State.MovesSinceLastReload == 1 && !game.Grid.GridMovementManager.Moving, 120), "the tap on the drawn dot made no move");
        // The same cube object now stands one cell further on, at (2, 4, 3).
        Assert.Same(cube, game.Grid.GetGridElement(top + away));
    }
}
