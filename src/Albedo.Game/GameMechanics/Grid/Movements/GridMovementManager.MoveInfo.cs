/*
 * Records a move as a snapshot: its unit, the cells its cubes held when the record was made, and a
 * list for captures that starts empty. It has to be created before the cubes are moved, since the
 * constructor reads their current positions.
 */
using System.Text;

namespace GameMechanics.Grid.Movements;

public sealed partial class GridMovementManager
{
    /// <summary>One registered move: its unit, the cells of the moved cubes before it, and what it captured.</summary>
    public readonly record struct MoveInfo
    {
        public GridPosition m_moveUnit { get; init; }

        public List<GridPosition> m_selectedCubesPositions { get; init; }

        public List<Cube.CaptureInfo> m_capturedCubesList { get; init; }

        public MoveInfo(GridPosition moveUnit, List<Cube> cubes)
        {
            m_moveUnit = moveUnit;
            m_selectedCubesPositions = new List<GridPosition>(cubes.Count);
            // Copies cells, not cubes, because a cube's position changes once it moves.
            for (int i = 0; i < cubes.Count; i++)
                m_selectedCubesPositions.Add(cubes[i].m_positionInGrid);
            m_capturedCubesList = [];
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append(m_moveUnit.ToString()).Append(':');
            // A default value of the struct skips the constructor and has no list.
            if (m_selectedCubesPositions is not null)
            {
                foreach (var p in m_selectedCubesPositions)
                    sb.Append(p.ToString()).Append(';');
            }
            return sb.ToString();
        }
    }
}
