using System.Globalization;
using System.Text.Json.Serialization;

namespace GameMechanics.Grid;

/// <summary>
/// A cell of the board, a unit move or an offset: three signed 32-bit integers.
/// In level texts and other data a position is the object {"x": X, "y": Y, "z": Z}; all three are required.
/// </summary>
public readonly record struct GridPosition(
    [property: JsonPropertyName("x"), JsonRequired] int X,
    [property: JsonPropertyName("y"), JsonRequired] int Y,
    [property: JsonPropertyName("z"), JsonRequired] int Z)
{
    public static GridPosition Zero => default;
    public static GridPosition One => new(1, 1, 1);
    public static GridPosition Right => new(1, 0, 0);
    public static GridPosition Left => new(-1, 0, 0);
    public static GridPosition Up => new(0, 1, 0);
    public static GridPosition Down => new(0, -1, 0);
    public static GridPosition Forward => new(0, 0, 1);
    public static GridPosition Back => new(0, 0, -1);

    public static GridPosition operator +(GridPosition a, GridPosition b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static GridPosition operator -(GridPosition a, GridPosition b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static GridPosition operator -(GridPosition a) => new(-a.X, -a.Y, -a.Z);
    public static GridPosition operator *(GridPosition a, int k) => new(a.X * k, a.Y * k, a.Z * k);

    /// <summary>True when exactly one component is +1 or -1 and the others are 0.</summary>
    [JsonIgnore]
    public bool IsUnit => (X == 0 ? 0 : 1) + (Y == 0 ? 0 : 1) + (Z == 0 ? 0 : 1) == 1
                          && X is >= -1 and <= 1 && Y is >= -1 and <= 1 && Z is >= -1 and <= 1;

    public bool Equals(GridPosition other) => X == other.X && Y == other.Y && Z == other.Z;

    // A fixed mix rather than the generated one: cheap for the board's cell maps and the same on every run.
    public override int GetHashCode() => unchecked((X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791));

    /// <summary>"(x, y, z)" in invariant decimal. Level state hashes and move texts are built from it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Z})");
}
