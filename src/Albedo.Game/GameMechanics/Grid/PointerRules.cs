using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using GameMechanics.Grid.Movements;
using TarnwickEngine.UI;
using Utilities;
using GameResources;

namespace GameMechanics.Grid;

/// <summary>
/// The board's pointer rules: what is under the pointer (the nearest cube or dot, and the cube behind a dot,
/// as the tutorial's raycast constraints allow), and what a press, a hold and a release do with it.
/// </summary>
public sealed class PointerRules
{
    /// <summary>A press that started a selection and stays on the dot that appeared under it moves only after this long.</summary>
    public const float TAP_MOVE_MIN_HOLD_SECONDS = 0.2f;

    public const float RAYCAST_MAX_DISTANCE = 100f;

    private readonly CubesGrid _grid;
    private readonly List<RaycastHit> _raycastHits = new(16);
    private float _timeOnMouseDown;
    private bool _cubeSelectedOnMouseDown;
    private MovementDot? _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown;
    private RaycastConstraints? _raycastConstraint;

    /// <summary>The nearest cube or dot under the pointer, and the cube behind a dot (see <see cref="RaycastAll"/>).</summary>
    public readonly Component?[] m_hitsComponents = new Component?[2];

    public Action<Cube>? OnMouseDownOnCube;
    public Action<MovementDot>? OnMouseDownOnMovementDot;

    public PointerRules(CubesGrid grid) => _grid = grid;

    /// <summary>Engine time of the last press.</summary>
    public float TimeOnMouseDown => _timeOnMouseDown;

    /// <summary>Whether the last press started a new selection.</summary>
    public bool CubeSelectedOnMouseDown => _cubeSelectedOnMouseDown;

    /// <summary>The dot that appeared under the pointer right after the press made the first feedback.</summary>
    public MovementDot? MovementDotHitOnMouseDown => _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown;

    public RaycastConstraints? RaycastConstraint => _raycastConstraint;

    /// <summary>
    /// The board's pointer rules for this frame: a press starts a selection on a white cube, holding extends or
    /// shortens it along its line, a release locks a selection that can move or clears one that cannot, and a
    /// release on a move dot makes the move. The board's own update runs it, once per frame.
    /// </summary>
    public void ProcessPointer()
    {
        if (!World.HasCurrent)
            return;
        var world = World.Current;

        var input = world.Input;
        bool down = input.PointerPressedThisFrame;
        bool held = input.PointerHeld;
        bool up = input.PointerReleasedThisFrame;
        if (!_grid.m_raycastUpdateEnabled || !(down || held || up) || !EventSystemManager.IsActive() || EventSystemManager.IsPointerOverUIElement())
            return;

        RaycastAll();
        var hit = m_hitsComponents[0];
        var behind = m_hitsComponents[1];
        var solutions = _grid.LevelController?.m_solutionManager;
        if (solutions is { IsCurrentlyDisplayingSolution: true } && hit is not MovementDot)
            return;

        float now = world.Clock.Time;
        if (down)
            OnPointerDown(hit, now);
        if (held)
            OnPointerHeld(hit, behind, down);
        if (up)
            OnPointerUp(hit, now);
    }

    /// <summary>A new selection started (by a press, or directly); the release rules read it.</summary>
    internal void OnSelectionStarted() => _cubeSelectedOnMouseDown = true;

    private void OnPointerDown(Component? hit, float now)
    {
        _timeOnMouseDown = now;
        _cubeSelectedOnMouseDown = false;
        _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown = null;
        if (hit is Cube cube)
        {
            OnMouseDownOnCube?.Invoke(cube);
            if (_grid.m_viewMode is CubesGrid.ViewMode.AllUnselected or CubesGrid.ViewMode.LockedSelected && cube.CurrentType == Cube.Type.Base)
                _grid.Selection.ResetAndSelectCube(cube);
            else
                _cubeSelectedOnMouseDown = false;
        }
        else if (hit is MovementDot dot)
        {
            OnMouseDownOnMovementDot?.Invoke(dot);
        }
    }

