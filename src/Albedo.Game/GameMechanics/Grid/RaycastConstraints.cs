using System.Numerics;

namespace GameMechanics.Grid;

/// <summary>What the tutorial lets the player touch and what the board refreshes while it runs.</summary>
public sealed class RaycastConstraints
{
    public enum RaycastType
    {
        Cubes = 0,
        CubesMouseDown = 1,
        MovementDots = 2,
    }

    public RaycastType m_type;
    public bool m_disableDeselection;
    public bool m_disableConnectionLinesRefresh;
    public Vector3[] m_onlyRaycastCubesAtPosition = [];
    public Vector3[]? m_onlyRefreshMovementDotsForCubesAtPosition;

    /// <summary>Whether a grid position, as floats, equals an entry of the array.</summary>
    public static bool IsListed(Vector3[]? positions, GridPosition position)
    {
        if (positions is null)
            return false;
        var p = new Vector3(position.X, position.Y, position.Z);
        for (int i = 0; i < positions.Length; i++)
        {
            if (Albedo.Engine.Core.Approx.Equal(positions[i], p))
                return true;
        }
        return false;
    }
}
