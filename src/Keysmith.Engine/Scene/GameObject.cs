/*
 * Keeps one scene node's components and its own active flag, while parent and child links live in
 * its Transform. The constructor ties object and transform together, and later components enter
 * through Attach. Changes to the flag or the component list are passed to the Scene, which decides
 * which lifecycle calls to run. Lookups walk the component list and the transform's children
 * directly.
 */
namespace Keysmith.Engine;

/// <summary>A named thing in the scene: a transform, components, children and an active flag.</summary>
public sealed class GameObject
{
    bool _activeSelf = true;
    internal readonly List<Component> components = new();
    /// <summary>
    /// Set for the whole subtree as soon as Scene.Destroy is called, while the components are
    /// finished only when the frame's destroys are flushed.
    /// </summary>
    internal bool destroyPending;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public Scene Scene { get; }
    public Transform Transform { get; }

    internal GameObject(Scene scene, string name, Transform transform)
    {
        Scene = scene;
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        components.Add(transform);
        scene.Register(transform);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed => destroyPending;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Shows or hides this object; showing or hiding an object already so does nothing.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag flips, since the Scene is told only of a changed effective
        // state. Under a hidden parent both values are false, so no lifecycle call runs.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Sets the flag without lifecycle calls; only for objects still being built or copied.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        Scene.OnActiveInHierarchyChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // The owner must be set first, because OnComponentAdded reads it. In a loaded scene with
        // this object active, the component's creation and enable calls run before AddComponent
        // returns.
        c.GameObject = this;
        components.Add(c);
        Scene.Register(c);
        Scene.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets Collect and the Scene's searches gather many objects
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            // Tests flags from the starting object downward only, so a hidden ancestor above it
            // does not empty the result.
            if (!inactive && !go._activeSelf) return;
            go.GetComponents(list);
            foreach (var child in go.Transform.children) Collect(child.GameObject, list, inactive);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;
}
