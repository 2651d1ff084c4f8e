#nullable disable
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;
using Keysmith.Engine.UI;

namespace Keysmith.Engine;

/// <summary>
/// The one scene: its objects, its services (clock, input, random generator, log, stored settings,
/// analytics) and the frame loop. Hosts build it, call <see cref="Load"/>, then <see cref="Step"/> once a frame.
/// </summary>
public sealed class Scene : IDisposable
{
    readonly List<Transform> _roots = new();
    readonly List<Component> _updatables = new();
    readonly List<Component> _lateUpdatables = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    readonly List<GameObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    readonly List<Component> _scratch = new();
    readonly List<Component> _guiComponents = new();
    // Components made during a frame wait here and join the frame lists at the next frame boundary,
    // so no list is changed while it is being walked.
    readonly List<Component> _joining = new();
    int _serial;
    Camera _mainCamera;

    public GameTime Time { get; } = new();
    public Input Input { get; } = new();
    public Screen Screen { get; } = new();
    public GameRandom Random { get; }
    public ILog Log { get; }
    public IStoredSettings Settings { get; }
    public IAnalytics Analytics { get; }
    public IUrlOpener UrlOpener { get; }
    /// <summary>Where remade keys' timelapses are kept; null when the host keeps none.</summary>
    public Platform.TimelapseStore Timelapses { get; }
    public SequenceRunner Sequences { get; }
    public Tweening.TweenRunner Tweens { get; }
    public UISystem UI { get; }
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>True once <see cref="Load"/> has run; before that, built objects wait for their creation calls.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The application's own identifier, as the store knows it.</summary>
    public string ApplicationId { get; set; } = "com.keysmith.game";

    public Scene(SceneServices services)
    {
        Log = services.Log;
        Settings = services.Settings;
        Analytics = services.Analytics;
        UrlOpener = services.UrlOpener;
        Timelapses = services.Timelapses;
        Random = services.Random ?? new GameRandom();
        Sequences = new SequenceRunner(this);
        Tweens = new Tweening.TweenRunner(this);
        UI = new UISystem(this);
        Physics = new Physics.PhysicsWorld(this);
    }

    internal List<Transform> RootTransforms => _roots;
    public IReadOnlyList<Transform> Roots => _roots;
    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    /// <summary>The camera tagged "MainCamera" (the first one found), or null.</summary>
    public Camera MainCamera
    {
        get
        {
            if (_mainCamera != null && !_mainCamera.IsDestroyed && _mainCamera.GameObject.Tag == "MainCamera") return _mainCamera;
            _mainCamera = null;
            foreach (var go in AllObjects())
                if (go.Tag == "MainCamera" && go.GetComponent<Camera>() is { } cam) return _mainCamera = cam;
            return null;
        }
    }

    // ---- Building ----

    public GameObject CreateObject(string name, Transform parent = null) => Create(name, parent, new Transform());

    /// <summary>Creates a UI element: an object with a rectangle transform.</summary>
    public GameObject CreateUIObject(string name, Transform parent = null) => Create(name, parent, new RectTransform());

    GameObject Create(string name, Transform parent, Transform transform)
    {
        var go = new GameObject(this, name, transform);
        _roots.Add(transform);
        if (parent != null) transform.SetParent(parent, false);
        return go;
    }

    internal void Register(Component c)
    {
        c.serial = ++_serial;
        var info = TypeInfoFor(c.GetType());
        c.order = info.order;
        c.hasUpdate = info.update;
        c.hasLateUpdate = info.lateUpdate;
        if (c.hasUpdate || c.hasLateUpdate || c is UI.IImmediateGui) _joining.Add(c);
    }

    void JoinFrameLists()
    {
        if (_joining.Count == 0) return;
        for (int i = 0; i < _joining.Count; i++)
        {
            var c = _joining[i];
            if (c.destroyed) continue;
            if (c.hasUpdate) InsertOrdered(_updatables, c);
            if (c.hasLateUpdate) InsertOrdered(_lateUpdatables, c);
            if (c is UI.IImmediateGui) InsertOrdered(_guiComponents, c);
        }
        _joining.Clear();
    }

