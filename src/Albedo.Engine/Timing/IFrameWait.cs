namespace Albedo.Engine.Timing;

/// <summary>Something a frame task can wait for (a scene load, a custom condition object).</summary>
public interface IFrameWait
{
    bool KeepWaiting { get; }
}
