using System.Text;
using System.Text.Json.Serialization;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>The stored solution of a level: its moves in play order, in grid (board) coordinates.</summary>
public sealed class Solution : IEquatable<Solution>
{
    [JsonPropertyName("f")]
    public List<Move>? Moves { get; set; }

    /// <summary>Two solutions are the same when their texts hash the same (authoring tools compare that way).</summary>
    public bool Equals(Solution? other) =>
        other is not null && StringHash.Compute(ToString()) == StringHash.Compute(other.ToString());

    public override bool Equals(object? obj) => obj is Solution other && Equals(other);

    public override int GetHashCode() => StringHash.Compute(ToString());

    public override string ToString()
    {
        if (Moves is null || Moves.Count == 0)
            return string.Empty;
        var text = new StringBuilder(Moves.Count * 32);
        foreach (var move in Moves)
            move.AppendTo(text).Append('\n');
        return text.ToString();
    }

    /// <summary>One move: the unit step and the white cubes moved together, by their cells before the move.</summary>
    public record struct Move
    {
        public Move(GridPosition moveUnit, List<GridPosition> selectedCubesPositions)
        {
            MoveUnit = moveUnit;
            SelectedCubesPositions = selectedCubesPositions;
        }

        [JsonPropertyName("g")]
        public GridPosition MoveUnit { get; set; }

        [JsonPropertyName("h")]
        public List<GridPosition>? SelectedCubesPositions { get; set; }

        public override readonly string ToString() => AppendTo(new StringBuilder(32)).ToString();

        internal readonly StringBuilder AppendTo(StringBuilder text)
        {
            text.Append(MoveUnit.ToString()).Append(':');
            if (SelectedCubesPositions is not null)
            {
                foreach (var position in SelectedCubesPositions)
                    text.Append(position.ToString()).Append(';');
            }
            return text;
        }
    }
}
