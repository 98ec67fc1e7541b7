using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The list of the keys: playing the board, turning it, undo and redo, restart, the buttons. F1 or ? opens it
/// over any screen and closes it again; Esc and its button close it. Built by <see cref="KeysHelpPopupBuilder"/>.
/// </summary>
public sealed class KeysHelpPopup : PopupLudra
{
    public const string CONTEXT_NAME = "KeysHelpPopup";

    public static KeysHelpPopup? Instance => WorldInstance.Get<KeysHelpPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>Opens the list, over the popup open now when there is one.</summary>
    public static void RequestOpenHelp()
    {
        var popup = Instance ?? KeysHelpPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    /// <summary>F1 or ?: the list opens, or closes when it is open.</summary>
    public static void Toggle()
    {
        if (Instance is { } open && open.State is AnimationState.Opened or AnimationState.Opening)
        {
            open.OnCloseBtnClicked();
            return;
        }
        RequestOpenHelp();
    }

    private static void Open(KeysHelpPopup popup)
    {
        if (!popup.CanOpen())
            return;
        if (ActivePopup is { State: AnimationState.Opened } other && !ReferenceEquals(other, popup))
            popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else if (ActivePopup is null)
            popup.RequestOpen();
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
