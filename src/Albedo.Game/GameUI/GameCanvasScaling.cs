using System.Numerics;
using Albedo.Engine.Scenes;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The one scaling every screen of the game uses. Layouts are made 720 units wide for a portrait screen; they
/// need at least 960 units of height (the bars and the tallest popup with room to spare). A screen narrower than
/// 3:4 follows the width (a 720x1280 phone shows the layout 1:1, a tall phone gets more height); anything wider
/// follows the height over 960 units, so a desktop window in landscape shows the bars and texts at a size that
/// reads from a chair (three quarters of the phone size at 1280x720) instead of shrinking them to fit 1280 units.
/// </summary>
public static class GameCanvasScaling
{
    public static readonly Vector2 ReferenceResolution = new(720f, 960f);

    /// <summary>Width over height of the reference: screens narrower than this follow the width.</summary>
    public const float REFERENCE_ASPECT_RATIO = 720f / 960f;

    /// <summary>Puts the game's scaler on a root canvas's object.</summary>
    public static AspectRatioCanvasScaler AddTo(GameObject canvasObject)
    {
        var scaler = canvasObject.AddComponent<AspectRatioCanvasScaler>();
        scaler.uiScaleMode = AspectRatioCanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.screenMatchMode = AspectRatioCanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 1f;
        scaler.m_aspectRatioSecondaryMode = AspectRatioCanvasScaler.AspectRatioSecondaryMode.BelowAspectRatio;
        scaler.m_aspectRatioForSecondaryMode = REFERENCE_ASPECT_RATIO;
        scaler.m_matchWidthOrHeightSecondary = 0f;
        return scaler;
    }
}
