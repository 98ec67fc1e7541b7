using GameMechanics.Grid.Movements;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>
/// The move dots linked to one cube, oldest first. A dot links and unlinks itself; the cube hides them, finds
/// one by its move, and runs the one-shot callbacks when its last dot is back in the pool.
/// </summary>
public sealed class CubeMovementDots
{
    public readonly List<MovementDot> Linked = new(6);

    /// <summary>Each runs once, the next time the last linked dot has gone back to its pool.</summary>
    public readonly List<Action> OnLastReturnedToPoolOnce = [];

    /// <summary>The dot for a unit move, searched from the last linked to the first.</summary>
    public bool TryGet(GridPosition unit, out MovementDot dot)
    {
        for (int i = Linked.Count - 1; i >= 0; i--)
        {
            if (Linked[i].LocalPositionToLinkedCube == unit)
            {
                dot = Linked[i];
                return true;
            }
        }
        dot = null!;
        return false;
    }

    public void Hide()
    {
        // Hiding may hand a dot back to its pool at once, which takes it out of the list.
        for (int i = Linked.Count - 1; i >= 0; i--)
        {
            if (i < Linked.Count)
                Linked[i].Hide();
        }
    }

    /// <summary>Hides every dot whose unit is not in <paramref name="unitsToKeep"/>.</summary>
    public void Hide(HashSet<GridPosition> unitsToKeep)
    {
        for (int i = Linked.Count - 1; i >= 0; i--)
        {
            if (i >= Linked.Count)
                continue;
            var dot = Linked[i];
            if (!unitsToKeep.Contains(dot.LocalPositionToLinkedCube))
                dot.Hide();
        }
    }

    /// <summary>Calls the action for each linked dot from the last to the first; <c>Return</c> stops.</summary>
    public void Browse(Func<MovementDot, Utils.ExitState> action)
    {
        for (int i = Linked.Count - 1; i >= 0; i--)
        {
            if (i < Linked.Count && action(Linked[i]) == Utils.ExitState.Return)
                return;
        }
    }

    /// <summary>Every dot goes back to its pool at once, without sinking (the cube is going back to its own).</summary>
    public void ReturnAllToPool()
    {
        for (int i = Linked.Count - 1; i >= 0; i--)
        {
            if (i < Linked.Count)
                Linked[i].ReturnToPool(i);
        }
    }

    /// <summary>Takes a dot out of the list, at <paramref name="index"/> when it is there.</summary>
    internal void Unlink(MovementDot dot, int index)
    {
        if (index >= 0 && index < Linked.Count && ReferenceEquals(Linked[index], dot))
            Linked.RemoveAt(index);
        else
            Linked.Remove(dot);
    }

    /// <summary>A dot is back in its pool; when it was the last one, the one-shot callbacks run.</summary>
    internal void OnDotReturnedToPool(int countBeforeUnlink)
    {
        if (countBeforeUnlink != 1 || Linked.Count != 0)
            return;
        for (int i = 0; i < OnLastReturnedToPoolOnce.Count; i++)
            OnLastReturnedToPoolOnce[i]();
        OnLastReturnedToPoolOnce.Clear();
    }
}
