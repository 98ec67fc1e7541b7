using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Rendering;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using TarnwickEngine.UI;

namespace GameMechanics;

/// <summary>
/// The board played with the keys, a part of the level controller. A focus cube (always a white cube of the board)
/// moves with the arrows to its neighbour as seen on screen, Page Up / Page Down reach the cube in front of it or
/// behind it; Space or Enter selects it; Shift with the arrows grows or shrinks the selection along its line as a
/// drag does, and letting go of Shift locks it; then the arrows and Page Up / Page Down pick one of the shown move
/// dots, and Enter or Space makes the move. Esc drops the selection. Q / E and Ctrl with the arrows turn the board
/// by a quarter. The keys go through the same selection and move rules as the pointer.
/// </summary>
public sealed class KeyboardPlay
{
    /// <summary>A key's direction as seen on screen; toward and away are out of and into the screen.</summary>
    public enum Step
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
        Toward = 4,
        Away = 5,
    }

    public const float TURN_DEGREES = 90f;

    // An arrow reaches what lies within this angle of its direction on screen (cosine).
    private const float ARROW_CONE_COS = 0.5f;
    // A move or a neighbour whose shift on screen is shorter than this part of a cube's size lies along the view.
    private const float MIN_SCREEN_SHARE = 0.35f;

    private static readonly GridPosition[] Units =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    private readonly GameController _controller;
    private KeyboardFocusMarker? _marker;
    private CubesGrid? _grid;
    private Cube? _focus;
    private GridPosition? _direction;
    private bool _extending;
    private bool _inUse;

    public KeyboardPlay(GameController controller) => _controller = controller;

    /// <summary>The white cube the keys act on, or null when the board has none.</summary>
    public Cube? Focus => _focus;

    /// <summary>The move the arrows picked on a locked selection, or null.</summary>
    public GridPosition? Direction => _direction;

    /// <summary>Whether Shift is held on a selection the keys are growing.</summary>
    public bool Extending => _extending;

    /// <summary>Whether the focus shows: once a board key was pressed, until the pointer presses the board.</summary>
    public bool InUse => _inUse;

    public KeyboardFocusMarker? Marker => _marker;

    /// <summary>
    /// The keys of this frame. True when Esc was used here (to drop a selection), so the level controller does not
    /// also take it as the way back.
    /// </summary>
    public bool Update(InputState input)
    {
        _marker ??= KeyboardFocusMarker.Create(_controller.Transform);
        var grid = _controller.CurrentCubesGrid;
        if (!ReferenceEquals(grid, _grid))
        {
            _grid = grid;
            _focus = null;
            _direction = null;
            _extending = false;
        }
        // The lesson of a first launch leads the player cube by cube and dot by dot with its own rules; its Next
        // answers Enter and Space, and the board's keys stay out of it.
        if (grid is not { Initialized: true } || _controller.m_gameStateManager.CurrentState != GameStateManager.State.InGame
            || GameController.TutorialRunning())
        {
            _extending = false;
            _marker.HideAll();
            return false;
        }
        if (input.PointerPressedThisFrame && !EventSystemManager.IsPointerOverUIElement())
            _inUse = false;

        bool replay = _controller.m_solutionManager.IsCurrentlyDisplayingSolution;
        bool canPlay = _controller.IsPlayable && grid.m_raycastUpdateEnabled && EventSystemManager.IsActive() && Popup.ActivePopup is null
            && GameScenes.GameSession.Current is not { UIKeyFocusEngaged: true };
        if (_extending && (!canPlay || !input.Shift || grid.m_viewMode != CubesGrid.ViewMode.LinearSlide))
            FinishLine(grid);
        ValidateFocus(grid);
        ValidateDirection(grid);

        bool escapeTaken = false;
        if (canPlay)
            escapeTaken = HandleKeys(input, grid, replay);
        ShowMarker(grid);
        return escapeTaken;
    }

    private bool HandleKeys(InputState input, CubesGrid grid, bool replay)
    {
        bool ctrl = input.Control;
        if (!replay && (input.GetKeyDown(KeyCode.Q) || (ctrl && input.GetKeyDown(KeyCode.Left))))
            Turn(grid, Step.Left);
        else if (!replay && (input.GetKeyDown(KeyCode.E) || (ctrl && input.GetKeyDown(KeyCode.Right))))
            Turn(grid, Step.Right);
        else if (!replay && ctrl && input.GetKeyDown(KeyCode.Up))
            Turn(grid, Step.Up);
        else if (!replay && ctrl && input.GetKeyDown(KeyCode.Down))
            Turn(grid, Step.Down);
        if (ctrl)
            return false;

        if (StepPressed(input) is { } step)
        {
            _inUse = true;
            if (input.Shift && !replay)
                Extend(grid, step);
            else if (grid.m_viewMode == CubesGrid.ViewMode.LockedSelected)
                _direction = DirectionFor(step) ?? _direction;
            else if (grid.m_viewMode == CubesGrid.ViewMode.AllUnselected && !replay)
                _focus = FocusStep(_focus, step) ?? _focus;
        }

        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space))
        {
            _inUse = true;
            if (grid.m_viewMode == CubesGrid.ViewMode.LockedSelected)
                Slide(grid);
            else if (grid.m_viewMode == CubesGrid.ViewMode.AllUnselected && !replay && _focus is not null)
                SelectFocus(grid);
        }

        if (input.GetKeyDown(KeyCode.Escape) && !replay && grid.m_viewMode == CubesGrid.ViewMode.LockedSelected
            && grid.Pointer.RaycastConstraint is not { m_disableDeselection: true })
        {
            grid.Selection.ResetSelection();
            PointerRules.AllowPlayerRotationAgain();
            _direction = null;
            return true;
        }
        return false;
    }

    private static Step? StepPressed(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Left))
            return Step.Left;
        if (input.GetKeyDown(KeyCode.Right))
            return Step.Right;
        if (input.GetKeyDown(KeyCode.Up))
            return Step.Up;
        if (input.GetKeyDown(KeyCode.Down))
            return Step.Down;
        if (input.GetKeyDown(KeyCode.PageUp))
            return Step.Toward;
        if (input.GetKeyDown(KeyCode.PageDown))
            return Step.Away;
        return null;
    }

    // ----- Focus -----

    /// <summary>Keeps the focus on a white cube of the board: the nearest one when it has none or lost its colour.</summary>
    private void ValidateFocus(CubesGrid grid)
    {
        if (_focus is { CurrentType: Cube.Type.Base } focus && ReferenceEquals(grid.GetGridElement(focus.m_positionInGrid), focus))
            return;
        var from = _focus?.m_positionInGrid;
        Cube? best = null;
        int bestDistance = int.MaxValue;
        var cubes = grid.Cubes;
        for (int i = 0; i < cubes.Length; i++)
        {
            if (cubes[i] is not { CurrentType: Cube.Type.Base } cube)
                continue;
            var d = from is { } f ? cube.m_positionInGrid - f : cube.m_positionInGrid;
            int distance = Math.Abs(d.X) + Math.Abs(d.Y) + Math.Abs(d.Z);
            if (distance < bestDistance)
            {
                best = cube;
                bestDistance = distance;
            }
        }
        _focus = best;
    }

    /// <summary>
    /// The white cube an arrow (or Page Up / Page Down) leads to from <paramref name="from"/>: the nearest one on
    /// screen in that direction, or for toward and away the nearest on screen that lies in front of or behind it.
    /// Null when there is none.
    /// </summary>
    public Cube? FocusStep(Cube? from, Step step)
    {
        if (from is null || _controller.CurrentCubesGrid is not { } grid || Camera() is not { } camera)
            return null;
        var origin = camera.WorldToScreenPoint(from.Transform.Position);
        float unit = UnitOnScreen(camera, from);
        Cube? best = null;
        float bestScore = float.MaxValue;
        var cubes = grid.Cubes;
        for (int i = 0; i < cubes.Length; i++)
        {
            if (cubes[i] is not { CurrentType: Cube.Type.Base } cube || ReferenceEquals(cube, from))
                continue;
            var p = camera.WorldToScreenPoint(cube.Transform.Position);
            var d = new Vector2(p.X - origin.X, p.Y - origin.Y);
            float depth = p.Z - origin.Z;
            float score;
            if (step is Step.Toward or Step.Away)
            {
                float wanted = step == Step.Toward ? -depth : depth;
                if (wanted < 0.3f)
                    continue;
                score = d.Length() / Math.Max(unit, 1e-3f) + 0.25f * wanted;
            }
            else
            {
                var dir = ScreenDirection(step);
                float along = Vector2.Dot(d, dir);
                if (along < MIN_SCREEN_SHARE * unit)
                    continue;
                float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
                if (along < ARROW_CONE_COS * d.Length())
                    continue;
                // Nearest first, straight ahead before aside, the cube in front before the one it hides.
                score = (along + 2f * across) / Math.Max(unit, 1e-3f) + 0.01f * depth;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = cube;
            }
        }
        return best;
    }

    /// <summary>Space or Enter on the focus: a press and a release on it, as the pointer makes them.</summary>
    private void SelectFocus(CubesGrid grid)
    {
        grid.Selection.ResetAndSelectCube(_focus!);
        grid.Selection.ShowFirstFeedback();
        grid.Pointer.ReleaseSelection();
        PointerRules.AllowPlayerRotationAgain();
        _direction = null;
    }

    // ----- The line -----

    /// <summary>
    /// Shift with an arrow: starts a selection at the focus when none is growing, then grows it by the accessible
    /// cube next to its end in that direction on screen, or shrinks it by its end when the arrow points back.
    /// </summary>
    private void Extend(CubesGrid grid, Step step)
    {
        if (!_extending)
        {
            if (_focus is null || grid.m_viewMode == CubesGrid.ViewMode.LinearSlide)
                return;
            grid.Selection.ResetAndSelectCube(_focus);
            grid.Selection.ShowFirstFeedback();
            _extending = true;
            _direction = null;
        }
        if (ExtendTarget(step) is not { } target)
            return;
        var selected = grid.SelectedCubes;
        if (selected.Contains(target))
            grid.Selection.UnSelectUnwantedCubes(target);
        else
            grid.Selection.SelectAccessibleNonSelected(target);
        if (selected.Count > 0)
            _focus = selected[^1];
    }

    /// <summary>
    /// The cube Shift with an arrow goes to: next to the end of the growing selection (the focus when none grows)
    /// along its line and in the arrow's direction on screen (Page Up / Page Down: toward or away from the screen),
    /// or the cube before the end to shrink back. Null when the key leads nowhere.
    /// </summary>
    public Cube? ExtendTarget(Step step)
    {
        if (_controller.CurrentCubesGrid is not { } grid || Camera() is not { } camera)
            return null;
        var selected = grid.SelectedCubes;
        var end = _extending && selected.Count > 0 ? selected[^1] : _focus;
        if (end is null)
            return null;
        var origin = camera.WorldToScreenPoint(end.Transform.Position);
        float unit = UnitOnScreen(camera, end);
        var dir = step is Step.Toward or Step.Away ? Vector2.Zero : ScreenDirection(step);
        Cube? best = null;
        float bestCos = ARROW_CONE_COS;
        GridPosition? lineUnit = _extending && selected.Count >= 2 ? selected[^1].m_positionInGrid - selected[^2].m_positionInGrid : null;
        for (int i = 0; i < Units.Length; i++)
        {
            var u = Units[i];
            Cube? candidate;
            if (!_extending)
                candidate = grid.GetGridElement(end.m_positionInGrid + u) is { CurrentType: Cube.Type.Base } white ? white : null;
            else if (lineUnit is { } line && u == -line)
                candidate = selected[^2];
            else if (lineUnit is { } along && u != along)
                candidate = null;
            else
                candidate = grid.GetGridElement(end.m_positionInGrid + u) is { CurrentSubType: Cube.SubType.AccessibleNonSelected } accessible ? accessible : null;
            if (candidate is null)
                continue;
            float cos;
            if (step is Step.Toward or Step.Away)
            {
                float depth = Vector3.Dot(Vector3.Normalize(candidate.Transform.Position - end.Transform.Position), camera.Transform.Forward);
                cos = step == Step.Toward ? -depth : depth;
            }
            else
            {
                var p = camera.WorldToScreenPoint(candidate.Transform.Position);
                var d = new Vector2(p.X - origin.X, p.Y - origin.Y);
                float length = d.Length();
                if (length < MIN_SCREEN_SHARE * unit)
                    continue;
                cos = Vector2.Dot(d, dir) / length;
            }
            if (cos > bestCos)
            {
                bestCos = cos;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>Shift is let go: the line is released as the pointer releases it (locked with its dots, or dropped).</summary>
    private void FinishLine(CubesGrid grid)
    {
        _extending = false;
        if (grid.m_viewMode != CubesGrid.ViewMode.LinearSlide)
            return;
        grid.Pointer.ReleaseSelection();
        PointerRules.AllowPlayerRotationAgain();
    }

    // ----- The move -----

    /// <summary>
    /// The shown move dot an arrow (or Page Up / Page Down) picks on the locked selection: the one whose move
    /// goes that way on screen, or toward or away from the screen. Null when none does.
    /// </summary>
    public GridPosition? DirectionFor(Step step)
    {
        if (_controller.CurrentCubesGrid is not { } grid || Camera() is not { } camera)
            return null;
        var selected = grid.SelectedCubes;
        GridPosition? best = null;
        float bestScore = step is Step.Toward or Step.Away ? 0.5f : ARROW_CONE_COS;
        for (int c = 0; c < selected.Count; c++)
        {
            var cube = selected[c];
            var dots = cube.LinkedMovementDots;
            var from = camera.WorldToScreenPoint(cube.Transform.Position);
            float unit = UnitOnScreen(camera, cube);
            for (int i = 0; i < dots.Count; i++)
            {
                var dot = dots[i];
                if (!IsShown(dot))
                    continue;
                var world = UnitWorldDirection(cube, dot.LocalPositionToLinkedCube);
                float score;
                if (step is Step.Toward or Step.Away)
                {
                    float depth = Vector3.Dot(world, camera.Transform.Forward);
                    score = step == Step.Toward ? -depth : depth;
                }
                else
                {
                    var to = camera.WorldToScreenPoint(cube.Transform.Position + world);
                    var d = new Vector2(to.X - from.X, to.Y - from.Y);
                    float length = d.Length();
                    if (length < MIN_SCREEN_SHARE * unit)
                        continue;
                    score = Vector2.Dot(d, ScreenDirection(step)) / length;
                }
                if (score > bestScore)
                {
                    bestScore = score;
                    best = dot.LocalPositionToLinkedCube;
                }
            }
        }
        return best;
    }

    /// <summary>Enter or Space on a locked selection: the picked move, or the only one when just one dot shows.</summary>
    private void Slide(CubesGrid grid)
    {
        var unit = _direction;
        if (unit is null)
        {
            int shown = 0;
            var selected = grid.SelectedCubes;
            for (int c = 0; c < selected.Count; c++)
            {
                var dots = selected[c].LinkedMovementDots;
                for (int i = 0; i < dots.Count; i++)
                {
                    if (IsShown(dots[i]))
                    {
                        shown++;
                        unit = dots[i].LocalPositionToLinkedCube;
                    }
                }
            }
            if (shown != 1)
                return;
        }
        if (FindShownDot(grid, unit!.Value) is null)
            return;
        grid.GridMovementManager.MoveSelectedCubes(unit.Value, checkOrphansAfterMove: true);
    }

    /// <summary>A picked move whose dot no longer shows is forgotten; a selection gone takes it along.</summary>
    private void ValidateDirection(CubesGrid grid)
    {
        if (_direction is not { } unit)
            return;
        if (grid.m_viewMode != CubesGrid.ViewMode.LockedSelected)
        {
            // Kept over the slide, so the same move can be made again at once.
            if (!grid.GridMovementManager.Moving)
                _direction = null;
            return;
        }
        if (!grid.GridMovementManager.Moving && FindShownDot(grid, unit) is null)
            _direction = null;
    }

    private static MovementDot? FindShownDot(CubesGrid grid, GridPosition unit)
    {
        var selected = grid.SelectedCubes;
        for (int c = 0; c < selected.Count; c++)
        {
            if (selected[c].TryGetMovementDot(unit, out var dot) && IsShown(dot))
                return dot;
        }
        return null;
    }

    private static bool IsShown(MovementDot dot) => dot.GameObject.ActiveInHierarchy && dot.m_boxCollider.Enabled;

    // ----- Turns -----

    /// <summary>A quarter turn of the board about the screen's vertical (left, right) or horizontal (up, down) axis.</summary>
    private void Turn(CubesGrid grid, Step step)
    {
        if (grid.RotationalController is not { } board || Camera() is not { } camera)
            return;
        _inUse = true;
        float angle = TURN_DEGREES * (MathF.PI / 180f);
        var turn = step switch
        {
            // Seen from the camera, a turn about its up axis by a positive angle carries the front to the left.
            Step.Left => Quaternion.CreateFromAxisAngle(camera.Transform.Up, angle),
            Step.Right => Quaternion.CreateFromAxisAngle(camera.Transform.Up, -angle),
            Step.Up => Quaternion.CreateFromAxisAngle(camera.Transform.Right, angle),
            _ => Quaternion.CreateFromAxisAngle(camera.Transform.Right, -angle),
        };
        board.TurnBy(turn);
    }

    /// <summary>
    /// For a picture of the keys at work: the first move of the level's stored solution set up as the keys set it
    /// up (focus on its first cube, its line selected and locked, a dot picked). False when the level has none.
    /// </summary>
    public bool ShowExample()
    {
        if (_controller.CurrentCubesGrid is not { Initialized: true } grid || _controller.CurrentLevel?.Solution?.Moves is not { Count: > 0 } moves)
            return false;
        var cells = BoardAim.PressOrder(moves[0]);
        if (grid.GetGridElement(cells[0]) is not { CurrentType: Cube.Type.Base } first)
            return false;
        _grid = grid;
        _focus = first;
        grid.Selection.ResetAndSelectCube(first);
        grid.Selection.ShowFirstFeedback();
        for (int i = 1; i < cells.Count; i++)
        {
            if (grid.GetGridElement(cells[i]) is { CurrentSubType: Cube.SubType.AccessibleNonSelected } next)
            {
                grid.Selection.SelectAccessibleNonSelected(next);
                _focus = next;
            }
        }
        grid.Pointer.ReleaseSelection();
        PointerRules.AllowPlayerRotationAgain();
        // A move across the screen shows its ring best; the solution's own when none goes across.
        _direction = DirectionFor(Step.Left) ?? DirectionFor(Step.Right) ?? DirectionFor(Step.Up) ?? DirectionFor(Step.Down) ?? moves[0].MoveUnit;
        _inUse = true;
        return true;
    }

    // ----- Drawing -----

    private void ShowMarker(CubesGrid grid)
    {
        if (_marker is null)
            return;
        bool show = _inUse && !grid.GridMovementManager.Moving;
        _marker.ShowCube(show ? _focus : null);
        MovementDot? dot = show && _direction is { } unit && grid.m_viewMode == CubesGrid.ViewMode.LockedSelected ? FindShownDot(grid, unit) : null;
        _marker.ShowDot(dot?.m_orbTransform.Position, dot is null ? null : Camera());
    }

    // ----- Screen geometry -----

    private static Camera? Camera() => World.HasCurrent ? World.Current.Renderers.Main : null;

    private static Vector2 ScreenDirection(Step step) => step switch
    {
        Step.Left => new Vector2(-1f, 0f),
        Step.Right => new Vector2(1f, 0f),
        Step.Up => new Vector2(0f, 1f),
        _ => new Vector2(0f, -1f),
    };

    /// <summary>The world direction of a grid unit on the board that holds <paramref name="cube"/>.</summary>
    private static Vector3 UnitWorldDirection(Cube cube, GridPosition unit)
    {
        var parent = cube.Transform.Parent;
        var local = new Vector3(unit.X, unit.Y, unit.Z);
        return parent is null ? local : Vector3.TransformNormal(local, parent.LocalToWorldMatrix);
    }

    /// <summary>A cube's size on screen in pixels.</summary>
    private static float UnitOnScreen(Camera camera, Cube cube)
    {
        var p = cube.Transform.Position;
        var a = camera.WorldToScreenPoint(p);
        var b = camera.WorldToScreenPoint(p + UnitWorldDirection(cube, new GridPosition(1, 0, 0)).Length() * camera.Transform.Right);
        return MathF.Max(1f, new Vector2(b.X - a.X, b.Y - a.Y).Length());
    }
}
