using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using GameMechanics.Events;
using TarnwickEngine.Pooling;
using GameResources;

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

    /// <summary>The orb animation: made once per dot by <see cref="InitData"/>, never killed, restarted on every show.</summary>
    public TweenHandle m_orbTweener;

    private float _orbTweenValue = OrbHiddenLocalPosition.Y;
    private CubesGrid? _cubesGrid;
    private Transform[] _selfScaleComponents = [];
    private Vector3[] _selfScaleComponentsInitialLocalScale = [];
    private TweenHandle[] _scaleTweens = [];
    private Action<CubesGrid.ViewMode> _onGridViewModeUpdated = null!;
    private bool _subscribed;
    private Action _onOrbRewound = null!;
    private TweenRunner? _orbRunner;
    private LineRenderer? _stem;

    /// <summary>Where the cube's face is, in the dot's space (the dot stands a cell out from the cube's centre).</summary>
    private const float FaceLocalY = -0.5f;

    private static readonly Action<MovementDot, float> OrbSetter = static (dot, y) => dot.SetOrb(y);

    public float OrbTweenValue => _orbTweenValue;

    public CubesGrid? CubesGrid => _cubesGrid;

    /// <summary>Whether the ray passes through the dot's disc as drawn (it faces the camera, so its size is all that counts).</summary>
    public bool IsDrawnOn(Ray ray)
    {
        if (m_orbTransform is not { } orb || ray.Direction.LengthSquared() < 1e-12f)
            return false;
        float radius = BoardTemplates.MOVEMENT_DOT_SIZE * 0.5f * MathF.Abs(orb.LossyScale.X);
        var toCentre = orb.Position - ray.Origin;
        return Vector3.Cross(Vector3.Normalize(ray.Direction), toCentre).LengthSquared() <= radius * radius;
    }

    internal void SetParts(BoxCollider collider, Transform orb, Transform[] selfScaleComponents, LineRenderer? stem = null)
    {
        m_boxCollider = collider;
        m_orbTransform = orb;
        _stem = stem;
        _selfScaleComponents = selfScaleComponents;
        _selfScaleComponentsInitialLocalScale = new Vector3[selfScaleComponents.Length];
        _scaleTweens = new TweenHandle[selfScaleComponents.Length];
        for (int i = 0; i < selfScaleComponents.Length; i++)
            _selfScaleComponentsInitialLocalScale[i] = selfScaleComponents[i].LocalScale;
    }

    /// <summary>Once per pooled dot: the orb animation is made once, paused, and reused.</summary>
    public void InitData()
    {
        _onGridViewModeUpdated = OnGridViewModeUpdated;
        _onOrbRewound = OnOrbRewound;
        CreateOrbTween();
        SetOrb(OrbHiddenLocalPosition.Y);
    }

    /// <summary>
    /// The orb rises from -0.75 to 0 in 0.25 s, sine-out; played backwards it sinks, and arriving back at the
    /// start hands the dot back to its pool. It stays alive when complete so every show can restart it.
    /// </summary>
    private void CreateOrbTween()
    {
        if (m_orbTweener.IsActive)
            m_orbTweener.Kill();
        _orbRunner = Tweens.Runner;
        m_orbTweener = Tweens.To(this, OrbSetter, OrbHiddenLocalPosition.Y, 0f, GameConstants.ANIMATION_MOVEMENT_DOT_DURATION)
            .SetEase(Ease.OutSine)
            .SetAutoKill(false)
            .OnRewind(_onOrbRewound)
            .Pause();
    }

    private void OnOrbRewound()
    {
        // Only a hidden dot runs back to the start (a restart reports no rewind); one already given back stays put.
        if (LinkedCube is null)
            return;
        SetOrb(OrbHiddenLocalPosition.Y);
        ReturnToPool(-1);
    }

    /// <summary>Shows (or keeps) the dot of a unit move on a cube.</summary>
    public static MovementDot? LinkToCube(Cube cube, GridPosition localPositionToCube, CubesGrid cubesGrid)
    {
        bool wasHiding = false;
        if (cube.TryGetMovementDot(localPositionToCube, out var dot))
        {
            wasHiding = dot.m_orbTweener.IsBackwards && dot.m_orbTweener.IsPlaying;
            dot.m_orbTweener.PlayForward();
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
        cube.MovementDots.Linked.Add(this);
        StartOnEnableTweener();
    }

    public void StartOnEnableTweener()
    {
        // A dot made before the host's tween runner (or under an older one) gets its tween made again here.
        if (!m_orbTweener.IsActive || !ReferenceEquals(_orbRunner, Tweens.Runner))
            CreateOrbTween();
        SetOrb(OrbHiddenLocalPosition.Y);
        m_orbTweener.Restart();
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
        StopScaleTweens();
        for (int i = 0; i < _selfScaleComponents.Length; i++)
            _selfScaleComponents[i].LocalScale = _selfScaleComponentsInitialLocalScale[i];
        SetOrb(OrbHiddenLocalPosition.Y);
    }

    /// <summary>Scales the dot's pieces to zero, at once or over <paramref name="duration"/> (the board is going away).</summary>
    public void TweenScaleDown(bool instantly, float duration)
    {
        StopScaleTweens();
        for (int i = 0; i < _selfScaleComponents.Length; i++)
        {
            var piece = _selfScaleComponents[i];
            if (instantly || duration <= 0f)
                piece.LocalScale = Vector3.Zero;
            else
                _scaleTweens[i] = piece.TweenLocalScale(Vector3.Zero, duration);
        }
    }

    private void StopScaleTweens()
    {
        for (int i = 0; i < _scaleTweens.Length; i++)
        {
            if (_scaleTweens[i].IsActive)
                _scaleTweens[i].Kill();
            _scaleTweens[i] = default;
        }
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
        m_orbTweener.PlayBackwards();
        if (RotationalController.DataInitialized)
            BoardEvents.Fire(GameEventType.OnMovementDotStartsHidingSoundEvent);
    }

    public void ReturnToPool(int linkedMovementDotsIndex)
    {
        var dots = LinkedCube?.MovementDots;
        int countBefore = dots?.Linked.Count ?? 0;
        if (m_orbTweener.IsPlaying)
            m_orbTweener.Pause();
        dots?.Unlink(this, linkedMovementDotsIndex);
        ResetBoxColliderSize();
        LinkedCube = null;
        var pool = PoolManager.GetPool<MovementDot>();
        if (pool is not null)
            pool.ReturnToPool(this);
        else
            GameObject.SetActive(false);
        dots?.OnDotReturnedToPool(countBefore);
    }

    private void SetOrb(float y)
    {
        _orbTweenValue = y;
        if (m_orbTransform is not null)
            m_orbTransform.LocalPosition = new Vector3(0f, y, 0f);
        if (_stem is not null)
        {
            // From the disc back down to the face; nothing while the orb is still inside the cube.
            _stem.SetPosition(0, Vector3.Zero);
            _stem.SetPosition(1, new Vector3(0f, MathF.Min(0f, FaceLocalY - y), 0f));
        }
    }
}
