using Albedo.Engine.Scenes;

namespace Albedo.Engine.Timing;

/// <summary>
/// One running routine. Instances are recycled once the routine ends, so code that keeps a task around holds
/// a <see cref="FrameTaskHandle"/>, which goes inert when its task ends.
/// </summary>
public sealed class FrameTask
{
    internal IEnumerator<float>? Routine;
    internal Action? DelayedAction;
    internal string? Tag;
    internal GameObject? Owner;
    internal double ResumeAt;          // scaled time; 0 = next frame
    internal double ResumeAtUnscaled;  // unscaled time; used when > 0
    internal FrameTaskHandle WaitingFor;
    internal IFrameWait? WaitingOn;
    internal Func<bool>? WaitUntil;
    internal bool Paused;
    internal bool Running;
    internal int StartedFrame;
    internal int Version;

    public FrameTaskHandle Handle => new(this, Version);

    internal void Clear()
    {
        Routine = null;
        DelayedAction = null;
        Tag = null;
        Owner = null;
        ResumeAt = 0;
        ResumeAtUnscaled = 0;
        WaitingFor = default;
        WaitingOn = null;
        WaitUntil = null;
        Paused = false;
        Running = false;
        Version++;
    }
}

/// <summary>A safe reference to a running frame task.</summary>
public readonly struct FrameTaskHandle : IEquatable<FrameTaskHandle>
{
    private readonly FrameTask? _task;
    private readonly int _version;

    internal FrameTaskHandle(FrameTask task, int version)
    {
        _task = task;
        _version = version;
    }

    public bool IsValid => _task is not null;

    public bool IsRunning => _task is not null && _task.Version == _version && _task.Running;

    public string? Tag => IsRunning ? _task!.Tag : null;

    public bool IsPaused
    {
        get => IsRunning && _task!.Paused;
        set
        {
            if (IsRunning)
                _task!.Paused = value;
        }
    }

    internal FrameTask? Task => IsRunning ? _task : null;

    /// <summary>Ends the task; it does not run another step.</summary>
    public void Stop()
    {
        if (IsRunning)
            FrameTasks.Scheduler?.Stop(_task!);
    }

    public bool Equals(FrameTaskHandle other) => ReferenceEquals(_task, other._task) && _version == other._version;

    public override bool Equals(object? obj) => obj is FrameTaskHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_task, _version);

    public static bool operator ==(FrameTaskHandle a, FrameTaskHandle b) => a.Equals(b);

    public static bool operator !=(FrameTaskHandle a, FrameTaskHandle b) => !a.Equals(b);
}
