using System.Numerics;
using Albedo.Engine.Input;
using Albedo.Engine.Rendering;
using Albedo.Engine.Timing;
using Albedo.Engine.Scenes;
using GameMechanics.Grid;
using GameMechanics.View;

namespace Albedo.Game.Tests.View;

public sealed class CameraTests
{
    /// <summary>Screen, safe area (null: the whole screen), bars (top, bottom, in screen pixels) and board block.</summary>
    public static TheoryData<string, int, int, PixelRect?, float, float, (int x, int y, int z)> FitCases => new()
    {
        { "small board, tall phone", 720, 1280, null, 256, 256, (3, 3, 3) },
        { "wide board, tall phone", 720, 1280, null, 256, 256, (7, 2, 2) },
        { "tall board, tall phone", 720, 1280, null, 200, 300, (2, 7, 2) },
        { "big board, notched phone", 720, 1280, new PixelRect(0, 60, 720, 1140), 220, 180, (6, 6, 6) },
        { "wide board, landscape window", 1280, 720, new PixelRect(40, 0, 1200, 720), 120, 90, (7, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void EveryCubeStaysInsideTheSafeAreaBetweenTheBars(string name, int width, int height, PixelRect? safe, float topBar, float bottomBar,
        (int x, int y, int z) block)
    {
        using var view = new ViewFixture(width, height);
        if (safe is { } s)
            view.World.Screen.SafeArea = s;
        view.Camera.SetBarHeights(topBar, bottomBar, height);
        var board = view.Build(ViewFixture.Block(block.x, block.y, block.z));
        board.RotateTo(new Vector3(-10, -10, 0), instantly: true);
        view.Step(240);

        var camera = view.World.Renderers.Main!;
        var area = view.World.Screen.SafeArea;
        float bottom = area.Y + bottomBar, top = area.YMax - topBar;
        foreach (var p in view.CubeCornersOnScreen())
        {
            Assert.True(p.X >= area.X && p.X <= area.XMax, $"{name}: x {p.X} outside {area.X}..{area.XMax}");
            Assert.True(p.Y >= bottom && p.Y <= top, $"{name}: y {p.Y} outside {bottom}..{top}");
            Assert.True(p.Z > camera.NearClip, $"{name}: in front of the near plane");
        }
        // The view never gets closer than its closest fitted size; on a 9:16 phone that is 6.5, which a 3 x 3 x 3 board fits in.
        Assert.True(camera.OrthographicSize >= view.Camera.MinFittedSize() - 1e-4f, $"{name}: closer than the closest view");
        if (block == (3, 3, 3))
            Assert.Equal(6.5f, camera.OrthographicSize, 1e-4f);
    }

    /// <summary>
    /// Window, safe area (null: the whole window), bars (top, bottom, in window pixels), board block, and the
    /// least share of the free room the board must span on its binding axis. The margin is one unit shared by
    /// both sides, so a board about E units across spans E / (E + 1) of the room: 0.75 for one about 3.4 units
    /// high (three cubes, tilted), 0.8 for one of four units or more.
    /// </summary>
    public static TheoryData<string, int, int, PixelRect?, float, float, (int x, int y, int z), float> RoomCases => new()
    {
        { "landscape 1280x720, wide board", 1280, 720, null, 112.5f, 112.5f, (6, 3, 2), 0.75f },
        { "landscape 1280x720, tall board", 1280, 720, null, 112.5f, 112.5f, (2, 6, 2), 0.8f },
        { "ultrawide 2560x1080, big board", 2560, 1080, null, 168.75f, 168.75f, (7, 5, 3), 0.8f },
        { "full HD with side insets", 1920, 1080, new PixelRect(120, 0, 1680, 1080), 168.75f, 168.75f, (8, 4, 2), 0.8f },
        { "phone 720x1280, wide board", 720, 1280, null, 150f, 150f, (6, 2, 2), 0.8f },
        { "phone 360x800, tall board", 360, 800, null, 83.3f, 83.3f, (2, 8, 2), 0.8f },
    };

    [Theory]
    [MemberData(nameof(RoomCases))]
    public void TheBoardUsesMostOfTheFreeRoomAndNeverReachesTheBars(string name, int width, int height, PixelRect? safe,
        float topBar, float bottomBar, (int x, int y, int z) block, float leastShare)
    {
        using var view = new ViewFixture(width, height);
        if (safe is { } s)
            view.World.Screen.SafeArea = s;
        view.Camera.SetBarHeights(topBar, bottomBar, height);
        var board = view.Build(ViewFixture.Block(block.x, block.y, block.z));
        board.RotateTo(new Vector3(-10, -10, 0), instantly: true);
        view.Step(240);

        var area = view.World.Screen.SafeArea;
        float left = area.X, right = area.XMax, bottom = area.Y + bottomBar, top = area.YMax - topBar;
        var corners = view.CubeCornersOnScreen();
        float minX = corners.Min(p => p.X), maxX = corners.Max(p => p.X);
        float minY = corners.Min(p => p.Y), maxY = corners.Max(p => p.Y);
        Assert.True(minX > left && maxX < right, $"{name}: x {minX}..{maxX} reaches {left}..{right}");
        Assert.True(minY > bottom && maxY < top, $"{name}: y {minY}..{maxY} reaches {bottom}..{top}");
        float share = MathF.Max((maxX - minX) / (right - left), (maxY - minY) / (top - bottom));
        Assert.True(share >= leastShare, $"{name}: the board spans {share:P0} of the free room on its binding axis");
    }

    [Theory]
    [InlineData(1280, 720, 112.5f)]
    [InlineData(720, 1280, 150f)]
    [InlineData(2560, 1080, 168.75f)]
    public void ATinyBoardStopsAtTheClosestView(int width, int height, float bars)
    {
        // However small the board, the free room shows at least 7.3125 units across its shorter side or 10 along
        // its longer side, whichever view is closer: a cube of 98.5, 128 and 256 pixels in these windows.
        using var view = new ViewFixture(width, height);
        view.Camera.SetBarHeights(bars, bars, height);
        view.Build(ViewFixture.Block(1, 1, 1));
        view.Step(240);

        float roomX = width, roomY = height - 2 * bars;
        float expected = MathF.Max(MathF.Min(roomX, roomY) / 7.3125f, MathF.Max(roomX, roomY) / 10f);
        var corners = view.CubeCornersOnScreen();
        float cube = corners.Max(p => p.Y) - corners.Min(p => p.Y);
        Assert.Equal(expected, cube, 0.5f);
        Assert.True(cube < roomY / 2f, "a single cube takes less than half the free height");
    }

    [Fact]
    public void TheSizeGrowsAtOnceButShrinksOnlyWithClearRoom()
    {
        // No bars and the whole screen safe: at 6.5 the view is 7.3125 wide, so seven cubes in a row are too wide.
        using var view = new ViewFixture(720, 1280);
        view.Camera.SetBarHeights(0, 0, 1280);
        view.Build(ViewFixture.Block(7, 1, 1));
        var cubes = view.Grid.Cubes;
        view.Camera.RefreshCameraSizeAndPositionTargets(true);
        // Seven cubes and a cell of room, 8 units across a 720 x 1280 screen: a half-height of 8 x 1280 / 720 / 2.
        const float grown = 7.1111f;
        Assert.Equal(grown, view.Camera.SizeTarget, 1e-4f);
        Assert.Equal(grown, view.World.Renderers.Main!.OrthographicSize, 1e-4f);
        var position = view.Camera.PositionTarget;

        // One cell narrower and a little off centre: inside the hysteresis band, nothing moves.
        cubes[6]!.Transform.LocalPosition = cubes[5]!.Transform.LocalPosition;
        view.Camera.RefreshCameraSizeAndPositionTargets(true);
        Assert.Equal(grown, view.Camera.SizeTarget, 1e-4f);
        Assert.Equal(position, view.Camera.PositionTarget);

        // Two cells narrower than the room: closer, fitted to five cubes and a cell of room (6 x 1280 / 720 / 2),
        // centred on the board.
        cubes[5]!.Transform.LocalPosition = cubes[4]!.Transform.LocalPosition;
        cubes[6]!.Transform.LocalPosition = cubes[4]!.Transform.LocalPosition;
        view.Camera.RefreshCameraSizeAndPositionTargets(true);
        Assert.Equal(5.3333f, view.Camera.SizeTarget, 1e-4f);
        var centre = view.Grid.GetEncapsulatedBounds().Center;
        Assert.Equal(new Vector2(centre.X, centre.Y), view.Camera.PositionTarget);
    }

    [Fact]
    public void TheCameraEasesToItsTargetsAndReportsEachChange()
    {
        using var view = new ViewFixture(720, 1280);
        view.Camera.SetBarHeights(0, 0, 1280);
        var board = view.Build(ViewFixture.Block(7, 1, 1));
        int sizeCalls = 0, positionCalls = 0;
        view.Camera.OnMainCameraOrthographicSizeUpdated = _ => sizeCalls++;
        view.Camera.OnMainCameraPositionUpdated = _ => positionCalls++;
        board.Transform.Position = new Vector3(3f, 2f, 0f);

        var camera = view.World.Renderers.Main!;
        view.Step();
        float first = camera.OrthographicSize;
        Assert.InRange(first, 5f + 1e-3f, view.Camera.SizeTarget - 1e-3f);
        view.Step(120);
        Assert.Equal(view.Camera.SizeTarget, camera.OrthographicSize);
        var p = view.Camera.Transform.LocalPosition;
        Assert.Equal(view.Camera.PositionTarget, new Vector2(p.X, p.Y));
        Assert.True(sizeCalls > 1 && positionCalls > 1);

        // Settled: no more changes, no more calls.
        int s = sizeCalls, q = positionCalls;
        view.Step(10);
        Assert.Equal((s, q), (sizeCalls, positionCalls));

        // Frozen: the board moves away and the camera stays.
        view.Camera.m_stopFollowingGrid = true;
        board.Transform.Position = new Vector3(-4f, 0f, 0f);
        view.Step(30);
        Assert.Equal(p, view.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void TheWheelAndPlusMinusZoomWithinTheLimits()
    {
        using var view = new ViewFixture();
        view.Build(ViewFixture.Block(3, 3, 3));
        view.Step(60);
        var camera = view.World.Renderers.Main!;
        Assert.Equal(6.5f, view.Camera.SizeTarget);

        // One notch of the wheel comes a tenth closer: 6.5 x 0.9.
        view.Host.Input.ScrollBy(1f);
        view.Host.StepInput();
        view.Step(120);
        Assert.Equal(5.85f, camera.OrthographicSize, 1e-3f);

        // The closest view is 0.6 of the fitted size, the farthest 1.6; the fitted size itself stays.
        for (int i = 0; i < 20; i++)
            view.Host.Input.Key(KeyCode.Plus);
        view.Host.StepInput();
        view.Step(120);
        Assert.Equal(3.9f, camera.OrthographicSize, 1e-3f);
        Assert.Equal(6.5f, view.Camera.SizeTarget);

        for (int i = 0; i < 20; i++)
            view.Host.Input.Key(KeyCode.Minus);
        view.Host.StepInput();
        view.Step(120);
        Assert.Equal(10.4f, camera.OrthographicSize, 1e-3f);
    }

    [Fact]
    public void TheCatchUpWaitEndsOnceTheCameraReachesANewBoard()
    {
        using var view = new ViewFixture();
        var manager = new GameObject("GameView").AddComponent<GameViewManager>();
        view.Step();
        Assert.False(manager.Enabled);
        Assert.Same(view.Camera, manager.m_mainCamera);
        var board = view.Build(ViewFixture.Block(3, 3, 3));
        view.Step(120);
        board.Transform.Position = new Vector3(12f, 0f, 0f);
        bool caught = false;

        FrameTasks.Run(manager.WaitForCameraCatchUpOnGrid(() => caught = true));
        Assert.False(caught);
        view.Step(5);
        Assert.False(caught);
        Assert.True(view.Host.StepUntil(() => caught, 120));
        Assert.True(MathF.Abs(view.Camera.Transform.Position.X - 12f) <= 0.5f);
    }

    [Fact]
    public void ViewSizesFollowTheScreenShape()
    {
        using var view = new ViewFixture(720, 1280);
        Assert.Equal(13f, CameraHelper.GetWorldHeight(6.5f));
        Assert.Equal(7.3125f, CameraHelper.GetWorldWidth(6.5f), 1e-5f); // 13 x 720 / 1280
    }
}
