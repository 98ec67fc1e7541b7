/*
 * Models a scene node that owns its component list and its place in a scene, and leaves the
 * running of component callbacks to the world's Lifecycle. Attaching, activating and destroying go
 * through that object, which calls back into RemoveComponent and SetActiveInHierarchy to update
 * the state kept here. The active state has two parts: a flag the caller sets, and a cached result
 * that also takes the parents into account. Scene membership follows the parent: an object without
 * one sits in its scene's root list, and OnParentChanged must run after a parent change to keep
 * that true.
 */
using System.Numerics;
using Albedo.Engine.Hosting;

namespace Albedo.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a transform, a layer, an active flag and a list of components.
/// New objects go to the world's active scene as roots.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an object in the current world's active scene.</summary>
    public GameObject(string name = "GameObject", Func<GameObject, Transform>? transformFactory = null)
        : this(World.Current, name, transformFactory)
    {
    }

    public GameObject(World world, string name = "GameObject", Func<GameObject, Transform>? transformFactory = null)
    {
        World = world;
        Name = name;
        // The factory runs before Scene is set and while ActiveInHierarchy is still false, so of
        // the values assigned here it can use only World and Name. A null result falls back to a
        // plain Transform.
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        ActiveInHierarchy = true;
        Scene = world.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Under an inactive parent this changes only the stored flag: ActiveInHierarchy is already
    /// false and stays so, and no callback runs until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        // Stored first, because PropagateActive reads ActiveSelf to work out the new state.
        _activeSelf = value;
        World.Lifecycle.PropagateActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        // RemoveComponent leaves this reference set, so a component taken off an object cannot be
        // attached again either.
        if (component.GameObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.GameObject.Name}'.");
        // Owner and list entry come before the lifecycle call, because Awake and OnEnable can run
        // inside it and may look up their object or sibling components.
        component.GameObject = this;
        _components.Add(component);
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// The first match in order of attachment wins. Destroyed components are skipped because they
    /// stay in the list when their whole object is destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>
    /// Searches depth first, this object ahead of its children, so a match deep under the first
    /// child wins over one directly on the second.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildrenList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildrenList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, searching inactive objects too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Creates a child object under this one (local pose at rest).</summary>
    public GameObject CreateChild(string name, Func<GameObject, Transform>? transformFactory = null)
    {
        // The constructor puts the child among the active scene's roots; the parent change then
        // has to take it out and give it this object's scene.
        var child = new GameObject(World, name, transformFactory);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.World.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        // Needs an attached component, since the world is reached through its GameObject.
        component.GameObject.World.Lifecycle.QueueDestroy(component);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.World.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Builds an object from a template (a factory) and places it under a parent.</summary>
    public static GameObject Instantiate(Func<GameObject> template, Transform? parent = null, bool worldPositionStays = false)
    {
        var obj = template();
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays);
        return obj;
    }

    public static GameObject Instantiate(Func<GameObject> template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = Instantiate(template, parent);
        // Set after parenting, so the parent change cannot alter the requested pose.
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void OnParentChanged(Transform? oldParent)
    {
        // Scene still names the old scene here, so the object leaves the right root list. Moving
        // between two parents touches neither list.
        if (oldParent is null && Transform.Parent is not null)
            Scene.RemoveRoot(this);
        else if (oldParent is not null && Transform.Parent is null)
            Scene.AddRoot(this);

        // An object that has lost its parent keeps its present scene; otherwise the new parent's
        // scene applies to the whole subtree.
        var newScene = Transform.Parent?.GameObject.Scene ?? Scene;
        if (!ReferenceEquals(newScene, Scene))
            MoveToSceneRecursive(newScene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null)
            throw new InvalidOperationException("Only root objects move between scenes.");
        // The order matters: RemoveRoot needs the old scene, which the next call overwrites.
        Scene.RemoveRoot(this);
        MoveToSceneRecursive(scene);
        scene.AddRoot(this);
    }

    private void MoveToSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildrenList)
            child.GameObject.MoveToSceneRecursive(scene);
    }

    /// <summary>
    /// Takes the state from before the move and compares it with the state under the new parent; a
    /// root counts as having an active parent.
    /// </summary>
    internal void RefreshActiveAfterReparent(bool wasActive)
    {
        bool now = _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now != wasActive)
            World.Lifecycle.PropagateActive(this);
    }

    public override string ToString() => $"GameObject '{Name}'";
}
