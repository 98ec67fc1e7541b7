namespace GameData;

/// <summary>
/// When a record lets the game-over gift and the rating popup show: the gift from level
/// <see cref="PlayerLocalData.GAME_OVER_GIFT_MIN_LEVEL_NUMBER"/> on, after a random countdown of game overs;
/// the rating popup after good finishes, no sooner than the tuning allows, and never once the player opted out.
/// </summary>
internal sealed class PopupSchedule(PlayerLocalData data)
{
    public bool ShouldDisplayGameOverGift()
    {
        if (data.GetCurrentLevelNumber() < PlayerLocalData.GAME_OVER_GIFT_MIN_LEVEL_NUMBER)
            return false;

        bool answer;
        if (data.m_newGameoversRemainingBeforeShowGift >= 1)
        {
            data.m_newGameoversRemainingBeforeShowGift--;
            answer = false;
        }
        else
        {
            data.m_newGameoversRemainingBeforeShowGift = PlayerLocalData.Services.Random.Next(
                PlayerLocalData.GAME_OVER_GIFT_MIN_COUNTDOWN, PlayerLocalData.GAME_OVER_GIFT_MAX_COUNTDOWN + 1);
            answer = true;
        }

        data.RequestSave();
        data.RaiseNewGameOversRemainingBeforeShowGiftValueUpdated();
        return answer;
    }

    public bool ShouldDisplayRatingPopup()
    {
        if (data.m_ignoreRatingPopup)
            return false;
        var services = PlayerLocalData.Services;
        var variables = services.GameVariables;
        if (!PackedTime.IsLaterThan(services.Time.GetUtcNow().UtcDateTime, data.m_showRatingLastTime, variables.m_S_minTimeBeforeShowingRatingPopupAgain))
            return false;
        if (data.GetCurrentLevelNumber() < variables.m_minLevelNumberToDisplayRatingPopup)
            return false;
        var finished = services.FinishedLevelsStarsThisRun();
        return finished.Count >= 2 && finished[^2] >= 2 && finished[^1] >= 3;
    }

    public void UpdateLastShowRatingTime()
    {
        data.m_showRatingLastTime = PackedTime.FromUtc(PlayerLocalData.Services.Time.GetUtcNow().UtcDateTime);
        data.RequestSave();
    }

    public void SetIgnoreRatingPopup()
    {
        data.m_ignoreRatingPopup = true;
        data.RequestSave();
    }
}
