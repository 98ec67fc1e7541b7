using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>The level selection screen of the main menu: its top bar and the level list.</summary>
public sealed class LevelSelectionPanel : Component
{
    // Authored by the builder.
    public LevelSelectionScrollList? _list;
    public MainMenuTopBar? _topBar;
    public RectTransform? _rectTransform;

    public LevelSelectionScrollList List => _list ?? throw new InvalidOperationException("[LevelSelectionPanel] The list is missing.");

    public MainMenuTopBar TopBar => _topBar ?? throw new InvalidOperationException("[LevelSelectionPanel] The top bar is missing.");

    /// <summary>Brings the player's current level to the middle of the list, at once.</summary>
    public void CenterOnCurrentLevel()
    {
        if (_list is { Settings: not null } list)
            list.ScrollTo(LevelSelectionScrollList.RefreshMode.CurrentLevel, LevelSelectionScrollList.ScrollMode.Instant, 0);
        // A list that has not started yet goes to the current level when it does.
    }

    /// <summary>Scrolls smoothly to a section's header, its levels above it.</summary>
    public void ScrollToSection(int sectionNumber, bool instantly = false)
    {
        if (_list is { Settings: not null } list)
            list.ScrollTo(LevelSelectionScrollList.RefreshMode.Section,
                instantly ? LevelSelectionScrollList.ScrollMode.Instant : LevelSelectionScrollList.ScrollMode.Smooth, sectionNumber);
    }
}
