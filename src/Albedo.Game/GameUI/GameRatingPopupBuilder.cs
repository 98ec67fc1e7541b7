/*
 * Builds the rating questionnaire's object tree in one pass and hands back the popup that runs it.
 * Build gets the popup, its root and its panel from PopupFrame, then fills the panel with pages
 * made by the small helpers below. Each page and the close button are stored in the popup's
 * fields, and each button gets one of the popup's methods as its click handler. The pages lie over
 * one another and none is hidden here, so choosing the visible one is left to the popup. No state
 * is kept between calls.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the questionnaire by code on a canvas of its own: the question line across the top and its four pages
/// under it (the question's two answers and "ask me later"; the store page's offer; the mail's offer; the
/// thanks), each page a column of buttons under its text, and the close button that comes in with the thanks.
/// </summary>
public static class GameRatingPopupBuilder
{
    /// <summary>
    /// Higher than the top bar's target banner at its usual 11, lower than that banner when it is
    /// lifted to 44.
    /// </summary>
    public const int SORTING_ORDER = 40;
    public const float PANEL_WIDTH = 600f;
    public const float PANEL_HEIGHT = 640f;
    /// <summary>
    /// The question takes 36 to 116 from the panel's top, so pages starting at 136 leave a gap of
    /// 20 under it.
    /// </summary>
    public const float PAGE_TOP = 136f;
    public static readonly Vector2 MainButtonSize = new(440f, 96f);
    public static readonly Vector2 SmallButtonSize = new(300f, 80f);

    /// <summary>
    /// Makes a new popup at each call without looking for an existing one, and returns it wired but
    /// with no request to open.
    /// </summary>
    public static GameRatingPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<GameRatingPopup>(GameRatingPopup.CONTEXT_NAME, SORTING_ORDER,
            new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        var question = MakeLabel("Question", panel, "", 46, GameBarsBuilder.Ink, bold: true);
        // The label is made empty; its words come from the key bound here.
        LocalizeText.On(question, RatingTexts.QUESTION);
        PopupFrame.Top(question.RectTransform, 36f, PANEL_WIDTH - 60f, 80f);
        popup._doYouLikeLudraTxt = question;

        var ask = Page("DoYouLoveLudra", panel);
        Button(ask, "LoveBtn", RatingTexts.LOVE, GameBarsBuilder.Accent, 40f, MainButtonSize, LudraUIButton.Type.RatingPopupILoveLudra, popup.OnILoveLudraClicked);
        Button(ask, "DisappointedBtn", RatingTexts.DISAPPOINTED, GameBarsBuilder.Ink, 160f, MainButtonSize, LudraUIButton.Type.RatingPopupIAmDisappointed,
            popup.OnIamDisappointedClicked);
        Button(ask, "LaterBtn", RatingTexts.LATER, GameBarsBuilder.Muted, 310f, SmallButtonSize, LudraUIButton.Type.RatingPopupAnswerLater, popup.OnAnswerLaterClicked);
        popup._doYouLoveLudraPanel = ask;

        var loved = Page("OnLudraLoved", panel);
        Text(loved, RatingTexts.LOVED_TEXT);
        // The text above ends at 130. The buttons then take 150 to 246, 262 to 358 and 380 to 460,
        // within the page's height of 484.
        Button(loved, "Give5StarsBtn", RatingTexts.GIVE_5_STARS, GameBarsBuilder.Accent, 150f, MainButtonSize, LudraUIButton.Type.RatingPopupGive5Stars,
            popup.OnGive5StarsClicked);
        Button(loved, "NoThanksBtn", RatingTexts.NO_THANKS, GameBarsBuilder.Ink, 262f, MainButtonSize, LudraUIButton.Type.RatingPopupNoThanks, popup.OnNoThanksClicked);
        Button(loved, "BackBtn", SettingsTexts.BACK, GameBarsBuilder.Muted, 380f, SmallButtonSize, LudraUIButton.Type.RatingPopupLoveLudraBackBtn, popup.OnBackBtnClicked);
        popup._onLudraLovedPanel = loved;

        var disappointed = Page("OnLudraDisappointed", panel);
        Text(disappointed, RatingTexts.DISAPPOINTED_TEXT);
        Button(disappointed, "GiveMyOpinionBtn", RatingTexts.GIVE_OPINION, GameBarsBuilder.Accent, 150f, MainButtonSize, LudraUIButton.Type.RatingPopupGiveMyOpinion,
            popup.OnGiveMyOpinionClicked);
        Button(disappointed, "NotNowBtn", RatingTexts.NOT_NOW, GameBarsBuilder.Ink, 262f, MainButtonSize, LudraUIButton.Type.RatingPopupNotNow, popup.OnNotNowClicked);
        // Both BackBtn buttons share one handler, which gets no argument; only their Type values
        // differ.
        Button(disappointed, "BackBtn", SettingsTexts.BACK, GameBarsBuilder.Muted, 380f, SmallButtonSize, LudraUIButton.Type.RatingPopupDisappointedBackBtn,
            popup.OnBackBtnClicked);
        popup._onLudraDisappointedPanel = disappointed;

        var thanks = Page("ThankYou", panel);
        var title = MakeLabel("Title", thanks, "", 50, GameBarsBuilder.Accent, bold: true);
        LocalizeText.On(title, RatingTexts.THANK_YOU);
        PopupFrame.Top(title.RectTransform, 20f, PANEL_WIDTH - 80f, 80f);
        var thanksText = WrappedLabel("Text", thanks, 32);
        LocalizeText.On(thanksText, RatingTexts.THANK_YOU_TEXT);
        PopupFrame.Top(thanksText.RectTransform, 120f, PANEL_WIDTH - 100f, 150f);
        popup._thankYouPanel = thanks;

        // The way out of the thanks: hidden (scale 0) until that page shows.
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 84f), new Vector2(260f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        // The button's parent is the panel, not the thanks page, so hiding that page would not
        // hide it.
        close.LocalScale = Vector3.Zero;
        // This field holds the close button, not either BackBtn.
        popup._backBtnRt = close;

        // Activation comes after the fields are filled, so code that runs on it finds its
        // references set.
        root.GameObject.SetActive(true);
        return popup;
    }

    // A page: the room under the question line, down to the panel's bottom.
    private static RectTransform Page(string name, RectTransform panel)
    {
        var page = Rect(name, panel);
        page.Stretch();
        // Insets of 30 at the sides, 20 below and 136 above leave 540 by 484 of the 600 by 640
        // panel.
        page.OffsetMin = new Vector2(30f, 20f);
        page.OffsetMax = new Vector2(-30f, -PAGE_TOP);
        return page;
    }

    private static void Text(RectTransform page, string key)
    {
        var text = WrappedLabel("Text", page, 32);
        LocalizeText.On(text, key);
        PopupFrame.Top(text.RectTransform, 0f, PANEL_WIDTH - 100f, 130f);
    }

    private static Label WrappedLabel(string name, RectTransform parent, float size)
    {
        var label = MakeLabel(name, parent, "", size, GameBarsBuilder.Ink, bold: false);
        label.Wrap = true;
        // The lower limit follows the requested size: 32 gives 19.2.
        label.MinSize = size * 0.6f;
        return label;
    }

    /// <summary>
    /// Takes the distance from the page's top to the button's top edge and adds half the height: 40
    /// with a height of 96 gives y = -88.
    /// </summary>
    private static void Button(RectTransform page, string name, string key, Color color, float fromTop, Vector2 size, LudraUIButton.Type type, Action onClick) =>
        PopupFrame.TextButton(name, page, key, color, new Vector2(0.5f, 1f), new Vector2(0f, -fromTop - size.Y * 0.5f), size, type, onClick);
}
