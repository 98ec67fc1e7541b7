using Albedo.Engine.Platform;
using GameResources;
using GameScenes;

namespace GameData;

/// <summary>
/// Device settings kept in the stored preferences, outside the save record: sound and music, analytics, the
/// first-launch marker and the save cipher's texts. Each value is read from the store once per run and then
/// answered from a cache; a setter writes to the store at once (the store goes to disk on <see cref="Save"/>).
/// The store and the cache belong to the running game session.
/// </summary>
public static class PlayerLocalPrefs
{

    /// <summary>The settings the settings screen can toggle.</summary>
    public enum Type
    {
        DefaultObjective = 0,
        Analytics = 1,
        Music = 2,
        SFX = 3,
        // The desktop's own settings.
        Fullscreen = 4,
        ReduceMotion = 5,
    }

    /// <summary>The stored preferences of the running session.</summary>
    public static Preferences Store => Settings.Store;

    private static Cache Settings => GameSession.Require("PlayerLocalPrefs").Prefs;

    /// <summary>How the preferences file was found, for the log: "prefs.json is missing", "... was damaged", ...</summary>
    public static string DescribeStore()
    {
        var store = Store;
        return store.FileState switch
        {
            PreferencesFileState.Missing => $"The preferences file {store.FilePath} is missing",
            PreferencesFileState.Damaged => $"The preferences file {store.FilePath} was damaged",
            PreferencesFileState.Unreadable => $"The preferences file {store.FilePath} could not be read",
            _ => $"The preferences file {store.FilePath} has no first-launch marker",
        };
    }

    /// <summary>Writes the stored preferences to disk; false when the write failed (it is logged).</summary>
    public static bool Save() => Store.Save();

    /// <summary>One session's store and the values read from it so far.</summary>
    public sealed class Cache(Preferences store)
    {
        public Preferences Store { get; } = store;

        internal Stars? DefaultObjective;
        internal readonly BoolSetting Analytics = new(store, PlayerLocalPrefs.Analytics.PREFS_KEY);
        internal readonly BoolSetting Music = new(store, PlayerLocalPrefs.Music.PREFS_KEY);
        internal readonly BoolSetting SFX = new(store, PlayerLocalPrefs.SFX.PREFS_KEY);
        internal readonly BoolSetting FirstLaunchAfterInstall = new(store, PlayerLocalPrefs.FirstLaunchAfterInstall.PREFS_KEY);
        internal readonly StringSetting ENP = new(store, PlayerLocalPrefs.ENP.PREFS_KEY);
        internal readonly StringSetting ENS = new(store, PlayerLocalPrefs.ENS.PREFS_KEY);
        internal readonly PercentSetting MusicVolume = new(store, PlayerLocalPrefs.MusicVolume.PREFS_KEY);
        internal readonly PercentSetting SFXVolume = new(store, PlayerLocalPrefs.SFXVolume.PREFS_KEY);
        internal readonly BoolSetting Fullscreen = new(store, PlayerLocalPrefs.Fullscreen.PREFS_KEY, defaultValue: false);
        internal readonly BoolSetting ReduceMotion = new(store, PlayerLocalPrefs.ReduceMotion.PREFS_KEY, defaultValue: false);
        internal readonly StringSetting AnalyticsId = new(store, PlayerLocalPrefs.AnalyticsId.PREFS_KEY);
        internal Action? OnMusicUpdated;
        internal Action? OnSFXUpdated;
        internal Action? OnVolumeUpdated;
        internal Action? OnFullscreenUpdated;
        internal Action? OnReduceMotionUpdated;
    }

    public static class DefaultObjective
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.DefaultObjective";

