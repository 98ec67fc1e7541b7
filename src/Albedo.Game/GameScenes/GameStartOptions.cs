using Albedo.Engine.Platform;

namespace GameScenes;

/// <summary>What the program tells the game when it starts it.</summary>
public sealed class GameStartOptions
{
    /// <summary>The player's data folder (save, preferences, device identity); the default folder when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>The authored content; the content folder next to the program when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The application around the game: background and quit notifications. Optional.</summary>
    public AppServices? AppServices { get; init; }

    /// <summary>The content the program began reading while its window opened, if it did.</summary>
    public GameResources.ResourcesManager.LoadAhead? ResourcesAhead { get; init; }

    /// <summary>The device identity the save cipher is keyed from; made from the data folder when null.</summary>
    public DeviceInfo? DeviceInfo { get; init; }

    /// <summary>The stored preferences, when the program opened them first (to put its window back); read from the data folder when null.</summary>
    public Preferences? Preferences { get; init; }
    /// <summary>Where the analytics events go; the event log in the data folder's analytics folder when null.</summary>
    public GameNetworking.IAnalyticsSink? AnalyticsSink { get; init; }

    /// <summary>The last lines of the log, for crash reports to quote; none when null.</summary>
    public Albedo.Engine.Diagnostics.RecentLogLines? RecentLog { get; init; }
    /// <summary>
    /// Starts as a player who has finished the lesson: a save without the lesson's flag gets it at boot, so the
    /// game opens on the main menu. For the tests and the pictures of the other screens; a player never sets it.
    /// </summary>
    public bool TutorialDone { get; init; }

    /// <summary>The language to start in (a tag such as "ar", a language name or its code number); the player's or the device's when null.</summary>
    public string? Language { get; init; }

    /// <summary>The storage account, cloud sync at start, and for tests the storage and its timings.</summary>
    public GameNetworking.CloudOptions? Cloud { get; init; }
}
