using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameResources;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics.Animations;

/// <summary>
/// Turns its cube's discrete state (type, sub type, movement state, held as first selected) into smooth
/// per-frame changes of the cube material's two property groups, swaps the inside mark, and places and scales
/// the move circles. Steady state: nothing allocated, nothing written.
/// </summary>
public sealed partial class CubeVisualAnimator
{
    public const float TEXTURE_INSIDE_SCALE_DEFAULT_SPEED = 6f;
    public const float MOVEMENT_CIRCLE_REFRESH_DURATION = 0.2f;
    public const float PULSE_SETTLE_SPEED = 1.25f;
    public const float PULSE_MAX = 1.5f;
    public const float PULSE_HALF_PERIOD = 0.4f;

    /// <summary>The move circles' anchors at rest, as a share of their authored scale: a scale-1 circle sits inside its face.</summary>
    public const float MOVEMENT_CIRCLE_ANCHOR_SCALE = 0.42f;

    /// <summary>A pending refresh of the move circles: (requested, instantly).</summary>
    public (bool requested, bool instantly) m_movementCircleRefreshRequest;

    private readonly Cube _currentCube;
    private CubeTweener _cubeMaterialTweener;
    private readonly float _worldReflectionTweenerSpeed = 6f;
    private float _movementCircleAddedScaleMultiplier = 1f;
    private TweenHandle _movementCircleInsideTweener;
    private readonly float _movementCircleInsideTweenerSpeed = PULSE_SETTLE_SPEED;
    private readonly MeshRenderer? _renderer;
    private readonly Action _startPulse;
    private readonly Action _onCirclesShrunk;
    private static readonly Action<CubeVisualAnimator, float> SetPulse = static (a, v) => a._movementCircleAddedScaleMultiplier = v;
    private static readonly Action<Transform, float> SetUniformScale = static (t, v) => t.LocalScale = new Vector3(v);
    private static readonly Func<Transform, float> GetUniformScale = static t => t.LocalScale.X;
    private static readonly Func<CubeVisualAnimator, float> GetPulse = static a => a._movementCircleAddedScaleMultiplier;
    private static readonly Func<Cube, Utils.ExitState> RefreshToTarget = static c =>
    {
        c.Animator?.InstantlyRefreshPropertiesToTarget(true);
        return Utils.ExitState.Continue;
    };

    public CubeVisualAnimator(Cube cube, MeshRenderer? renderer)
    {
        _currentCube = cube;
        _renderer = renderer;
        _cubeMaterialTweener = new CubeTweener(renderer, new MaterialPropertyBlock());
        _startPulse = StartPulse;
        _onCirclesShrunk = OnCirclesShrunk;
    }

    public Cube Cube => _currentCube;

    public MeshRenderer? Renderer => _renderer;

    /// <summary>The factor that enlarges the move-circle anchors and shrinks the inside mark while the cube is held.</summary>
    public float PulseFactor => _movementCircleAddedScaleMultiplier;

    /// <summary>The material tweeners, for the tools that inspect a cube's look.</summary>
    public ref readonly CubeTweener MaterialTweener => ref _cubeMaterialTweener;

    private static ICubeLooks Looks => CubeLooks.Source;

    public void OnTypeChanged(Cube.Type oldType) => SetNewMatTweenerTargets(Looks.GetCubeMatProps(_currentCube), mainTweenerOnly: false);

    public void OnSubTypeChanged(Cube.SubType oldSubType)
    {
        _cubeMaterialTweener.m_mainTweener.SetNewTargets(Looks.GetCubeMatProps(_currentCube).m_mainProperties);
        // Whether a cube is merely in reach or taken into the selection decides its circles, whatever its state.
        if ((oldSubType == Cube.SubType.AccessibleNonSelected) != (_currentCube.CurrentSubType == Cube.SubType.AccessibleNonSelected))
            m_movementCircleRefreshRequest = (true, m_movementCircleRefreshRequest.instantly);
    }

    public void SetNewMatTweenerTargets(LudraMaterials.GameCubeProperties properties, bool mainTweenerOnly) =>
        _cubeMaterialTweener.SetNewTargets(properties, mainTweenerOnly);

