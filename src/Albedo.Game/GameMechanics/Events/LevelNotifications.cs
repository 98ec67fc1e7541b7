namespace GameMechanics.Events;

/// <summary>
/// What the level controller and the hint replay tell whoever shows them (the bars, the result popup), beside
/// the event bus: the moments that have no bus event of their own. One set per game session, so a listener can
/// subscribe before the level controller exists.
/// </summary>
public sealed class LevelNotifications
{
    /// <summary>A won board has played its end animation and left the screen.</summary>
    public event Action? GameOverAnimationEnded;

    /// <summary>
    /// The result of the won level is asked for, right after <see cref="GameOverAnimationEnded"/>. Whoever shows
    /// it records it and takes the player on; with no listener the level controller does both itself.
    /// </summary>
    public event Action<GameController>? ResultRequested;

    /// <summary>The replay of a bought solution begins; true when the whole solution is bought.</summary>
    public event Action<bool>? ReplayStarted;

    /// <summary>The replay shows its first move; the number of moves bought.</summary>
    public event Action<int>? ReplayMoveShown;

    /// <summary>A replayed move was made; the bought moves still to make.</summary>
    public event Action<int>? ReplayMovesLeftChanged;

    /// <summary>The replay's last move was made; true when it won the level.</summary>
    public event Action<bool>? ReplayEnded;

    /// <summary>A new purchase stopped the replay on show.</summary>
    public event Action? ReplayCancelled;

    internal bool HasResultListener => ResultRequested is not null;

    internal void RaiseGameOverAnimationEnded() => GameOverAnimationEnded?.Invoke();

    internal void RaiseResultRequested(GameController controller) => ResultRequested?.Invoke(controller);

    internal void RaiseReplayStarted(bool fullSolution) => ReplayStarted?.Invoke(fullSolution);

    internal void RaiseReplayMoveShown(int moves) => ReplayMoveShown?.Invoke(moves);

    internal void RaiseReplayMovesLeftChanged(int moves) => ReplayMovesLeftChanged?.Invoke(moves);

    internal void RaiseReplayEnded(bool gameOver) => ReplayEnded?.Invoke(gameOver);

    internal void RaiseReplayCancelled() => ReplayCancelled?.Invoke();
}
