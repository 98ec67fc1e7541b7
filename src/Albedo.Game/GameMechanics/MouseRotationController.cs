/*
 * Turns pointer input into rotation in two stages. While the pointer is held, Update rotates the
 * transform directly and keeps the body's angular velocity at zero; on release, LateUpdate turns
 * the last stored movement into a torque and SpinBody carries the rotation on. Both stages run
 * only while _enabled is set. Initialize clears it, so nothing turns until SetInterruptionMode
 * accepts a None request. RotationalController supplies the transform and body, and sends
 * Interrupt and None requests around selections.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using TarnwickEngine.Core;
using TarnwickEngine.UI;

namespace GameMechanics;

/// <summary>
/// Turns pointer drags on empty space into rotation of the board, and gives the board a spin when the finger
/// lifts. The game flow interrupts or disables it under a priority rule: a request below the current priority
/// is ignored.
/// </summary>
public sealed class MouseRotationController : SceneSingleton<MouseRotationController>
{
    /// <summary>
    /// Both blocking modes drop the current drag and switch input off; Interrupt also stops the
    /// body's spin, while Disabled lets it run down.
    /// </summary>
    public enum RotationInterruptionMode
    {
        None = 0,
        Interrupt = 1,
        Disabled = 2,
    }

    /// <summary>Degrees of rotation per unit of the pointer axes.</summary>
    public const float AXIS_TO_DEGREES = 100f * 0.017453292f;

    public RotationInterruptionMode InterruptionMode;
    /// <summary>
    /// Limits only where a press may begin; the drag may then leave the area. Null allows a start
    /// at any position.
    /// </summary>
    public PixelRect? m_restrictiveStartDragArea;
    /// <summary>
    /// On a 1080 by 1920 screen the diagonal is about 2203 pixels, so 0.005 asks for about 11
    /// pixels of travel before the board turns.
    /// </summary>
    public float m_minimalDraggingDistancePercentageRelativeToScreenDiagonal = 0.005f;
    private float _mouseDeltaFactor = 0.5f;
    private int _speedFactor = 30;

    /// <summary>Pointer axis units per screen pixel (the feel of a drag).</summary>
    public float m_pointerAxisSensitivity = 0.12f;

    private RotationalController.SpinBody? _rigidbodyToApplyTorqueOn;
    private Transform? _transformToApplyRotationOn;
    private float _diagonalScreenMagnitude;
    private int _screenVersion = -1;
    private Vector3 _mousePositionOnButtonDown;
    private Vector3 _previousMousePosition = Unset;
    private Vector3 _mouseDelta;
    private bool _enabled;
    private int _currentPriority;
    private bool _isDragging;
    private bool _startedDragging;

    private static readonly Vector3 Unset = new(float.NegativeInfinity);

    public bool IsDragging => _isDragging;

    public bool StartedDragging => _startedDragging;

    public bool InputEnabled => _enabled;

    public int CurrentPriority => _currentPriority;

    public Vector3 MouseDelta => _mouseDelta;

    public RotationalController.SpinBody? Body => _rigidbodyToApplyTorqueOn;

    /// <summary>What the drags turn now (the board in a level, the logo in the menu), or null.</summary>
    public Transform? ControlledTransform => _transformToApplyRotationOn;

    protected override void OnAwake() => RefreshDiagonal();

    /// <summary>Takes over a board (or the menu's logo): its transform turns with drags, its body spins on release.</summary>
    public void Initialize(Transform? transform, RotationalController.SpinBody? rigidbody)
    {
        _transformToApplyRotationOn = transform;
        _rigidbodyToApplyTorqueOn = rigidbody;
        if (rigidbody is not null)
            rigidbody.m_centerOfMass = Vector3.Zero;
        ResetValues();
        StopRotation();
    }

    public void SetInterruptionMode(RotationInterruptionMode rotationInterruptionMode, int priority)
    {
        // An equal priority passes. Once Disabled is accepted at 5, None at 0 is ignored until
        // ResetCurrentPriority runs, while None at 5 is accepted.
        if (priority < _currentPriority)
            return;
        _currentPriority = priority;
        switch (rotationInterruptionMode)
        {
            case RotationInterruptionMode.Disabled:
                if (_enabled)
                    ResetValues();
                break;
            case RotationInterruptionMode.Interrupt:
                if (_enabled)
                {
                    ResetValues();
                    StopRotation();
                }
                break;
            case RotationInterruptionMode.None:
                _enabled = true;
                break;
        }
        InterruptionMode = rotationInterruptionMode;
    }

    /// <summary>
    /// Lowers the bar only: _enabled keeps its value, so a None request must still follow to turn
    /// input back on.
    /// </summary>
    public void ResetCurrentPriority() => _currentPriority = 0;

    public void ResetValues()
    {
        _mouseDelta = Vector3.Zero;
        _previousMousePosition = Unset;
        _isDragging = false;
        _startedDragging = false;
        _enabled = false;
    }

    public void StopRotation() => _rigidbodyToApplyTorqueOn?.StopAndSleep();

    protected override void Update()
    {
        if (!_enabled || !EventSystemManager.IsActive() || !World.HasCurrent)
            return;
        var world = World.Current;
        if (_screenVersion != world.Screen.Version)
            RefreshDiagonal();
        var input = world.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerPressedThisFrame)
        {
            // A press refused here or over the UI does not set _startedDragging, so the held
            // frames that follow it turn nothing.
            if (m_restrictiveStartDragArea is { } area && !area.Contains(input.PointerPosition))
                return;
            if (EventSystemManager.IsPointerOverUIElement())
                return;
            _mousePositionOnButtonDown = pointer;
            _startedDragging = true;
            return;
        }
        if (!_startedDragging || !input.PointerHeld)
            return;
        // No inertia while the finger is down.
        if (_rigidbodyToApplyTorqueOn is { } body)
            body.AngularVelocity = Vector3.Zero;
        if (!_isDragging && _diagonalScreenMagnitude > 0f)
        {
            float travelled = Math.Clamp(Vector3.Distance(_mousePositionOnButtonDown, pointer) / _diagonalScreenMagnitude, 0f, 1f);
            if (travelled >= m_minimalDraggingDistancePercentageRelativeToScreenDiagonal)
                _isDragging = true;
        }
        if (_isDragging && pointer != _previousMousePosition)
        {
            // A drag that passes the threshold on its first held frame has no previous position
            // yet; starting from the current one gives a zero movement instead of an infinite one.
            if (float.IsNegativeInfinity(_previousMousePosition.X))
                _previousMousePosition = pointer;
            var moved = pointer - _previousMousePosition;
            _mouseDelta = moved * _mouseDeltaFactor;
            // A move of 100 pixels to the right gives 100 * 0.12 * 1.745, a yaw of about -20.9
            // degrees.
            RotateBy(moved.X * m_pointerAxisSensitivity, moved.Y * m_pointerAxisSensitivity);
        }
        _previousMousePosition = pointer;
    }

    private void RotateBy(float axisX, float axisY)
    {
        if (_transformToApplyRotationOn is not { } t || (axisX == 0f && axisY == 0f))
            return;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(axisX * AXIS_TO_DEGREES) * (MathF.PI / 180f));
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, axisY * AXIS_TO_DEGREES * (MathF.PI / 180f));
        // Multiplying on the left turns about the world axes, yaw first, so a drag direction keeps
        // its meaning however the board is already turned. Normalizing keeps rounding errors from
        // building up over many frames.
        t.Rotation = Quaternion.Normalize(pitch * yaw * t.Rotation);
    }

    /// <summary>After all per-frame work: a lifted finger hands its last movement to the body as a spin.</summary>
    protected override void LateUpdate()
    {
        if (!_enabled || !World.HasCurrent || !World.Current.Input.PointerReleasedThisFrame)
            return;
        if (_mouseDelta != Vector3.Zero)
        {
            // Axes and signs match RotateBy, so the spin continues the drag. With the body's
            // default inertia, a last movement of 10 pixels right gives 10 * 0.5 * 30 = 150 about
            // -Y, times 0.02 / 2, or 1.5 radians per second; the body caps the speed.
            _rigidbodyToApplyTorqueOn?.AddTorque(new Vector3(_mouseDelta.Y * _speedFactor, -_mouseDelta.X * _speedFactor, 0f));
            _mouseDelta = Vector3.Zero;
        }
        _previousMousePosition = Unset;
        _isDragging = false;
        _startedDragging = false;
    }

    private void RefreshDiagonal()
    {
        // Without a world the stored version stays as it was, so Update tries again later; a
        // diagonal still at 0 keeps drags from starting.
        if (!World.HasCurrent)
            return;
        var screen = World.Current.Screen;
        _screenVersion = screen.Version;
        _diagonalScreenMagnitude = MathF.Sqrt((float)screen.Width * screen.Width + (float)screen.Height * screen.Height);
    }
}