    public void SetInsideTextureTweenerScaleSpeed(float speed) => _cubeMaterialTweener.m_textureInsideTweener.SetScaleTweenerSpeed(speed);

    public void SetInsideTextureTweenerScaleCurrent(float value) => _cubeMaterialTweener.m_textureInsideTweener.SetScaleTweenerCurrent(value);

    public void ResetInsideTextureTweenerScaleSpeed() => SetInsideTextureTweenerScaleSpeed(TEXTURE_INSIDE_SCALE_DEFAULT_SPEED);

    /// <summary>Writes every current value to the renderer; the circles follow in the next late step, at once.</summary>
    public void InstantlyRefreshProperties(bool requestMovementCircleRefresh)
    {
        _cubeMaterialTweener.InstantlyRefreshProperties(true, true, true, true, true, true, true, true);
        if (requestMovementCircleRefresh)
            m_movementCircleRefreshRequest = (true, true);
    }

    public void InstantlyRefreshPropertiesToTarget(bool requestMovementCircleRefresh)
    {
        _cubeMaterialTweener.m_mainTweener.EndInterpolation();
        _cubeMaterialTweener.m_textureInsideTweener.EndInterpolation();
        InstantlyRefreshProperties(requestMovementCircleRefresh);
    }

    /// <summary>A board that enters shows its final look at once.</summary>
    public static void InstantlyRefreshPropertiesToTarget(CubesGrid cubesGrid)
    {
        var cubes = cubesGrid.Cubes;
        for (int i = 0; i < cubes.Length; i++)
        {
            if (cubes[i] is { } c)
                RefreshToTarget(c);
        }
    }

    /// <summary>A new skin: every cube of the board takes its new look at once.</summary>
    public static void RefreshLook(CubesGrid cubesGrid)
    {
        var cubes = cubesGrid.Cubes;
        for (int i = 0; i < cubes.Length; i++)
        {
            if (cubes[i] is { Animator: { } animator } c)
            {
                animator.SetNewMatTweenerTargets(Looks.GetCubeMatProps(c), mainTweenerOnly: false);
                animator.InstantlyRefreshPropertiesToTarget(false);
            }
        }
    }

    public void OnFirstSelectedMouseHeldStateChanged(bool state)
    {
        _movementCircleInsideTweener.Kill();
        _movementCircleInsideTweener = default;
        float factor = _movementCircleAddedScaleMultiplier;
        if (state && factor == 1f)
        {
            StartPulse();
            return;
        }
        float duration = MathF.Abs(factor - 1f) / _movementCircleInsideTweenerSpeed;
        var settle = Tweens.To(this, GetPulse, SetPulse, 1f, duration);
        if (state)
            settle.OnComplete(_startPulse);
        _movementCircleInsideTweener = settle;
    }

