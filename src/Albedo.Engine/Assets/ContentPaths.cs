namespace Albedo.Engine.Assets;

/// <summary>Where authored content lives: content/ next to the binaries unless a host says otherwise.</summary>
public static class ContentPaths
{
    private static string _root = Path.Combine(AppContext.BaseDirectory, "content");

    public static string Root
    {
        get => _root;
        set => _root = Path.GetFullPath(value);
    }

    public static string Textures => Path.Combine(_root, "textures");

    public static string Fonts => Path.Combine(_root, "fonts");

    public static string Data => Path.Combine(_root, "data");

    public static string Levels => Path.Combine(_root, "levels");

    public static string Audio => Path.Combine(_root, "audio");

    public static string Localisation => Path.Combine(_root, "loc");

    /// <summary>
    /// A file under the content folder by a relative name; null when the name tries to leave the folder.
    /// </summary>
    public static string? Resolve(string folder, string relativeName)
    {
        if (string.IsNullOrEmpty(relativeName) || Path.IsPathRooted(relativeName))
            return null;
        var full = Path.GetFullPath(Path.Combine(folder, relativeName));
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
