namespace GameData;

/// <summary>
/// When a record's changes reach the save file and the cloud. Changes only ask for a save; the save tick,
/// run once per frame, writes at most once per <see cref="PlayerLocalData.SAVE_TICK_TIME_SECONDS"/> and hands
/// the cloud copy over when an upload was asked for. A write that fails stays asked for and is tried again; an
/// upload asked for while the cloud cannot take one stays asked for too.
/// </summary>
internal static class SaveSchedule
{
    public static void Tick(PlayerLocalData data, float engineTimeSeconds)
    {
        if (!(engineTimeSeconds > data.m_lastSaveTickInSeconds + PlayerLocalData.SAVE_TICK_TIME_SECONDS))
            return;
        data.m_lastSaveTickInSeconds = engineTimeSeconds;

        if (data.m_localSaveRequested)
            WriteNow(data);

        if (data.m_cloudSaveDispatchRequested)
        {
            // A request made while the cloud cannot take it waits until it can: the last change is never lost.
            // Once handed over, the uploader keeps it until the storage has taken it.
            var services = PlayerLocalData.Services;
            if (services.CloudReadyToDispatch() && services.DispatchCloudSave())
                data.m_cloudSaveDispatchRequested = false;
        }
    }

    /// <summary>Makes the next tick run whatever the time, as a record just loaded wants.</summary>
    public static void RunAtNextTick(PlayerLocalData data) => data.m_lastSaveTickInSeconds = float.MinValue;

    /// <summary>Writes at once when a save is asked for. False only when a write was tried and failed.</summary>
    public static bool WriteIfRequested(PlayerLocalData data) => !data.m_localSaveRequested || WriteNow(data);

    private static bool WriteNow(PlayerLocalData data)
    {
        // A failed write has been logged by the file, at most once a minute while the failure lasts.
        if (!SaveFile.Current.Write(data))
            return false;

        data.m_localSaveRequested = false;
        return true;
    }
}
