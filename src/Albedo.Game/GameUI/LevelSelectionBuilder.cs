using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>Builds the level selection sub-panel stretched inside its parent (this stand-in: one button to level 1).</summary>
public static class LevelSelectionBuilder
{
    public static LevelSelectionPanel Build(RectTransform parent)
    {
        var root = Rect("LevelSelection", parent);
        root.Stretch();
        var panel = root.GameObject.AddComponent<LevelSelectionPanel>();
        var btn = Rect("Level1Btn", root);
        CenterOn(btn, new Vector2(0f, 120f), new Vector2(320f, 110f));
        var face = Rect("Face", btn).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        face.RectTransform.Stretch();
        var label = MakeLabel("Text", face.RectTransform, "", 40, GameBarsBuilder.Ink, bold: true);
        label.RectTransform.Stretch();
        label.Text = UITexts.Get(MainMenuTexts.CURRENT_LEVEL, 1);
        var button = btn.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.LevelSelectionUnlockedLevelBackgroundBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(static () => GameScenes.MainMenuFlow.PlayLevel(1));
        panel.m_firstLevelBtn = btn;
        return panel;
    }
}
