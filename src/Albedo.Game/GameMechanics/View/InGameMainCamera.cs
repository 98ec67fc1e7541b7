using GameResources;
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using GameMechanics.Grid;
using TarnwickEngine.Core;
using TarnwickEngine.UI.SafeArea;

namespace GameMechanics.View;

/// <summary>
/// The orthographic camera of the game scene. After all per-frame work it eases its size and position so the
/// whole board stays in view between the top and bottom bars and inside the safe area, with hysteresis: the
/// size grows as soon as the board nearly touches an edge but shrinks only once there is clear room, so small
/// changes of the board never make it pump. The player may zoom (wheel, +/-) within limits on top of that.
/// </summary>
public sealed class InGameMainCamera : SceneSingleton<InGameMainCamera>
{
    public const float SIZE_SNAP_THRESHOLD = GameConstants.SMOOTHDAMP_FORCEVALUE_THRESHOLD;
    public const float POSITION_SNAP_THRESHOLD_SQR = GameConstants.SMOOTHDAMP_FORCEVALUE_THRESHOLD_SQR;
    public const float ZOOM_STEP = 0.1f;
    public const float CAMERA_BEHIND_ANCHOR = 20f;

    public Camera m_camera = null!;
    public Action<Vector3>? OnMainCameraPositionUpdated;
    public Action<float>? OnMainCameraOrthographicSizeUpdated;
    public bool m_stopFollowingGrid;
    public float _minOrthographicSize = 6.5f;
    public float _sizeSnapDetectionOffset = 0.5f;
    public float _sizeSnapDetectionDecreaseAddedOffset = 1f;
    public float _sizeSnapValue = 1f;
    public float _sizeSnapSmoothTime = 0.3f;
    private float _sizeSnapvelocity;
    private float _sizeSnapTargetValue;
    public float _posSnapSmoothTime = 0.3f;
    private Vector2 _posSnapVelocity;
    private Vector2 _posSnapTargetValue;

    /// <summary>Height of the bars' canvas in its own pixels (the bars' heights are given in these pixels).</summary>
    public float m_barsCanvasHeight = 1280f;

    public float _maxAllowedPlayBoundsYPaddingPixels = 512f;

    /// <summary>The bars' heights in their canvas pixels; together they make the vertical padding.</summary>
    public float m_topBarHeightPixels = 256f;
    public float m_bottomBarHeightPixels = 256f;
    private Vector2 _maxAllowedPlayBounds;
    public Transform? _camAnchorParent;
    public float _maxAnchorZPosition = -10f;

    /// <summary>The player's zoom on top of the fitted size: below 1 closer, above 1 further.</summary>
    public float m_zoomFactor = 1f;
    public float m_minZoomFactor = 0.6f;
    public float m_maxZoomFactor = 1.6f;

    private bool _started;

    public float SizeTarget => _sizeSnapTargetValue;

    public Vector2 PositionTarget => _posSnapTargetValue;

    public Vector2 MaxAllowedPlayBounds => _maxAllowedPlayBounds;

    /// <summary>The size the camera eases to: the fitted size times the player's zoom.</summary>
    public float ZoomedSizeTarget => _sizeSnapTargetValue * m_zoomFactor;

    /// <summary>
    /// Builds the game scene's camera rig: an anchor whose Z follows the board, and under it the camera
    /// (tagged as the main camera, disabled until the game scene enables it).
    /// </summary>
    public static InGameMainCamera Create(string name = "InGameMainCamera")
    {
        var anchor = new GameObject(name + "Anchor");
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cameraObject = anchor.CreateChild(name);
        cameraObject.Tag = "MainCamera";
        // Behind its anchor, so a board whose front reaches the anchor is still past the near plane.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -CAMERA_BEHIND_ANCHOR);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = GameConstants.DEFAULT_CAMERA_ORTHOGRAPHIC_SIZE;
        camera.Enabled = false;
        var self = cameraObject.AddComponent<InGameMainCamera>();
        self.m_camera = camera;
        self._camAnchorParent = anchor.Transform;
        return self;
    }

    /// <summary>Sets the bars' heights, in pixels of their canvas, as the vertical room they take from the board.</summary>
    public void SetBarHeights(float topBarPixels, float bottomBarPixels, float canvasHeightPixels)
    {
        m_topBarHeightPixels = MathF.Max(0f, topBarPixels);
        m_bottomBarHeightPixels = MathF.Max(0f, bottomBarPixels);
        _maxAllowedPlayBoundsYPaddingPixels = m_topBarHeightPixels + m_bottomBarHeightPixels;
        if (canvasHeightPixels > 0f)
            m_barsCanvasHeight = canvasHeightPixels;
    }

