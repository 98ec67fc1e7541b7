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
/// whole board fills the free room between the top and bottom bars and inside the safe area, in both directions
/// and with a margin, never closer than a tiny board needs; with hysteresis: the size grows as soon as the board
/// and its margin no longer fit but shrinks only once there is clear room, so small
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
    /// <summary>The size the camera starts from before it has a board.</summary>
    public float _minOrthographicSize = 6.5f;
    /// <summary>
    /// The least room, in world units, the fitted view leaves across the shorter side of the free room: the
    /// width a 9:16 phone shows at a size of 6.5.
    /// </summary>
    public float m_minFreeRoomUnits = 7.3125f;
    /// <summary>The least room, in world units, the fitted view leaves along the longer side of the free room.</summary>
    public float m_minFreeRoomLongUnits = 10f;
    /// <summary>How much room beyond the margin, in world units, the binding axis must have before the view closes in.</summary>
    public float _sizeSnapDetectionDecreaseAddedOffset = 1f;
    /// <summary>The margin around the board, in world units, shared between its two sides.</summary>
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
        // Reduced motion: the camera is where it should be at once, without easing.
        bool snap = GameData.PlayerLocalPrefs.ReduceMotion.IsOn;
        float size = m_camera.OrthographicSize;
        float sizeTarget = ZoomedSizeTarget;
        if (size != sizeTarget)
        {
            size = !snap && MathF.Abs(size - sizeTarget) > SIZE_SNAP_THRESHOLD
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
            xy = !snap && Vector2.DistanceSquared(xy, goal) > POSITION_SNAP_THRESHOLD_SQR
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
    /// <summary>Where the camera is heading now: its board target framed in the free room at its current size.</summary>
    public Vector2 PositionGoal => CameraPositionFor(_posSnapTargetValue, m_camera?.OrthographicSize ?? _sizeSnapTargetValue);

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
    /// The free room as fractions of the screen: the width and the height left to the board once the safe
    /// area's insets and the two bars are taken away.
    /// </summary>
    public Vector2 FreeRoomFraction()
    {
        if (!World.HasCurrent)
            return Vector2.One;
        var screen = World.Current.Screen;
        float w = screen.Width, h = screen.Height;
        if (w <= 0f || h <= 0f)
            return Vector2.One;
        var safe = SafeAreaOf(screen);
        float barScale = m_barsCanvasHeight > 0f ? h / m_barsCanvasHeight : 0f;
        float freeW = MathF.Min(w, safe.Width);
        float freeH = MathF.Min(h, safe.Height) - (m_topBarHeightPixels + m_bottomBarHeightPixels) * barScale;
        return new Vector2(MathF.Max(freeW, 1f) / w, MathF.Max(freeH, 1f) / h);
    }

    /// <summary>The room between the bars and inside the safe area, in world units, at an orthographic size.</summary>
    public Vector2 FreeRoomAt(float orthographicSize)
    {
        var f = FreeRoomFraction();
        return new Vector2(CameraHelper.GetWorldWidth(orthographicSize) * f.X, CameraHelper.GetWorldHeight(orthographicSize) * f.Y);
    }

    /// <summary>
    /// The closest the fitted view comes, so a tiny board never fills the screen: the free room shows at least
    /// <see cref="m_minFreeRoomUnits"/> across its shorter side or <see cref="m_minFreeRoomLongUnits"/> along its
    /// longer side, whichever view is closer. A phone is held by the first, a wide window by the second, whose
    /// short room would otherwise keep every board small.
    /// </summary>
    public float MinFittedSize()
    {
        var room = FreeRoomAt(1f);
        float shorter = MathF.Min(room.X, room.Y), longer = MathF.Max(room.X, room.Y);
        if (shorter <= 0f)
            return _minOrthographicSize;
        return MathF.Min(m_minFreeRoomUnits / shorter, m_minFreeRoomLongUnits / longer);
    }

    /// <summary>The size that fits a board of this extent in the free room with the margin on every side.</summary>
    public float FittedSizeFor(Vector2 boardExtent)
    {
        var room = FreeRoomAt(1f);
        float need = MathF.Max((boardExtent.X + _sizeSnapValue) / MathF.Max(room.X, 1e-4f),
            (boardExtent.Y + _sizeSnapValue) / MathF.Max(room.Y, 1e-4f));
        return MathF.Max(need, MinFittedSize());
    }

    /// <summary>
    /// The size and position targets for a board: fitted to the room left by the bars and the safe area in
    /// both directions, with a margin of half <see cref="_sizeSnapValue"/> on every side. The size grows as
    /// soon as the board and its margin no longer fit, and shrinks only once there is clearly more room than
    /// needed on the binding axis, never closer than <see cref="MinFittedSize"/>.
    /// </summary>
    public void RefreshCameraSizeAndPositionTargets(CubesGrid grid, bool refreshInstantly)
    {
        if (!World.HasCurrent || m_camera is null)
            return;
        if (!_started && _sizeSnapTargetValue <= 0f)
            _sizeSnapTargetValue = _minOrthographicSize;
        var b = grid.GetEncapsulatedBounds();
        var s = new Vector2(b.Size.X, b.Size.Y);
        float s0 = _sizeSnapTargetValue;
        _maxAllowedPlayBounds = new Vector2(CameraHelper.GetWorldWidth(s0), CameraHelper.GetWorldHeight(s0));

        var room = FreeRoomAt(s0);
        float slack = MathF.Min(room.X - s.X, room.Y - s.Y) - _sizeSnapValue;
        float fitted = FittedSizeFor(s);
        if (fitted > s0 || slack > _sizeSnapDetectionDecreaseAddedOffset)
            _sizeSnapTargetValue = fitted;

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
