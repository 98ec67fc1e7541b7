/*
 * Builds small scenes on a headless host and checks the numbers two layout components write to
 * their transforms. The level-selection tests share one fixture method, which loads a canvas with
 * one stretched child, runs a step and hands the host to the caller for disposal. They then read
 * scale and offsets, in one case after a resize and another step. The background test makes its
 * own host and drives the camera's update delegates by hand.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics.View;
using GameUI;

namespace Albedo.Game.Tests.UI;

/// <summary>The level-selection content's fit and the background's follow of the camera, on small fixtures.</summary>
public sealed class ScreenAdaptersTests
{
    /// <summary>
    /// The caller must dispose the returned host. The canvas and content are assigned inside the
    /// scene callback, so they are only usable once the scene has loaded.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas, RectTransform Content) LevelSelection(int width, int height, SafeAreaInsets insets)
    {
        var host = new HeadlessHost(width, height, insets);
        Canvas canvas = null!;
        RectTransform content = null!;
        host.LoadScene("levels", _ =>
        {
            var root = new GameObject("canvas", RectTransform.Factory);
            canvas = root.AddComponent<Canvas>();
            var obj = new GameObject("content", RectTransform.Factory);
            obj.Transform.SetParent(root.Transform, false);
            content = (RectTransform)obj.Transform;
            content.Stretch();
            // Non-zero right and top offsets make it visible if the adapter overwrites edges it
            // should leave alone.
            content.OffsetMax = new Vector2(-10f, -30f);
            var adapter = obj.AddComponent<LevelSelectionSafeAreaAdapter>();
            // The adapter's references are wired by hand here, before the step below, since the
            // fixture has no authored scene to supply them.
            adapter._rootCanvasRectTransform = (RectTransform)root.Transform;
            adapter._rectTransform = content;
        });
        host.Step();
        return (host, canvas, content);
    }

    // A 1000x2000 screen, so its canvas is 1000x2000 units: (insets, expected scale, expected bottom offset).
    public static TheoryData<SafeAreaInsets, float, float> Fits => new()
    {
        { SafeAreaInsets.None, 1f, 0f },
        // Top 5 % and bottom 3 %: 92 % of the size, lifted by the bottom border less half the shrink.
        { new SafeAreaInsets(0, 100, 0, 60), 0.92f, 60f - 0.08f * 0.5f * 2000f },
        // Side borders shrink too: 1 - (0.05 + 0.1 + 0.02 + 0.1).
        { new SafeAreaInsets(50, 200, 100, 40), 0.73f, 40f - 0.27f * 0.5f * 2000f },
    };

    /// <summary>
    /// The expected bottom offsets work out as 0, 60 - 80 = -20 and 40 - 270 = -230. Negative
    /// values are right: scaling leaves half the shrink free at the bottom, which can exceed the
    /// border itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fits))]
    public void Level_selection_content_shrinks_and_lifts_into_the_safe_area(SafeAreaInsets insets, float scale, float bottom)
    {
        var (host, _, content) = LevelSelection(1000, 2000, insets);
        using (host)
        {
            Assert.Equal(new Vector3(scale, scale, 1f), content.LocalScale, (a, b) => Vector3.Distance(a, b) < 1e-5f);
            Assert.Equal(bottom, content.OffsetMin.Y, 2);
            // The other three edges stay where the screen put them.
            Assert.Equal((0f, -10f, -30f), (content.OffsetMin.X, content.OffsetMax.X, content.OffsetMax.Y));
        }
    }

    [Fact]
    public void Level_selection_content_follows_a_resize()
    {
        var (host, _, content) = LevelSelection(1000, 2000, new SafeAreaInsets(0, 100, 0, 60));
        using (host)
        {
            // The insets stay at 100 and 60 pixels while the height halves, so their shares double
            // and the scale drops from 0.92 to 0.84.
            host.Resize(1000, 1000);
            host.Step();
            // Now 10 % and 6 % of the height.
            Assert.Equal(0.84f, content.LocalScale.X, 4);
            // This is -20 both before and after the resize, so the scale above is what proves the
            // refit.
            Assert.Equal(60f - 0.16f * 0.5f * 1000f, content.OffsetMin.Y, 2);
        }
    }

    [Fact]
    public void Background_fills_the_cameras_height_keeps_its_proportions_and_stands_where_the_camera_looks()
    {
        using var host = new HeadlessHost();
        InGameMainCamera camera = null!;
        Transform background = null!;
        host.LoadScene("background", _ =>
        {
            camera = InGameMainCamera.Create();
            camera.m_camera.OrthographicSize = 6f;
            var obj = new GameObject("background");
            obj.Transform.LocalScale = new Vector3(16f, 9f, 1f);
            obj.Transform.Position = new Vector3(0f, 0f, 50f);
            obj.AddComponent<BackgroundScaler>();
            background = obj.Transform;
        });
        host.Step();
        // An orthographic size of 6 is half the view height, so the height becomes 12 and the
        // width 16 * 12 / 9, about 21.33.
        Assert.Equal(new Vector3(16f * 12f / 9f, 12f, 1f), background.LocalScale, (a, b) => Vector3.Distance(a, b) < 1e-4f);

        // No step follows these calls, so the background must respond within them. With no
        // subscriber they would do nothing, and the assertions below would fail on the old size
        // and position.
        camera.OnMainCameraOrthographicSizeUpdated?.Invoke(3f);
        camera.OnMainCameraPositionUpdated?.Invoke(new Vector3(2f, -1f, -30f));

        Assert.Equal(new Vector3(16f * 6f / 9f, 6f, 1f), background.LocalScale, (a, b) => Vector3.Distance(a, b) < 1e-4f);
        // X and Y follow the camera, but Z stays at the background's own 50 rather than taking the
        // camera's -30.
        Assert.Equal(new Vector3(2f, -1f, 50f), background.Position, (a, b) => Vector3.Distance(a, b) < 1e-4f);
    }
}