    protected override void OnAwake() => _sizeSnapTargetValue = _minOrthographicSize;

    /// <summary>The services' safe area once boot has measured it; the screen's own before (a camera tried alone).</summary>
    private PixelRect SafeAreaOf(Screen screen) =>
        (_safeAreaManager ??= ServicesManager.SafeAreaManager)?.SafeArea ?? screen.SafeArea;

    private SafeAreaManager? _safeAreaManager;

    protected override void Start()
    {
        _safeAreaManager = ServicesManager.SafeAreaManager;
        _started = true;
        _sizeSnapTargetValue = _minOrthographicSize;
        GameViewManager.Instance?.SetMainCamera(this);
    }

    /// <summary>The wheel and the +/- keys zoom, clamped to the zoom limits.</summary>
    protected override void Update()
    {
        if (!World.HasCurrent)
            return;
        var input = World.Current.Input;
        float steps = input.Scroll;
        if (input.GetKeyDown(KeyCode.Plus) || input.GetKeyDown(KeyCode.KeypadPlus))
            steps += 1f;
        if (input.GetKeyDown(KeyCode.Minus) || input.GetKeyDown(KeyCode.KeypadMinus))
            steps -= 1f;
        if (steps != 0f)
            SetZoomFactor(m_zoomFactor * MathF.Pow(1f - ZOOM_STEP, steps));
    }

    public void SetZoomFactor(float zoom) => m_zoomFactor = Math.Clamp(zoom, m_minZoomFactor, m_maxZoomFactor);

    protected override void LateUpdate()
    {
        if (m_stopFollowingGrid || m_camera is null || GameController.Instance?.CurrentRotationalController is not { } controller)
            return;
        RefreshCameraSizeAndPositionTargets(controller.m_cubesGrid, false);
        float dt = Time.DeltaTime;
        float size = m_camera.OrthographicSize;
        float sizeTarget = ZoomedSizeTarget;
        if (size != sizeTarget)
        {
            size = MathF.Abs(size - sizeTarget) > SIZE_SNAP_THRESHOLD
                ? Smoothing.SmoothDamp(size, sizeTarget, ref _sizeSnapvelocity, _sizeSnapSmoothTime, dt)
                : sizeTarget;
            if (size == sizeTarget)
                _sizeSnapvelocity = 0f;
            m_camera.OrthographicSize = size;
            OnMainCameraOrthographicSizeUpdated?.Invoke(size);
        }
        var t = Transform;
        var local = t.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        var goal = CameraPositionFor(_posSnapTargetValue, size);
        if (xy != goal)
        {
            xy = Vector2.DistanceSquared(xy, goal) > POSITION_SNAP_THRESHOLD_SQR
                ? Smoothing.SmoothDamp(xy, goal, ref _posSnapVelocity, _posSnapSmoothTime, dt)
                : goal;
            if (xy == goal)
                _posSnapVelocity = Vector2.Zero;
            t.LocalPosition = new Vector3(xy.X, xy.Y, local.Z);
            OnMainCameraPositionUpdated?.Invoke(t.Position);
        }
    }

    /// <summary>
    /// Where the camera stands to show the board's target point in the middle of the free room: the safe
    /// area's insets and the two bars are rarely the same at the top and the bottom (or left and right).
    /// </summary>
    public Vector2 CameraPositionFor(Vector2 boardTarget, float orthographicSize)
    {
        if (!World.HasCurrent)
            return boardTarget;
        var screen = World.Current.Screen;
        float w = screen.Width, h = screen.Height;
        var safe = SafeAreaOf(screen);
        float barScale = m_barsCanvasHeight > 0f ? h / m_barsCanvasHeight : 0f;
        float below = MathF.Max(0f, safe.Y) + m_bottomBarHeightPixels * barScale;
        float above = MathF.Max(0f, h - safe.YMax) + m_topBarHeightPixels * barScale;
        float left = MathF.Max(0f, safe.X);
        float right = MathF.Max(0f, w - safe.XMax);
        float unitsPerPixel = CameraHelper.GetWorldHeight(orthographicSize) / h;
        return boardTarget - new Vector2((left - right) * 0.5f, (below - above) * 0.5f) * unitsPerPixel;
    }

    /// <summary>Refreshes the targets from the current board (nothing when there is none).</summary>
    public void RefreshCameraSizeAndPositionTargets(bool refreshInstantly)
    {
        if (GameController.Instance?.CurrentRotationalController is { } controller)
            RefreshCameraSizeAndPositionTargets(controller.m_cubesGrid, refreshInstantly);
    }

