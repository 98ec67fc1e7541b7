using Albedo.Engine.Rendering;
using GameResources;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>The game's particle scaler: it follows the camera the board or the menu is seen through.</summary>
public sealed class LudraAspectRatioCanvasParticlesScaler : AspectRatioCanvasParticlesScaler
{
    protected override Camera? GetCamera() => ServicesManager.GetMainCam();
}
