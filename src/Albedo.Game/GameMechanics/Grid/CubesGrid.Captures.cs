namespace GameMechanics.Grid;

public partial class CubesGrid
{
    private CaptureRules? _captureRules;

    /// <summary>The capture and win rules of this board.</summary>
    public CaptureRules CaptureRules => _captureRules ??= new CaptureRules(this);

    /// <summary>Gives captured cubes their colours back, in capture order, and takes them off the capture counters.</summary>
    public void UnCaptureCubes(List<Cube.CaptureInfo> capturedCubes) => CaptureRules.UnCaptureCubes(capturedCubes);
}
