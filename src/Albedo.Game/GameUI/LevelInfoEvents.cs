namespace GameUI;

/// <summary>
/// What the sections popup and the level information popup share with the screens around them, kept on the
/// game session: the level the information popup shows, and the two requests the popups cannot carry out
/// themselves (playing a level, which may change the scene, and showing a section in the level list).
/// </summary>
public sealed class LevelInfoEvents
{
    /// <summary>Number (1-based) of the main level the information popup shows; set by whoever opens it.</summary>
    public int LevelNumberToLoad { get; set; } = 1;

    /// <summary>The player asked to play this level (its number) from the information popup.</summary>
    public event Action<int>? PlayRequested;

    /// <summary>The player picked this unlocked section (its number) in the sections popup.</summary>
    public event Action<int>? SectionSelected;

    public bool HasPlayListener => PlayRequested is not null;

    public void RequestPlay(int levelNumber) => PlayRequested?.Invoke(levelNumber);

    public void SelectSection(int sectionNumber) => SectionSelected?.Invoke(sectionNumber);
}
