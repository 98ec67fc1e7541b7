using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace TarnwickEngine.UI;

/// <summary>
/// A pressable element: it shrinks while held, springs back on release and runs its click actions. A press
/// refused at pointer down (see <see cref="InvalidateNextUpOrClick"/>) ignores its release and its click.
/// </summary>
public class UIGenericButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float PRESSED_SCALE = 0.9f;
    public const float PRESS_ANIMATION_TIME = 0.2f;

    /// <summary>The object that animates instead of the button itself (optional).</summary>
    public Transform? _overrideTransform;

    /// <summary>Further objects whose tweens are completed when the pointer goes up.</summary>
    public readonly List<Transform> _additionalComponents = [];

    /// <summary>The click actions, run in order.</summary>
    public readonly List<Action> _onClickEvents = [];

    protected Transform? _mainTransform;
    protected bool _invalidatedUpOrClick;

    public bool IsPointerDown { get; private set; }

    public Transform MainTransform => _mainTransform ??= _overrideTransform ?? Transform;

    protected override void Start() => _mainTransform = _overrideTransform ?? Transform;

    public bool IsUpOrClickValid() => !_invalidatedUpOrClick;

    public void InvalidateNextUpOrClick() => _invalidatedUpOrClick = true;

    public void OnPointerDown(PointerEventData e)
    {
        VirtualOnPointerDown(e);
        IsPointerDown = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        VirtualOnPointerUp(e);
        IsPointerDown = false;
    }

    public void OnPointerClick(PointerEventData e) => VirtualOnPointerClick(e);

    protected virtual void VirtualOnPointerDown(PointerEventData? e)
    {
        MainTransform.TweenLocalScale(new Vector3(PRESSED_SCALE), PRESS_ANIMATION_TIME);
        _invalidatedUpOrClick = false;
    }

    protected virtual void VirtualOnPointerUp(PointerEventData? e)
    {
        if (_invalidatedUpOrClick)
            return;
        for (int i = 0; i < _additionalComponents.Count; i++)
            Tweens.Complete(_additionalComponents[i]);
        var main = MainTransform;
        Tweens.Complete(main);
        main.TweenLocalScale(Vector3.One, PRESS_ANIMATION_TIME);
    }

    protected virtual void VirtualOnPointerClick(PointerEventData? e)
    {
        if (_invalidatedUpOrClick)
            return;
        for (int i = 0; i < _onClickEvents.Count; i++)
            _onClickEvents[i]();
    }
}
