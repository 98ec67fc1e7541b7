/*
 * Handles the parts of the save record outside level progress: balance, skins, game-over gift,
 * rating popup, ad-free purchase, language and the cloud sync switch. Changes follow one pattern:
 * update the field, raise the matching event if there is one, and request a save. The field has to
 * change before the event, because the cloud copy listens to several of these events and reads the
 * new value back from this record. Balance changes all pass through SetCurrency, and waiting times
 * are measured with the services' clock against PackedTime stamps.
 */
using Albedo.Engine.Diagnostics;
using GameResources;

namespace GameData;

public sealed partial class PlayerLocalData
{
    public const int GAME_OVER_GIFT_MIN_LEVEL_NUMBER = 10;
    public const int GAME_OVER_GIFT_MIN_COUNTDOWN = 3;
    /// <summary>
    /// Inclusive: the draw adds 1 because the upper bound of Random.Next is exclusive.
    /// </summary>
    public const int GAME_OVER_GIFT_MAX_COUNTDOWN = 15;

    public int GetCurrency() => m_currencyAmount;

    /// <summary>
    /// An amount of 0 is always affordable; a negative one is logged and refused, which also stops
    /// SpendCurrency from raising the balance.
    /// </summary>
    public bool HasCurrency(int amount)
    {
        if (amount < 0)
        {
            Log.Error("PlayerData.HasCurrency", $"Invalid currency amount: {amount}");
            return false;
        }

        return m_currencyAmount >= amount;
    }

    /// <summary>
    /// The sum is made in long so it cannot overflow before it is capped. Once the balance is at
    /// the cap, SetCurrency sees no change, so no event is raised and no save requested.
    /// </summary>
    public void AddCurrency(int amount, bool refreshUI)
    {
        if (amount < 0)
        {
            Log.Error("PlayerData.AddCurrency", $"Can't add a negative currency amount: {amount}");
            return;
        }

        // Saturates rather than wrapping to a negative balance.
        SetCurrency((int)Math.Min(int.MaxValue, (long)m_currencyAmount + amount), refreshUI);
    }

    /// <summary>
    /// Spends the whole amount or nothing. The caller gets no result, so it has to ask HasCurrency
    /// first if it needs to know.
    /// </summary>
    public void SpendCurrency(int amount)
    {
        if (HasCurrency(amount))
            SetCurrency(m_currencyAmount - amount, true);
        else
            Log.Warning("PlayerData.SpendCurrency", $"Can't spend {amount} of lumite because player only has {m_currencyAmount}");
    }

    public void SetCurrency(int amount, bool refreshUI)
    {
        // An unchanged balance returns before the event, so it causes no UI refresh, cloud upload
        // or save.
        if (amount == m_currencyAmount)
            return;
        if (amount < 0)
        {
            Log.Error("PlayerData.SetCurrency", $"Invalid currency amount: {amount}");
            return;
        }

        m_currencyAmount = amount;
        OnCurrencyChanged?.Invoke(refreshUI);
        RequestSave();
    }

    public bool IsSkinDataUnlocked(SkinsData.Type type, int number) => m_skinsData.Contains(new SkinsData.SerializableData(type, number));

    public bool IsCurrentSkinData(SkinsData.Type type, int number) => m_currentSkinData == new SkinsData.SerializableData(type, number);

    /// <summary>
    /// Does not check that the skin is owned or shipped; GetCurrentVisualProperties handles one
    /// that is not shipped.
    /// </summary>
    public void SetCurrentSkinData(SkinsData.Type type, int number)
    {
        m_currentSkinData = new SkinsData.SerializableData(type, number);
        // Lets the new skin log its own warning if it turns out not to be shipped.
        _unknownSkinLogged = false;
        OnCurrentSkinDataChanged?.Invoke();
        RequestSave();
    }

    /// <summary>
    /// Raises no purchase event; PurchaseSkinData does that itself after calling this.
    /// </summary>
    public void AddSkinData(SkinsData.Type type, int number)
    {
        var skin = new SkinsData.SerializableData(type, number);
        if (m_skinsData.Contains(skin))
        {
            Log.Warning("GameSave.AddCurrentSkinData", "Skin data already contained in m_skinData");
            return;
        }

        m_skinsData.Add(skin);
        RequestSave();
    }

    /// <summary>Buys a premium skin: spends its price and adds it. The caller checks affordability first.</summary>
    public void PurchaseSkinData(SkinsData.Type type, int number)
    {
        if (type != SkinsData.Type.Premium)
            return;
        // Looked up before anything is spent, so an unknown number costs nothing.
        if (FindPremiumSkin(number) is not { } skin)
        {
            Log.Error("PlayerLocalData.PurchaseSkinData", $"No premium skin has the number {number}; nothing was bought.");
            return;
        }

        SpendCurrency(skin.m_scPrice);
        AddSkinData(SkinsData.Type.Premium, number);
        OnSkinDataPurchaseMade?.Invoke(SkinsData.Type.Premium, number);
        RequestSave();
    }

    /// <summary>
    /// The look of the current skin. A skin this version does not ship (a save from another version) shows
    /// as the default skin, logged once.
    /// </summary>
    public VisualProperties? GetCurrentVisualProperties()
    {
        if (m_currentSkinData.a == SkinsData.Type.Premium && FindPremiumSkin(m_currentSkinData.b) is { } skin)
            return skin.m_visualProperties;

        if (!_unknownSkinLogged)
        {
            _unknownSkinLogged = true;
            Log.Warning("PlayerLocalData.GetCurrentVisualProperties", $"The skin {m_currentSkinData} is not shipped; showing {DefaultSkin} instead.");
        }

        // Null when the default skin is missing from the premium skins too, so callers must handle
        // null.
        return FindPremiumSkin(DefaultSkin.b)?.m_visualProperties;
    }

