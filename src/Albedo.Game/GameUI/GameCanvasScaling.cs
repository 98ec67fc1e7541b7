using System.Numerics;
using Albedo.Engine.Scenes;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The one scaling every screen of the game uses. Layouts are made for a 720x1280 portrait screen: the scale
/// follows the height on that shape and on anything wider (landscape, ultra-wide), and the width on anything
/// narrower (tall phones), so the canvas is never smaller than 720x1280 units and no row of a layout has to
/// squeeze.
/// </summary>
public static class GameCanvasScaling
{
    public static readonly Vector2 ReferenceResolution = new(720f, 1280f);

    /// <summary>Width over height of the reference: screens narrower than this follow the width.</summary>
    public const float REFERENCE_ASPECT_RATIO = 720f / 1280f;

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
