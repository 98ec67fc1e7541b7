using LevelSolver;

namespace Albedo.LevelTool;

/// <summary>Reads a level file given on the command line, saying on stderr why one cannot be used.</summary>
public static class LevelFile
{
    /// <summary>The level text of <paramref name="path"/>, or null after a line naming the file and the fault.</summary>
    public static LevelText? TryRead(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: cannot be read: {e.Message}");
            return null;
        }
        var level = LevelText.TryParse(text, out string error);
        if (level == null)
        {
            Console.Error.WriteLine($"{path}: {error}");
        }
        return level;
    }
}
