using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.UI;
using TarnwickEngine.Core;
using GameScenes;
using GameResources;

namespace GameMechanics.View;

/// <summary>Prepares the game view for a level and waits for the camera to reach a new board.</summary>
public sealed class GameViewManager : SceneSingleton<GameViewManager>
{
    public InGameMainCamera? m_mainCamera;
    public RectTransform[] _canvasCameraPanels = [];

    /// <summary>The pointer offset the board's ray casts use; the level start puts it back to zero.</summary>
    public static Vector2 PointerOffset => GameSession.Current?.PointerOffset ?? Vector2.Zero;

    /// <summary>Run when a level starts, to empty the cube counters panel.</summary>
    public Action? OnClearCubeCounters;

    public IReadOnlyList<RectTransform> CanvasCameraPanels => _canvasCameraPanels;

    public Camera? MainCamera => m_mainCamera?.m_camera;

    /// <summary>Waits disabled until the game scene's load switches it on.</summary>
    protected override void OnAwake() => Enabled = false;

    public void SetMainCamera(InGameMainCamera camera) => m_mainCamera = camera;

    public void Initialize()
    {
        GameSession.Require("GameViewManager.Initialize").PointerOffset = Vector2.Zero;
        OnClearCubeCounters?.Invoke();
    }

    /// <summary>
    /// A frame task: each frame, once the camera is within 0.5 units (in X and Y) of where it frames the current
    /// board, runs the callback and ends.
    /// </summary>
    public IEnumerator<float> WaitForCameraCatchUpOnGrid(Action? onCameraCatchUp)
    {
        while (true)
        {
            var controller = GameController.Instance?.CurrentRotationalController;
            var camera = m_mainCamera ?? InGameMainCamera.Instance;
            if (controller is not null && camera is not null)
            {
                // Measured against where the camera stands to frame the board's cubes (the bars may offset it, and
                // the cubes' middle need not be the board's pivot): the camera's own goal, for this board.
                var p = controller.Transform.Position;
                Vector2 a;
                if (camera.m_camera is not null)
                {
                    camera.RefreshCameraSizeAndPositionTargets(controller.m_cubesGrid, false);
                    a = camera.PositionGoal;
                }
                else
                    a = new Vector2(p.X, p.Y);
                var b = camera.Transform.Position;
                float dx = a.X - b.X, dy = a.Y - b.Y;
                if (dx * dx + dy * dy <= GameConstants.ROTATIONALCONTROLLER_CATCHUP_CAMERADISTANCE_SQR)
                {
                    onCameraCatchUp?.Invoke();
                    yield break;
                }
            }
            yield return 0f;
        }
    }
}
