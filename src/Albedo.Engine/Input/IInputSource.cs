namespace Albedo.Engine.Input;

/// <summary>Fills the frame's input state from a device (the window) or a script (tests).</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame after <see cref="InputState.BeginFrame"/>.</summary>
    void Poll(InputState state);
}