    static void InsertOrdered(List<Component> list, Component c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].order > c.order) i--;
        list.Insert(i, c);
    }

    internal void OnReparented(Transform t, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(t)) _roots.Add(t); }
        else _roots.Remove(t);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!IsLoaded || !c.GameObject.ActiveInHierarchy) return;
        Activate(c);
    }

    /// <summary>Runs the creation and enable calls of everything built so far; call once, after building.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        var all = new List<Component>();
        foreach (var root in _roots.ToArray()) CollectActive(root.GameObject, all);
        // Stable by execution order, then by hierarchy order.
        var sorted = all.Select((c, i) => (c, i)).OrderBy(p => p.c.order).ThenBy(p => p.i).Select(p => p.c).ToList();
        foreach (var c in sorted)
            if (c.GameObject.ActiveInHierarchy) Activate(c);
        Physics.Prepare();
    }

    static void CollectActive(GameObject go, List<Component> into)
    {
        if (!go.ActiveSelf) return;
        into.AddRange(go.components);
        foreach (var child in go.Transform.children.ToArray()) CollectActive(child.GameObject, into);
    }

    void Activate(Component c)
    {
        if (c.destroyPending || c.destroyed) return;
        if (!c.awoken) c.CallAwake();
        if (c.Enabled && !c.enableCalled && !c.destroyPending && c.GameObject.ActiveInHierarchy)
        {
            c.CallOnEnable();
            if (!c.started) _pendingStart.Add(c);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool nowActive)
    {
        if (!IsLoaded) return;
        Walk(go, nowActive);
    }

    void Walk(GameObject go, bool nowActive)
    {
        int mark = _scratch.Count;
        _scratch.AddRange(go.components);
        int end = _scratch.Count;
        for (int i = mark; i < end; i++)
        {
            var c = _scratch[i];
            if (nowActive)
            {
                if (go.ActiveInHierarchy) Activate(c);
            }
            else if (c.enableCalled && !c.destroyed)
            {
                c.CallOnDisable();
            }
        }
        _scratch.RemoveRange(mark, end - mark);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) Walk(child, nowActive);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsLoaded || c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.awoken) c.CallAwake();
            if (!c.enableCalled && !c.destroyPending)
            {
                c.CallOnEnable();
                if (!c.started) _pendingStart.Add(c);
            }
        }
        else if (c.enableCalled)
        {
            c.CallOnDisable();
        }
    }

    // ---- Copies and destruction ----

    /// <summary>
    /// Copies an object and its subtree. The copy is named after the source with "(Clone)" appended,
    /// keeps the source's active flag and local pose, and every reference inside the copied tree points into the copy.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        copy.Name = original.Name + "(Clone)";
        foreach (var pair in map)
            if (pair.Value is Component nc) Remap(nc, map);
        foreach (var pair in map)
            if (pair.Value is Component nc && pair.Key is Component oc) nc.OnCopied(oc);
        if (parent != null) copy.Transform.SetParent(parent, false);
        if (IsLoaded && copy.ActiveInHierarchy) Walk(copy, true);
        return copy;
    }

    GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var t = (Transform)Activator.CreateInstance(src.Transform.GetType());
        var go = new GameObject(this, src.Name, t) { Tag = src.Tag, Layer = src.Layer };
        _roots.Add(t);
        t.CopyPoseFrom(src.Transform);
        if (t is RectTransform rt && src.Transform is RectTransform srt) rt.CopyLayoutFrom(srt);
        if (!src.ActiveSelf) go.SetActiveSilently(false);
        map[src] = go;
        map[src.Transform] = t;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = c.CloneShallow(go);
            go.components.Add(nc);
            Register(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CopyTree(child.GameObject, map);
            cc.Transform.SetParent(t, false);
        }
        return go;
    }

    // A list of scene references is copied as its own constructed list type, whose constructor the
    // program already uses to make the original.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "the list's type is already constructed by the program")]
    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsFor(c.GetType()))
        {
            var v = f.GetValue(c);
            switch (v)
            {
                case null: break;
                case GameObject or Component:
                    if (map.TryGetValue(v, out var nv)) f.SetValue(c, nv);
                    break;
                case Array arr when IsSceneRefType(arr.GetType().GetElementType()):
                {
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var ne)) copy.SetValue(ne, i);
                    f.SetValue(c, copy);
                    break;
                }
                case IList list when v.GetType().IsGenericType && IsSceneRefType(v.GetType().GetGenericArguments()[0]):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType());
                    foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var ne) ? ne : e);
                    f.SetValue(c, copy);
                    break;
                }
            }
        }
    }

    static bool IsSceneRefType(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.destroyPending) return;
        MarkDestroy(go);
        _destroyObjects.Add(go);
    }

    static void MarkDestroy(GameObject go)
    {
        go.destroyPending = true;
        foreach (var c in go.components) c.destroyPending = true;
        foreach (var child in go.Transform.children) MarkDestroy(child.GameObject);
    }

    /// <summary>Destroys one component at the end of the frame; its object stays.</summary>
    public void Destroy(Component c)
    {
        if (c == null || c.destroyPending) return;
        if (c is Transform) { Destroy(c.GameObject); return; }
        c.destroyPending = true;
        _destroyComponents.Add(c);
    }

    void FlushDestroys()
    {
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.destroyed) continue;
            Finish(c);
            c.GameObject.components.Remove(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            var go = _destroyObjects[i];
            if (go.Transform.destroyed) continue;
            FinishTree(go);
            var t = go.Transform;
            if (t.Parent != null) t.Parent.children.Remove(t);
            else _roots.Remove(t);
        }
        _destroyObjects.Clear();
    }

    void FinishTree(GameObject go)
    {
        foreach (var c in go.components.ToArray()) Finish(c);
        foreach (var child in go.Transform.children.ToArray()) FinishTree(child.GameObject);
    }

    void Finish(Component c)
    {
        if (c.enableCalled) c.CallOnDisable();
        if (c.awoken) c.CallOnDestroy();
        c.destroyed = true;
        _updatables.Remove(c);
        _lateUpdatables.Remove(c);
        _guiComponents.Remove(c);
        _pendingStart.Remove(c);
        _joining.Remove(c);
    }

    // ---- Finding ----

    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.destroyPending) continue;
            yield return t.GameObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
            if (includeInactive || go.ActiveInHierarchy) go.GetComponents(list);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every T in the scene, in hierarchy order;
    /// allocates nothing once the list has room, for callers that look every frame.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (int i = 0; i < _roots.Count; i++) Gather(_roots[i], into, includeInactive);
    }

    static void Gather<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        if (go.destroyPending) return;
        if (includeInactive || go.ActiveInHierarchy) go.GetComponents(into);
        for (int i = 0; i < t.children.Count; i++) Gather(t.children[i], into, includeInactive);
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(g => g.Tag == tag && g.ActiveInHierarchy).ToList();

    /// <summary>Finds an object by its path of names from a root, e.g. "Canvas/Terms/Accept".</summary>
    public GameObject Find(string path)
    {
        var parts = path.Split('/');
        foreach (var root in _roots)
        {
            if (root.GameObject.Name != parts[0] || root.GameObject.destroyPending) continue;
            var t = root;
            for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    // ---- The frame ----

    /// <summary>
    /// One frame, in this order: time, input (with the pointer-over-UI test), components made last
    /// frame join the frame lists, first activations, per-frame steps, sequences, tweens and UI
    /// callbacks, physics steps with their contact callbacks, late steps, deferred destroys.
    /// Drawing is the host's, after this returns. Allocates nothing in steady state.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (!IsLoaded) Load();
        Time.Advance(deltaTime);
        Input.BeginFrame(Screen);
        UI.BeginFrame();

        JoinFrameLists();
        RunStarts();

        for (int i = 0; i < _updatables.Count; i++)
        {
            var c = _updatables[i];
            if (c.started && !c.destroyPending && c.IsActiveAndEnabled) c.CallUpdate();
        }

        Sequences.Step();
        Tweens.Step();
        UI.DispatchEvents();

        // Physics runs once the frame's code (updates, sequences, tweens) has moved the kinematic
        // bodies, and before the late steps, so followers and the drawn frame see this frame's poses.
        Physics.Simulate(Time.DeltaTime);

        for (int i = 0; i < _lateUpdatables.Count; i++)
        {
            var c = _lateUpdatables[i];
            if (c.started && !c.destroyPending && c.IsActiveAndEnabled) c.CallLateUpdate();
        }

        FlushDestroys();
        Input.EndFrame();
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.Clear();
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.started && !_startBatch.Contains(c)) _startBatch.Add(c);
        }
        _pendingStart.Clear();
        // Ordered by execution order, then creation order; this is what lets the state owner broadcast after every subscriber.
        _startBatch.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.serial.CompareTo(b.serial));
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (c.started || c.destroyPending) continue;
            if (c.IsActiveAndEnabled) c.CallStart();
        }
        _startBatch.Clear();
    }

    /// <summary>Frees what the scene holds outside managed memory (the physics simulation). Safe to call twice.</summary>
    public void Dispose() => Physics.Dispose();

    /// <summary>Active, enabled immediate-mode interface components, in update order.</summary>
    public void CollectImmediateGui(List<UI.IImmediateGui> into)
    {
        for (int i = 0; i < _guiComponents.Count; i++)
        {
            var c = _guiComponents[i];
            if (c.started && !c.destroyPending && c.IsActiveAndEnabled) into.Add((UI.IImmediateGui)c);
        }
    }

    // ---- Per-type facts, found once ----

    sealed record TypeFacts(int order, bool update, bool lateUpdate);
    static readonly Dictionary<Type, TypeFacts> s_types = new();
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    static TypeFacts TypeInfoFor([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (s_types)
        {
            if (s_types.TryGetValue(t, out var f)) return f;
            int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            f = new TypeFacts(order, Overrides(t, "Update"), Overrides(t, "LateUpdate"));
            s_types[t] = f;
            return f;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    // A component's base types up to Component are components too, so they carry its annotation.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "base types of a component are components")]
    static FieldInfo[] FieldsFor([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            s_fields[t] = f;
            return f;
        }
    }
}
