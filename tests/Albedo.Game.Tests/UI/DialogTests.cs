/*
 * Opens the generic dialog over a running game with different types and checks its texts, buttons,
 * actions and closing. Open requests a type, steps a frame so that the static Instance can be
 * read, and waits until the dialog is open and settled; Close sends Esc and waits for the closed
 * state. The expected English texts are written out in Presets, so they must change together with
 * the game's content. The remaining tests cover the purchase with its confirm action, requests
 * that must be refused, and a change of language while the dialog is open.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Input;
using GameUI;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;
using static GameUI.GenericDialogPopup;

namespace Albedo.Game.Tests.UI;

/// <summary>The generic dialog's presets over the running game, on the real content.</summary>
public sealed class DialogTests
{
    /// <summary>
    /// options fills the placeholders in the text, and vars is passed on as the type's own
    /// arguments, such as the purchase's action and text keys.
    /// </summary>
    private static GenericDialogPopup Open(TestGame game, GenericDialogPopup.Type type, LocalizationManager.LocalizedTextGetterOptions? options = null, params object?[] vars)
    {
        GenericDialogPopup.RequestOpen(type, options, vars);
        game.Step();
        var dialog = Instance!;
        Assert.True(game.StepUntil(() => dialog.State == Popup.AnimationState.Opened, 120), type + " never opened");
        // The deny button grows in only after the popup is open, so more frames are needed before
        // sizes are compared.
        game.Step(30);
        return dialog;
    }

    /// <summary>
    /// Goes through the real key input, so it also shows whether the same Esc reaches the game
    /// behind the dialog.
    /// </summary>
    private static void Close(TestGame game, GenericDialogPopup dialog)
    {
        game.Host.Input.Key(KeyCode.Escape);
        Assert.True(game.StepUntil(() => dialog.State == Popup.AnimationState.Closed, 120), "Esc did not close " + dialog.m_type);
    }

    /// <summary>
    /// Each row holds the type, its button layout, the title and the text.
    /// </summary>
    public static TheoryData<GenericDialogPopup.Type, ButtonsState, string, string> Presets => new()
    {
        { GenericDialogPopup.Type.Exit, ButtonsState.TwoButtons, "Quit", "Do you want to quit the game?" },
        { GenericDialogPopup.Type.InfoSignInFirstParty, ButtonsState.AcceptOnly, "Information", "Sign in to your storage account first." },
        { GenericDialogPopup.Type.InfoRestoreErrorServer, ButtonsState.AcceptOnly, "Information", "The server could not be reached. Please try again later." },
        { GenericDialogPopup.Type.InfoRestoreTryTooManyTimes, ButtonsState.AcceptOnly, "Information", "Cloud copy was switched on too often. Please try again in 5 minutes." },
        { GenericDialogPopup.Type.VideoAdNotReady, ButtonsState.AcceptOnly, "Information", "The video is not ready yet. Please try again in a moment." },
    };

    /// <summary>
    /// Each preset shows its title, its text and its buttons (two: deny at the left, growing in after the popup
    /// is open; one: OK in the middle), names itself in the UI context, and Esc closes it without quitting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_shows_its_texts_and_buttons_and_Esc_closes_it(GenericDialogPopup.Type type, ButtonsState buttons, string title, string text)
    {
        using var game = TestGame.Boot();
        // The 5 becomes the number of minutes in the InfoRestoreTryTooManyTimes text; the other
        // presets show no number.
        var dialog = Open(game, type, new LocalizationManager.LocalizedTextGetterOptions(5));
        Assert.Equal(buttons, dialog.CurrentButtonsState);
        Assert.Equal(title, dialog._popupTitleTxt!.Text);
        Assert.Equal(text, dialog._subPanelSmallContextTxt.Text);
        // Only the end of the context path is checked, so whatever lies under the dialog does not
        // matter.
        Assert.EndsWith("/GenericDialogPopup_" + type, game.Session.UIContexts.GetCurrentContext());
        bool two = buttons == ButtonsState.TwoButtons;
        Assert.Equal(two, dialog._quitBtnRt.GameObject.ActiveInHierarchy);
        // The confirming button is the same in both layouts; only its picture changes, _acceptImg
        // beside a deny button and _backImg when it stands alone.
        Assert.Equal(two, dialog._acceptImg.GameObject.ActiveInHierarchy);
        Assert.Equal(!two, dialog._backImg.GameObject.ActiveInHierarchy);
        // Alone, the button sits in the middle at 0. With two, it moves to _twoButtonsX and the
        // deny button to the mirrored place, so the pair stays centred.
        Assert.Equal(two ? dialog._twoButtonsX : 0f, dialog._backBtnRt!.AnchoredPosition.X);
        if (two)
        {
            Assert.Equal(-dialog._twoButtonsX, dialog._quitBtnRt.AnchoredPosition.X);
            Assert.Equal(1f, dialog._quitBtnRt.LocalScale.X, 3);
        }
        LabelFitTests.AssertLabelsFit(game, type.ToString());
        Close(game, dialog);
        Assert.False(game.World.QuitRequested);
        // Esc can also leave the level, so the dialog must be the only one to act on this press.
        Assert.False(game.Controller.IsLoadingMainMenu, "the Esc that closed the dialog also left the level");
    }

    [Fact]
    public void The_purchase_runs_its_confirm_action_once_and_closes_and_No_only_closes()
    {
        using var game = TestGame.Boot();
        int bought = 0;
        // The arguments after the options are the confirm action, the title key and the text key,
        // in that order. The "120" is filled in as the price in the text.
        var dialog = Open(game, GenericDialogPopup.Type.PurchaseTheme, new LocalizationManager.LocalizedTextGetterOptions("120"),
            (Action)(() => bought++), "Skins/Purchase_title", "Skins/Purchase_confirmation");
        Assert.Equal("Buy this skin?", dialog._popupTitleTxt!.Text);
        Assert.Equal("Buy this skin for 120?", dialog._subPanelSmallContextTxt.Text);
        // Despite its name, _backBtnRt is the confirming button here; _quitBtnRt is the one that
        // says No.
        game.Host.Pointer.TapAt(dialog._backBtnRt!.WorldRect.Center);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => dialog.State == Popup.AnimationState.Closed, 120));
        Assert.Equal(1, bought);

        Open(game, GenericDialogPopup.Type.PurchaseTheme, null, (Action)(() => bought++), "Skins/Purchase_title", "Skins/Purchase_confirmation");
        game.Host.Pointer.TapAt(dialog._quitBtnRt.WorldRect.Center);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => dialog.State == Popup.AnimationState.Closed, 120));
        // Still 1 from the first purchase: the second dialog had a working action too, but No must
        // not run it.
        Assert.Equal(1, bought);
    }

    [Fact]
    public void A_type_without_a_preset_or_a_purchase_without_its_action_logs_and_opens_nothing()
    {
        using var game = TestGame.Boot();
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.Generic, null);
        // A string stands where the confirm action belongs, so the request must be refused with an
        // error and not open a dialog that cannot buy.
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.PurchaseTheme, null, "not an action");
        game.Step(30);
        Assert.True(game.Logs.Contains("[GenericDialogPopup.RequestOpen] Unhandled type Generic", LogLevel.Error));
        Assert.True(game.Logs.Contains("PurchaseTheme needs its confirm action", LogLevel.Error));
        // Checked after 30 frames, so a popup that opened late would be noticed too.
        Assert.Null(Popup.ActivePopup);
    }

    [Fact]
    public void An_open_dialog_follows_a_change_of_language()
    {
        using var game = TestGame.Boot();
        var dialog = Open(game, GenericDialogPopup.Type.InfoSignInFirstParty);
        var texts = LocalizationManager.Instance!;
        texts.SetLanguage((int)Albedo.Engine.Platform.SystemLanguage.German);
        // One frame is enough: the open dialog must take over the new texts without being closed
        // and opened again.
        game.Step();
        // The expected texts are asked from the manager after the switch, so the test does not
        // depend on the wording of the translation.
        Assert.Equal(texts.GetLocalizedText("Menus/Settings/Info"), dialog._popupTitleTxt!.Text);
        Assert.Contains(texts.GetLocalizedText("Networking/FirstParty/FirstParty_name_android"), dialog._subPanelSmallContextTxt.Text);
        // Needed because the checks above would also hold if the language had not changed at all.
        Assert.NotEqual("Information", dialog._popupTitleTxt.Text);
    }
}
