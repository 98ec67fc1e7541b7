/*
 * Keeps the limits on what the player may touch and what the board refreshes in one Constraints
 * object, held in _raycastConstraint. The setters create that object when the field is null and
 * otherwise change only their own fields, so limits from separate calls add up.
 * MovementDotAllowedFor reads the dot list from it through IsListed.
 */
using System.Numerics;

namespace GameMechanics.Grid;

public partial class CubesGrid
{
    /// <summary>What the tutorial lets the player touch and what the board refreshes while it runs.</summary>
    public sealed class Constraints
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
        /// <summary>
        /// Null lets every cube have dots, while an empty array lets none, because
        /// MovementDotAllowedFor calls IsListed only when this is set.
        /// </summary>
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

    public void SetRaycastConstraint(Vector3[] array, Constraints.RaycastType type)
    {
        // Reusing an existing object keeps the flags and dot list set earlier; the array is held
        // by reference, so later changes to its elements show here too.
        _raycastConstraint ??= new Constraints();
        _raycastConstraint.m_type = type;
        _raycastConstraint.m_onlyRaycastCubesAtPosition = array;
    }

    public void OnlyRefreshMovementDotsForCubesAtPosition(Vector3[]? array)
    {
        _raycastConstraint ??= new Constraints();
        _raycastConstraint.m_onlyRefreshMovementDotsForCubesAtPosition = array;
    }

    /// <summary>
    /// Drops both disable flags and the dot list as well, not just the raycast type and positions.
    /// </summary>
    public void ResetRaycastConstraint() => _raycastConstraint = null;

    public void SetActiveDisableDeselection(bool active)
    {
        // Off is the default, so clearing the flag with no object present can leave the field
        // null.
        if (_raycastConstraint is null && !active)
            return;
        _raycastConstraint ??= new Constraints();
        _raycastConstraint.m_disableDeselection = active;
    }

    public void SetActiveDisableConnectionLinesRefresh(bool active)
    {
        if (_raycastConstraint is null && !active)
            return;
        _raycastConstraint ??= new Constraints();
        _raycastConstraint.m_disableConnectionLinesRefresh = active;
    }

    /// <summary>With a dot-position constraint, dots are linked only to cubes on listed cells.</summary>
    private bool MovementDotAllowedFor(Cube cube) =>
        _raycastConstraint?.m_onlyRefreshMovementDotsForCubesAtPosition is not { } listed || Constraints.IsListed(listed, cube.m_positionInGrid);
}
