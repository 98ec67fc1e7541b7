using Albedo.Engine.Diagnostics;

namespace TarnwickEngine.UI;

/// <summary>
/// Where the player is, as a path of names: the scene at depth 1, the screen inside it at depth 2, the open popups
/// above that (MainMenu/LevelSelection/LevelInfoPopup). Every change keeps a copy of the path before it, so a
/// step back restores exactly what was there.
/// </summary>
public class UIContextManager
{
    private const string SEPARATOR = "/";

    /// <summary>
    /// How many paths the history keeps. A step back only ever reaches the few changes made over the screen in view
    /// (popups over popups); without a bound the changes of a long session (every trip to a level and back) would
    /// pile up for the whole run. The oldest goes first.
    /// </summary>
    public const int MAX_HISTORY = 64;

    // The history, the most recent path last.
    private readonly List<List<string?>> _previousContexts = new(MAX_HISTORY + 1);

    // Paths given back by a step back, reused by the next change: a popup opened and closed again costs nothing.
    private readonly Stack<List<string?>> _freePaths = new();

    // Depth 1 from the start: a placeholder without a name that the first scene replaces.
    private List<string?> _currentContext = [null];

    /// <summary>Appends a name one level deeper.</summary>
    public void SetContext(string context) => SetContextAtDepth(context, GetCurrentDepth() + 1);

    /// <summary>
    /// Puts <paramref name="context"/> at <paramref name="depth"/> (1-based): replaces the last name at the current
    /// depth, cuts the path back above it, or appends one name when deeper (never more than one).
    /// </summary>
    public void SetContextAtDepth(string context, int depth)
    {
        int n = _currentContext.Count;
        _previousContexts.Add(CopyOfCurrent());
        if (_previousContexts.Count > MAX_HISTORY)
        {
            _freePaths.Push(_previousContexts[0]);
            _previousContexts.RemoveAt(0);
        }
        if (depth == n)
        {
            _currentContext[n - 1] = context;
            return;
        }
        if (depth < n)
        {
            _currentContext.RemoveRange(Math.Max(depth - 1, 0), n - Math.Max(depth - 1, 0));
            _currentContext.Add(context);
            return;
        }
        if (depth > n + 1)
            Log.Error("UIContextManager.SetContext", "Context depth increase is too fast, request is " + depth + " but current is " + n);
        _currentContext.Add(context);
    }

    /// <summary>Back to the path before the last change. With no history the path stays as it is.</summary>
    public void SetContextBack()
    {
        if (_previousContexts.Count == 0)
        {
            Log.Warning("UIContextManager.SetContextBack", "There is no previous context to go back to.");
            return;
        }
        _freePaths.Push(_currentContext);
        _currentContext = _previousContexts[^1];
        _previousContexts.RemoveAt(_previousContexts.Count - 1);
    }

    private List<string?> CopyOfCurrent()
    {
        var copy = _freePaths.Count > 0 ? _freePaths.Pop() : new List<string?>(_currentContext.Count + 1);
        copy.Clear();
        for (int i = 0; i < _currentContext.Count; i++)
            copy.Add(_currentContext[i]);
        return copy;
    }

    public static string GetContextAsString(IReadOnlyList<string?> context) => string.Join(SEPARATOR, context);

    public string GetCurrentContext() => TextOf(_currentContext);

    /// <summary>The path before the last change; empty text when there was none.</summary>
    public string GetPreviousContext() => _previousContexts.Count > 0 ? TextOf(_previousContexts[^1]) : string.Empty;

    // The texts of the paths met lately, so that reporting the screen at every popup's opening and closing makes
    // no new string once each path has been seen. Bounded like the history; the oldest goes first.
    private readonly List<(string?[] Names, string Text)> _texts = new(MAX_HISTORY);

    private string TextOf(List<string?> path)
    {
        for (int i = _texts.Count - 1; i >= 0; i--)
        {
            var names = _texts[i].Names;
            if (names.Length != path.Count)
                continue;
            bool same = true;
            for (int k = 0; k < names.Length && same; k++)
                same = string.Equals(names[k], path[k], StringComparison.Ordinal);
            if (same)
                return _texts[i].Text;
        }
        string text = GetContextAsString(path);
        if (_texts.Count >= MAX_HISTORY)
            _texts.RemoveAt(0);
        _texts.Add((path.ToArray(), text));
        return text;
    }

    /// <summary>How many paths the history holds now.</summary>
    public int HistoryCount => _previousContexts.Count;

    public int GetCurrentDepth() => _currentContext.Count;

    /// <summary>The name at <paramref name="depth"/> (1-based); null past the path's end or for the placeholder.</summary>
    public string? GetCurrentContextAtDepth(int depth) =>
        depth >= 1 && depth <= _currentContext.Count ? _currentContext[depth - 1] : null;
}