    /// <summary>
    /// The size and position targets for a board: grow as soon as it nearly fills the room left by the bars
    /// and the safe area, shrink only once it is clearly smaller on the binding axis, never below the minimum.
    /// </summary>
    public void RefreshCameraSizeAndPositionTargets(CubesGrid grid, bool refreshInstantly)
    {
        if (!World.HasCurrent || m_camera is null)
            return;
        if (!_started && _sizeSnapTargetValue <= 0f)
            _sizeSnapTargetValue = _minOrthographicSize;
        var screen = World.Current.Screen;
        float w = screen.Width, h = screen.Height;
        var b = grid.GetEncapsulatedBounds();
        var s = b.Size;
        float s0 = _sizeSnapTargetValue;
        _maxAllowedPlayBounds = new Vector2(CameraHelper.GetWorldWidth(s0), CameraHelper.GetWorldHeight(s0));

        // The paddings come from the fitted size, so the player's zoom never changes what fits.
        float fitted = m_zoomFactor > 0f ? m_camera.OrthographicSize / m_zoomFactor : m_camera.OrthographicSize;
        float cw = CameraHelper.GetWorldWidth(fitted), ch = CameraHelper.GetWorldHeight(fitted);
        var safe = SafeAreaOf(screen);
        float padXPixels = w - safe.Width, padYPixels = h - safe.Height;
        float padX = padXPixels > 0f ? cw * padXPixels / w : 0f;
        float padY = padYPixels > 0f ? ch * padYPixels / h : 0f;
        if (_maxAllowedPlayBoundsYPaddingPixels > 0f && m_barsCanvasHeight > 0f)
            padY += ch * (_maxAllowedPlayBoundsYPaddingPixels / m_barsCanvasHeight);
        var a = _maxAllowedPlayBounds - new Vector2(padX, padY);

        float mX = a.X - s.X, mY = a.Y - s.Y;
        float r = 0f, t = 0f;
        if (s.X > a.X - _sizeSnapDetectionOffset)
            r = (s.X + padX + _sizeSnapValue) * h / w * 0.5f;
        else if (mX < mY && s.X < a.X - _sizeSnapValue - _sizeSnapDetectionDecreaseAddedOffset)
            r = (s.X + padX + _sizeSnapDetectionOffset) * h / w * 0.5f;
        if (s.Y > a.Y - _sizeSnapDetectionOffset)
            t = (s.Y + padY + _sizeSnapValue) * 0.5f;
        else if (mX >= mY && s.Y < a.Y - _sizeSnapValue - _sizeSnapDetectionDecreaseAddedOffset)
            t = (s.Y + padY + _sizeSnapDetectionOffset) * 0.5f;
        if (r > 0f || t > 0f)
            _sizeSnapTargetValue = MathF.Max(r, t);
        _sizeSnapTargetValue = MathF.Max(_sizeSnapTargetValue, _minOrthographicSize);

        if (_sizeSnapTargetValue != s0)
        {
            _posSnapTargetValue = new Vector2(b.Center.X, b.Center.Y);
        }
        else
        {
            float halfWidth = CameraHelper.GetWorldWidth(_sizeSnapTargetValue) * 0.5f;
            if (b.Max.X > _posSnapTargetValue.X + halfWidth || b.Min.X < _posSnapTargetValue.X - halfWidth)
                _posSnapTargetValue.X = b.Center.X;
            if (b.Max.Y > _posSnapTargetValue.Y + _sizeSnapTargetValue || b.Min.Y < _posSnapTargetValue.Y - _sizeSnapTargetValue)
                _posSnapTargetValue.Y = b.Center.Y;
        }

        if (_camAnchorParent is { } anchor)
        {
            float z = MathF.Min(b.Min.Z, _maxAnchorZPosition);
            var p = anchor.Position;
            if (p.Z != z)
                anchor.Position = new Vector3(p.X, p.Y, z);
        }

        if (!refreshInstantly)
            return;
        float size = ZoomedSizeTarget;
        if (m_camera.OrthographicSize != size)
        {
            m_camera.OrthographicSize = size;
            _sizeSnapvelocity = 0f;
            OnMainCameraOrthographicSizeUpdated?.Invoke(size);
        }
        var local = Transform.LocalPosition;
        var goal = CameraPositionFor(_posSnapTargetValue, size);
        if (local.X != goal.X || local.Y != goal.Y)
        {
            Transform.LocalPosition = new Vector3(goal.X, goal.Y, local.Z);
            _posSnapVelocity = Vector2.Zero;
            OnMainCameraPositionUpdated?.Invoke(Transform.Position);
        }
    }
}
