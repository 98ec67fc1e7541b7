/*
 * Tests an orthographic camera's conversions between world, screen and clip space. MakeCamera sets
 * the screen size and builds the camera, and each test then projects points through it. One test
 * sends a projected point back as a ray and as a world position, which checks the two directions
 * against each other and against the physics.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly World _world = new(1f / 60f);

    private Camera MakeCamera()
    {
        // With 1280 pixels over a height of 16 units, one unit is 80 pixels. World x = 4.5
        // therefore lands at 360 + 4.5 * 80 = 720, the right edge.
        _world.Screen.SetSize(720, 1280);
        var obj = new GameObject("cam") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 360f, 640f)]    // centre of the screen
    [InlineData(4.5f, 8f, 720f, 1280f)] // top-right corner: half width = 8 * 720/1280
    [InlineData(-4.5f, -8f, 0f, 0f)]    // bottom-left corner
    public void WorldToScreenFollowsTheOrthographicView(float x, float y, float sx, float sy)
    {
        var cam = MakeCamera();
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, 3));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Z is the distance along the view direction: from the camera at -10 to the point at 3 is
        // 13.
        Assert.Equal(13f, screen.Z, 3);
    }

    [Fact]
    public void ScreenRaysHitWhatTheScreenShows()
    {
        var cam = MakeCamera();
        cam.Transform.Rotation = MathUtil.Euler(20, 30, 0);
        // Stepping back 20 units along the turned camera's own forward direction keeps the world
        // origin in the centre of the view.
        cam.Transform.Position = new Vector3(0, 0, 0) - cam.Transform.Forward * 20f;
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1.5f, -2f, 0.5f);
        target.AddComponent<BoxCollider>();

        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        Assert.True(_world.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Equal("target", hit.Collider.Name);

        // The Z from the projection carries the depth, without which a screen point could not be
        // turned back into a single world point.
        var world = cam.ScreenToWorldPoint(screen);
        Assert.True(Approx.Equal(target.Transform.Position, world) || Vector3.Distance(target.Transform.Position, world) < 1e-3f);
    }

    [Fact]
    public void ViewProjectionMapsTheViewToClipSpace()
    {
        var cam = MakeCamera();
        // This is the top-right corner of the near plane, as the camera stands at z = -10. It must
        // map to (1, 1, -1), so near depth is -1, not 0.
        var clip = Vector4.Transform(new Vector4(4.5f, 8f, cam.NearClip - 10f, 1f), cam.ViewProjection);
        Assert.Equal(1f, clip.X / clip.W, 4);
        Assert.Equal(1f, clip.Y / clip.W, 4);
        Assert.Equal(-1f, clip.Z / clip.W, 3);
        Assert.Same(cam, _world.Renderers.Main);
    }
}
