using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Input;
using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Hosting;

/// <summary>
/// Drives the scripted pointer like a player's finger: press, drag and release at screen points or on scene
/// objects, which are aimed at through the main camera when the step is queued. Calls chain:
/// <c>pointer.PressOn(a).DragTo(b).Release()</c>; the steps play one per frame as the host steps.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly World _world;
    private readonly ScriptedInput _input;

    public ScriptedPointer(World world, ScriptedInput input)
    {
        _world = world;
        _input = input;
    }

    /// <summary>Drag moves are spread over this many frames.</summary>
    public int DragFrames { get; set; } = 8;

    public ScriptedPointer PressAt(Vector2 screen)
    {
        _input.Press(screen);
        return this;
    }

    public ScriptedPointer PressOn(GameObject target) =>
        TryAim(target, "PressOn", out var p) ? PressAt(p) : this;

    public ScriptedPointer MoveTo(Vector2 screen)
    {
        _input.MoveTo(screen);
        return this;
    }

    public ScriptedPointer DragTo(Vector2 screen)
    {
        _input.DragTo(screen, DragFrames);
        return this;
    }

    public ScriptedPointer DragTo(GameObject target) =>
        TryAim(target, "DragTo", out var p) ? DragTo(p) : this;

    public ScriptedPointer Release()
    {
        _input.Release();
        return this;
    }

    public ScriptedPointer TapAt(Vector2 screen) => PressAt(screen).Release();

    public ScriptedPointer TapOn(GameObject target) => PressOn(target).Release();

    public ScriptedPointer Wait(int frames = 1)
    {
        _input.Wait(frames);
        return this;
    }

    /// <summary>
    /// Where an object shows on screen through the main camera: the centre of its box collider when it has
    /// one (that is what a press hits), else its position. False without a main camera.
    /// </summary>
    public bool TryGetScreenPoint(GameObject target, out Vector2 screen)
    {
        screen = default;
        var camera = _world.Renderers.Main;
        if (camera is null)
            return false;
        var world = target.Transform.Position;
        if (target.GetComponent<BoxCollider>() is { } box)
            world = target.Transform.TransformPoint(box.Center);
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    private bool TryAim(GameObject target, string operation, out Vector2 screen)
    {
        if (TryGetScreenPoint(target, out screen))
            return true;
        Log.Error($"ScriptedPointer.{operation}", $"No main camera to aim at {target}; the step was not queued.");
        return false;
    }
}
