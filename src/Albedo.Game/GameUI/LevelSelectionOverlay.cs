using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>
/// The level selection on a canvas of its own over the running scene, for looking at it and measuring it
/// before the main menu shows it (<c>--open level-selection</c>).
/// </summary>
public static class LevelSelectionOverlay
{
    public const int SORTING_ORDER = 40;
    private static readonly Color Backdrop = new(0.93f, 0.94f, 0.97f);

    /// <summary>Builds it; it then goes to the last section shown in full, or scrolls up and down at full speed.</summary>
    public static LevelSelectionPanel Open(bool lastSection = false, bool autoScroll = false)
    {
        var root = new GameObject("LevelSelectionCanvas", RectTransform.Factory);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var rootRt = (RectTransform)root.Transform;
        var back = UILayout.Rect("Backdrop", rootRt).GameObject.AddComponent<Image>();
        back.Color = Backdrop;
        back.RectTransform.Stretch();
        var panel = LevelSelectionBuilder.Build(rootRt, bottomInset: 24f);
        if (autoScroll)
            panel.List.GameObject.AddComponent<LevelSelectionAutoScroll>()._list = panel.List;
        root.SetActive(true);
        if (lastSection)
            FrameTasks.Run(ToLastSectionCo(panel), root, null);
        return panel;
    }

    private static IEnumerator<float> ToLastSectionCo(LevelSelectionPanel panel)
    {
        // The list builds its rows when it starts, on the next frame.
        while (panel.List.Settings is null)
            yield return FrameTasks.NextFrame;
        panel.ScrollToSection(panel.List.HighestFullSectionNumber, instantly: true);
    }
}
