using Albedo.Engine.Scenes;

namespace GameUI;

/// <summary>
/// Scrolls a level list up and down at a steady speed, turning at its ends: the list at full speed, for
/// measuring and looking at it without a hand on the mouse.
/// </summary>
public sealed class LevelSelectionAutoScroll : Component
{
    /// <summary>Canvas units per second: a fast fling crosses some twenty rows a second.</summary>
    public const float FULL_SPEED = 3000f;

    public LevelSelectionScrollList? _list;
    public float _speed = FULL_SPEED;

    private float _direction = -1f;

    protected override void Update()
    {
        if (_list is not { Settings: not null } list)
            return;
        float dt = GameObject.World.Clock.UnscaledDeltaTime;
        float max = list.MaxScrollOffset;
        float at = list.ScrolledOffset;
        if (at <= 0f)
            _direction = 1f;
        else if (at >= max)
            _direction = -1f;
        list.ScrollBy(_direction * _speed * dt);
    }
}
