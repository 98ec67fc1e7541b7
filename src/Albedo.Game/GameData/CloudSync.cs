namespace GameData;

/// <summary>Cloud-sync settings kept in the local save record.</summary>
public static class CloudSync
{
    public sealed class LocalData
    {
        /// <summary>Cloud sync is on.</summary>
        public bool m_enabled;

        /// <summary>Packed UTC time stamp of the last manual activation (see <see cref="PackedTime"/>).</summary>
        public long m_lastActivationTime = long.MinValue;

        /// <summary>Written for older readers of the file; this game never needs the realtime database.</summary>
        public bool NeedFirebaseRealtimeDBInit => false;
    }
}
