using Albedo.Engine.UI;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// A plain popup with a title, a line of text and its buttons: the pair opened by name ("popup-demo") shows the
/// popup machinery on its own, the second one opening over the first. Built by <see cref="DemoPopupBuilder"/>.
/// </summary>
public sealed class DemoPopup : PopupLudra
{
    public const string FIRST_CONTEXT_NAME = "DemoPopup";
    public const string SECOND_CONTEXT_NAME = "DemoPopupAdditive";

    /// <summary>The popup's name in the UI context, authored by the builder.</summary>
    public string m_contextName = FIRST_CONTEXT_NAME;

    /// <summary>The popup the "open over" button opens additively; none on the second one.</summary>
    public DemoPopup? m_additivePopup;

    public RectTransform? _openOverBtnRt;
    public RectTransform _closeBtnRt = null!;

    public override string ContextName => m_contextName;

    // The desktop shows no advertising.
    public override bool DisplayAdBanner => false;

    public void OnOpenOverBtnClicked()
    {
        if (State == AnimationState.Opened && m_additivePopup is { } other)
            other.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
