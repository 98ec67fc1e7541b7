using Albedo.Engine.Scenes;

namespace GameMechanics.Grid.Movements;

/// <summary>A ring on a face of a cube that can move; the cube animator places and scales it.</summary>
public sealed class MovementCircle : Component
{
}
