using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using GameMechanics.Animations;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.View;
using GameResources;
using TarnwickEngine.Pooling;
using GameScenes;

namespace GameMechanics;

/// <summary>
/// The pooled object a level's board hangs under. It keeps the cubes centred on its pivot (the point the
/// player spins about), brings a new board in with a short spin, shrinks an old one away and plays the
/// end-of-level animation. Its <see cref="SpinBody"/> carries the spin the player's flicks give it.
/// </summary>
public class RotationalController : Component
{
    public const float ROTATE_TO_DURATION = 0.55f;
    public const float GAME_OVER_SCALE = 0.8f;
    public const float GAME_OVER_SCALE_DURATION = 2f;
    public const float GAME_OVER_PARTICLES_DELAY = 0.5f;
    public const float TUTORIAL_CENTER_SMOOTH_TIME = 1f;

    /// <summary>Set by the first board initialisation of the run (its warm-up).</summary>
    public static bool DataInitialized => GameSession.Current?.RotationDataInitialized ?? false;

    /// <summary>Whether the tutorial runs (the board then glides more slowly); the tutorial installs it.</summary>
    public static bool IsTutorialRunning => GameSession.Current?.TutorialRunning() ?? false;

    /// <summary>Where the effects wait while the controller is away; the game scene's pool root.</summary>
    public static Transform? GameScenePoolRoot => LudraPoolParentManager.Instance?.m_gameScenePool;

    public CubesGrid m_cubesGrid = null!;
    public SpinBody m_rigidBody = null!;
    public float _centerGridSnapSmoothTime = 0.3f;
    public GameObject? _cubesFadeAnimObject;
    public GameObject? _gameOverParticlesAnim;
    public bool CameraCatchedUpOnce;
    public bool RotationEndedOnce;
    public bool GameOverAnimDone;
    private bool _isPlayable;
    public Action? OnScaleDownStartOnce;
    private Vector3 _centerGridSnapvelocity;
    private Vector3 _centerGridSnapTargetPosition;
    private bool _smoothDampCubesGridToTarget;
    private int _refreshGridCenterPriority;
    private TweenHandle _rotateTween;
    private TweenHandle _scaleTween;
    private Action _onRotateEnded = null!;
    private Action _onTurnEnded = null!;
    private Quaternion _turnTarget = Quaternion.Identity;
    private bool _turnRunning;

    private static readonly Func<Transform, Quaternion> GetRotation = static t => t.Rotation;
    private static readonly Action<Transform, Quaternion> SetRotation = static (t, q) => t.Rotation = q;
    private static readonly Func<Transform, Vector3> GetScale = static t => t.LocalScale;
    private static readonly Action<Transform, Vector3> SetScale = static (t, s) => t.LocalScale = s;

    public bool IsPlayable
    {
        get => _isPlayable;
        set
        {
            _isPlayable = value;
            if (m_cubesGrid is not null)
                m_cubesGrid.m_raycastUpdateEnabled = value;
        }
    }

    public Vector3 CenterGridSnapTargetPosition => _centerGridSnapTargetPosition;

    public int RefreshGridCenterPriority => _refreshGridCenterPriority;

    protected override void Awake()
    {
        m_rigidBody = GetComponent<SpinBody>() ?? GameObject.AddComponent<SpinBody>();
        _onRotateEnded = () => RotationEndedOnce = true;
        _onTurnEnded = () => _turnRunning = false;
    }

    public void InitData() => m_cubesGrid.InitData();

    /// <summary>Builds the board of a level and hands this controller to the player's rotation; false when the level was refused.</summary>
    public bool Init(Level level)
    {
        _smoothDampCubesGridToTarget = true;
        MouseRotationController.Instance?.Initialize(Transform, m_rigidBody);
        return m_cubesGrid.Init(this, level);
    }

    /// <summary>The board's moves switch play off while cubes slide.</summary>
    public void SetPlayable(bool playable) => IsPlayable = playable;

