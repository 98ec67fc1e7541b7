/*
 * Drives component callbacks for a world and keeps the flags and slots that make each transition
 * happen once. Changes to activity arrive through OnComponentAdded, PropagateActive and
 * RefreshEnabled, and end in Awake, Enable or Disable, which also maintain the per-frame lists and
 * the queue of pending Starts. RunUpdate empties that queue before it runs the updates.
 * Destruction is either immediate through DestroyNow or queued until FlushDestroyQueue. Callbacks
 * may re-enter this code at almost any point, so flags are set before user code is called and
 * loops go by index where their list can change.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;

namespace Albedo.Engine.Scenes;

/// <summary>
/// Runs component lifecycles: Awake and OnEnable as objects become active, Start before a component's first
/// Update, the per-frame lists, and the end-of-frame destruction queue. Only components that override
/// Update or LateUpdate are in the per-frame lists, so idle components cost nothing.
/// </summary>
public sealed class Lifecycle
{
    [Flags]
    private enum Overrides
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>
    /// Shared by all worlds, so the reflection lookup is normally paid once per component type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    private readonly UpdateList _updates = new(late: false);
    private readonly UpdateList _lateUpdates = new(late: true);
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// Holds the Starts being run, so that a Start which enables another component adds to
    /// _pendingStart and not to the list being walked.
    /// </summary>
    private readonly List<Component> _startBatch = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];

    /// <summary>Raised when a component starts or stops being active and enabled (renderers, colliders and cameras register this way).</summary>
    internal event Action<Component, bool>? ActiveEnabledChanged;

    /// <summary>Raised for each object just before it is destroyed (frame tasks tied to it end).</summary>
    internal event Action<GameObject>? ObjectDestroyed;

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object nothing runs yet; SetHierarchyActive does the same work when the
        // object becomes active.
        if (c.GameObject.ActiveInHierarchy)
        {
            Awake(c);
            // Checked after Awake, which may have disabled or destroyed the component.
            if (c.Enabled && !c.IsDestroyed)
                Enable(c);
        }
    }

    internal void PropagateActive(GameObject obj)
    {
        bool parentActive = obj.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        SetHierarchyActive(obj, parentActive && obj.ActiveSelf);
    }

    private void SetHierarchyActive(GameObject obj, bool active)
    {
        // An unchanged state ends the walk here, since the children's state depends on this one.
        if (obj.ActiveInHierarchy == active)
            return;
        // Set before the callbacks, so IsActiveAndEnabled already gives the new answer inside
        // them.
        obj.SetActiveInHierarchy(active);
        var comps = obj.Components;
        if (active)
        {
            // Indexed because a callback may add components, which would break a foreach. One
            // added here is handled by OnComponentAdded first; when the loop reaches it, the
            // Awoken and EnabledCalled flags turn the second pass into a no-op.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed)
                    continue;
                Awake(c);
                if (c.Enabled && obj.ActiveInHierarchy && !c.IsDestroyed)
                    Enable(c);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Tests EnabledCalled and not Enabled, so OnDisable is paired with an earlier
                // OnEnable.
                if (c.EnabledCalled)
                    Disable(c);
            }
        }
        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            SetHierarchyActive(child, active && child.ActiveSelf);
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Enabled && !c.EnabledCalled)
        {
            // Matters when an earlier component's callback enables a later one on the same object
            // before the activation loop has reached it; otherwise Awake has already run.
            Awake(c);
            Enable(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            Disable(c);
        }
    }

    private static void Awake(Component c)
    {
        if (c.Awoken)
            return;
        // Set before the call, so a throwing Awake is logged once and not retried.
        c.Awoken = true;
        Guard(c, "Awake", static x => x.Awake());
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled)
            return;
        // The flag and the list slots are in place before OnEnable, so a component that disables
        // itself there is removed from the lists properly.
        c.EnabledCalled = true;
        var o = GetOverrides(c.GetType());
        if ((o & Overrides.Update) != 0)
            _updates.Add(c, ref c.UpdateSlot);
        if ((o & Overrides.LateUpdate) != 0)
            _lateUpdates.Add(c, ref c.LateUpdateSlot);
        // StartQueued prevents a second entry when a component is switched off and on again before
        // its Start has run.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        Guard(c, "OnEnable", static x => x.OnEnable());
        ActiveEnabledChanged?.Invoke(c, true);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled)
            return;
        c.EnabledCalled = false;
        // Leaves the lists before OnDisable, so no further Update reaches it, even in a run
        // already under way. Remove ignores a slot of -1, so both calls are valid for components
        // in neither list.
        _updates.Remove(ref c.UpdateSlot);
        _lateUpdates.Remove(ref c.LateUpdateSlot);
        Guard(c, "OnDisable", static x => x.OnDisable());
        ActiveEnabledChanged?.Invoke(c, false);
    }

    /// <summary>Runs pending Starts (including ones queued by those Starts), then every Update.</summary>
    internal void RunUpdate()
    {
        RunPendingStarts();
        _updates.Run(static c => c.Update(), "Update");
    }

    internal void RunLateUpdate() => _lateUpdates.Run(static c => c.LateUpdate(), "LateUpdate");

    internal void RunPendingStarts()
    {
        // Repeats until a pass queues nothing new, so Starts triggered by other Starts still run
        // before this frame's updates.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                // Cleared before the checks, so a component skipped for being disabled can be
                // queued again by its next Enable.
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed)
                    continue;
                if (!c.IsActiveAndEnabled)
                    continue; // Start waits until the component is enabled again.
                c.Started = true;
                Guard(c, "Start", static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (obj.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>
    /// Duplicates are allowed in this queue; DestroyComponentNow ignores a component that is
    /// already destroyed.
    /// </summary>
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>End of frame: objects and components handed to Destroy go away now.</summary>
    internal void FlushDestroyQueue()
    {
        // Count is read again on each pass, so components queued by these callbacks go in the same
        // flush. A component queued during the object loop below waits for the next flush.
        for (int i = 0; i < _destroyComponents.Count; i++)
            DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
            DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Detaching first takes the object out of its parent's child list, but makes it a root;
        // the root entry therefore has to be removed afterwards.
        obj.Transform.SetParent(null, worldPositionStays: true);
        obj.Scene.RemoveRoot(obj);
        DestroyRecursive(obj);
    }

    private void DestroyRecursive(GameObject obj)
    {
        // Set first, so calls to SetActive or Destroy on this object from the callbacks below do
        // nothing.
        obj.IsDestroyed = true;
        ObjectDestroyed?.Invoke(obj);
        var comps = obj.Components;
        // All enabled components are disabled before the first OnDestroy runs, so no OnDestroy
        // meets a sibling that is still updating.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled)
                Disable(c);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
                continue;
            c.IsDestroyed = true;
            // A component whose object was never active has had no Awake, so it gets no OnDestroy.
            if (c.Awoken)
                Guard(c, "OnDestroy", static x => x.OnDestroy());
        }
        var children = obj.Transform.ChildrenList;
        // Goes backwards and checks the bound again, because a callback may shorten the child list
        // during the walk.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
                DestroyRecursive(children[i].GameObject);
        }
        // Written directly, since the components are already disabled and the children already
        // handled.
        obj.SetActiveInHierarchy(false);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.EnabledCalled)
            Disable(c);
        c.IsDestroyed = true;
        if (c.Awoken)
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        // Taken off the list last, so the component is still listed on its object during
        // OnDisable.
        c.GameObject.RemoveComponent(c);
    }

    private static Overrides GetOverrides(Type type) => OverrideCache.GetOrAdd(type, static t =>
    {
        var o = Overrides.None;
        if (IsOverridden(t, nameof(Component.Start)))
            o |= Overrides.Start;
        if (IsOverridden(t, nameof(Component.Update)))
            o |= Overrides.Update;
        if (IsOverridden(t, nameof(Component.LateUpdate)))
            o |= Overrides.LateUpdate;
        return o;
    });

    private static bool IsOverridden(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // For a type that overrides Update, the method is declared there while its base definition
        // is in Component, so the two differ. Without an override both are Component. A method
        // that hides Update with "new" is its own base definition and does not count. The empty
        // parameter list keeps overloads such as Update(int) out of the lookup.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    /// <summary>
    /// Reports the exception and returns normally, so callers carry on with the remaining steps of
    /// the transition.
    /// </summary>
    internal static void Guard(Component c, string phase, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // One broken component must not stop the frame for everyone else.
            Log.Error($"{c.GetType().Name}.{phase}", $"'{c.GameObject?.Name}': {e}");
            World.ReportCaught($"{c.GetType().Name}.{phase}", e);
        }
    }

    /// <summary>
    /// A list that can be changed while it is being run: removed entries leave holes that are compacted
    /// after the run, added entries wait for the next run.
    /// </summary>
    private sealed class UpdateList(bool late)
    {
        /// <summary>
        /// The index of an entry equals the slot stored in its component; -1 means not listed. A
        /// null below _count is a hole.
        /// </summary>
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private bool _running;

        public void Add(Component c, ref int slot)
        {
            // _count includes holes. Growing during a run is fine because Run reads the field anew
            // for each entry.
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = c;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0)
                return;
            // Leaves a hole instead of shifting, so the indexes of a run in progress stay valid.
            _items[slot] = null;
            slot = -1;
            _holes++;
            if (!_running)
                Compact();
        }

        public void Run(Action<Component> call, string phase)
        {
            _running = true;
            // Fixed at the start, so later additions wait. Example: with A, B, C listed, A removes
            // C and adds D in slot 3. Slot 2 is then null and skipped, and D first runs next time.
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null)
                    continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Log.Error($"{c.GetType().Name}.{phase}", $"'{c.GameObject?.Name}': {e}");
                    World.ReportCaught($"{c.GetType().Name}.{phase}", e);
                }
            }
            _running = false;
            if (_holes > 0)
                Compact();
        }

        /// <summary>
        /// Closes holes while keeping the order, and rewrites the moved components' slots. In the
        /// example above A, B, null, D becomes A, B, D: D's slot goes from 3 to 2 and _count from 4
        /// to 3.
        /// </summary>
        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null)
                    continue;
                _items[w] = c;
                if (late)
                    c.LateUpdateSlot = w;
                else
                    c.UpdateSlot = w;
                w++;
            }
            // Clears the leftover tail, so the array holds no stale references to components.
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
