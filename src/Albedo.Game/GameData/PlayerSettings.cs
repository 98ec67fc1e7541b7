using Albedo.Engine.Diagnostics;

namespace GameData;

/// <summary>
/// The settings a record carries: the language the player picked over the device's, and cloud sync, which the
/// player may switch on by hand no more often than the tuning allows.
/// </summary>
internal sealed class PlayerSettings(PlayerLocalData data)
{
    public void SetLanguage(int systemLanguage)
    {
        data.m_customLanguageSet = true;
        data.m_language = systemLanguage;
        data.RequestSave();
    }

    public int GetLanguage() => data.m_customLanguageSet ? data.m_language : PlayerLocalData.Services.SystemLanguage();

    public void SetCloudSaveActive(bool state)
    {
        data.m_cloudSyncData.m_enabled = state;
        data.RequestSave();
        if (state)
            PlayerLocalData.Services.InitializeCloudFromLocalData(true);
        else
            data.RaiseDisableCloudSync();
    }

    public bool CanTrySetCloudSyncActive()
    {
        var services = PlayerLocalData.Services;
        return PackedTime.IsLaterThan(services.Time.GetUtcNow().UtcDateTime, data.m_cloudSyncData.m_lastActivationTime,
            services.GameVariables.m_S_minTimeBeforeNextManualCloudSyncActivation);
    }

    public void UpdateLastCloudSyncManualActivationTime()
    {
        if (!CanTrySetCloudSyncActive())
        {
            Log.Warning("PlayerData.UpdateLastRestoreTryTime", "CanTryRestoreSave is false");
            return;
        }

        data.m_cloudSyncData.m_lastActivationTime = PackedTime.FromUtc(PlayerLocalData.Services.Time.GetUtcNow().UtcDateTime);
        data.RequestSave();
    }
}
