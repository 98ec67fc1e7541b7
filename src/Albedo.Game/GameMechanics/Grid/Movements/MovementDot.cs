using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using GameMechanics.Events;
using TarnwickEngine.Pooling;

namespace GameMechanics.Grid.Movements;

/// <summary>
/// A move dot on a face of a cube: tapping it makes the move toward <see cref="LocalPositionToLinkedCube"/>.
/// Its orb rises out of the face when shown and sinks back when hidden; once sunk, the dot returns to its pool.
/// </summary>
public sealed class MovementDot : Component
{
    public static readonly Vector3 OrbHiddenLocalPosition = new(0f, -0.75f, 0f);
    public static readonly Vector3 BoxColliderSlidingSize = new(0.99f, 2.99f, 0.99f);
    public static readonly Vector3 BoxColliderNormalSize = new(1f, 1f, 1f);

    public Cube? LinkedCube;
    public GridPosition LocalPositionToLinkedCube;
    public BoxCollider m_boxCollider = null!;
    public Transform m_orbTransform = null!;
    public OrbTweener m_orbTweener;
    private float _orbTweenValue = OrbHiddenLocalPosition.Y;
    private CubesGrid? _cubesGrid;
    private Transform[] _selfScaleComponents = [];
    private Vector3[] _selfScaleComponentsInitialLocalScale = [];
    private Action<CubesGrid.ViewMode> _onGridViewModeUpdated = null!;
    private bool _subscribed;

    /// <summary>
    /// The orb animation: -0.75 to 0 over 0.25 s with a sine ease-out, played forward to show and backward to hide.
    /// A plain value advanced by the dot's own frame update, so showing and hiding dots allocates nothing.
    /// </summary>
    public struct OrbTweener
    {
        public float Elapsed;
        public int Direction;

        public readonly float Duration => GameConstants.ANIMATION_MOVEMENT_DOT_DURATION;

        public readonly bool IsPlaying => Direction != 0;

        public readonly bool IsPlayingBackwards => Direction < 0;

        public readonly float ElapsedPercentage => Elapsed / Duration;

        public readonly float Value => -0.75f + 0.75f * MathF.Sin(MathF.Min(1f, Elapsed / Duration) * MathF.PI * 0.5f);
    }

    public float OrbTweenValue => _orbTweenValue;

    public CubesGrid? CubesGrid => _cubesGrid;

    internal void SetParts(BoxCollider collider, Transform orb, Transform[] selfScaleComponents)
    {
        m_boxCollider = collider;
        m_orbTransform = orb;
        _selfScaleComponents = selfScaleComponents;
        _selfScaleComponentsInitialLocalScale = new Vector3[selfScaleComponents.Length];
        for (int i = 0; i < selfScaleComponents.Length; i++)
            _selfScaleComponentsInitialLocalScale[i] = selfScaleComponents[i].LocalScale;
    }

    /// <summary>Once per pooled dot: the orb animation is made once, paused, and reused.</summary>
    public void InitData()
    {
        _onGridViewModeUpdated = OnGridViewModeUpdated;
        m_orbTweener = new OrbTweener { Elapsed = 0f, Direction = 0 };
        SetOrb(OrbHiddenLocalPosition.Y);
    }

    /// <summary>Shows (or keeps) the dot of a unit move on a cube.</summary>
    public static MovementDot? LinkToCube(Cube cube, GridPosition localPositionToCube, CubesGrid cubesGrid)
    {
        bool wasHiding = false;
        if (cube.TryGetMovementDot(localPositionToCube, out var dot))
        {
            wasHiding = dot.m_orbTweener.IsPlayingBackwards;
            dot.m_orbTweener.Direction = 1;
        }
        else
        {
            dot = PoolManager.GetPool<MovementDot>()?.FetchFromPool()!;
            if (dot is null)
                return null;
            dot.SetCubeParent(cube, localPositionToCube);
            dot.GameObject.SetActive(true);
        }

        if (dot._subscribed && dot._cubesGrid is not null)
            dot._cubesGrid.OnViewModeUpdated.Remove(dot._onGridViewModeUpdated);
        dot._cubesGrid = cubesGrid;
        cubesGrid.OnViewModeUpdated.Add(dot._onGridViewModeUpdated);
        dot._subscribed = true;

        dot.m_boxCollider.Size = cubesGrid.m_viewMode == CubesGrid.ViewMode.LinearSlide ? BoxColliderSlidingSize : BoxColliderNormalSize;
        dot.m_boxCollider.Enabled = true;

        if (RotationalController.DataInitialized && (wasHiding || dot.m_orbTweener.ElapsedPercentage < 1f - float.Epsilon))
            BoardEvents.Fire(GameEventType.OnMovementDotStartsDisplayingSoundEvent);
        return dot;
    }

