/*
 * Sets up a small UI world for the tests. Rect and Image add objects, under the canvas unless a
 * parent is given, and Pointer takes scripted input that World reads as its frames run. Queued
 * input therefore has no effect until Step or Play is called. A frame lasts 1/60 s, so 60 steps
 * make one second.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.UI;

/// <summary>A world with a 720x1280 screen, one overlay canvas and a scripted pointer.</summary>
public sealed class UIFixture
{
    public readonly World World = new(1f / 60f);
    public readonly ScriptedInput Pointer = new();
    public readonly Canvas Canvas;

    public UIFixture(float scale = 1f)
    {
        World.Screen.SetSize(720, 1280);
        World.InputSource = Pointer;
        var root = new GameObject("canvas", RectTransform.Factory);
        Canvas = root.AddComponent<Canvas>();
        Canvas.ScaleFactor = scale;
    }

    public RectTransform Rect(string name, Transform? parent = null, Vector2? size = null, Vector2? anchored = null)
    {
        var obj = new GameObject(name, RectTransform.Factory);
        obj.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        // The cast holds because the object was created with RectTransform.Factory.
        var rt = (RectTransform)obj.Transform;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = anchored ?? Vector2.Zero;
        return rt;
    }

    public Image Image(string name, Transform? parent = null, Vector2? size = null, Vector2? anchored = null) =>
        Rect(name, parent, size, anchored).GameObject.AddComponent<Image>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step();
    }

    /// <summary>Plays every queued pointer step.</summary>
    public void Play()
    {
        while (Pointer.Pending > 0)
            World.Step();
        // One frame more, so that what the last pointer step caused is there when the test
        // asserts.
        World.Step();
    }

    public static Vector2 Centre(RectTransform rt) => rt.WorldRect.Center;
}
