using GameMechanics.Grid.Movements;
using Utilities;

namespace GameMechanics.Grid;

public partial class Cube
{
    /// <summary>Chooses what a white cube shows about moves from its sub type (run by the type setters).</summary>
    public void RefreshMovementState()
    {
        if (_currentType != Type.Base)
        {
            SetMovementState(MovementState.None);
            return;
        }
        switch (_currentSubType)
        {
            case SubType.None:
                SetMovementState(MovementState.BaseNone);
                break;
            case SubType.AccessibleNonSelected:
            case SubType.SelectedUnmovable:
                if (m_movesPossibleIfSelected)
                    SetMovementState(MovementState.MovableUnselectedWithMovePossible);
                else if (_cubesGrid is null || !_cubesGrid.m_allAccessibleCubes.IsExtrema(this))
                    SetMovementState(MovementState.Accessible);
                else
                    SetMovementState(MovementState.BaseNone);
                break;
        }
    }

    public void SetMovementState(MovementState state)
    {
        if (state == m_movementState)
            return;
        m_movementState = state;
        if (_animator is not null)
            _animator.m_movementCircleRefreshRequest = (true, false);
    }

    /// <summary>The dot of this cube for a unit move, searched from the last linked to the first.</summary>
    public bool TryGetMovementDot(GridPosition unit, out MovementDot dot)
    {
        for (int i = LinkedMovementDots.Count - 1; i >= 0; i--)
        {
            if (LinkedMovementDots[i].LocalPositionToLinkedCube == unit)
            {
                dot = LinkedMovementDots[i];
                return true;
            }
        }
        dot = null!;
        return false;
    }

    public void HideMovementDots()
    {
        // Hiding may hand a dot back to its pool at once, which takes it out of the list.
        for (int i = LinkedMovementDots.Count - 1; i >= 0; i--)
        {
            if (i < LinkedMovementDots.Count)
                LinkedMovementDots[i].Hide();
        }
    }

    /// <summary>Hides every dot whose unit is not in <paramref name="unitsToKeep"/>.</summary>
    public void HideMovementDots(HashSet<GridPosition> unitsToKeep)
    {
        for (int i = LinkedMovementDots.Count - 1; i >= 0; i--)
        {
            if (i >= LinkedMovementDots.Count)
                continue;
            var dot = LinkedMovementDots[i];
            if (!unitsToKeep.Contains(dot.LocalPositionToLinkedCube))
                dot.Hide();
        }
    }

    /// <summary>Calls the action for each linked dot from the last to the first; <c>Return</c> stops.</summary>
    public void BrowseMovementDotsWithAction(Func<MovementDot, Utils.ExitState> action)
    {
        for (int i = LinkedMovementDots.Count - 1; i >= 0; i--)
        {
            if (i < LinkedMovementDots.Count && action(LinkedMovementDots[i]) == Utils.ExitState.Return)
                return;
        }
    }
}
