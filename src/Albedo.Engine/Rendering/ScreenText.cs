using System.Numerics;
using System.Runtime.CompilerServices;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;

namespace Albedo.Engine.Rendering;

/// <summary>
/// A label drawn flat on the screen over the world. It sits at <see cref="Anchor"/> (a fraction of the screen
/// from the bottom-left) moved by <see cref="Offset"/> pixels, with <see cref="Pivot"/> (a fraction of the
/// label's own box) on that point. The backend lays it out with the text engine and keeps one texture per
/// distinct text and settings.
/// </summary>
public sealed class ScreenText : Component
{
    private static readonly ConditionalWeakTable<World, List<ScreenText>> ByWorld = new();
    private static readonly List<ScreenText> None = [];

    private World? _registeredIn;

    public string Text { get; set; } = string.Empty;

    public TextSettings Settings { get; set; } = TextSettings.Default;

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The enabled labels of a world, in the order they were enabled.</summary>
    public static IReadOnlyList<ScreenText> GetActive(World world) =>
        ByWorld.TryGetValue(world, out var list) ? list : None;

    /// <summary>The bottom-left corner of a box of the given size placed by anchor, offset and pivot, in screen pixels.</summary>
    public Vector2 GetBottomLeft(Screen screen, Vector2 size) =>
        new Vector2(Anchor.X * screen.Width, Anchor.Y * screen.Height) + Offset - Pivot * size;

    protected internal override void OnEnable()
    {
        _registeredIn = GameObject.World;
        ByWorld.GetOrAdd(_registeredIn, static _ => []).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_registeredIn is not null && ByWorld.TryGetValue(_registeredIn, out var list))
            list.Remove(this);
        _registeredIn = null;
    }
}
