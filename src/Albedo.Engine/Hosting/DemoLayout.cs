using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Hosting;

/// <summary>
/// Places the demo's camera and labels for the screen's shape: in portrait the cubes sit above two columns
/// of labels, in landscape between a column on each side. Runs again only when the screen size changes.
/// </summary>
public sealed class DemoLayout : Component
{
    private readonly List<ScreenText> _labels = [];
    private int _screenVersion = -1;

    /// <summary>Half the board's width as seen from any side, with a margin.</summary>
    private const float BoardRadius = 3.9f;

    protected internal override void Start()
    {
        foreach (var root in GameObject.Scene.RootObjects)
        {
            if (root.Name == "Labels")
                root.GetComponentsInChildren(_labels);
        }
        Apply();
    }

    protected internal override void LateUpdate()
    {
        if (GameObject.World.Screen.Version != _screenVersion)
            Apply();
    }

    private void Apply()
    {
        var screen = GameObject.World.Screen;
        _screenVersion = screen.Version;
        var camera = GameObject.GetComponent<Camera>();
        if (camera is null)
            return;
        float aspect = screen.Height <= 0 ? 1f : screen.Width / (float)screen.Height;
        bool portrait = aspect < 1f;
        // Fit the board's width in portrait, its height (plus a band for the title) in landscape.
        camera.OrthographicSize = portrait ? BoardRadius / aspect : BoardRadius * 1.35f;
        var rotation = MathUtil.Euler(32f, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // In portrait the labels take the lower third: move the view down so the board sits above them.
        float shift = portrait ? -0.12f * 2f * camera.OrthographicSize : 0f;
        camera.Transform.Position = -forward * 30f + up * shift;
        camera.Transform.Rotation = rotation;

        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            label.Pivot = new Vector2(0.5f, 0.5f);
            if (i == 0)
            {
                label.Anchor = new Vector2(0.5f, portrait ? 0.93f : 0.9f);
                continue;
            }
            int row = (i - 1) % 5, column = (i - 1) / 5;
            label.Anchor = portrait
                ? new Vector2(column == 0 ? 0.28f : 0.72f, 0.27f - row * 0.05f)
                : new Vector2(column == 0 ? 0.14f : 0.86f, 0.66f - row * 0.1f);
        }
    }
}
