using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The menu's settings and the storage account's form worked from the keyboard, and pasting into a text box.</summary>
public sealed class SettingsKeysTests
{
    private static void Keys(TestGame game, params KeyCode[] keys)
    {
        foreach (var key in keys)
            game.Host.Input.Key(key);
        game.Host.StepInput();
        game.Step(2);
    }

    private static bool Under(Component c, Transform root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
                return true;
        }
        return false;
    }

    private static MainMenuSettingsPopup OpenSettings(TestGame game)
    {
        MainMenuSettingsPopup.RequestOpenSettings();
        Assert.True(game.StepUntil(() => MainMenuSettingsPopup.Instance is { State: Popup.AnimationState.Opened }, 180));
        game.Step(10);
        return MainMenuSettingsPopup.Instance!;
    }

    private static CloudAccountPopup OpenForm(TestGame game, MainMenuSettingsPopup settings)
    {
        settings._cloudSettings!.OnAccountRowClicked();
        Assert.True(game.StepUntil(() => CloudAccountPopup.Instance is { State: Popup.AnimationState.Opened }, 180));
        game.Step(4);
        return CloudAccountPopup.Instance!;
    }

    /// <summary>
    /// Tab walks every control of the settings once, in reading order, and comes round again; the cloud copy's row
    /// is one stop (its switch) while it has nothing to explain. Right to left, a row is read from its right end:
    /// the mirrored rows keep their order, and the language arrows (which do not change sides) swap theirs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_walks_the_settings_controls_in_reading_order(bool arabic)
    {
        using var game = TestGame.Boot();
        if (arabic)
        {
            global::TarnwickEngine.Localization.LocalizationManager.Instance!.SetLanguage((int)Albedo.Engine.Platform.SystemLanguage.Arabic);
            game.Step(2);
        }
        var settings = OpenSettings(game);
        var cloud = settings._cloudSettings!;
        (Transform, string) previous = (settings._previousLanguageBtnRt, "previous language");
        (Transform, string) next = (settings._nextLanguageBtnRt, "next language");
        var expected = new (Transform Target, string Name)[]
        {
            arabic ? next : previous, arabic ? previous : next,
            (settings._musicSetting._toggleBtn.Transform, "music"), (settings._soundSetting._toggleBtn.Transform, "sound"),
            (settings._analyticsSetting._toggleBtn.Transform, "usage statistics"),
            (settings._statisticsBtnRt, "statistics"), (settings._displaySettingsBtnRt, "display and sound"),
            (cloud._accountRowBtn.Transform, "account row"), (cloud._firstPartyBtn.Transform, "account switch"),
            (cloud._cloudSyncBtn.Transform, "cloud copy switch"),
            (settings._backBtnRt!, "close"), (settings._creditsBtnRt, "credits"), (settings._supportBtnRt, "support"),
        };
        var navigator = KeyboardFocusNavigator.Instance!;
        Assert.Equal(expected.Length, navigator.CollectReachable().Count);
        for (int round = 0; round < 2; round++)
        {
            foreach (var (target, name) in expected)
            {
                Keys(game, KeyCode.Tab);
                Assert.True(navigator.Focused is { } f && (ReferenceEquals(f.Transform, target) || Under(f, target)),
                    $"Tab came to {navigator.Focused?.GameObject.Name ?? "nothing"}, not the {name}");
            }
        }
        // The arrows: down from the music switch is the sound switch, and Enter on it switches the sound.
        Keys(game, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab);
        Assert.True(Under(navigator.Focused!, settings._musicSetting._toggleBtn.Transform));
        Keys(game, KeyCode.Down);
        Assert.True(Under(navigator.Focused!, settings._soundSetting._toggleBtn.Transform));
        bool? before = settings._soundSetting._toggleBtn.State;
        Keys(game, KeyCode.Enter);
        game.Step(10);
        Assert.NotEqual(before, settings._soundSetting._toggleBtn.State);
    }

    /// <summary>
    /// In the account form Tab goes from box to box (the focus frame does not take it), the letters land in the box,
    /// Enter signs in from any box, and Esc closes the form back to the settings.
    /// </summary>
    [Fact]
    public void The_account_form_takes_tab_and_enter_and_closes_with_escape()
    {
        using var game = TestGame.Boot();
        var settings = OpenSettings(game);
        var form = OpenForm(game, settings);
        var navigator = KeyboardFocusNavigator.Instance!;
        UITextField[] boxes = [form._addressField, form._userField, form._passwordField];
        int first = Array.FindIndex(boxes, b => b.Focused);
        Assert.True(first >= 0, "no box has the keyboard when the form opens");
        for (int i = 1; i <= 3; i++)
        {
            Keys(game, KeyCode.Tab);
            var expected = boxes[(first + i) % 3];
            Assert.True(expected.Focused, $"Tab {i} did not bring the keyboard to {expected.GameObject.Name}");
            Assert.Single(boxes, b => b.Focused);
            Assert.Null(navigator.Focused);
        }

        // A bad address typed and Enter: the form itself answers (it stays, with its message).
        form._addressField.Focus(true);
        game.Step();
        game.Host.Input.Type("ftp://nowhere");
        game.Host.StepInput();
        game.Step(2);
        Assert.Equal("ftp://nowhere", form._addressField.Text);
        Keys(game, KeyCode.Enter);
        game.Step(4);
        Assert.Equal(UITexts.Get(CloudTexts.BAD_ADDRESS), form._problemTxt.Text);
        Assert.Equal(form, Popup.ActivePopup);

        Keys(game, KeyCode.Escape);
        Assert.True(game.StepUntil(() => form.State == Popup.AnimationState.Closed && Popup.ActivePopup == settings, 180), "Esc did not close the form back to the settings");
        Assert.False(game.Session.TextEntryActive);
        Assert.DoesNotContain(boxes, b => b.Focused);
        game.Step(30);
        Keys(game, KeyCode.Tab);
        Assert.True(navigator.Focused is not null && Under(navigator.Focused, settings.Transform), "the settings' keys did not come back after the form");
    }

    /// <summary>
    /// Ctrl+V pastes the clipboard into the box with the keyboard: its first line only, without control characters,
    /// within the box's room; the password stays dots and never reaches the log; V alone types nothing by itself.
    /// </summary>
    [Fact]
    public void Ctrl_v_pastes_into_the_box_with_the_keyboard()
    {
        var app = new Albedo.Engine.Platform.AppServices();
        using var game = TestGame.Boot(app: app);
        var settings = OpenSettings(game);
        var form = OpenForm(game, settings);
        var clipboard = app.Clipboard;
        const string secret = "s3cr\u00e9t-\U0001F511-pass";

        void Paste()
        {
            game.Host.Input.KeyDown(KeyCode.LeftControl).Key(KeyCode.V).KeyUp(KeyCode.LeftControl);
            for (int i = 0; i < 4; i++)
            {
                game.Host.StepInput();
                game.Step();
            }
        }

        form._passwordField.Focus(true);
        game.Step();
        clipboard.SetText(secret + "\r\n");
        Paste();
        Assert.Equal(secret, form._passwordField.Text);
        Assert.Equal(new string('•', secret.Length) + "|", form._passwordField._label.Text);
        Assert.Equal("", form._addressField.Text);

        // A plain V with nothing typed adds nothing; a second paste adds on.
        game.Host.Input.Key(KeyCode.V);
        game.Host.StepInput();
        game.Step(2);
        Assert.Equal(secret, form._passwordField.Text);

        form._userField.Focus(true);
        game.Step();
        form._userField.Text = "";
        clipboard.SetText("me\tmyself\nsecond line");
        Paste();
        Assert.Equal("memyself", form._userField.Text);

        // The room of a box: what does not fit is left, and a character outside the basic plane is not split.
        var box = form._addressField;
        box.Text = new string('a', UITextField.MAX_LENGTH - 1);
        Assert.False(box.Paste("\U0001F511"));
        Assert.True(box.Paste("bc"));
        Assert.Equal(new string('a', UITextField.MAX_LENGTH - 1) + "b", box.Text);
        Assert.False(box.Paste("\r\nhidden"));

        Assert.DoesNotContain(game.Logs.Lines, l => l.Line.Contains("s3cr"));

        // A long address pasted stays inside its box: the end by the caret while typing, the start once left.
        string address = "https://cloud.example.org/remote.php/dav/files/" + new string('x', 120) + "/albedo";
        box.Text = "";
        box.Focus(true);
        game.Step();
        clipboard.SetText(address);
        Paste();
        Assert.Equal(address, box.Text);
        Assert.EndsWith("/albedo|", box._label.Text);
        game.Step(2);
        Assert.True(box._label.PreferredSize.X <= box._label.RectTransform.Rect.Width + 1f,
            $"the address runs out of its box: {box._label.PreferredSize.X} > {box._label.RectTransform.Rect.Width}");
        box.Focus(false);
        game.Step(2);
        Assert.StartsWith("https://cloud.example.org/", box._label.Text);
        Assert.True(box._label.PreferredSize.X <= box._label.RectTransform.Rect.Width + 1f);
        // The widest letters too, after a few frames.
        box.Text = new string('W', 200);
        game.Step(12);
        Assert.True(box._label.PreferredSize.X <= box._label.RectTransform.Rect.Width + 1f,
            $"wide letters run out of the box: {box._label.PreferredSize.X} > {box._label.RectTransform.Rect.Width}");
        Assert.Equal(200, box.Text.Length);
    }
}
