using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Keysmith.Engine;

/// <summary>
/// Something attached to a scene object. Lifecycle, in the order the scene calls it:
/// <see cref="Awake"/> on creation (the first time its object is active), <see cref="OnEnable"/>
/// every time it becomes active and enabled, <see cref="Start"/> once on first activation (at the
/// start of the next frame, ordered by <see cref="ExecutionOrderAttribute"/>), <see cref="Update"/>
/// each frame, <see cref="LateUpdate"/> after all updates and sequences, <see cref="OnDisable"/>
/// when it stops being active and enabled, and <see cref="OnDestroy"/> at the end of the frame it
/// was destroyed in.
/// </summary>
// The scene reads every component type's overrides and fields and copies it through reflection; the
// annotation, inherited by every component type, keeps those members for an ahead-of-time build.
[DynamicallyAccessedMembers(Component.Reflected)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    bool _enabled = true;

    internal bool awoken, started, enableCalled, destroyPending, destroyed;
    internal int serial;
    internal int order;
    internal bool hasUpdate, hasLateUpdate;

    // Attached by its object straight after it is made, before any of its own code runs.
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;

    // Scene services, so game code reads the injected clock and input instead of globals.
    protected GameTime Time => Scene.Time;
    protected Input Input => Scene.Input;
    protected GameRandom Random => Scene.Random;
    protected Diagnostics.ILog Log => Scene.Log;

    /// <summary>A disabled component gets no frame steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !destroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed => destroyed || destroyPending;

    public string Name => GameObject.Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>
    /// A collider on this object started to touch another one (at least one of the two belongs to a
    /// rigid body, kinematic ones included). Called after the physics step, once per new contact.
    /// </summary>
    protected internal virtual void OnContactEnter(Physics.Contact contact) { }

    internal void CallAwake() { awoken = true; Awake(); }
    internal void CallOnEnable() { enableCalled = true; OnEnable(); }
    internal void CallOnDisable() { enableCalled = false; OnDisable(); }
    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Starts a frame-stepped routine. It runs at once up to its first wait, then advances once a
    /// frame after the updates. Once started it runs to its end; nothing cancels it.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(routine, this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Destroys this component alone at the end of the frame; its object stays.</summary>
    public void DestroySelf() => Scene.Destroy(this);

    /// <summary>Shallow copy used by scene copies, on its new object; the scene re-points references afterwards.</summary>
    internal Component CloneShallow(GameObject owner)
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.enableCalled = c.destroyPending = c.destroyed = false;
        c.GameObject = owner;
        return c;
    }

    /// <summary>Called on a copy after all its fields point into the copied tree.</summary>
    protected internal virtual void OnCopied(Component source) { }
}