    public void SetCubeParent(Cube cube, GridPosition unit)
    {
        LinkedCube = cube;
        LocalPositionToLinkedCube = unit;
        if (cube.SideAnchorsDict.TryGetValue(unit, out var anchor))
            Transform.SetParent(anchor, worldPositionStays: false);
        else
            Transform.SetParent(cube.Transform, worldPositionStays: false);
        ResetTransform();
        cube.LinkedMovementDots.Add(this);
        StartOnEnableTweener();
    }

    public void StartOnEnableTweener()
    {
        m_orbTweener.Elapsed = 0f;
        m_orbTweener.Direction = 1;
        SetOrb(OrbHiddenLocalPosition.Y);
    }

    public void OnGridViewModeUpdated(CubesGrid.ViewMode viewMode)
    {
        if (viewMode != CubesGrid.ViewMode.LinearSlide)
            ResetBoxColliderSize();
    }

    public void ResetBoxColliderSize()
    {
        if (_subscribed && _cubesGrid is not null)
            _cubesGrid.OnViewModeUpdated.Remove(_onGridViewModeUpdated);
        _subscribed = false;
        m_boxCollider.Size = BoxColliderNormalSize;
    }

    public void ResetTransform()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        for (int i = 0; i < _selfScaleComponents.Length; i++)
            _selfScaleComponents[i].LocalScale = _selfScaleComponentsInitialLocalScale[i];
        SetOrb(OrbHiddenLocalPosition.Y);
    }

    /// <summary>Scales the dot's pieces to zero (the board is going away).</summary>
    public void TweenScaleDown(bool instantly, float duration)
    {
        // The board's scale-down carries the dots with it; the pieces go to zero at once either way.
        for (int i = 0; i < _selfScaleComponents.Length; i++)
            _selfScaleComponents[i].LocalScale = Vector3.Zero;
    }

    /// <summary>Sinks the orb; the dot goes back to its pool when it is down.</summary>
    public void Hide()
    {
        m_boxCollider.Enabled = false;
        if (Approx.Equal(_orbTweenValue, OrbHiddenLocalPosition.Y))
        {
            ReturnToPool(-1);
            return;
        }
        m_orbTweener.Direction = -1;
        if (RotationalController.DataInitialized)
            BoardEvents.Fire(GameEventType.OnMovementDotStartsHidingSoundEvent);
    }

    public void ReturnToPool(int linkedMovementDotsIndex)
    {
        var cube = LinkedCube;
        int countBefore = cube?.LinkedMovementDots.Count ?? 0;
        m_orbTweener.Direction = 0;
        if (cube is not null)
        {
            var list = cube.LinkedMovementDots;
            if (linkedMovementDotsIndex >= 0 && linkedMovementDotsIndex < list.Count && ReferenceEquals(list[linkedMovementDotsIndex], this))
                list.RemoveAt(linkedMovementDotsIndex);
            else
                list.Remove(this);
        }
        ResetBoxColliderSize();
        LinkedCube = null;
        var pool = PoolManager.GetPool<MovementDot>();
        if (pool is not null)
            pool.ReturnToPool(this);
        else
            GameObject.SetActive(false);
        if (cube is not null && countBefore == 1 && cube.LinkedMovementDots.Count == 0)
        {
            var once = cube.OnLastMovementDotReturnedToPoolOnce;
            for (int i = 0; i < once.Count; i++)
                once[i]();
            once.Clear();
        }
    }

    protected override void Update()
    {
        if (m_orbTweener.Direction == 0)
            return;
        m_orbTweener.Elapsed += Time.DeltaTime * m_orbTweener.Direction;
        if (m_orbTweener.Elapsed >= m_orbTweener.Duration)
        {
            m_orbTweener.Elapsed = m_orbTweener.Duration;
            m_orbTweener.Direction = 0;
        }
        else if (m_orbTweener.Direction < 0 && m_orbTweener.Elapsed <= 0f)
        {
            // Rewound to the start after a hide: the dot is done.
            m_orbTweener.Elapsed = 0f;
            m_orbTweener.Direction = 0;
            SetOrb(OrbHiddenLocalPosition.Y);
            ReturnToPool(-1);
            return;
        }
        SetOrb(m_orbTweener.Value);
    }

    private void SetOrb(float y)
    {
        _orbTweenValue = y;
        if (m_orbTransform is not null)
            m_orbTransform.LocalPosition = new Vector3(0f, y, 0f);
    }
}
