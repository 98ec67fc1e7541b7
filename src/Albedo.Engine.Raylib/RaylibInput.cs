using System.Numerics;
using Albedo.Engine.Input;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>Mouse and keyboard from the window. The mouse is turned to pixels from the bottom-left corner.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Native)[] Map = BuildMap();
    private static readonly Dictionary<int, KeyCode> ByNative = BuildLookup();

    public void Poll(InputState state)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // Window pixels run down from the top edge; the engine's run up from the bottom one.
        state.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        state.PointerPresent = Raylib.IsCursorOnScreen();
        state.SetPointerHeld(Raylib.IsMouseButtonDown(MouseButton.Left));
        state.Scroll = Raylib.GetMouseWheelMove();
        for (int i = 0; i < Map.Length; i++)
            state.SetKey(Map[i].Key, Raylib.IsKeyDown(Map[i].Native));
        // The held state misses a tap that went down and up between two frames; the window's queue of presses
        // keeps it, so every press counts.
        int native;
        while ((native = Raylib.GetKeyPressed()) != 0)
        {
            if (ByNative.TryGetValue(native, out var key))
                state.SetKeyTapped(key);
        }
        // Typed characters as the keyboard layout makes them, for text fields.
        int typed;
        while ((typed = Raylib.GetCharPressed()) != 0)
        {
            if (typed <= char.MaxValue)
                state.AddTyped((char)typed);
            else if (typed <= 0x10FFFF)
            {
                int v = typed - 0x10000;
                state.AddTyped((char)(0xD800 + (v >> 10)));
                state.AddTyped((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    private static Dictionary<int, KeyCode> BuildLookup()
    {
        var lookup = new Dictionary<int, KeyCode>();
        foreach (var (key, native) in Map)
            lookup.TryAdd((int)native, key);
        return lookup;
    }

    private static (KeyCode, KeyboardKey)[] BuildMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.Plus, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (int i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return [.. map];
    }
}
