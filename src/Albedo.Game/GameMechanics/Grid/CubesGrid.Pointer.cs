/*
 * Turns one frame of pointer input into changes of the board's selection. ProcessPointer casts the
 * ray through RaycastAll, then passes the hits to the press, hold and release handlers in that
 * order, so one frame can run more than one of them. The handlers share the view mode, the
 * selected cubes and what the last press recorded; each reads the view mode afresh, because an
 * earlier step may have changed it. A release ends in a locked selection, a cleared one or a move
 * handed to the movement manager.
 */
using Albedo.Engine.Hosting;
using GameMechanics.Grid.Movements;
using TarnwickEngine.UI;

namespace GameMechanics.Grid;

public partial class CubesGrid
{
    /// <summary>A press that started a selection and stays on the dot that appeared under it moves only after this long.</summary>
    public const float TAP_MOVE_MIN_HOLD_SECONDS = 0.2f;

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
        // A frame with no pointer activity stops here, before the cost of a ray cast. A frame
        // dropped here changes neither the view mode nor the record of the last press.
        if (!m_raycastUpdateEnabled || !(down || held || up) || !EventSystemManager.IsActive() || EventSystemManager.IsPointerOverUIElement())
            return;

        // The hits are copied to locals, so all handlers of this frame judge the same ray cast
        // even though OnPointerHeld casts again and overwrites the slots.
        RaycastAll();
        var hit = m_hitsComponents[0];
        var behind = m_hitsComponents[1];
        var solutions = GameController.Instance?.m_solutionManager;
        // While a solution is shown only a hit on a move dot gets through; a board without a
        // controller has no solution manager and passes.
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

    private void OnPointerDown(Albedo.Engine.Scenes.Component? hit, float now)
    {
        // The record of the previous press is wiped on whatever was hit, so the release rule below
        // never compares against an older press.
        _timeOnMouseDown = now;
        _cubeSelectedOnMouseDown = false;
        _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown = null;
        if (hit is Cube cube)
        {
            OnMouseDownOnCube?.Invoke(cube);
            // The two modes are tested together, so the base type is required in both. A press
            // during LinearSlide starts no new selection.
            if (_viewMode is ViewMode.AllUnselected or ViewMode.LockedSelected && cube.CurrentType == Cube.Type.Base)
                ResetAndSelectCube(cube);
            else
                _cubeSelectedOnMouseDown = false;
        }
        else if (hit is MovementDot dot)
        {
            OnMouseDownOnMovementDot?.Invoke(dot);
        }
    }

    private void OnPointerHeld(Albedo.Engine.Scenes.Component? hit, Albedo.Engine.Scenes.Component? behind, bool pressFrame)
    {
        switch (_viewMode)
        {
            case ViewMode.LockedSelected:
                // Holding anywhere but on a dot gives the rotation back. The mode is tested first,
                // so the call is made only while an interruption is in force.
                if (hit is not MovementDot && MouseRotationController.Instance is { InterruptionMode: MouseRotationController.RotationInterruptionMode.Interrupt })
                    AllowPlayerRotationAgain();
                break;
            // With two or more cubes the line grows onto an accessible cube and shrinks back to a
            // selected cube under the pointer. The last selected cube is excluded, since resting
            // on it asks for no change.
            case ViewMode.LinearSlide when _selectedCubes.Count >= 2:
                if (hit is Cube { CurrentSubType: Cube.SubType.AccessibleNonSelected } accessible)
                    SelectAccessibleNonSelected(accessible);
                else if (hit is Cube selected && !ReferenceEquals(selected, _selectedCubes[^1]) && _selectedCubes.Contains(selected))
                    UnSelectUnwantedCubes(selected);
                break;
            // Runs only in the frame of the press that made the selection, and must stand before
            // the general one-cube case, which would otherwise take that frame and leave the first
            // feedback unbuilt.
            case ViewMode.LinearSlide when _selectedCubes.Count == 1 && pressFrame && _cubeSelectedOnMouseDown:
                var first = _selectedCubes[0];
                m_allAccessibleCubes.Clear();
                FindAccessibleNonSelectedLinedCubes(first);
                if (_accessibleNonSelectedCubes.Count > 0)
                    _gridMovementManager.InitializeFeedbacksOnAccessibleNonSelectedCubes(first, _accessibleNonSelectedCubes);
                RefreshFeedbacks(_selectedCubes, initialize: true);
                // The dots have only just been made, so the earlier ray cast could not see them. A
                // second one finds the dot now under the pointer, which the release rule needs to
                // recognise.
                RaycastAll();
                _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown = m_hitsComponents[0] as MovementDot;
                break;
            // In later frames a dot may cover the cube the pointer aims at, so the cube behind it
            // can extend the selection too.
            case ViewMode.LinearSlide when _selectedCubes.Count == 1:
                if (hit is Cube { CurrentSubType: Cube.SubType.AccessibleNonSelected } single)
                    SelectAccessibleNonSelected(single);
                else if (behind is Cube { CurrentSubType: Cube.SubType.AccessibleNonSelected } behindDot)
                    SelectAccessibleNonSelected(behindDot);
                break;
        }
    }

