namespace TarnwickEngine.UI.SafeArea;

/// <summary>Told once, when the safe-area sizer above it has fitted its rectangle for the first time.</summary>
public interface ISafeAreaAutoSizer
{
    void OnSafeAreaAutoResizeInitialized();
}
