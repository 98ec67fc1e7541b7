namespace Albedo.Engine.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>What happens to text that does not fit the box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is laid out; lines may run past the box.</summary>
    Overflow,

    /// <summary>Lines below the box are dropped; an unwrapped line is cut at the box edge.</summary>
    Truncate,

    /// <summary>Like <see cref="Truncate"/>, and the last line shown ends with "…".</summary>
    Ellipsis,
}
