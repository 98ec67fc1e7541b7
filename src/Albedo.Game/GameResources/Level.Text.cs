using System.Text;

namespace GameResources;

public sealed partial class Level
{
    /// <summary>Content hash of the GUID and the cubes (positions and types) for authoring tools.</summary>
    public int GetStateHashCode()
    {
        var text = new StringBuilder(Guid.Length + CubesDef.Length * 20);
        text.Append(Guid);
        foreach (var def in CubesDef)
            text.Append(def.LocalPosition.ToString()).Append(def.Type.ToString());
        return StringHash.Compute(text.ToString());
    }

    /// <summary>Same number of cubes and the same state hash.</summary>
    public static bool Compare(Level a, Level b) =>
        a.CubesDef.Length == b.CubesDef.Length && a.GetStateHashCode() == b.GetStateHashCode();

    /// <summary>A multi-line description for the log.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(64 + CubesDef.Length * 20);
        text.Append("==== Level ").Append(Guid).Append("\n== Topology ").Append(Guid);
        foreach (var def in CubesDef)
            text.Append('\n').Append(def.LocalPosition.ToString()).Append('/').Append(def.Type.ToString());
        text.Append("\n== Solution Calculated: ").Append(SolutionCalculated ? "True" : "False");
        if (SolutionCalculated)
            text.Append("\n== Solution").Append('\n').Append(Solution!.ToString());
        return text.ToString();
    }
}
