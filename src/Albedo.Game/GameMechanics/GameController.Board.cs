using System.Numerics;
using Albedo.Engine.Timing;
using GameMechanics.Grid;
using GameMechanics.View;
using GameResources;

namespace GameMechanics;

/// <summary>
/// What the level controller asks of the board controller and the camera, in one place: the board's exit, its
/// entry spin, bringing it into view, and the end-of-level animation. The motion is kept short and plain here;
/// the board controller and the in-game camera own the full choreography.
/// </summary>
public sealed partial class GameController
{
    private const float CAMERA_DISTANCE = 50f;
    private const float CAMERA_MARGIN = 1.3f;

    /// <summary>The preview angle (X, Y) in degrees a board starts its spin from, by the side it comes from.</summary>
    public static Vector2 GetPreviewInitialRotation(Vector2 loadDirection) => RotationalController.GetPreviewInitialRotation(loadDirection);

    /// <summary>Takes the board's input away, lets it leave and go back to its pool, then runs <paramref name="onReturned"/>.</summary>
    private static void ScaleDownBoard(RotationalController controller, Vector2 direction, bool instantly, Action? onReturned)
    {
        controller.m_cubesGrid.m_raycastUpdateEnabled = false;
        controller.ScaleDown(direction, onReturned, instantly);
    }

    /// <summary>The entry spin: from the preview angle to the level's rest angle.</summary>
    private static void RotateBoard(RotationalController controller, Vector3 target, Vector2 initial, bool instantly) =>
        controller.RotateTo(target, new Vector3(initial.X, initial.Y, 0f), instantly);

    /// <summary>
    /// The camera follows the board in: at once for an instant load, else the game view waits until it has
    /// caught up. Without the in-game camera rig the board is simply centred and the view sized to fit it.
    /// </summary>
    private void BringBoardIntoView(RotationalController controller, bool instantly)
    {
        if (InGameMainCamera.Instance is { } inGameCamera)
        {
            if (instantly)
            {
                inGameCamera.RefreshCameraSizeAndPositionTargets(controller.m_cubesGrid, refreshInstantly: true);
                controller.CameraCatchedUpOnce = true;
            }
            else if (GameViewManager.Instance is { } view)
            {
                FrameTasks.Run(view.WaitForCameraCatchUpOnGrid(() => controller.CameraCatchedUpOnce = true), GameObject, PLAYABLE_CHECK_TAG);
            }
            else
            {
                controller.CameraCatchedUpOnce = true;
            }
            return;
        }

        var camera = ServicesManager.GetMainCam();
        if (camera is null)
        {
            controller.CameraCatchedUpOnce = true;
            return;
        }
        var cameraPosition = camera.Transform.Position;
        controller.Transform.Position = new Vector3(cameraPosition.X, cameraPosition.Y, 0f);
        var bounds = controller.m_cubesGrid.GetEncapsulatedBounds();
        camera.Transform.Position = new Vector3(bounds.Center.X, bounds.Center.Y, -CAMERA_DISTANCE);
        float aspect = camera.Aspect > 0f ? camera.Aspect : 1f;
        camera.OrthographicSize = MathF.Max(bounds.Extents.Y, bounds.Extents.X / aspect) * CAMERA_MARGIN + 0.5f;
        controller.CameraCatchedUpOnce = true;
    }

    private static void InstantlyRefreshCubeVisuals(CubesGrid grid) => Animations.CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(grid);

    /// <summary>The player may spin the board again.</summary>
    private static void AllowPlayerRotation() =>
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);

    /// <summary>The end-of-level animation of the board; it sets the controller's done flag when it has played.</summary>
    private static IEnumerator<float> BoardGameOverAnimCo(RotationalController controller) => controller.DOGameOverAnimCo();
}
