using System.Collections.Concurrent;

namespace Albedo.Engine.Rendering;

/// <summary>Shader property names turned into small integers once, so per-frame code never hashes strings.</summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];
    private static readonly Lock Gate = new();

    /// <summary>The identifier of a property name; the same name always gives the same identifier. Never 0.</summary>
    public static int PropertyToID(string name)
    {
        if (Ids.TryGetValue(name, out int id))
            return id;
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out id))
                return id;
            Names.Add(name);
            id = Names.Count;
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate)
            return id >= 1 && id <= Names.Count ? Names[id - 1] : "";
    }
}
