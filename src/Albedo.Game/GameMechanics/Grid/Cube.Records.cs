namespace GameMechanics.Grid;

public partial class Cube
{
    /// <summary>Keys the cube material table: a type and a sub type.</summary>
    public readonly record struct TypePair(Type m_type, SubType m_subType);

    /// <summary>One captured cube of a move: where it stood and what it was before it turned white.</summary>
    public readonly record struct CaptureInfo(GridPosition m_gridPosition, Type m_typeBeforeCapture);

    /// <summary>A snapshot of a cube: its type, rounded local position and grid position.</summary>
    public readonly record struct State(Type m_type, GridPosition m_localPosition, GridPosition m_positionInGrid);
}
