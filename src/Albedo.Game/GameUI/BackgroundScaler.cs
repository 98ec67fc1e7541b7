using System.Numerics;
using Albedo.Engine.Scenes;
using GameMechanics.View;

namespace GameUI;

/// <summary>
/// Keeps the in-game background filling the camera's view: its height is the world height the camera sees
/// (its proportions kept), and it stands where the camera looks.
/// </summary>
public sealed class BackgroundScaler : Component
{
    private InGameMainCamera? _camera;
    private Action<float>? _scale;
    private Action<Vector3>? _follow;

    protected override void Start()
    {
        if (InGameMainCamera.Instance is not { } camera)
            return;
        _camera = camera;
        _scale ??= ScaleBackground;
        _follow ??= FollowPosition;
        camera.OnMainCameraOrthographicSizeUpdated += _scale;
        camera.OnMainCameraPositionUpdated += _follow;
        ScaleBackground(camera.m_camera.OrthographicSize);
        FollowPosition(camera.Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (_camera is not { } camera)
            return;
        camera.OnMainCameraOrthographicSizeUpdated -= _scale;
        camera.OnMainCameraPositionUpdated -= _follow;
        _camera = null;
    }

    public void ScaleBackground(float orthographicSize)
    {
        var scale = Transform.LocalScale;
        if (scale.Y == 0f)
            return;
        float k = 2f * orthographicSize / scale.Y;
        Transform.LocalScale = new Vector3(scale.X * k, scale.Y * k, scale.Z);
    }

    public void FollowPosition(Vector3 position) =>
        Transform.Position = new Vector3(position.X, position.Y, Transform.Position.Z);
}
