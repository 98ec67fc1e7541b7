namespace Albedo.Engine.RaylibBackend;

/// <summary>Where the shipped content lives: content/ next to the program's binaries.</summary>
public static class ContentFolder
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(string folder, string file) => Path.Combine(Root, folder, file);
}