    private void StartPulse()
    {
        _movementCircleInsideTweener = Tweens.To(this, SetPulse, 1f, PULSE_MAX, PULSE_HALF_PERIOD)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    public void OnReturnToPool()
    {
        _cubeMaterialTweener.m_textureInsideTweener.Reset();
        m_movementCircleRefreshRequest = (false, false);
    }

    /// <summary>The per-frame step (called by the board).</summary>
    public void Update()
    {
        float pulse = _movementCircleAddedScaleMultiplier;
        _cubeMaterialTweener.UpdateInterpolation(_worldReflectionTweenerSpeed, _worldReflectionTweenerSpeed, pulse);
        var circles = _currentCube.LinkedMovementCircles;
        var anchors = _currentCube.m_sideCloseAnchors;
        var initial = _currentCube.MovementCircleAnchorsInitialScale * MOVEMENT_CIRCLE_ANCHOR_SCALE;
        if (circles is null || circles.Count == 0 || anchors.Length == 0 || Approx.Equal(anchors[0].LocalScale.X, initial.X * pulse))
            return;
        // Our close anchors point local +Y out of the face, so the circle's plane is the anchor's X and Z.
        var scale = new Vector3(initial.X * pulse, 1f, initial.Y * pulse);
        for (int i = 0; i < anchors.Length; i++)
            anchors[i].LocalScale = scale;
    }

    /// <summary>The after-frame step: one move-circle refresh for any number of state changes this frame.</summary>
    public void LateUpdate()
    {
        if (!m_movementCircleRefreshRequest.requested)
            return;
        RefreshMovementCircle();
        m_movementCircleRefreshRequest = (false, false);
    }

    public void RefreshMovementCircle()
    {
        var state = _currentCube.m_movementState;
        if (_currentCube.CurrentType == Cube.Type.Base)
        {
            var content = Looks.GetMovementStateVisualContent(state);
            ref var inside = ref _cubeMaterialTweener.m_textureInsideTweener;
            inside.m_scaleTweener.SetNewTarget(content.m_textureInsideScale);
            inside.SetScaleTweenerSpeed(content.m_textureInsideScaleSpeed == 0f ? TEXTURE_INSIDE_SCALE_DEFAULT_SPEED : content.m_textureInsideScaleSpeed);
        }
        float duration = m_movementCircleRefreshRequest.instantly ? 0f : MOVEMENT_CIRCLE_REFRESH_DURATION;
        switch (state)
        {
            case Cube.MovementState.MovableSelectedWithMovePossibleOrigin:
                MovementCircleDoScale(duration, 1.5f);
                break;
            case Cube.MovementState.MovableUnselectedWithMovePossible when _currentCube.CurrentSubType == Cube.SubType.AccessibleNonSelected:
                // A cube the selection could grow to is not one it would take yet: no circles until it is selected.
                ShrinkMovementCircles(duration);
                break;
            case Cube.MovementState.MovableUnselectedWithMovePossible:
            case Cube.MovementState.MovableSelectedWithMovePossibleNonOrigin:
                MovementCircleDoScale(duration, 1f);
                break;
            default:
                ShrinkMovementCircles(duration);
                break;
        }
    }

    /// <summary>Shows a circle on every close anchor (made on first use) and scales them to <paramref name="endValue"/>.</summary>
    public void MovementCircleDoScale(float duration, float endValue)
    {
        var circles = _currentCube.LinkedMovementCircles;
        if (circles.Count == 0)
        {
            var pool = PoolManager.GetPool<MovementCircle>();
            var anchors = _currentCube.m_sideCloseAnchors;
            for (int i = 0; i < anchors.Length; i++)
            {
                var circle = pool?.FetchFromPool();
                if (circle is null)
                    break;
                var t = circle.Transform;
                t.SetParent(anchors[i], worldPositionStays: false);
                // The circle keeps its own authored rotation, which lays it flat on the anchor's face.
                t.LocalPosition = Vector3.Zero;
                t.LocalScale = Vector3.Zero;
                circle.GameObject.SetActive(true);
                circles.Add(circle);
            }
        }
        for (int i = 0; i < circles.Count; i++)
            ScaleCircle(circles[i].Transform, endValue, duration);
    }

    private void ShrinkMovementCircles(float duration)
    {
        var circles = _currentCube.LinkedMovementCircles;
        if (circles.Count == 0)
            return;
        for (int i = 0; i < circles.Count; i++)
        {
            var handle = ScaleCircle(circles[i].Transform, 0f, duration);
            if (i == 0)
                handle.OnComplete(_onCirclesShrunk);
        }
        if (duration <= 0f)
            OnCirclesShrunk();
    }

    private static TweenHandle ScaleCircle(Transform t, float endValue, float duration)
    {
        Tweens.Kill(t);
        if (duration <= 0f)
        {
            t.LocalScale = new Vector3(endValue);
            return default;
        }
        return Tweens.To(t, GetUniformScale, SetUniformScale, endValue, duration);
    }

    /// <summary>The first circle has shrunk: unless a new scale-up started meanwhile, the circles go back to the pool.</summary>
    private void OnCirclesShrunk()
    {
        var circles = _currentCube.LinkedMovementCircles;
        if (circles.Count == 0 || !Approx.Equal(circles[0].Transform.LocalScale, Vector3.Zero))
            return;
        var pool = PoolManager.GetPool<MovementCircle>();
        for (int i = circles.Count - 1; i >= 0; i--)
        {
            var circle = circles[i];
            circles.RemoveAt(i);
            Tweens.Kill(circle.Transform);
            pool?.ReturnToPool(circle);
        }
    }
}
