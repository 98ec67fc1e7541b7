/*
 * Forwards static calls about capturing cubes to the CaptureRules object of the grid passed in, so
 * no capture state is held here. CheckCubesToCapture alone asks CaptureRulesActive first; the
 * other calls reach the rules whatever the mode.
 */
using GameMechanics.Grid;
using GameScenes;

namespace GameMechanics;

/// <summary>The level controller's doors to the capture rules, which live with each board (<see cref="CubesGrid.CaptureRules"/>).</summary>
public sealed partial class GameController
{
    /// <summary>Whether the capture test runs in the current game mode (the main mode, for the whole run).</summary>
    public static bool CaptureRulesActive => GameSession.Current?.CaptureRulesActive ?? true;

    public static void CheckCubesToCapture(CubesGrid cubesGrid, out int cubesToCaptureCount, List<Cube.CaptureInfo> cubesToCaptureList)
    {
        if (!CaptureRulesActive)
        {
            // The count must be set on this path too, but the list is left as it came: entries
            // from an earlier check stay in it, so go by the count, not by the list's length.
            cubesToCaptureCount = 0;
            return;
        }
        cubesGrid.CaptureRules.CheckCubesToCaptureClassic(out cubesToCaptureCount, cubesToCaptureList);
    }

    /// <summary>
    /// Skips the CaptureRulesActive test and accepts a null list, for a caller that wants only the
    /// count.
    /// </summary>
    public static void CheckCubesToCaptureClassic(CubesGrid cubesGrid, out int cubesToCaptureCount, List<Cube.CaptureInfo>? cubesToCaptureList) =>
        cubesGrid.CaptureRules.CheckCubesToCaptureClassic(out cubesToCaptureCount, cubesToCaptureList);

    public static bool CheckForCaptureByWhiteNeighbors(CubesGrid cubesGrid, Cube cube, CubesGrid.NeighborType neighborType, int whiteNeighborsCount,
        HashSet<GridPosition> cubesToCapturePositionHashset) =>
        cubesGrid.CaptureRules.CheckForCaptureByWhiteNeighbors(cube, neighborType, whiteNeighborsCount, cubesToCapturePositionHashset);

    public static void CheckForConditionalGameOver(CubesGrid cubesGrid, out bool gameWon) => cubesGrid.CaptureRules.CheckForConditionalGameOver(out gameWon);

    public static void CaptureCubes(CubesGrid cubesGrid, List<Cube.CaptureInfo> cubesToCaptureList, Action? onCubesCaptured, float delayBetweenCubes,
        float maxTotalDelay) =>
        cubesGrid.CaptureRules.CaptureCubes(cubesToCaptureList, onCubesCaptured, delayBetweenCubes, maxTotalDelay);
}
