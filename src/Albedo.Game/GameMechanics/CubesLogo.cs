using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using GameMechanics.Events;
using GameResources;
using TarnwickEngine.Core;

namespace GameMechanics;

/// <summary>
/// The menu's logo of cubes. On the home panel the player grabs it and spins it (the drag and the fling are the
/// <see cref="MouseRotationController"/>'s, started only inside the logo's own area of the screen); once it has
/// come to rest and been left alone for a moment it turns back to its rest pose by the shortest way. On the level
/// list it is hidden and reset.
/// </summary>
public sealed class CubesLogo : SceneSingleton<CubesLogo>
{
    /// <summary>How long a spun logo stays as it stopped before it turns back, and how long the turn takes.</summary>
    public const float SETTLE_DELAY = 1.5f;
    public const float SETTLE_DURATION = 0.8f;

    /// <summary>Half the size, in world units, of the square around the logo where a spin may start.</summary>
    public const float DRAG_AREA_HALF_SIZE = 2.6f;

    public RotationalController.SpinBody _rigidbody = null!;
    public PixelRect? _restrictiveStartDragArea;

    /// <summary>The camera the drag area is measured with.</summary>
    public Camera? _camera;

    private MouseRotationController? _mouse;
    private readonly BusSubscriptions _subscriptions = new();
    private float _restingTime;
    private bool _settling;

    public CubesLogo()
    {
        _subscriptions.Add(GameEventType.OnContextChanged, OnContextChanged).Add(GameEventType.OnContextChangeRequested, OnContextChangeRequested);
    }

    /// <summary>Whether the logo is turned away from its rest pose.</summary>
    public bool DidRotate()
    {
        var q = Transform.LocalRotation;
        // Both signs of a quaternion stand for the same pose.
        return MathF.Abs(MathF.Abs(q.W) - 1f) > 1e-5f;
    }

    /// <summary>Whether it is turning back to rest now.</summary>
    public bool IsSettling => _settling;

    protected override void Start()
    {
        _mouse = MouseRotationController.Instance;
        if (_mouse is null)
            return;
        _mouse.Initialize(Transform, _rigidbody);
        RefreshDragArea();
        // The home panel is the one place the logo turns; the context change of the menu's arrival says when.
        var contexts = ServicesManager.UIContextManager;
        if (contexts?.GetCurrentContextAtDepth((int)GameUI.UIContextManager.Depth.Sub) == MainMenuManager.HOME)
            _mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
    }

    protected override void OnEnable() => _subscriptions.RegisterOn(ServicesManager.GameEventsManager);

    protected override void OnDisable() => _subscriptions.Unregister();

    protected override void OnDestroy()
    {
        _subscriptions.Unregister();
        Tweens.Kill(Transform);
        // The controller may already turn the board of the next scene: leave it alone then.
        if (_mouse is { IsDestroyed: false } mouse && ReferenceEquals(mouse.ControlledTransform, Transform))
        {
            mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Disabled, 0);
            mouse.m_restrictiveStartDragArea = null;
            mouse.Initialize(null, null);
        }
        _mouse = null;
    }

    private void OnContextChanged(object? data)
    {
        if (_mouse is null)
            return;
        var contexts = ServicesManager.UIContextManager;
        if (contexts is null || contexts.GetCurrentDepth() != (int)GameUI.UIContextManager.Depth.Sub)
            return;
        string? sub = contexts.GetCurrentContextAtDepth((int)GameUI.UIContextManager.Depth.Sub);
        if (sub == MainMenuManager.HOME)
        {
            _mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
        }
        else if (sub == MainMenuManager.LEVEL_SELECTION)
        {
            _mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Interrupt, 0);
            Tweens.Kill(Transform);
            _settling = false;
            Transform.LocalRotation = Quaternion.Identity;
            SetShown(false);
        }
    }

    // The way back home is asked for: the logo is there when the home panel comes in.
    private void OnContextChangeRequested(object? data) => SetShown(true);

    /// <summary>Whether the logo's cubes are drawn (the logo itself stays on to hear the menu's changes).</summary>
    public bool IsShown { get; private set; } = true;

    private void SetShown(bool shown)
    {
        IsShown = shown;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf != shown)
                child.SetActive(shown);
        }
    }

    /// <summary>
    /// Turns the logo back to rest over <paramref name="duration"/> seconds. The logo looks the same turned a half
    /// turn about its three axes at once, so every pose whose angles are whole half turns is its rest; the turn
    /// goes the shortest way to it.
    /// </summary>
    public void DoRotateToZero(float duration)
    {
        _rigidbody.StopAndSleep();
        _mouse?.StopRotation();
        Tweens.Kill(Transform);
        var from = Transform.LocalRotation;
        if (!DidRotate())
            return;
        // The shortest way: the target on the same side of the sphere as the start.
        var to = from.W < 0f ? new Quaternion(0f, 0f, 0f, -1f) : Quaternion.Identity;
        _settling = true;
        if (duration <= 0f)
        {
            Transform.LocalRotation = Quaternion.Identity;
            _settling = false;
            return;
        }
        _settleFrom = from;
        _settleTo = to;
        Tweens.To(this, static (logo, t) => logo.SetSettle(t), 0f, 1f, duration).SetEase(Ease.InOutQuad).SetTarget(Transform)
            .OnComplete(_endSettle ??= EndSettle);
    }

    private Action? _endSettle;

    private Quaternion _settleFrom;
    private Quaternion _settleTo;

    private void SetSettle(float t) => Transform.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(_settleFrom, _settleTo, t));

    private void EndSettle()
    {
        Transform.LocalRotation = Quaternion.Identity;
        _settling = false;
    }

    protected override void Update()
    {
        RefreshDragArea();
        if (_mouse is null)
            return;
        // A grab takes the logo from its way back.
        if (_mouse.IsDragging && _settling)
        {
            Tweens.Kill(Transform);
            _settling = false;
        }
        if (_mouse.IsDragging || _mouse.StartedDragging || !_rigidbody.IsSleeping || _settling || !DidRotate())
        {
            _restingTime = 0f;
            return;
        }
        _restingTime += Time.DeltaTime;
        if (_restingTime >= SETTLE_DELAY)
        {
            _restingTime = 0f;
            // With reduced motion the logo is put back at rest at once rather than turning there on its own.
            DoRotateToZero(GameData.PlayerLocalPrefs.ReduceMotion.IsOn ? 0f : SETTLE_DURATION);
        }
    }

    // The square round the logo on the screen.
    private void RefreshDragArea()
    {
        if (_mouse is null || _camera is null || !World.HasCurrent)
            return;
        // The camera slides between the panels and the window can change: measured every frame (a few products).
        var at = Transform.Position;
        var a = _camera.WorldToScreenPoint(at - new Vector3(DRAG_AREA_HALF_SIZE, DRAG_AREA_HALF_SIZE, 0f));
        var b = _camera.WorldToScreenPoint(at + new Vector3(DRAG_AREA_HALF_SIZE, DRAG_AREA_HALF_SIZE, 0f));
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        _restrictiveStartDragArea = new PixelRect(x, y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (ReferenceEquals(_mouse.ControlledTransform, Transform))
            _mouse.m_restrictiveStartDragArea = _restrictiveStartDragArea;
    }
}
