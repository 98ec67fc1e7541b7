namespace GameMechanics.Grid;

public partial class Cube
{
    /// <summary>What a cube is. Level texts store the integer value.</summary>
    public enum Type
    {
        Base = 0,
        Color1 = 1,
        Color2 = 2,
        Color3 = 3,
        Locked = 4,
    }

    /// <summary>Selection state of a white cube; anything but None implies Base.</summary>
    public enum SubType
    {
        None = 0,
        AccessibleNonSelected = 1,
        SelectedUnmovable = 2,
        SelectedMovable = 3,
    }

    /// <summary>What a cube shows about the moves around it.</summary>
    public enum MovementState
    {
        None = 0,
        BaseNone = 1,
        MovableSelectedWithMovePossibleOrigin = 2,
        MovableUnselectedWithMovePossible = 3,
        MovableBetweenCubesWithNoMovePossible = 4,
        MovableSelectedWithMovePossibleNonOrigin = 5,
        Accessible = 6,
    }
}
