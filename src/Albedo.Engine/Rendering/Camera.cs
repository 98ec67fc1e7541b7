using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Rendering;

public enum CameraClear
{
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>
/// An orthographic camera looking along its local +Z. <see cref="OrthographicSize"/> is half the view's
/// height in world units. Screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    private float _depth;

    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            GameObject?.World.Renderers.CameraDepthChanged();
        }
    }

    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The part of the screen drawn into, in [0, 1] fractions from the bottom-left.</summary>
    public PixelRect ViewportRect { get; set; } = new(0, 0, 1, 1);

    private Screen Screen => GameObject.World.Screen;

    public PixelRect PixelRect
    {
        get
        {
            var s = Screen;
            var v = ViewportRect;
            return new PixelRect(v.X * s.Width, v.Y * s.Height, v.Width * s.Width, v.Height * s.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World to camera space: position and rotation only (scale does not change what a camera sees).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (x, y in [-1, 1], z from -1 at the near plane to 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float h = OrthographicSize, w = h * Aspect;
            float n = NearClip, f = FarClip;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float h = OrthographicSize, w = h * Aspect;
        var local = new Vector3((viewport.X * 2f - 1f) * w, (viewport.Y * 2f - 1f) * h, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>A screen point with Z as the distance in front of the camera, to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>World to screen: X, Y in pixels from the bottom-left, Z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float h = OrthographicSize, w = h * Aspect;
        return new Vector3(local.X / (2f * w) + 0.5f, local.Y / (2f * h) + 0.5f, local.Z);
    }

    /// <summary>The ray through a screen point, starting on the near plane and going along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, NearClip));
        return new Ray(origin, Transform.Forward);
    }

    protected internal override void OnEnable() => GameObject.World.Renderers.Add(this);

    protected internal override void OnDisable() => GameObject.World.Renderers.Remove(this);
}