    private void OnPointerHeld(Component? hit, Component? behind, bool pressFrame)
    {
        var selection = _grid.Selection;
        var selected = selection.SelectedCubes;
        switch (_grid.m_viewMode)
        {
            case CubesGrid.ViewMode.LockedSelected:
                if (hit is not MovementDot && MouseRotationController.Instance is { InterruptionMode: MouseRotationController.RotationInterruptionMode.Interrupt })
                    AllowPlayerRotationAgain();
                break;
            case CubesGrid.ViewMode.LinearSlide when selected.Count >= 2:
                if (hit is Cube { CurrentSubType: Cube.SubType.AccessibleNonSelected } accessible)
                    selection.SelectAccessibleNonSelected(accessible);
                else if (hit is Cube cube && !ReferenceEquals(cube, selected[^1]) && selected.Contains(cube))
                    selection.UnSelectUnwantedCubes(cube);
                break;
            case CubesGrid.ViewMode.LinearSlide when selected.Count == 1 && pressFrame && _cubeSelectedOnMouseDown:
                selection.ShowFirstFeedback();
                RaycastAll();
                _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown = m_hitsComponents[0] as MovementDot;
                break;
            case CubesGrid.ViewMode.LinearSlide when selected.Count == 1:
                if (hit is Cube { CurrentSubType: Cube.SubType.AccessibleNonSelected } single)
                    selection.SelectAccessibleNonSelected(single);
                else if (behind is Cube { CurrentSubType: Cube.SubType.AccessibleNonSelected } behindDot)
                    selection.SelectAccessibleNonSelected(behindDot);
                break;
        }
    }

    private void OnPointerUp(Component? hit, float now)
    {
        var selection = _grid.Selection;
        if (_grid.m_viewMode == CubesGrid.ViewMode.LockedSelected)
        {
            if (_raycastConstraint is not { m_disableDeselection: true } && hit is null && MouseRotationController.Instance is not { IsDragging: true })
                selection.ResetSelection();
        }
        else if (_grid.m_viewMode == CubesGrid.ViewMode.LinearSlide)
        {
            ReleaseSelection();
        }

        if (_grid.m_viewMode is not (CubesGrid.ViewMode.LinearSlide or CubesGrid.ViewMode.LockedSelected))
            return;
        AllowPlayerRotationAgain();
        if (hit is not MovementDot dot)
            return;
        if (_cubeSelectedOnMouseDown && ReferenceEquals(dot, _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown)
            && now <= _timeOnMouseDown + TAP_MOVE_MIN_HOLD_SECONDS)
            return;
        _grid.GridMovementManager.MoveSelectedCubes(dot.LocalPositionToLinkedCube, checkOrphansAfterMove: true);
    }

    /// <summary>
    /// Lets go of a selection being built (the pointer's release, or the keys' end of a line): a selection that can
    /// move locks with its dots, one that cannot shakes and clears.
    /// </summary>
    public void ReleaseSelection()
    {
        var selection = _grid.Selection;
        var selected = selection.SelectedCubes;
        if (_grid.m_viewMode != CubesGrid.ViewMode.LinearSlide)
            return;
        _grid.Feedback.DisableConnectionLines(keepSelectedCubesConnections: true);
        _grid.ConnectionLinesAnimator.m_unMovableScaleInterpolationVars.ResetToZero();
        if (selection.AnySelectedCanMoveFromOrigin())
        {
            if (selected.Count > 0)
                selected[0].SetFirstSelectedMouseHeldState(false);
            for (int i = 1; i < selected.Count - 1; i++)
                selected[i].SetMovementState(Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
            selection.UnSelectAccessibleNonSelected();
            _grid.m_viewMode = CubesGrid.ViewMode.LockedSelected;
        }
        else
        {
            // No move to make: the selection shakes its head as it lets go.
            _grid.Shake.Start(selected);
            selection.UnSelectAccessibleNonSelected();
            selection.UnSelectSelected();
            AllowPlayerRotationAgain();
            _grid.m_viewMode = CubesGrid.ViewMode.AllUnselected;
        }
    }

    /// <summary>The player may spin the board again.</summary>
    internal static void AllowPlayerRotationAgain() =>
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);

