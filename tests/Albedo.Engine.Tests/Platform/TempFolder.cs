/*
 * Gives each test its own place on disk, under a random name so that parallel tests do not
 * collide.
 */
namespace Albedo.Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, deleted (read-only parts too) on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "albedo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Builds a path and creates nothing. Because this method hides the File class, the code here
    /// spells out System.IO.File.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // Must come before the delete: on Unix, removing an entry needs write permission on
            // the folder that holds it.
            if (!OperatingSystem.IsWindows())
                MakeWritable();
            // An IOException here is swallowed, so a file still in use leaves a folder behind
            // rather than failing a test; other exceptions pass.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void MakeWritable()
    {
        const UnixFileMode all = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories))
            System.IO.File.SetUnixFileMode(dir, all);
        System.IO.File.SetUnixFileMode(Path, all);
    }
}