    /// <summary>A selection starts: the player's rotation pauses.</summary>
    public void InterruptPlayerRotation() =>
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Interrupt, 0);

    /// <summary>A release on the board ends a selection: the player may rotate again, unless a higher request holds it.</summary>
    public void ResumePlayerRotation()
    {
        if (MouseRotationController.Instance is { } mouse && mouse.CurrentPriority <= 0)
            mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
    }

    /// <summary>
    /// Aims the board's pivot at the middle of its cubes (or at a given world point). A request below the
    /// priority of the last accepted one is ignored.
    /// </summary>
    public void RefreshGridCenter(bool refreshInstantly = false, Vector3? specifiedWorldTargetPosition = null, int priority = 0)
    {
        if (priority < _refreshGridCenterPriority)
            return;
        _refreshGridCenterPriority = priority;
        var target = specifiedWorldTargetPosition ?? m_cubesGrid.GetEncapsulatedBounds().Center;
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out _))
            return;
        var localOffset = Transform.InverseTransformPoint(target);
        if (localOffset == Vector3.Zero)
            return;
        var grid = m_cubesGrid.Transform;
        _centerGridSnapTargetPosition = grid.LocalPosition - localOffset;
        if (refreshInstantly)
        {
            grid.LocalPosition = _centerGridSnapTargetPosition;
            _centerGridSnapvelocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        if (!_smoothDampCubesGridToTarget)
            return;
        var grid = m_cubesGrid.Transform;
        var current = grid.LocalPosition;
        if (current == _centerGridSnapTargetPosition)
            return;
        float smoothTime = IsTutorialRunning ? TUTORIAL_CENTER_SMOOTH_TIME : _centerGridSnapSmoothTime;
        grid.LocalPosition = Smoothing.SmoothDamp(current, _centerGridSnapTargetPosition, ref _centerGridSnapvelocity, smoothTime, Time.DeltaTime);
    }

    /// <summary>
    /// Spins the board to <paramref name="rotationTarget"/> (Euler degrees), from <paramref name="initialRotation"/>
    /// when given. With reduced motion the board is turned there at once.
    /// </summary>
    public void RotateTo(Vector3 rotationTarget, Vector3? initialRotation = null, bool instantly = false)
    {
        instantly |= GameData.PlayerLocalPrefs.ReduceMotion.IsOn;
        if (GameController.Instance is { } gc && ReferenceEquals(gc.CurrentRotationalController, this))
            MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Interrupt, 0);
        _rotateTween.Kill();
        _turnRunning = false;
        if (instantly)
        {
            Transform.EulerAngles = rotationTarget;
            RotationEndedOnce = true;
            return;
        }
        if (initialRotation is { } initial)
            Transform.EulerAngles = initial;
        _rotateTween = Tweens.To(Transform, GetRotation, SetRotation, MathUtil.Euler(rotationTarget), ROTATE_TO_DURATION).OnComplete(_onRotateEnded);
        if (!_rotateTween.IsActive)
            _onRotateEnded();
    }

    /// <summary>
    /// A keyboard turn: the board spins by <paramref name="worldTurn"/> (about the world's axes, as the screen shows
    /// them) with the same tween as <see cref="RotateTo"/>. Turns asked for while one runs add up, so two quick
    /// presses turn the board by two steps. With reduced motion the board is turned at once.
    /// </summary>
    public void TurnBy(Quaternion worldTurn)
    {
        var from = _rotateTween.IsActive && _turnRunning ? _turnTarget : Transform.Rotation;
        m_rigidBody?.StopAndSleep();
        _rotateTween.Kill();
        _turnTarget = Quaternion.Normalize(worldTurn * from);
        _turnRunning = true;
        // With reduced motion the board is turned there at once, as RotateTo does.
        if (!GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            _rotateTween = Tweens.To(Transform, GetRotation, SetRotation, _turnTarget, ROTATE_TO_DURATION).OnComplete(_onTurnEnded);
        if (!_rotateTween.IsActive)
        {
            Transform.Rotation = _turnTarget;
            _turnRunning = false;
        }
    }

    /// <summary>Whether a keyboard turn is spinning the board.</summary>
    public bool Turning => _turnRunning && _rotateTween.IsActive;

    /// <summary>The spin a board comes in from, as (X, Y) Euler degrees, for a load direction.</summary>
    public static Vector2 GetPreviewInitialRotation(Vector2 loadDirection)
    {
        if (loadDirection == new Vector2(-1f, 0f))
            return new Vector2(0f, 180f);
        if (loadDirection == new Vector2(0f, 1f))
            return new Vector2(180f, 0f);
        if (loadDirection == new Vector2(0f, -1f))
            return new Vector2(-180f, 0f);
        return Vector2.Zero;
    }

    /// <summary>The rest rotation of a board (Euler degrees): boards lean one way on even levels and the other on odd ones.</summary>
    public static Vector3 GetRestRotation(int levelIndex, bool inTutorial)
    {
        if (inTutorial)
            return new Vector3(-6f, -10f, 0f);
        return (levelIndex & 1) == 0 ? new Vector3(-10f, -10f, 0f) : new Vector3(-10f, 10f, 0f);
    }

    /// <summary>
    /// The entry of a new board: it spins from the preview rotation of the load direction to its rest rotation
    /// and is placed just outside the view in that direction, so the camera, which follows it, glides to it.
    /// </summary>
    public void PlayEntry(Vector2 loadDirection, int levelIndex, bool inTutorial, Camera? camera)
    {
        var preview = GetPreviewInitialRotation(loadDirection);
        RotateTo(GetRestRotation(levelIndex, inTutorial), new Vector3(preview.X, preview.Y, 0f));
        if (camera is null)
            return;
        var extents = m_cubesGrid.GetEncapsulatedBounds().Extents;
        var c = camera.Transform.Position;
        float x = c.X + (CameraHelper.GetWorldWidth(camera) * 0.5f + extents.X) * loadDirection.X;
        float y = c.Y + (CameraHelper.GetWorldHeight(camera) * 0.5f + extents.Y) * loadDirection.Y;
        Transform.Position = new Vector3(x, y, 0f);
    }

    /// <summary>The board leaves: play stops, it spins away, its dots and then itself shrink, and it goes back to its pool.</summary>
    public void ScaleDown(Vector2 loadDirection, Action? OnReturnToPool = null, bool instantly = false)
    {
        IsPlayable = false;
        var once = OnScaleDownStartOnce;
        OnScaleDownStartOnce = null;
        once?.Invoke();
        m_cubesGrid.ResetSelection();
        var preview = GetPreviewInitialRotation(loadDirection);
        RotateTo(Transform.EulerAngles - new Vector3(preview.X, preview.Y, 0f), null, instantly);
        var cubes = m_cubesGrid.Cubes;
        for (int i = 0; i < cubes.Length; i++)
        {
            var dots = cubes[i]?.LinkedMovementDots;
            if (dots is null)
                continue;
            for (int d = dots.Count - 1; d >= 0; d--)
            {
                if (d < dots.Count)
                    dots[d].TweenScaleDown(instantly, ROTATE_TO_DURATION * 0.5f);
            }
        }
        BoardEvents.Fire(GameEventType.RotationalControllerScalingDownSoundEvent);
        _scaleTween.Kill();
        if (instantly)
        {
            Transform.LocalScale = Vector3.Zero;
            OnScaledDown(OnReturnToPool, true);
            return;
        }
        _scaleTween = Tweens.To(Transform, GetScale, SetScale, Vector3.Zero, ROTATE_TO_DURATION).OnComplete(() => OnScaledDown(OnReturnToPool, false));
        if (!_scaleTween.IsActive)
            OnScaledDown(OnReturnToPool, false);
    }

    private void OnScaledDown(Action? onReturnToPool, bool instantly)
    {
        BoardEvents.Fire(GameEventType.RotationalControllerScaledDownSoundEvent);
        ReturnToPool(onReturnToPool, instantly);
    }

    /// <summary>Back to the pool, at once or after the 0.4 s fade effect.</summary>
    public void ReturnToPool(Action? OnReturnToPool = null, bool instantly = false)
    {
        if (instantly || _cubesFadeAnimObject is null)
        {
            GiveBack(OnReturnToPool);
            return;
        }
        var fade = _cubesFadeAnimObject;
        fade.Transform.SetParent(GameScenePoolRoot, worldPositionStays: true);
        fade.SetActive(true);
        FrameTasks.CallDelayed(GameConstants.ROTATIONALCONTROLLER_DISAPPEAR_DURATION, () =>
        {
            fade.SetActive(false);
            ParkUnderSelf(fade.Transform);
            GiveBack(OnReturnToPool);
        });
    }

    private void GiveBack(Action? onReturnToPool)
    {
        if (PoolManager.GetPool<RotationalController>() is { } pool)
            pool.ReturnToPool(this);
        else
            OnReturnToPool();
        onReturnToPool?.Invoke();
    }

    private void ParkUnderSelf(Transform t)
    {
        t.SetParent(Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>The end-of-level animation: particles, the plain cubes, a slow shrink to 0.8.</summary>
    public IEnumerator<float> DOGameOverAnimCo()
    {
        if (_gameOverParticlesAnim is { } particles)
        {
            var bounds = m_cubesGrid.GetEncapsulatedBounds();
            var t = particles.Transform;
            t.SetParent(GameScenePoolRoot, worldPositionStays: true);
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(MathF.Max(bounds.Size.X, bounds.Size.Y));
            if (InGameMainCamera.Instance is { } cam)
            {
                var p = t.Position;
                t.Position = new Vector3(p.X, p.Y, cam.Transform.Position.Z + GameConstants.GAMESCENE_BACKGROUND_CANVAS_DEPTH);
            }
            particles.SetActive(true);
        }
        yield return FrameTasks.WaitSeconds(GAME_OVER_PARTICLES_DELAY);
        var cubes = m_cubesGrid.Cubes;
        for (int i = 0; i < cubes.Length; i++)
        {
            if (cubes[i] is { } cube)
                cube.Animator?.OnTypeChanged(cube.CurrentType);
        }
        _scaleTween.Kill();
        _scaleTween = Tweens.To(Transform, GetScale, SetScale, new Vector3(GAME_OVER_SCALE), GAME_OVER_SCALE_DURATION).SetEase(Ease.InSine);
        yield return FrameTasks.WaitSeconds(GAME_OVER_SCALE_DURATION);
        GameOverAnimDone = true;
    }

    /// <summary>The pool takes the controller back: the level controller forgets it and the board is taken down.</summary>
    public void OnReturnToPool()
    {
        if (GameController.Instance is { } gc && gc.CurrentRotationalController is { } current)
        {
            if (!ReferenceEquals(current, this))
                Log.Error("RotationalController.OnReturnToPool",
                    "CurrentRotationalController should be this, two active rotationController at the same time is not allowed");
            gc.CurrentRotationalController = null;
        }
        _rotateTween.Kill();
        _turnRunning = false;
        _scaleTween.Kill();
        _refreshGridCenterPriority = 0;
        CameraCatchedUpOnce = false;
        RotationEndedOnce = false;
        GameOverAnimDone = false;
        IsPlayable = false;
        if (_gameOverParticlesAnim is { ActiveSelf: true } particles)
        {
            particles.SetActive(false);
            ParkUnderSelf(particles.Transform);
        }
        m_rigidBody?.StopAndSleep();
        m_cubesGrid.OnReturnToPool();
    }

    /// <summary>
    /// The board's physics body: a spin (world-space angular velocity, radians per second) that slows under
    /// angular drag and goes to sleep when it is slow enough. Integrated in fixed steps like a physics engine.
    /// </summary>
    public sealed class SpinBody : Component
    {
        public const float FIXED_DELTA_TIME = 0.02f;
        public const float SLEEP_ANGULAR_SPEED = 0.005f;

        public float m_angularDrag = 3f;
        public float m_inertia = 2f;
        public float m_maxAngularVelocity = 7f;
        public Vector3 m_centerOfMass;
        private Vector3 _angularVelocity;
        private Vector3 _velocity;
        private float _accumulator;
        private bool _sleeping = true;

        public Vector3 AngularVelocity
        {
            get => _angularVelocity;
            set
            {
                _angularVelocity = value;
                if (value != Vector3.Zero)
                    _sleeping = false;
            }
        }

        public Vector3 Velocity
        {
            get => _velocity;
            set => _velocity = value;
        }

        public bool IsSleeping => _sleeping;

        /// <summary>A torque applied as a force over one fixed step.</summary>
        public void AddTorque(Vector3 torque) => AngularVelocity = ClampSpeed(_angularVelocity + torque * (FIXED_DELTA_TIME / m_inertia));

        public void StopAndSleep()
        {
            _angularVelocity = Vector3.Zero;
            _velocity = Vector3.Zero;
            _accumulator = 0f;
            _sleeping = true;
        }

        protected override void Update()
        {
            if (_sleeping)
                return;
            _accumulator += Time.DeltaTime;
            while (_accumulator >= FIXED_DELTA_TIME)
            {
                _accumulator -= FIXED_DELTA_TIME;
                Step(FIXED_DELTA_TIME);
                if (_sleeping)
                    return;
            }
        }

        private void Step(float dt)
        {
            float speed = _angularVelocity.Length();
            if (speed > 0f)
            {
                var delta = Quaternion.CreateFromAxisAngle(_angularVelocity / speed, speed * dt);
                Transform.Rotation = Quaternion.Normalize(delta * Transform.Rotation);
            }
            _angularVelocity *= MathF.Max(0f, 1f - m_angularDrag * dt);
            if (_angularVelocity.Length() < SLEEP_ANGULAR_SPEED)
                StopAndSleep();
        }

        private Vector3 ClampSpeed(Vector3 w)
        {
            float speed = w.Length();
            return speed > m_maxAngularVelocity ? w * (m_maxAngularVelocity / speed) : w;
        }
    }
}
