using System.Numerics;

namespace Albedo.Engine.Input;

/// <summary>
/// What the player's devices did this frame: one pointer (mouse or a single touch), the wheel and the keys.
/// Positions are screen pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Slash + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly char[] _typed = new char[64];
    private int _typedCount;

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel steps this frame, positive away from the player.</summary>
    public float Scroll { get; set; }

    /// <summary>Whether a pointer exists at all (false for a mouse outside the window).</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>The characters typed this frame, in order (what the keyboard layout made of the keys).</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>A character typed this frame; more than a frame's room (64) are dropped.</summary>
    public void AddTyped(char c)
    {
        if (_typedCount < _typed.Length)
            _typed[_typedCount++] = c;
    }

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _pressed[(int)key];

    public bool GetKeyUp(KeyCode key) => _released[(int)key];

    public bool Control => _held[(int)KeyCode.LeftControl] || _held[(int)KeyCode.RightControl];

    public bool Shift => _held[(int)KeyCode.LeftShift] || _held[(int)KeyCode.RightShift];

    public bool Alt => _held[(int)KeyCode.LeftAlt] || _held[(int)KeyCode.RightAlt];

    /// <summary>Starts a frame: the one-frame flags go back to false.</summary>
    public void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        Scroll = 0f;
        _typedCount = 0;
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public void SetPointerHeld(bool held)
    {
        if (held == PointerHeld)
            return;
        PointerHeld = held;
        if (held)
            PointerPressedThisFrame = true;
        else
            PointerReleasedThisFrame = true;
    }

    /// <summary>
    /// A press the window queued for this frame: down this frame even when the key is already up again (a tap
    /// shorter than a frame), and then up as well.
    /// </summary>
    public void SetKeyTapped(KeyCode key)
    {
        int i = (int)key;
        _pressed[i] = true;
        if (!_held[i])
            _released[i] = true;
    }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if (_held[i] == held)
            return;
        _held[i] = held;
        if (held)
            _pressed[i] = true;
        else
            _released[i] = true;
    }
}
