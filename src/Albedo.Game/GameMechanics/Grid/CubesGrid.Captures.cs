namespace GameMechanics.Grid;

public partial class CubesGrid
{
    /// <summary>Gives captured cubes their colours back, in capture order, and takes them off the capture counters.</summary>
    public void UnCaptureCubes(List<Cube.CaptureInfo> capturedCubes)
    {
        var state = GameController.Instance?.m_gameStateManager;
        for (int i = 0; i < capturedCubes.Count; i++)
        {
            var entry = capturedCubes[i];
            var cube = GetGridElement(entry.m_gridPosition);
            if (cube is null)
            {
                Albedo.Engine.Diagnostics.Log.Error("CubesGrid.UnCaptureCubes", "No cube at " + entry.m_gridPosition + " to restore.");
                continue;
            }
            cube.CurrentType = entry.m_typeBeforeCapture;
            state?.OnCubeUncapture(entry.m_typeBeforeCapture);
        }
    }
}
