using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>
/// Sets its canvas's scale factor from a reference resolution: a blend, in log space, between matching the
/// width (0) and matching the height (1), so a layout made for one shape of screen keeps its proportions.
/// </summary>
public sealed class ReferenceResolutionScaler : Component
{
    private int _screenVersion = -1;

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    protected internal override void OnEnable() => Apply();

    protected internal override void Update()
    {
        if (_screenVersion != GameObject.World.Screen.Version)
            Apply();
    }

    public void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null)
            return;
        var screen = GameObject.World.Screen;
        _screenVersion = screen.Version;
        canvas.ScaleFactor = ScaleFor(screen.Width, screen.Height, ReferenceResolution, MatchWidthOrHeight);
    }

    public static float ScaleFor(float width, float height, Vector2 reference, float match)
    {
        float lw = MathF.Log2(width / reference.X), lh = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }
}
