using System.Numerics;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameMechanics.Animations;
using GameMechanics.Grid.Movements;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>
/// One unit cube of a board. Its cell is <see cref="m_positionInGrid"/>; its type and sub type drive its
/// material, its animator and what it shows about moves.
/// </summary>
public class Cube : Component
{
    /// <summary>What a cube is. Level texts store the integer value.</summary>
    public enum Type
    {
        Base = 0,
        Color1 = 1,
        Color2 = 2,
        Color3 = 3,
        Locked = 4,
    }

    /// <summary>Selection state of a white cube; anything but None implies Base.</summary>
    public enum SubType
    {
        None = 0,
        AccessibleNonSelected = 1,
        SelectedUnmovable = 2,
        SelectedMovable = 3,
    }

    /// <summary>What a cube shows about the moves around it.</summary>
    public enum MovementState
    {
        None = 0,
        BaseNone = 1,
        MovableSelectedWithMovePossibleOrigin = 2,
        MovableUnselectedWithMovePossible = 3,
        MovableBetweenCubesWithNoMovePossible = 4,
        MovableSelectedWithMovePossibleNonOrigin = 5,
        Accessible = 6,
    }

    /// <summary>Keys the cube material table: a type and a sub type.</summary>
    public readonly record struct TypePair(Type m_type, SubType m_subType);

    /// <summary>One captured cube of a move: where it stood and what it was before it turned white.</summary>
    public readonly record struct CaptureInfo(GridPosition m_gridPosition, Type m_typeBeforeCapture);

    /// <summary>A snapshot of a cube: its type, rounded local position and grid position.</summary>
    public readonly record struct State(Type m_type, GridPosition m_localPosition, GridPosition m_positionInGrid);

    public GridPosition m_positionInGrid;
    private MeshRenderer _visualMeshRenderer = null!;
    private CubeVisualAnimator _animator = null!;
    private BoxCollider _visualBoxCollider = null!;
    private Type _currentType;
    private SubType _currentSubType;
    private Transform[] _sideFarAnchors = [];
    public Dictionary<GridPosition, Transform> SideAnchorsDict = null!;
    private readonly CubeMovementDots _movementDots = new();
    public Transform[] m_sideCloseAnchors = [];
    public Vector2 MovementCircleAnchorsInitialScale;
    public List<MovementCircle> LinkedMovementCircles = null!;
    private Transform? _captureAnimationTransform;
    public bool m_movesPossibleIfSelected;
    public MovementState m_movementState;
    public int m_baseNeighbors;
    private CubesGrid? _cubesGrid;
    private bool _typeInitialized;
    private bool _isFirstSelectedMouseHeld;

    public MeshRenderer VisualMeshRenderer => _visualMeshRenderer;

    public BoxCollider VisualBoxCollider => _visualBoxCollider;

    public CubeVisualAnimator Animator => _animator;

    public CubesGrid? CubesGrid => _cubesGrid;

    public bool IsFirstSelectedMouseHeld => _isFirstSelectedMouseHeld;

    /// <summary>The move dots shown on this cube.</summary>
    public CubeMovementDots MovementDots => _movementDots;

    public List<MovementDot> LinkedMovementDots => _movementDots.Linked;

    /// <summary>Whether the capture object is showing (a cube that turned white in a capture).</summary>
    public bool CaptureObjectShown => _captureAnimationTransform is { } t && t.GameObject.ActiveSelf;

    /// <summary>Links the parts the cube template built (renderer, hit box, anchors, capture object).</summary>
    internal void SetVisualParts(MeshRenderer renderer, BoxCollider collider, Transform[] sideFarAnchors, Transform[] sideCloseAnchors,
        Transform? captureAnimationTransform)
    {
        _visualMeshRenderer = renderer;
        _visualBoxCollider = collider;
        _sideFarAnchors = sideFarAnchors;
        m_sideCloseAnchors = sideCloseAnchors;
        _captureAnimationTransform = captureAnimationTransform;
    }

    /// <summary>Once, when the pool creates the cube.</summary>
    public void InitData()
    {
        _animator = new CubeVisualAnimator(this, _visualMeshRenderer);
        LinkedMovementCircles = new List<MovementCircle>(6);
        SideAnchorsDict = new Dictionary<GridPosition, Transform>(_sideFarAnchors.Length);
        foreach (var anchor in _sideFarAnchors)
            SideAnchorsDict[Utils.CastVecToVecInt(anchor.LocalPosition)] = anchor;
        if (m_sideCloseAnchors.Length > 0)
        {
            var s = m_sideCloseAnchors[0].LocalScale;
            MovementCircleAnchorsInitialScale = new Vector2(s.X, s.Y);
        }
    }

