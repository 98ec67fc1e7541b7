using Albedo.Engine.Diagnostics;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// Textures by name (a PNG under content/textures, without extension), loaded on first use and kept. A
/// missing or unreadable file is logged once with its path; that name then draws as plain colour.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    /// <summary>True with the texture when the name has one.</summary>
    public bool TryGet(string? name, out Texture2D texture)
    {
        texture = default;
        if (string.IsNullOrEmpty(name))
            return false;
        if (!_textures.TryGetValue(name, out texture))
        {
            texture = Load(name);
            _textures[name] = texture;
        }
        return texture.Id != 0;
    }

    private static Texture2D Load(string name)
    {
        string path = ContentFolder.PathOf("textures", name + ".png");
        if (!File.Exists(path))
        {
            Log.Warning("TextureCache.Load", $"Texture '{name}' not found at {path}; drawing plain colour.");
            return default;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Error("TextureCache.Load", $"Texture '{name}' at {path} could not be read; drawing plain colour.");
            return default;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Id != 0)
                Raylib.UnloadTexture(t);
        }
        _textures.Clear();
    }
}
