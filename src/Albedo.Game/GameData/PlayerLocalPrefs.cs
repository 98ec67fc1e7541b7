using Albedo.Engine.Platform;
using GameResources;

namespace GameData;

/// <summary>
/// Device settings kept in the stored preferences, outside the save record: sound and music, analytics, the
/// first-launch marker and the save cipher's texts. Each value is read from the store once per run and then
/// answered from a cache; a setter writes to the store at once (the store goes to disk on <see cref="Save"/>).
/// </summary>
public static class PlayerLocalPrefs
{
    private static Preferences? _store;

    /// <summary>The settings the settings screen can toggle.</summary>
    public enum Type
    {
        DefaultObjective = 0,
        Analytics = 1,
        Music = 2,
        SFX = 3,
    }

    /// <summary>The stored preferences in use: the data folder's unless boot or a test gives another.</summary>
    public static Preferences Store => _store ??= new Preferences(DataFolder.Resolve());

    /// <summary>Uses <paramref name="store"/> from now on and forgets every cached value.</summary>
    public static void Initialize(Preferences store)
    {
        _store = store;
        DefaultObjective.ClearCache();
        Analytics.Cache.Clear();
        Music.Cache.Clear();
        SFX.Cache.Clear();
        FirstLaunchAfterInstall.Cache.Clear();
        ENP.Cache.Clear();
        ENS.Cache.Clear();
    }

    /// <summary>Writes the stored preferences to disk; false when the write failed (it is logged).</summary>
    public static bool Save() => Store.Save();

    public static class DefaultObjective
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.DefaultObjective";

        private static Stars? _value;

        public static Stars Value
        {
            get => _value ??= Store.HasKey(PREFS_KEY) ? (Stars)Store.GetInt(PREFS_KEY) : Stars.ThreeStars;
            set
            {
                if (value == Value)
                    return;
                _value = value;
                Store.SetInt(PREFS_KEY, (int)value);
            }
        }

        internal static void ClearCache() => _value = null;
    }

    public static class Analytics
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.Analytics";

        internal static readonly BoolSetting Cache = new(PREFS_KEY);

        public static bool Enabled
        {
            get => Cache.Get();
            set => Cache.Set(value);
        }
    }

    public static class Music
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.Music";

        internal static readonly BoolSetting Cache = new(PREFS_KEY);

        public static event Action? OnValueUpdated;

        public static bool Enabled
        {
            get => Cache.Get();
            set
            {
                if (Cache.Set(value))
                    OnValueUpdated?.Invoke();
            }
        }
    }

    public static class SFX
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.SFX";

        internal static readonly BoolSetting Cache = new(PREFS_KEY);

        public static event Action? OnValueUpdated;

        public static bool Enabled
        {
            get => Cache.Get();
            set
            {
                if (Cache.Set(value))
                    OnValueUpdated?.Invoke();
            }
        }
    }

    public static class FirstLaunchAfterInstall
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.FirstLaunchAfterInstall";

        internal static readonly BoolSetting Cache = new(PREFS_KEY);

        public static bool IsTrue
        {
            get => Cache.Get();
            set => Cache.Set(value);
        }
    }

    /// <summary>The save cipher's password text, when boot uses generated texts.</summary>
    public static class ENP
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.ENP";

        internal static readonly StringSetting Cache = new(PREFS_KEY);

        public static string Value
        {
            get => Cache.Get();
            set => Cache.Set(value);
        }

        /// <summary>Asked of the store every time: whether the key is present.</summary>
        public static bool Exists => Store.HasKey(PREFS_KEY);
    }

    /// <summary>The save cipher's salt text, when boot uses generated texts.</summary>
    public static class ENS
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.ENS";

        internal static readonly StringSetting Cache = new(PREFS_KEY);

        public static string Value
        {
            get => Cache.Get();
            set => Cache.Set(value);
        }
    }

    /// <summary>A 1/0 integer setting that is true when absent; any stored value other than 1 reads false.</summary>
    internal sealed class BoolSetting(string key)
    {
        private bool? _value;

        public bool Get() => _value ??= Store.GetInt(key, 1) == 1;

        /// <summary>Returns true when the value changed (and was stored).</summary>
        public bool Set(bool value)
        {
            if (value == Get())
                return false;
            _value = value;
            Store.SetInt(key, value ? 1 : 0);
            return true;
        }

        public void Clear() => _value = null;
    }

    internal sealed class StringSetting(string key)
    {
        private string? _value;

        public string Get() => _value ??= Store.GetString(key);

        public void Set(string value)
        {
            if (value == Get())
                return;
            _value = value;
            Store.SetString(key, value);
        }

        public void Clear() => _value = null;
    }
}
