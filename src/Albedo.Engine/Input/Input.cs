using System.Numerics;
using Albedo.Engine.Hosting;

namespace Albedo.Engine.Input;

/// <summary>Reads the current world's input state (pointer in screen pixels from the bottom-left).</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool PointerHeld => S.PointerHeld;

    public static bool PointerDown => S.PointerPressedThisFrame;

    public static bool PointerUp => S.PointerReleasedThisFrame;

    public static float Scroll => S.Scroll;

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>The characters typed this frame.</summary>
    public static ReadOnlySpan<char> TypedText => S.TypedText;
}
