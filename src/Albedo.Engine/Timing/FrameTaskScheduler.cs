/*
 * Keeps the frame tasks in one list, steps those that are due on each Tick and recycles those that
 * ended. Starting a routine runs its first step at once through Advance, while a delayed action
 * only sits in the list until Tick finds it due. Ending a task just clears its Running flag; Sweep
 * later disposes the routine, clears the task and returns it to the pool. While a step or tick is
 * in progress, _stepping postpones that sweep, so list indices stay stable and a routine is not
 * disposed from inside its own step.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Timing;

/// <summary>
/// Runs frame tasks: iterators of <c>float</c> stepped once per frame. A step's yielded value says what to
/// wait for: any value at or below the current time (0 is simplest) waits one frame, a time from
/// <see cref="FrameTasks.WaitSeconds"/> waits until then, and <see cref="FrameTasks.WaitUntilDone(FrameTaskHandle)"/>
/// and friends return NaN after recording what the running task waits on. The first step runs inside
/// <see cref="Start"/>. Tasks tied to an object end when the object is destroyed or deactivated.
/// </summary>
public sealed class FrameTaskScheduler
{
    private readonly GameClock _clock;
    private readonly List<FrameTask> _tasks = [];
    private readonly Stack<FrameTask> _free = new();
    private bool _stepping;

    public FrameTaskScheduler(GameClock clock)
    {
        _clock = clock;
    }

    /// <summary>The task whose step is running now (for the wait helpers).</summary>
    internal FrameTask? Current { get; private set; }

    /// <summary>
    /// Counts list entries, so paused tasks are included, and during a step also those stopped but
    /// not yet swept.
    /// </summary>
    public int RunningCount => _tasks.Count;

    public FrameTaskHandle Start(IEnumerator<float> routine, GameObject? owner = null, string? tag = null)
    {
        var task = Rent();
        task.Routine = routine;
        task.Owner = owner;
        task.Tag = tag;
        task.Running = true;
        task.StartedFrame = _clock.FrameCount;
        // Taken before the first step: if the routine ends at once, Sweep clears the task and
        // raises its version, and a handle made afterwards would match the task's next use.
        var handle = task.Handle;
        _tasks.Add(task);
        if (owner is not null && (owner.IsDestroyed || !owner.ActiveInHierarchy))
        {
            // Stopping the listed task, rather than returning early, lets Sweep dispose the
            // routine and pool the task.
            Stop(task);
            return handle;
        }
        Advance(task);
        return handle;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public FrameTaskHandle CallDelayed(float seconds, Action action, GameObject? owner = null, string? tag = null, bool unscaled = false)
    {
        var task = Rent();
        task.DelayedAction = action;
        task.Owner = owner;
        task.Tag = tag;
        task.Running = true;
        task.StartedFrame = _clock.FrameCount;
        if (unscaled)
            task.ResumeAtUnscaled = _clock.UnscaledTimeAsDouble + seconds;
        else
            task.ResumeAt = _clock.TimeAsDouble + seconds;
        _tasks.Add(task);
        return task.Handle;
    }

    public void Stop(FrameTask task)
    {
        if (!task.Running)
            return;
        // A task that stops itself still runs on to its next yield; only later steps are
        // prevented.
        task.Running = false;
        if (!_stepping)
            Sweep();
    }

    /// <summary>Ends every task carrying <paramref name="tag"/>. Returns how many ended.</summary>
    public int StopAll(string tag)
    {
        int n = 0;
        foreach (var t in _tasks)
        {
            if (t.Running && t.Tag == tag)
            {
                t.Running = false;
                n++;
            }
        }
        if (!_stepping)
            Sweep();
        return n;
    }

    /// <summary>Ends every task tied to <paramref name="owner"/>.</summary>
    public int StopAll(GameObject owner)
    {
        int n = 0;
        foreach (var t in _tasks)
        {
            if (t.Running && ReferenceEquals(t.Owner, owner))
            {
                t.Running = false;
                n++;
            }
        }
        if (!_stepping)
            Sweep();
        return n;
    }

    public void StopEverything()
    {
        foreach (var t in _tasks)
            t.Running = false;
        if (!_stepping)
            Sweep();
    }

    public bool IsRunning(string tag)
    {
        foreach (var t in _tasks)
        {
            if (t.Running && t.Tag == tag)
                return true;
        }
        return false;
    }

    /// <summary>Steps every task that is due. Called by the host once per frame after Update.</summary>
    public void Tick()
    {
        _stepping = true;
        // Tasks started during this loop are appended past n and wait for a later tick.
        int n = _tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tasks[i];
            // The frame check keeps a routine started earlier in this frame from getting a second
            // step in it. Pausing does not move a deadline, so one that passed meanwhile is due on
            // resuming.
            if (!t.Running || t.Paused || t.StartedFrame == _clock.FrameCount)
                continue;
            if (t.Owner is { } owner && (owner.IsDestroyed || !owner.ActiveInHierarchy))
            {
                t.Running = false;
                continue;
            }
            if (!IsDue(t))
                continue;
            if (t.DelayedAction is { } action)
            {
                // Cleared before the call, so the action runs once even if it throws, and its
                // handle and tag already read as ended inside it.
                t.Running = false;
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Error("FrameTasks.CallDelayed", $"{(t.Tag is null ? "" : $"'{t.Tag}': ")}{e}");
                    Hosting.World.ReportCaught("FrameTasks.CallDelayed", e);
                }
                continue;
            }
            Advance(t);
        }
        _stepping = false;
        Sweep();
    }

    /// <summary>
    /// All recorded waits must be over. Each is dropped once met, so a condition that returned true
    /// is not asked again while another wait holds.
    /// </summary>
    private bool IsDue(FrameTask t)
    {
        if (t.WaitingFor.IsValid)
        {
            if (t.WaitingFor.IsRunning)
                return false;
            t.WaitingFor = default;
        }
        if (t.WaitingOn is { } wait)
        {
            if (wait.KeepWaiting)
                return false;
            t.WaitingOn = null;
        }
        if (t.WaitUntil is { } cond)
        {
            bool done;
            try
            {
                done = cond();
            }
            catch (Exception e)
            {
                Log.Error("FrameTasks.WaitUntil", e.ToString());
                // A condition that throws ends its task instead of throwing again every frame.
                t.Running = false;
                return false;
            }
            if (!done)
                return false;
            t.WaitUntil = null;
        }
        // The small tolerance absorbs rounding in the clock: with a deadline of 1.5, a time of
        // 1.4999999995 already counts as due.
        if (t.ResumeAtUnscaled > 0 && _clock.UnscaledTimeAsDouble < t.ResumeAtUnscaled - 1e-9)
            return false;
        if (t.ResumeAt > 0 && _clock.TimeAsDouble < t.ResumeAt - 1e-9)
            return false;
        t.ResumeAt = 0;
        t.ResumeAtUnscaled = 0;
        return true;
    }

    private void Advance(FrameTask t)
    {
        // A routine may start another during its step, which nests this method. Restoring the
        // outer task makes its later wait helpers record on the right one, and only the outermost
        // call sweeps.
        var previous = Current;
        Current = t;
        bool wasStepping = _stepping;
        _stepping = true;
        try
        {
            if (!t.Routine!.MoveNext())
            {
                t.Running = false;
                return;
            }
            float v = t.Routine.Current;
            // NaN means a wait helper has already stored the wait on the task. Otherwise, at time
            // 10 a yielded 10.3 becomes the deadline, while 0 or 9 becomes 0, meaning the next
            // tick.
            if (!float.IsNaN(v))
                t.ResumeAt = v > _clock.TimeAsDouble ? v : 0;
        }
        catch (Exception e)
        {
            Log.Error("FrameTasks.Step", $"{(t.Tag is null ? "" : $"'{t.Tag}': ")}{e}");
            Hosting.World.ReportCaught("FrameTasks.Step", e);
            t.Running = false;
        }
        finally
        {
            Current = previous;
            _stepping = wasStepping;
            if (!wasStepping)
                Sweep();
        }
    }

    private FrameTask Rent() => _free.Count > 0 ? _free.Pop() : new FrameTask();

    /// <summary>
    /// Compacts in place and keeps start order: with A, B, C and B stopped, C moves to index 1, w
    /// ends at 2 and the last slot is cut.
    /// </summary>
    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _tasks.Count; r++)
        {
            var t = _tasks[r];
            if (t.Running)
            {
                _tasks[w++] = t;
                continue;
            }
            if (t.Routine is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Error("FrameTasks.Stop", e.ToString());
                }
            }
            // Clearing raises the version, which makes old handles inert before the object can be
            // rented again.
            t.Clear();
            _free.Push(t);
        }
        if (w < _tasks.Count)
            _tasks.RemoveRange(w, _tasks.Count - w);
    }
}
