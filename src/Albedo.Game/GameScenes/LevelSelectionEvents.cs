namespace GameScenes;

/// <summary>
/// What the level list tells the rest of the game, per session: the player chose an unlocked level to play, or
/// pressed one that is still locked. The scene flow listens to <see cref="PlayRequested"/>.
/// </summary>
public sealed class LevelSelectionEvents
{
    /// <summary>The player asked to play this level (1-based), from an unlocked row of the list.</summary>
    public event Action<int>? PlayRequested;

    /// <summary>The player pressed a locked level (1-based); nothing opens.</summary>
    public event Action<int>? LockedLevelPressed;

    internal void RaisePlayRequested(int levelNumber) => PlayRequested?.Invoke(levelNumber);

    internal void RaiseLockedLevelPressed(int levelNumber) => LockedLevelPressed?.Invoke(levelNumber);
}
