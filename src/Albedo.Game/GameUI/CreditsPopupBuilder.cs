using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the credits by code: the game and its makers, then the libraries, the fonts and the sounds, each
/// under its heading with the names and licences as they are published, and a thank-you.
/// </summary>
public static class CreditsPopupBuilder
{
    public const int SORTING_ORDER = 38;
    public const float PANEL_WIDTH = 620f;
    public const float PANEL_HEIGHT = 900f;

    /// <summary>Names and licences: written as their authors publish them, in every language.</summary>
    public const string GAME_NAME = "Albedo";
    public const string LIBRARIES_RAYLIB = "Raylib-cs, raylib (zlib)";
    public const string LIBRARIES_SKIA = "SkiaSharp, HarfBuzzSharp (MIT)";
    public const string FONTS_OFL = "Noto Sans, Nanum Gothic (OFL 1.1)";
    public const string FONTS_APACHE = "Droid Sans Fallback (Apache 2.0)";

    public static CreditsPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<CreditsPopup>(CreditsPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SettingsTexts.CREDITS, PANEL_WIDTH);

        float y = 104f;
        Line(panel, ref y, GAME_NAME, "", 44, GameBarsBuilder.Accent, bold: true, 56f);
        Line(panel, ref y, "", CreditsTexts.GAME, 28, GameBarsBuilder.Ink, bold: false, 76f);
        y += 8f;
        Line(panel, ref y, "", CreditsTexts.LIBRARIES, 30, GameBarsBuilder.Muted, bold: true, 44f);
        Line(panel, ref y, LIBRARIES_RAYLIB, "", 28, GameBarsBuilder.Ink, bold: false, 40f);
        Line(panel, ref y, LIBRARIES_SKIA, "", 28, GameBarsBuilder.Ink, bold: false, 40f);
        y += 8f;
        Line(panel, ref y, "", CreditsTexts.FONTS, 30, GameBarsBuilder.Muted, bold: true, 44f);
        Line(panel, ref y, FONTS_OFL, "", 28, GameBarsBuilder.Ink, bold: false, 40f);
        Line(panel, ref y, FONTS_APACHE, "", 28, GameBarsBuilder.Ink, bold: false, 40f);
        y += 8f;
        Line(panel, ref y, "", CreditsTexts.SOUNDS, 30, GameBarsBuilder.Muted, bold: true, 44f);
        Line(panel, ref y, "", CreditsTexts.SOUNDS_MADE, 28, GameBarsBuilder.Ink, bold: false, 76f);
        y += 8f;
        Line(panel, ref y, "", CreditsTexts.THANKS, 32, GameBarsBuilder.Accent, bold: true, 48f);

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 84f), new Vector2(260f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        root.GameObject.SetActive(true);
        return popup;
    }

    // One line of the credits: a fixed name, or a key's text that wraps to the line's height.
    private static void Line(RectTransform panel, ref float y, string text, string key, float size, Color color, bool bold, float height)
    {
        var label = MakeLabel("Line", panel, text, size, color, bold);
        if (key.Length > 0)
        {
            label.Wrap = true;
            label.MinSize = size * 0.6f;
            LocalizeText.On(label, key);
        }
        PopupFrame.Top(label.RectTransform, y, PANEL_WIDTH - 80f, height);
        y += height;
    }
}
