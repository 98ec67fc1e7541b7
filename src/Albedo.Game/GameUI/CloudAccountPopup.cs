using Albedo.Engine.UI;
using GameNetworking;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The storage account's form, opened from the cloud settings: the server address (or a folder), the user name
/// and the app password. Signing in stores the account (the password in its own file, readable by the user
/// only) and checks it against the server; the settings show the outcome. An address that would send the
/// password in the clear is refused here. Built by <see cref="CloudAccountPopupBuilder"/>.
/// </summary>
public sealed class CloudAccountPopup : PopupLudra
{
    public const string CONTEXT_NAME = "CloudAccountPopup";

    public UITextField _addressField = null!;
    public UITextField _userField = null!;
    public UITextField _passwordField = null!;
    public Label _problemTxt = null!;

    public static CloudAccountPopup? Instance => WorldInstance.Get<CloudAccountPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>Opens over the settings, filled with the account in use (its password left empty: kept unless typed again).</summary>
    public static void RequestOpenAccount()
    {
        var popup = Instance ?? CloudAccountPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (!popup.CanOpen())
                return;
            popup.Fill();
            if (ActivePopup is { State: AnimationState.Opened })
                popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
            else if (ActivePopup is null)
                popup.RequestOpen();
        });
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        UITextField[] order = [_addressField, _userField, _passwordField];
        for (int i = 0; i < order.Length; i++)
        {
            var next = order[(i + 1) % order.Length];
            order[i].OnFocused = Focused;
            order[i].OnTab = _ => next.Focus(true);
            order[i].OnSubmit = _ => OnSignInBtnClicked();
        }
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        // The keys go back to the screen under the form: no box keeps them.
        foreach (var box in (ReadOnlySpan<UITextField>)[_addressField, _userField, _passwordField])
            box.Focus(false);
    }

    private void Focused(UITextField field)
    {
        foreach (var other in (ReadOnlySpan<UITextField>)[_addressField, _userField, _passwordField])
        {
            if (!ReferenceEquals(other, field))
                other.Focus(false);
        }
    }

    private void Fill()
    {
        var account = AuthenticationManager.Instance?.Account;
        _addressField.Text = account?.Address ?? "";
        _userField.Text = account?.UserName ?? "";
        _passwordField.Text = "";
        _problemTxt.Text = "";
        (_addressField.Text.Length == 0 ? _addressField : _passwordField).Focus(true);
    }

    public void OnSignInBtnClicked()
    {
        if (State != AnimationState.Opened || AuthenticationManager.Instance is not { } auth)
            return;
        string password = _passwordField.Text;
        // An empty password keeps the one stored for the same server and user.
        if (password.Length == 0 && auth.Account is { } current && current.Address == _addressField.Text.Trim() && current.UserName == _userField.Text.Trim())
            password = current.Password;
        var account = new CloudAccount(_addressField.Text, _userField.Text, password);
        if (account.Problem() is not null)
        {
            _problemTxt.Text = UITexts.Get(CloudTexts.BAD_ADDRESS);
            return;
        }
        auth.SwitchAccount(account);
        _passwordField.Text = "";
        RequestClose();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
