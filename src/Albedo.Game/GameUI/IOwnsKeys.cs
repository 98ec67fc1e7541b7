namespace GameUI;

/// <summary>
/// A popup that plays with the keys itself (the editor's cursor and palette): while it is the top popup the
/// arrows, Enter and Space are its own, not the focus frame's.
/// </summary>
public interface IOwnsKeys
{
    bool TakesKeys { get; }
}