        public static Stars Value
        {
            get
            {
                var cache = Settings;
                return cache.DefaultObjective ??= cache.Store.HasKey(PREFS_KEY) ? (Stars)cache.Store.GetInt(PREFS_KEY) : Stars.ThreeStars;
            }
            set
            {
                if (value == Value)
                    return;
                var cache = Settings;
                cache.DefaultObjective = value;
                cache.Store.SetInt(PREFS_KEY, (int)value);
            }
        }
    }

    public static class Analytics
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.Analytics";

        public static bool Enabled
        {
            get => Settings.Analytics.Get();
            set => Settings.Analytics.Set(value);
        }
    }

    /// <summary>
    /// The analytics user id: random, made the first time analytics needs it while switched on, and kept. It is
    /// never the device identifier, which keys the save's cipher.
    /// </summary>
    public static class AnalyticsId
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.AnalyticsId";

        /// <summary>The stored id; empty when none was made yet.</summary>
        public static string Value => Settings.AnalyticsId.Get();

        /// <summary>The stored id, made (32 random hexadecimal digits) and stored when there is none yet.</summary>
        public static string GetOrCreate()
        {
            var setting = Settings.AnalyticsId;
            string id = setting.Get();
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                setting.Set(id);
            }
            return id;
        }
    }

    public static class Music
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.Music";

        public static event Action? OnValueUpdated
        {
            add => Settings.OnMusicUpdated += value;
            remove => Settings.OnMusicUpdated -= value;
        }

        public static bool Enabled
        {
            get => Settings.Music.Get();
            set
            {
                var cache = Settings;
                if (cache.Music.Set(value))
                    cache.OnMusicUpdated?.Invoke();
            }
        }
    }

    public static class SFX
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.SFX";

        public static event Action? OnValueUpdated
        {
            add => Settings.OnSFXUpdated += value;
            remove => Settings.OnSFXUpdated -= value;
        }

        public static bool Enabled
        {
            get => Settings.SFX.Get();
            set
            {
                var cache = Settings;
                if (cache.SFX.Set(value))
                    cache.OnSFXUpdated?.Invoke();
            }
        }
    }

    /// <summary>The music's loudness, 0 to 100 % (100 when never set); the music switch still silences it.</summary>
    public static class MusicVolume
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.MusicVolume";

        public static int Percent
        {
            get => Settings.MusicVolume.Get();
            set
            {
                var cache = Settings;
                if (cache.MusicVolume.Set(value))
                    cache.OnVolumeUpdated?.Invoke();
            }
        }
    }

    /// <summary>The sound effects' loudness, 0 to 100 % (100 when never set); the sound switch still silences them.</summary>
    public static class SFXVolume
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.SFXVolume";

        public static int Percent
        {
            get => Settings.SFXVolume.Get();
            set
            {
                var cache = Settings;
                if (cache.SFXVolume.Set(value))
                    cache.OnVolumeUpdated?.Invoke();
            }
        }
    }

    /// <summary>Raised when either volume changes.</summary>
    public static event Action? OnVolumeUpdated
    {
        add => Settings.OnVolumeUpdated += value;
        remove => Settings.OnVolumeUpdated -= value;
    }

    /// <summary>The window fills the screen (off when never set); the desktop program follows it.</summary>
    public static class Fullscreen
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.Fullscreen";

        public static event Action? OnValueUpdated
        {
            add => Settings.OnFullscreenUpdated += value;
            remove => Settings.OnFullscreenUpdated -= value;
        }

        public static bool Enabled
        {
            get => Settings.Fullscreen.Get();
            set
            {
                var cache = Settings;
                if (cache.Fullscreen.Set(value))
                    cache.OnFullscreenUpdated?.Invoke();
            }
        }
    }

    /// <summary>
    /// Less movement on screen (off when never set): boards come and go without their spin, the camera moves at
    /// once instead of easing, and the background's motes stop.
    /// </summary>
    public static class ReduceMotion
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.ReduceMotion";

        public static event Action? OnValueUpdated
        {
            add => Settings.OnReduceMotionUpdated += value;
            remove => Settings.OnReduceMotionUpdated -= value;
        }

        public static bool Enabled
        {
            get => Settings.ReduceMotion.Get();
            set
            {
                var cache = Settings;
                if (cache.ReduceMotion.Set(value))
                    cache.OnReduceMotionUpdated?.Invoke();
            }
        }

        /// <summary>The setting of the running game; off where no game runs (a piece tested alone).</summary>
        public static bool IsOn => GameSession.Current is { } session && session.Prefs.ReduceMotion.Get();
    }

    public static class FirstLaunchAfterInstall
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.FirstLaunchAfterInstall";

        public static bool IsTrue
        {
            get => Settings.FirstLaunchAfterInstall.Get();
            set => Settings.FirstLaunchAfterInstall.Set(value);
        }
    }

    /// <summary>The save cipher's password text, when boot uses generated texts.</summary>
    public static class ENP
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.ENP";

        public static string Value
        {
            get => Settings.ENP.Get();
            set => Settings.ENP.Set(value);
        }

        /// <summary>Asked of the store every time: whether a usable password text is stored (a non-empty text entry).</summary>
        public static bool Exists => IsUsableText(PREFS_KEY);
    }

    /// <summary>The save cipher's salt text, when boot uses generated texts.</summary>
    public static class ENS
    {
        public const string PREFS_KEY = "PlayerLocalPrefs.ENS";

        public static string Value
        {
            get => Settings.ENS.Get();
            set => Settings.ENS.Set(value);
        }

        /// <summary>Asked of the store every time: whether a salt text long enough for the cipher is stored.</summary>
        public static bool Exists => IsUsableText(PREFS_KEY) && SaveCipherSalt.IsUsable(Store.GetString(PREFS_KEY));
    }

    private static bool IsUsableText(string key) => Store.TypeOf(key) == "string" && Store.GetString(key).Length > 0;

    /// <summary>
    /// Why a stored cipher text cannot be used ("is missing", "is stored as int, not as text", "is empty"), or null
    /// when it can.
    /// </summary>
    public static string? CipherEntryProblem(string key)
    {
        string? type = Store.TypeOf(key);
        if (type is null)
            return "is missing";
        if (type != "string")
            return $"is stored as {type}, not as text";
        string text = Store.GetString(key);
        if (text.Length == 0)
            return "is empty";
        if (key == ENS.PREFS_KEY && !SaveCipherSalt.IsUsable(text))
            return "is too short";
        return null;
    }

    /// <summary>Stores a new cipher text, replacing whatever entry was there (of any type), and drops the cached value.</summary>
    internal static void ReplaceCipherText(string key, string value)
    {
        var cache = Settings;
        cache.Store.DeleteKey(key);
        (key == ENP.PREFS_KEY ? cache.ENP : cache.ENS).Set(value, force: true);
    }

    /// <summary>
    /// A 1/0 integer setting, true when absent unless <paramref name="defaultValue"/> says otherwise; any stored
    /// value other than 1 reads false.
    /// </summary>
    internal sealed class BoolSetting(Preferences store, string key, bool defaultValue = true)
    {
        private bool? _value;

        public bool Get() => _value ??= store.GetInt(key, defaultValue ? 1 : 0) == 1;

        /// <summary>Returns true when the value changed (and was stored).</summary>
        public bool Set(bool value)
        {
            if (value == Get())
                return false;
            _value = value;
            store.SetInt(key, value ? 1 : 0);
            return true;
        }
    }

    /// <summary>
    /// A whole percentage, 100 when absent. A stored value of another type or outside 0 to 100 reads as 100, with
    /// a warning naming the file and the key; a value set is clamped to 0 to 100.
    /// </summary>
    internal sealed class PercentSetting(Preferences store, string key)
    {
        public const int Default = 100;

        private int? _value;

        public int Get() => _value ??= Read();

        private int Read()
        {
            string? type = store.TypeOf(key);
            if (type is null)
                return Default;
            int value = type == "int" ? store.GetInt(key) : -1;
            if (value is >= 0 and <= 100)
                return value;
            Albedo.Engine.Diagnostics.Log.Warning("PlayerLocalPrefs", type == "int"
                ? $"{store.FilePath}: {key} is {value}, outside 0 to 100; {Default} is used."
                : $"{store.FilePath}: {key} is stored as {type}, not as a whole number; {Default} is used.");
            return Default;
        }

        /// <summary>Returns true when the value changed (and was stored).</summary>
        public bool Set(int value)
        {
            value = Math.Clamp(value, 0, 100);
            if (value == Get())
                return false;
            _value = value;
            store.SetInt(key, value);
            return true;
        }
    }

    internal sealed class StringSetting(Preferences store, string key)
    {
        private string? _value;

        public string Get() => _value ??= store.GetString(key);

        public void Set(string value, bool force = false)
        {
            if (!force && value == Get())
                return;
            _value = value;
            store.SetString(key, value);
        }
    }
}
