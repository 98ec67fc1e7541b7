using Albedo.Engine.Core;

namespace GameResources;

/// <summary>Timings and thresholds of the rating popup and cloud sync, and the disabled-button colour.</summary>
public sealed class GameVariables
{
    public static readonly Color DefaultPopupBtnDisabledColor = new(0.6f, 0.6f, 0.6f, 1f);

    public int m_S_minTimeBeforeNextManualCloudSyncActivation;
    public int m_S_minTimeBeforeShowingRatingPopupAgain;
    public int m_minLevelNumberToDisplayRatingPopup;
    public Color m_popupBtnDisabledColor = DefaultPopupBtnDisabledColor;
}
