using Albedo.Engine.Rendering;
using Albedo.Engine.Timing;
using GameResources;
using TarnwickEngine.UI.SafeArea;

namespace GameUI;

/// <summary>
/// The game's safe-area sizer: it fits to the services' safe area, waiting frame by frame until boot has
/// made it (a bar built before boot ends would otherwise fit to nothing).
/// </summary>
public sealed class LudraSafeAreaAutoSizer : SafeAreaAutoSizer
{
    public override PixelRect GetSafeArea() => ServicesManager.SafeAreaManager?.SafeArea ?? GameObject.World.Screen.SafeArea;

    protected override void FirstFit() => FrameTasks.Run(FitWhenSafeAreaKnown(), GameObject);

    private IEnumerator<float> FitWhenSafeAreaKnown()
    {
        while (ServicesManager.SafeAreaManager is null)
            yield return FrameTasks.NextFrame;
        RefreshSafeArea(GetSafeArea());
    }
}