    private static PremiumSkin? FindPremiumSkin(int number)
    {
        var skins = Services.PremiumSkins;
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i].Number == number)
                return skins[i];
        }

        return null;
    }

    /// <summary>Asked each time the game-over popup opens: from level 10 on, a gift every 3 to 15 game overs.</summary>
    public bool ShouldDisplayGameOverGift()
    {
        // Below the minimum level the countdown is left untouched. A current level that is not
        // shipped has number 0 and ends here too.
        if (GetCurrentLevelNumber() < GAME_OVER_GIFT_MIN_LEVEL_NUMBER)
            return false;

        bool answer;
        // Asking changes the state, so call this once per popup. With 3 remaining, three calls
        // answer false and count down to 0; the fourth answers true and draws a new countdown.
        if (m_newGameoversRemainingBeforeShowGift >= 1)
        {
            m_newGameoversRemainingBeforeShowGift--;
            answer = false;
        }
        else
        {
            m_newGameoversRemainingBeforeShowGift = Services.Random.Next(GAME_OVER_GIFT_MIN_COUNTDOWN, GAME_OVER_GIFT_MAX_COUNTDOWN + 1);
            answer = true;
        }

        RequestSave();
        OnNewGameOversRemainingBeforeShowGiftValueUpdated?.Invoke();
        return answer;
    }

    public int GetNewGameoversRemainingBeforeShowGift() => m_newGameoversRemainingBeforeShowGift;

    /// <summary>
    /// True when the player has not opted out, enough time has passed since it last opened, the current level
    /// is far enough, and the last two levels finished this run earned at least two and then three stars.
    /// </summary>
    public bool ShouldDisplayRatingPopup()
    {
        if (m_ignoreRatingPopup)
            return false;
        var variables = Services.GameVariables;
        // A fresh record's stamp counts as the start of the calendar, so the first popup is not
        // held back by the waiting time.
        if (!PackedTime.IsLaterThan(Services.Time.GetUtcNow().UtcDateTime, m_showRatingLastTime, variables.m_S_minTimeBeforeShowingRatingPopupAgain))
            return false;
        if (GetCurrentLevelNumber() < variables.m_minLevelNumberToDisplayRatingPopup)
            return false;
        var finished = Services.FinishedLevelsStarsThisRun();
        // The list runs oldest first, so ^1 is the latest level. Stars of 1, 2, 3 pass; 3, 2 fails
        // because the latest has fewer than 3. The count check keeps ^2 within the list.
        return finished.Count >= 2 && finished[^2] >= 2 && finished[^1] >= 3;
    }

    /// <summary>
    /// ShouldDisplayRatingPopup does not set the stamp, so this must be called when the popup opens
    /// for the waiting time to start.
    /// </summary>
    public void UpdateLastShowRatingTime()
    {
        m_showRatingLastTime = PackedTime.FromUtc(Services.Time.GetUtcNow().UtcDateTime);
        RequestSave();
    }

    public void SetIgnoreRatingPopup()
    {
        m_ignoreRatingPopup = true;
        RequestSave();
    }

    public bool AreAdsActive() => !m_hcPurchaseMade;

    public void SetPurchaseMade()
    {
        m_hcPurchaseMade = true;
        OnHCPurchaseMade?.Invoke();
        RequestSave();
    }

    public bool HCPurchaseMade() => m_hcPurchaseMade;

    /// <summary>
    /// From here on the stored language wins over the device's, even if both are the same now.
    /// </summary>
    public void SetLanguage(int systemLanguage)
    {
        m_customLanguageSet = true;
        m_language = systemLanguage;
        RequestSave();
    }

    public int GetLanguage() => m_customLanguageSet ? m_language : Services.SystemLanguage();

    public bool IsCloudSaveActive() => m_cloudSyncData.m_enabled;

    public void SetCloudSaveActive(bool state)
    {
        // Set before the cloud record is built, because uploads are allowed only while this flag
        // is on.
        m_cloudSyncData.m_enabled = state;
        RequestSave();
        if (state)
            Services.InitializeCloudFromLocalData(true);
        else
            OnDisableCloudSync?.Invoke();
    }

    public bool CanTrySetCloudSyncActive() =>
        PackedTime.IsLaterThan(Services.Time.GetUtcNow().UtcDateTime, m_cloudSyncData.m_lastActivationTime,
            Services.GameVariables.m_S_minTimeBeforeNextManualCloudSyncActivation);

    /// <summary>
    /// Repeats the waiting-time check, so a call made too early leaves the old stamp in place and
    /// does not extend the wait.
    /// </summary>
    public void UpdateLastCloudSyncManualActivationTime()
    {
        if (!CanTrySetCloudSyncActive())
        {
            Log.Warning("PlayerData.UpdateLastRestoreTryTime", "CanTryRestoreSave is false");
            return;
        }

        m_cloudSyncData.m_lastActivationTime = PackedTime.FromUtc(Services.Time.GetUtcNow().UtcDateTime);
        RequestSave();
    }

    public bool IsRestored() => m_restored;
}
