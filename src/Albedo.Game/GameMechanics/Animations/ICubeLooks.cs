using GameMechanics.Grid;
using GameResources;

namespace GameMechanics.Animations;

/// <summary>Where the cube animator reads the look of a cube and of a movement state.</summary>
public interface ICubeLooks
{
    /// <summary>The material record of the cube's type and sub type under the current skin.</summary>
    LudraMaterials.GameCubeProperties GetCubeMatProps(Cube cube);

    /// <summary>The inside-mark content of a movement state; all zero for a state without an entry.</summary>
    MovementStateVisualContent GetMovementStateVisualContent(Cube.MovementState state);
}