    private void OnPointerUp(Albedo.Engine.Scenes.Component? hit, float now)
    {
        if (_viewMode == ViewMode.LockedSelected)
        {
            // A release on nothing deselects, unless the tutorial constraint forbids it or the
            // release ends a board rotation.
            if (_raycastConstraint is not { m_disableDeselection: true } && hit is null && MouseRotationController.Instance is not { IsDragging: true })
                ResetSelection();
        }
        else if (_viewMode == ViewMode.LinearSlide)
        {
            DisableConnectionLines(keepSelectedCubesConnections: true);
            _connectionLinesAnimator.m_unMovableScaleInterpolationVars.ResetToZero();
            // Decides between locking and clearing. The mode is written through the property so
            // that the OnViewModeUpdated handlers run.
            if (AnySelectedCanMoveFromOrigin())
            {
                if (_selectedCubes.Count > 0)
                    _selectedCubes[0].SetFirstSelectedMouseHeldState(false);
                // Only the cubes between the two ends change state: with four selected, indices 1
                // and 2; with one or two, none.
                for (int i = 1; i < _selectedCubes.Count - 1; i++)
                    _selectedCubes[i].SetMovementState(Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
                UnSelectAccessibleNonSelected();
                m_viewMode = ViewMode.LockedSelected;
            }
            else
            {
                UnSelectAccessibleNonSelected();
                UnSelectSelected();
                AllowPlayerRotationAgain();
                m_viewMode = ViewMode.AllUnselected;
            }
        }

        // Tested after the transitions above, so a selection locked by this very release can also
        // move at once if the release is on a dot.
        if (_viewMode is not (ViewMode.LinearSlide or ViewMode.LockedSelected))
            return;
        AllowPlayerRotationAgain();
        if (hit is not MovementDot dot)
            return;
        // Keeps a quick tap from selecting and moving in one go. Pressed at 1.0 s, a release at
        // 1.15 s on the same dot leaves the selection locked, while one at 1.25 s moves it; any
        // other dot moves it at once.
        if (_cubeSelectedOnMouseDown && ReferenceEquals(dot, _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown)
            && now <= _timeOnMouseDown + TAP_MOVE_MIN_HOLD_SECONDS)
            return;
        _gridMovementManager.MoveSelectedCubes(dot.LocalPositionToLinkedCube, checkOrphansAfterMove: true);
    }

    /// <summary>
    /// One cube in the origin state is enough; an empty selection gives false, so the release
    /// clears it.
    /// </summary>
    private bool AnySelectedCanMoveFromOrigin()
    {
        for (int i = 0; i < _selectedCubes.Count; i++)
        {
            if (_selectedCubes[i].m_movementState == Cube.MovementState.MovableSelectedWithMovePossibleOrigin)
                return true;
        }
        return false;
    }

    /// <summary>The player may spin the board again.</summary>
    private static void AllowPlayerRotationAgain() =>
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
}
