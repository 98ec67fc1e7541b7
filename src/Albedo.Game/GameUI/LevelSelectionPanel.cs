using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>The level selection sub-panel of the main menu (this stand-in shows one button to level 1).</summary>
public sealed class LevelSelectionPanel : Component
{
    public RectTransform? m_firstLevelBtn;

    /// <summary>Scrolls the list so the player's current level is in view.</summary>
    public void CenterOnCurrentLevel()
    {
    }
}
