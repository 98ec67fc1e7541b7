using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Timing;

/// <summary>
/// A queue of actions that any thread may fill and that the main thread empties once per frame, in order.
/// Work that finishes elsewhere (downloads, sign-in completions) hands its result to the game through here.
/// An action that throws is logged and the others still run; actions queued while the queue runs wait for
/// the next frame. An empty queue costs a lock and nothing else.
/// </summary>
public sealed class MainThreadDispatcher
{
    private const string Origin = "MainThreadDispatcher.RunPending";

    private readonly Lock _gate = new();
    private List<Action> _pending = new(16);
    private List<Action> _running = new(16);
    private bool _isRunning;

    /// <summary>The dispatcher the host empties every frame.</summary>
    public static MainThreadDispatcher Instance { get; } = new();

    /// <summary>Actions waiting for the next <see cref="RunPending"/>.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    /// <summary>Queues an action from any thread. A null action is ignored.</summary>
    public void Enqueue(Action action)
    {
        if (action is null)
        {
            Log.Error("MainThreadDispatcher.Enqueue", "Ignored a null action.");
            return;
        }

        lock (_gate)
            _pending.Add(action);
    }

    /// <summary>Runs what was queued before this call, in order. Called by the host on the main thread.</summary>
    public void RunPending()
    {
        List<Action> batch;
        lock (_gate)
        {
            if (_pending.Count == 0)
                return;
            if (_isRunning)
            {
                // Called from inside one of the actions: the rest of this frame's batch is still running.
                Log.Warning(Origin, "Called while already running; the new actions wait for the next frame.");
                return;
            }

            // Swap the lists so other threads keep queueing into a fresh one while this batch runs.
            batch = _pending;
            _pending = _running;
            _running = batch;
            _isRunning = true;
        }

        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception e)
                {
                    Log.Error(Origin, e.ToString());
                }
            }
        }
        finally
        {
            batch.Clear();
            lock (_gate)
                _isRunning = false;
        }
    }

    /// <summary>Drops everything queued (a host shutting down, or a test starting clean).</summary>
    public void Clear()
    {
        lock (_gate)
            _pending.Clear();
    }
}
