namespace Albedo.Game.Tests.Flow;

/// <summary>Shipped levels the flow tests lean on, found by playing their stored solutions.</summary>
internal static class FlowLevels
{
    /// <summary>A main level (0-based index) whose solution captures before its last move, and that move.</summary>
    public const int CaptureLevelIndex = 4;

    public const int CaptureMoveIndex = 1;
}
