/*
 * Checks that listed transforms are rescaled as an orthographic camera changes size, each to its
 * reference scale times the camera size over the reference size. The fixture loads a scene with a
 * camera and three entries (plain, zero reference, inactive) and steps one frame; each test then
 * changes the camera or the list, steps again and reads the local scales. Disposing the fixture
 * disposes its host.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.TarnwickEngine;

public sealed class ParticlesScalerTests
{
    /// <summary>
    /// Overrides the camera lookup with a settable field, so a test decides which camera drives the
    /// scaler.
    /// </summary>
    private sealed class FollowingScaler : AspectRatioCanvasParticlesScaler
    {
        public Camera? Camera;

        protected override Camera? GetCamera() => Camera;
    }

    /// <summary>
    /// Camera size and reference size both start at 5, a ratio of 1, so after the constructor's
    /// step the plain entry stands at its reference scale. A later size of 10 doubles it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Camera Camera = null!;
        public FollowingScaler Scaler = null!;
        public Transform Plain = null!, Zero = null!, Inactive = null!;

        public Fixture()
        {
            Host.LoadScene("particles", _ =>
            {
                Camera = new GameObject("camera").AddComponent<Camera>();
                Camera.OrthographicSize = 5f;
                var canvas = new GameObject("canvas");
                Scaler = canvas.AddComponent<FollowingScaler>();
                // The camera and reference size are set within the scene callback, before the
                // first frame runs, so the scaler's first update already finds them.
                Scaler.Camera = Camera;
                Scaler._cameraOrthographicSizeReference = 5f;
                Plain = Entry(canvas, "plain", new Vector3(2f, 2f, 1f));
                Zero = Entry(canvas, "zero", Vector3.Zero);
                Inactive = Entry(canvas, "inactive", Vector3.One);
                Inactive.GameObject.SetActive(false);
            });
            Host.Step();
        }

        /// <summary>
        /// Writes straight into the scaler's list, as authored data would, and does not go through
        /// Add, which the second test covers.
        /// </summary>
        private Transform Entry(GameObject parent, string name, Vector3 reference)
        {
            var t = parent.CreateChild(name).Transform;
            Scaler._particleTransformsToScaleWithCameraOrthographicSize.Add(new() { m_transform = t, m_referenceLocalScale = reference });
            return t;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Entries_scale_with_the_camera_size_and_an_unchanged_size_writes_nothing()
    {
        using var f = new Fixture();
        Assert.Equal(new Vector3(2f, 2f, 1f), f.Plain.LocalScale);

        // The ratio becomes 10 / 5 = 2, which takes the plain entry from (2, 2, 1) to (4, 4, 2).
        f.Camera.OrthographicSize = 10f;
        f.Host.Step();
        Assert.Equal(new Vector3(4f, 4f, 2f), f.Plain.LocalScale);
        // The zero reference is never applied; the inactive entry waits.
        Assert.Equal(Vector3.One, f.Zero.LocalScale);
        // Still the untouched default. Had the entry been scaled while inactive, it would read 2.
        Assert.Equal(Vector3.One, f.Inactive.LocalScale);

        // Nothing is written again while the size stays.
        f.Plain.LocalScale = new Vector3(7f, 7f, 7f);
        // The value 7 is a marker: a scaler writing on each frame would put (4, 4, 2) back over
        // it.
        f.Host.Step(3);
        Assert.Equal(new Vector3(7f, 7f, 7f), f.Plain.LocalScale);

        // The camera size has not changed since the last write, yet the entry must catch up once
        // it is active: 1 * 10 / 5 = 2.
        f.Inactive.GameObject.SetActive(true);
        f.Host.Step();
        Assert.Equal(new Vector3(2f, 2f, 2f), f.Inactive.LocalScale);
    }

    [Fact]
    public void Added_entries_apply_on_the_next_frame_removed_ones_stay_and_a_lost_one_is_reported_each_frame()
    {
        using var f = new Fixture();
        // Set up before the frames that report, so the lines can be counted below.
        using var logs = new CapturingLogSink();
        var confetti = new GameObject("confetti").Transform;
        f.Scaler.Add(confetti, Vector3.One);
        // Half the reference size gives a ratio of 0.5, so the newly added entry shrinks to half
        // its reference scale.
        f.Camera.OrthographicSize = 2.5f;
        f.Host.Step();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), confetti.LocalScale);

        // Removal does not restore the scale. Were it still listed, the return to size 5 below
        // would set it to 1.
        f.Scaler.Remove(confetti);
        // Destroying the object leaves its entry in the list, now pointing at a lost transform.
        GameObject.DestroyImmediate(f.Plain.GameObject);
        // Listed after the lost one: still served.
        var later = new GameObject("later").Transform;
        f.Scaler.Add(later, new Vector3(2f, 2f, 2f));
        f.Camera.OrthographicSize = 5f;
        f.Host.Step(2);

        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), confetti.LocalScale);
        Assert.Equal(new Vector3(2f, 2f, 2f), later.LocalScale);
        // Two frames ran after the transform was lost, and each reports it once; the frame before
        // that had nothing to report.
        int reports = logs.Lines.Count(l => l.Line.Contains("[AspectRatioCanvasParticlesScaler.Update] Reference to transform is null", StringComparison.Ordinal));
        Assert.Equal(2, reports);
    }
}