    /// <summary>Fills the two hit slots: the nearest cube or dot under the pointer, and the cube behind a dot.</summary>
    public void RaycastAll()
    {
        m_hitsComponents[0] = null;
        m_hitsComponents[1] = null;
        if (!World.HasCurrent || World.Current.Renderers.Main is not { } camera)
            return;
        var physics = World.Current.Physics;
        var ray = camera.ScreenPointToRay(Utils.GetMousePosition());
        int count = physics.RaycastAll(ray, _raycastHits, RAYCAST_MAX_DISTANCE, 1 << GameConstants.LAYER_CUBES);
        if (count == 0)
            return;
        var colliders = _grid.LevelController?.m_raycastableCollidersDict;
        m_hitsComponents[0] = Lookup(colliders, _raycastHits[0].Collider);
        if (count >= 2 && m_hitsComponents[0] is MovementDot && Lookup(colliders, _raycastHits[1].Collider) is Cube behind)
            m_hitsComponents[1] = behind;
        else if (count >= 2 && m_hitsComponents[0] is Cube front && _grid.m_viewMode == CubesGrid.ViewMode.LockedSelected
            && _grid.Selection.SelectedCubes.Contains(front) && DotDrawnUnderPointer(ray, count, colliders) is { } hiddenDot)
        {
            // A dot behind the selection is drawn over it: touching the drawn dot is touching the dot.
            m_hitsComponents[0] = hiddenDot;
            m_hitsComponents[1] = front;
        }
        ApplyRaycastConstraint();
    }

    /// <summary>The nearest dot, among those the ray passes through, whose drawn disc is under the pointer.</summary>
    private MovementDot? DotDrawnUnderPointer(Ray ray, int count, Dictionary<BoxCollider, Component>? colliders)
    {
        for (int i = 1; i < count; i++)
        {
            if (Lookup(colliders, _raycastHits[i].Collider) is MovementDot dot && dot.IsDrawnOn(ray))
                return dot;
        }
        return null;
    }

    private static Component? Lookup(Dictionary<BoxCollider, Component>? colliders, BoxCollider collider)
    {
        if (colliders is not null)
            return colliders.TryGetValue(collider, out var c) ? c : null;
        // Without a level controller (a board on its own) the collider's object answers directly.
        return (Component?)collider.GetComponent<MovementDot>() ?? collider.GetComponentInParent<Cube>();
    }

    private void ApplyRaycastConstraint()
    {
        if (_raycastConstraint is not { } c)
            return;
        bool pressFrame = World.Current.Input.PointerPressedThisFrame;
        switch (c.m_type)
        {
            case RaycastConstraints.RaycastType.Cubes:
            case RaycastConstraints.RaycastType.CubesMouseDown when pressFrame:
                if (m_hitsComponents[0] is not Cube cube || !RaycastConstraints.IsListed(c.m_onlyRaycastCubesAtPosition, cube.m_positionInGrid))
                    m_hitsComponents[0] = null;
                m_hitsComponents[1] = null;
                break;
            case RaycastConstraints.RaycastType.MovementDots:
                if (m_hitsComponents[0] is not MovementDot dot || dot.LinkedCube is null
                    || !RaycastConstraints.IsListed(c.m_onlyRaycastCubesAtPosition, dot.LinkedCube.m_positionInGrid))
                    m_hitsComponents[0] = null;
                m_hitsComponents[1] = null;
                break;
        }
    }

    public void SetRaycastConstraint(Vector3[] array, RaycastConstraints.RaycastType type)
    {
        _raycastConstraint ??= new RaycastConstraints();
        _raycastConstraint.m_type = type;
        _raycastConstraint.m_onlyRaycastCubesAtPosition = array;
    }

    public void OnlyRefreshMovementDotsForCubesAtPosition(Vector3[]? array)
    {
        _raycastConstraint ??= new RaycastConstraints();
        _raycastConstraint.m_onlyRefreshMovementDotsForCubesAtPosition = array;
    }

    public void ResetRaycastConstraint() => _raycastConstraint = null;

    public void SetActiveDisableDeselection(bool active)
    {
        if (_raycastConstraint is null && !active)
            return;
        _raycastConstraint ??= new RaycastConstraints();
        _raycastConstraint.m_disableDeselection = active;
    }

    public void SetActiveDisableConnectionLinesRefresh(bool active)
    {
        if (_raycastConstraint is null && !active)
            return;
        _raycastConstraint ??= new RaycastConstraints();
        _raycastConstraint.m_disableConnectionLinesRefresh = active;
    }

    /// <summary>Forgets the press, its listeners and the constraints (the board is going back to its pool).</summary>
    public void Reset()
    {
        _cubeSelectedOnMouseDown = false;
        _timeOnMouseDown = 0f;
        _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown = null;
        OnMouseDownOnCube = null;
        OnMouseDownOnMovementDot = null;
        _raycastConstraint = null;
    }
}