    /// <summary>Places a pooled cube on a board.</summary>
    public void InitializeFromGrid(CubesGrid cubesGrid, GridPosition localPosition, Type type, Transform parent)
    {
        Transform.SetParent(parent, worldPositionStays: false);
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, localPosition.Z);
        _typeInitialized = false;
        _cubesGrid = cubesGrid;
        CurrentType = type;
        CurrentSubType = SubType.None;
        _typeInitialized = true;
        EnableRaycast();
        GameObject.SetActive(true);
    }

    public Type CurrentType
    {
        get => _currentType;
        set
        {
            if (value == _currentType && _typeInitialized)
                return;
            var old = _currentType;
            _currentType = value;
            _currentSubType = SubType.None;
            RefreshMaterial();
            _animator?.OnTypeChanged(old);
            RefreshMovementState();
            if (value != Type.Base && CaptureObjectShown)
                _captureAnimationTransform!.GameObject.SetActive(false);
        }
    }

    public SubType CurrentSubType
    {
        get => _currentSubType;
        set
        {
            if (value == _currentSubType && _typeInitialized)
                return;
            var old = _currentSubType;
            _currentSubType = value;
            if (value != SubType.None && _currentType != Type.Base)
                _currentType = Type.Base;
            RefreshMaterial();
            _animator?.OnSubTypeChanged(old);
            RefreshMovementState();
        }
    }

    /// <summary>A snapshot of type, rounded local position and cell; writing it sets all three.</summary>
    public State CurrentState
    {
        get => new(_currentType, LocalPositionToGrid, m_positionInGrid);
        set
        {
            CurrentType = value.m_type;
            Transform.LocalPosition = new Vector3(value.m_localPosition.X, value.m_localPosition.Y, value.m_localPosition.Z);
            m_positionInGrid = value.m_positionInGrid;
        }
    }

    public GridPosition LocalPositionToGrid => Utils.CastVecToVecInt(Transform.LocalPosition);

    public Vector3 LocalPositionToGridRaw => Transform.LocalPosition;

    public GridPosition GetPositionInGrid(GridPosition gridReferenceLocalPosition) => LocalPositionToGrid - gridReferenceLocalPosition;

    public static GridPosition GetLocalPosition(GridPosition reference, GridPosition positionInGrid) => positionInGrid + reference;

    public int GetAxisPositionInGrid(Utils.GridAxis axis) => axis switch
    {
        Utils.GridAxis.X => m_positionInGrid.X,
        Utils.GridAxis.Y => m_positionInGrid.Y,
        Utils.GridAxis.Z => m_positionInGrid.Z,
        _ => int.MinValue,
    };

    public void SetPositionInGrid(Utils.GridAxis axis, int value) => m_positionInGrid = Utils.SetVectorValue(m_positionInGrid, axis, value);

    public void EnableRaycast() => _visualBoxCollider.Enabled = true;

    public void DisableRaycast() => _visualBoxCollider.Enabled = false;

    public void SetFirstSelectedMouseHeldState(bool state)
    {
        if (state == _isFirstSelectedMouseHeld)
            return;
        _isFirstSelectedMouseHeld = state;
        _animator.OnFirstSelectedMouseHeldStateChanged(state);
    }

    public void UnSelect(CubesGrid cubesGrid, int listIndex)
    {
        SetFirstSelectedMouseHeldState(false);
        m_movesPossibleIfSelected = false;
        cubesGrid.Selection.OnSingleCubeUnselected(this, listIndex);
        CurrentSubType = SubType.None;
    }

    /// <summary>The cube turns white and shows its capture object.</summary>
    public void Capture()
    {
        CurrentType = Type.Base;
        _captureAnimationTransform?.GameObject.SetActive(true);
    }

    public void RefreshMaterial()
    {
        if (_visualMeshRenderer is null)
            return;
        var material = CubeMaterials.Get(_currentType, _currentSubType);
        if (!ReferenceEquals(material, _visualMeshRenderer.SharedMaterial))
            _visualMeshRenderer.SharedMaterial = material;
    }

    /// <summary>Chooses what a white cube shows about moves from its sub type (run by the type setters).</summary>
    public void RefreshMovementState()
    {
        if (_currentType != Type.Base)
        {
            SetMovementState(MovementState.None);
            return;
        }
        switch (_currentSubType)
        {
            case SubType.None:
                SetMovementState(MovementState.BaseNone);
                break;
            case SubType.AccessibleNonSelected:
            case SubType.SelectedUnmovable:
                if (m_movesPossibleIfSelected)
                    SetMovementState(MovementState.MovableUnselectedWithMovePossible);
                else if (_cubesGrid is null || !_cubesGrid.Selection.m_allAccessibleCubes.IsExtrema(this))
                    SetMovementState(MovementState.Accessible);
                else
                    SetMovementState(MovementState.BaseNone);
                break;
        }
    }

    public void SetMovementState(MovementState state)
    {
        if (state == m_movementState)
            return;
        m_movementState = state;
        if (_animator is not null)
            _animator.m_movementCircleRefreshRequest = (true, false);
    }

    /// <summary>The dot of this cube for a unit move, searched from the last linked to the first.</summary>
    public bool TryGetMovementDot(GridPosition unit, out MovementDot dot) => _movementDots.TryGet(unit, out dot);

    public void HideMovementDots() => _movementDots.Hide();

    /// <summary>The cube goes back to its pool: its dots go at once, the animator and capture object reset.</summary>
    public void OnReturnToPool()
    {
        _movementDots.ReturnAllToPool();
        _animator.OnReturnToPool();
        if (CaptureObjectShown)
            _captureAnimationTransform!.GameObject.SetActive(false);
    }
}
