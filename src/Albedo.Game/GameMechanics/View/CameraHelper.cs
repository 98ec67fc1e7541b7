using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;

namespace GameMechanics.View;

/// <summary>World sizes of an orthographic view: the height is twice the size, the width follows the screen's shape.</summary>
public static class CameraHelper
{
    public static float GetWorldHeight(float orthographicSize) => 2f * orthographicSize;

    public static float GetWorldWidth(float orthographicSize)
    {
        var screen = World.HasCurrent ? World.Current.Screen : null;
        return screen is null ? 2f * orthographicSize : 2f * orthographicSize * screen.Width / screen.Height;
    }

    public static float GetWorldHeight(Camera camera) => GetWorldHeight(camera.OrthographicSize);

    public static float GetWorldWidth(Camera camera) => GetWorldWidth(camera.OrthographicSize);
}
