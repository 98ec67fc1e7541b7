using Albedo.Engine.Timing;

namespace Albedo.Engine.Scenes;

/// <summary>A scene load or unload that finishes over frames. Frame tasks can wait for it.</summary>
public sealed class SceneOperation : IFrameWait
{
    internal SceneOperation(Scene scene, bool isLoad)
    {
        Scene = scene;
        IsLoad = isLoad;
    }

    public Scene Scene { get; }

    public bool IsLoad { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 until the work starts, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IFrameWait.KeepWaiting => !IsDone;
}
