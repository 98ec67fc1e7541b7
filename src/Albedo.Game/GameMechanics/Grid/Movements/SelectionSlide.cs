using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Tweening;
using Utilities;
using GameResources;

namespace GameMechanics.Grid.Movements;

/// <summary>
/// The move of a board's selection by one cell: the slide, then the landing (the model follows, the feedback
/// refreshes, captures run) and the level controller's completion. Input stays off from the start to the end.
/// </summary>
public sealed class SelectionSlide
{
    public const float CAPTURE_DELAY_BETWEEN_CUBES = 0.3f;
    public const float CAPTURE_MAX_TOTAL_DELAY = 1f;

    // The slide is a tween of the first selected cube's local coordinate on one axis, sine-out. Its delegates
    // are made once, so a move takes a pooled tween and allocates nothing.
    private static readonly Action<SelectionSlide, float> SlideSetter = static (slide, value) => slide.SetSlideValue(value);

    private readonly GridMovementManager _moves;
    private readonly Action _onSlideCompleted;
    private readonly Action _onCubesCaptured;
    private readonly List<Cube.CaptureInfo> _scratchCaptures = new(8);
    private CubesGrid _cubesGrid = null!;
    private TweenHandle _slideTween;
    private Cube? _slideCube;
    private Utils.GridAxis _slideAxis;
    private GridPosition _slideUnit;
    private GridPosition _completingUnit;
    private bool _moving;

    public SelectionSlide(GridMovementManager moves)
    {
        _moves = moves;
        _onSlideCompleted = OnSlideCompleted;
        _onCubesCaptured = OnCubesCaptured;
    }

    public bool Moving => _moving;

    /// <summary>The unit of the move that is landing or capturing (for listeners of the completion).</summary>
    public GridPosition CompletingUnit => _completingUnit;

    internal void InitData(CubesGrid cubesGrid) => _cubesGrid = cubesGrid;

    /// <summary>Starts the move of the board's selection by one cell.</summary>
    public void MoveSelectedCubes(GridPosition moveUnit, bool checkOrphansAfterMove)
    {
        if (checkOrphansAfterMove && _moves.GetOrphansAfterMove(moveUnit).Count > 0)
        {
            Log.Error("GridMovementManager.MoveSelectedCubes", "Trying to move selected cubes but there will be orphan cubes");
            return;
        }
        var selected = _cubesGrid.SelectedCubes;
        if (selected.Count == 0 || _moving)
        {
            Log.Error("GridMovementManager.MoveSelectedCubes", _moving ? "A move is already running." : "There is no selection to move.");
            return;
        }

        _cubesGrid.Shake.Stop();
        _moving = true;
        _cubesGrid.m_raycastUpdateEnabled = false;
        _cubesGrid.RotationalController?.SetPlayable(false);

        var axis = Utils.GetAxis(moveUnit);
        int distance = Utils.GetVectorValue(moveUnit, axis);
        var first = selected[0];
        var feedback = _cubesGrid.Feedback;
        if (feedback.HasActiveConnectionLines())
            feedback.SetParentToActiveConnectionLines(first.Transform);
        for (int i = 1; i < selected.Count - 1; i++)
            selected[i].SetMovementState(Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
        for (int i = 1; i < selected.Count; i++)
            selected[i].Transform.SetParent(first.Transform, worldPositionStays: true);

        float from = Utils.GetVectorValue(first.Transform.LocalPosition, axis);
        StartSlide(first, axis, from, from + distance, moveUnit);

        _cubesGrid.LevelController?.OnSelectedCubesMoveStarted(moveUnit);
    }

    /// <summary>
    /// The one place the slide animation is started: the tween moves the first cube's coordinate and calls
    /// <see cref="OnSelectedCubesMoveCompleted"/> when it lands.
    /// </summary>
    private void StartSlide(Cube first, Utils.GridAxis axis, float from, float to, GridPosition unit)
    {
        _slideCube = first;
        _slideAxis = axis;
        _slideUnit = unit;
        _slideTween = Tweens.To(this, SlideSetter, from, to, GameConstants.CUBES_MOVEMENT_DURATION)
            .SetEase(Ease.OutSine)
            .OnComplete(_onSlideCompleted);
        if (_slideTween.IsActive)
            return;
        // No tween runner (already logged): land at once rather than leave the board without input for good.
        SetSlideValue(to);
        OnSlideCompleted();
    }

    private void SetSlideValue(float value)
    {
        if (_slideCube is { } cube)
            cube.Transform.LocalPosition = Utils.SetVectorValue(cube.Transform.LocalPosition, _slideAxis, value);
    }

    private void OnSlideCompleted()
    {
        _slideTween = default;
        if (_slideCube is null)
            return;
        _slideCube = null;
        OnSelectedCubesMoveCompleted(_slideUnit, moveConnectionLines: false);
    }

    /// <summary>
    /// Drops a running move without completing it (the board is going back to its pool): the slide stops where
    /// it is and the board no longer counts as moving.
    /// </summary>
    public void StopMove()
    {
        _slideCube = null;
        if (_slideTween.IsActive)
            _slideTween.Kill();
        _slideTween = default;
        _moving = false;
    }

    /// <summary>The slide has landed: the model follows, feedback refreshes, captures run, then the move completes.</summary>
    public void OnSelectedCubesMoveCompleted(GridPosition moveUnit, bool moveConnectionLines)
    {
        var selected = _cubesGrid.SelectedCubes;
        for (int i = 0; i < selected.Count; i++)
        {
            var t = selected[i].Transform;
            t.SetParent(_cubesGrid.m_cubesAnchor, worldPositionStays: true);
            // Snap to the cell so that many moves never drift off the integer grid.
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }
        _moves.MoveCubesInGrid(selected, moveUnit);
        _cubesGrid.Selection.m_allAccessibleCubes.ClearAndAddSelected(selected);

        var controller = _cubesGrid.LevelController;
        if (controller is not null && controller.m_solutionManager.IsCurrentlyDisplayingSolution)
            controller.m_solutionManager.OnSelectedCubesMoveCompletedRefreshFeedbacks(selected);
        else if (selected.Count > 0)
            _cubesGrid.Feedback.RefreshFeedbacks(selected, initialize: false);

        _cubesGrid.RotationalController?.RefreshGridCenter();

        _completingUnit = moveUnit;
        bool undoing = controller is not null && controller.m_gameStateManager.UndoingMove;
        if (!undoing)
        {
            var captures = controller?.m_gameStateManager.LastMoveCapturesList ?? _scratchCaptures;
            _cubesGrid.CaptureRules.CheckCubesToCapture(out int passes, captures);
            if (passes > 0)
            {
                _cubesGrid.CaptureRules.CaptureCubes(captures, _onCubesCaptured, CAPTURE_DELAY_BETWEEN_CUBES, CAPTURE_MAX_TOTAL_DELAY);
                return;
            }
        }
        OnCubesCaptured();
    }

    private void OnCubesCaptured()
    {
        _moving = false;
        _cubesGrid.m_raycastUpdateEnabled = true;
        _cubesGrid.RotationalController?.SetPlayable(true);
        _cubesGrid.LevelController?.OnSelectedCubesMoveCompleted();
    }
}
