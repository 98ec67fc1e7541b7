/*
 * Holds a list of canvases that PersistentCanvas components add from their Start, and pushes
 * camera and plane distance settings to them on request. The setters reach only canvases already
 * registered, and registering applies no earlier setting, so a late canvas waits for the next
 * call.
 */
using Albedo.Engine.Rendering;
using Albedo.Engine.UI;
using TarnwickEngine.Core;

namespace GameMechanics.Persistency;

/// <summary>Keeps the canvases that survive scene changes, so the scene that comes in can give them its camera.</summary>
public sealed class PersistentObjectsManager : SceneSingleton<PersistentObjectsManager>
{
    private readonly List<PersistentCanvas.Data> _persistentCanvas = [];

    public IReadOnlyList<PersistentCanvas.Data> PersistentCanvases => _persistentCanvas;

    public void RegisterPersistentCanvas(Canvas canvas, PersistentCanvas.Type canvasType)
    {
        // Canvases are matched by reference, so registering one again changes nothing: the type
        // given first stays, even if the second call passes another.
        for (int i = 0; i < _persistentCanvas.Count; i++)
        {
            if (ReferenceEquals(_persistentCanvas[i].m_canvas, canvas))
                return;
        }
        _persistentCanvas.Add(new PersistentCanvas.Data(canvasType, canvas));
    }

    public void SetPersistentCanvasCamera(Camera? camera)
    {
        for (int i = 0; i < _persistentCanvas.Count; i++)
            _persistentCanvas[i].m_canvas.WorldCamera = camera;
    }

    public void SetPersistentCanvasPlaneDistance(PersistentCanvas.Type canvasType, float planeDistance)
    {
        for (int i = 0; i < _persistentCanvas.Count; i++)
        {
            if (_persistentCanvas[i].m_canvasType == canvasType)
                _persistentCanvas[i].m_canvas.PlaneDistance = planeDistance;
        }
    }
}
