/*
 * Queues pointer, key, wheel and text steps and plays them back through Poll, which takes at most
 * one step off the queue per call. Queueing methods change only the queue; the input state sees a
 * step when Poll plays it. The pointer's position and held flag are kept here and written out on
 * every Poll, so they persist through waits and after the script runs out.
 */
using System.Numerics;

namespace Albedo.Engine.Input;

/// <summary>
/// Input played from a script, one step per frame: tests queue presses, moves, releases, waits and keys.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private Vector2 _position;
    private bool _held;

    private enum StepKind
    {
        MoveTo,
        Press,
        Release,
        Wait,
        KeyDown,
        KeyUp,
        Scroll,
        Type,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, KeyCode Key, float Amount, string? Text = null);

    /// <summary>Steps not yet played.</summary>
    public int Pending => _steps.Count;

    public Vector2 Position => _position;

    public bool Held => _held;

    public ScriptedInput MoveTo(Vector2 screen)
    {
        _steps.Enqueue(new Step(StepKind.MoveTo, screen, KeyCode.None, 0));
        return this;
    }

    public ScriptedInput Press(Vector2 screen)
    {
        _steps.Enqueue(new Step(StepKind.Press, screen, KeyCode.None, 0));
        return this;
    }

    /// <summary>Moves in <paramref name="steps"/> equal frames from the last queued position to <paramref name="screen"/>.</summary>
    public ScriptedInput DragTo(Vector2 screen, int steps = 8)
    {
        // Starts from where the queue will leave the pointer, not where it is now, so
        // Press(a).DragTo(b) drags from a even before the press has played.
        var from = LastQueuedPosition();
        steps = Math.Max(1, steps);
        // Counting from 1 skips the point the pointer already holds and ends on the target: x from
        // 0 to 80 in 8 steps gives 10, 20 and so on up to 80.
        for (int i = 1; i <= steps; i++)
            _steps.Enqueue(new Step(StepKind.MoveTo, Vector2.Lerp(from, screen, i / (float)steps), KeyCode.None, 0));
        return this;
    }

    public ScriptedInput Release()
    {
        // Poll copies a release's position, so without the last queued one the pointer would jump
        // to (0, 0) as it lets go.
        _steps.Enqueue(new Step(StepKind.Release, LastQueuedPosition(), KeyCode.None, 0));
        return this;
    }

    public ScriptedInput Wait(int frames = 1)
    {
        // A zero or negative count queues nothing.
        for (int i = 0; i < frames; i++)
            _steps.Enqueue(new Step(StepKind.Wait, default, KeyCode.None, 0));
        return this;
    }

    public ScriptedInput Tap(Vector2 screen) => Press(screen).Release();

    public ScriptedInput Key(KeyCode key)
    {
        // Two steps, so the key goes down in one frame and up in the next.
        _steps.Enqueue(new Step(StepKind.KeyDown, default, key, 0));
        _steps.Enqueue(new Step(StepKind.KeyUp, default, key, 0));
        return this;
    }

    public ScriptedInput KeyDown(KeyCode key)
    {
        _steps.Enqueue(new Step(StepKind.KeyDown, default, key, 0));
        return this;
    }

    public ScriptedInput KeyUp(KeyCode key)
    {
        _steps.Enqueue(new Step(StepKind.KeyUp, default, key, 0));
        return this;
    }

    public ScriptedInput ScrollBy(float amount)
    {
        _steps.Enqueue(new Step(StepKind.Scroll, default, KeyCode.None, amount));
        return this;
    }

    /// <summary>Types a text in one frame, as the keyboard would.</summary>
    public ScriptedInput Type(string text)
    {
        _steps.Enqueue(new Step(StepKind.Type, default, KeyCode.None, 0f, text));
        return this;
    }

    public void Poll(InputState state)
    {
        if (_steps.TryDequeue(out var step))
        {
            switch (step.Kind)
            {
                case StepKind.Type:
                    // AddTyped drops what exceeds its 64 characters a frame, so a longer text
                    // arrives cut.
                    foreach (char c in step.Text!)
                        state.AddTyped(c);
                    break;
                case StepKind.MoveTo:
                    _position = step.Position;
                    break;
                case StepKind.Press:
                    _position = step.Position;
                    _held = true;
                    break;
                case StepKind.Release:
                    _position = step.Position;
                    _held = false;
                    break;
                case StepKind.KeyDown:
                    state.SetKey(step.Key, true);
                    break;
                case StepKind.KeyUp:
                    state.SetKey(step.Key, false);
                    break;
                case StepKind.Scroll:
                    // Lasts one frame, since InputState.BeginFrame zeroes it before the next Poll.
                    state.Scroll = step.Amount;
                    break;
            }
        }
        state.PointerPosition = _position;
        state.SetPointerHeld(_held);
    }

    private Vector2 LastQueuedPosition()
    {
        var p = _position;
        // Wait, key, scroll and text steps carry a default position that means nothing, so only
        // pointer steps count.
        foreach (var s in _steps)
        {
            if (s.Kind is StepKind.MoveTo or StepKind.Press or StepKind.Release)
                p = s.Position;
        }
        return p;
    }
}
