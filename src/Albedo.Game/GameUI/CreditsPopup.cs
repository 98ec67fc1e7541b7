using Albedo.Engine.Timing;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// Who made the game and what it is made with: its libraries, its fonts and their licences, and its sounds.
/// Opened from the main menu's settings, over them. Built by <see cref="CreditsPopupBuilder"/>.
/// </summary>
public sealed class CreditsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "CreditsPopup";

    public static CreditsPopup? Instance => WorldInstance.Get<CreditsPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;


    /// <summary>Opens the credits, over the popup open now when there is one.</summary>
    public static void RequestOpenCredits()
    {
        var popup = Instance ?? CreditsPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    private static void Open(CreditsPopup popup)
    {
        if (!popup.CanOpen())
            return;
        if (ActivePopup is { State: AnimationState.Opened })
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
