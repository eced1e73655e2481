using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fidgetorium.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the engine only calls the
/// per-frame ones (<see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/>) on types
/// that override them. Any exception escaping a callback is logged and the frame goes on.
/// </summary>
public abstract class Component : ILifetime
{
    GameObject? gameObject;
    bool enabled = true;
    internal bool awoken, started, destroyed, destroyQueued, enabledCalled;
    /// <summary>In the registry's list of components waiting for their Start.</summary>
    internal bool startQueued;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>False once this component or its object has been destroyed (or queued for it).</summary>
    public bool IsAlive => gameObject != null && !destroyed && !destroyQueued && gameObject.IsAlive;
    internal bool IsLiveComponent => !destroyed && !destroyQueued;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject == null || gameObject.IsTemplate || !gameObject.ActiveInHierarchy || destroyed) return;
            if (value) CallEnable(); else CallDisable();
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && !destroyQueued && gameObject != null && gameObject.ActiveInHierarchy && gameObject.IsAlive;
    internal bool HasStarted => started;

    // ---------------------------------------------------------------- callbacks

    /// <summary>Once, when the object is first active (right after creation for active objects).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first per-frame update.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>Every fixed physics step (0.02 s of game time).</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>After every other per-frame update, delayed call and tween of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    // ---------------------------------------------------------------- component helpers

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---------------------------------------------------------------- scheduling by method name

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => ScheduleByName(methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> s, then every <paramref name="repeatRate"/> s.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => ScheduleByName(methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Scheduler.Cancel(this);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsScheduled(this, methodName);
    public bool IsInvoking() => Engine.Scheduler.IsScheduled(this);

    void ScheduleByName(string methodName, float delay, float repeatRate)
    {
        var method = MethodByName(GetType(), methodName);
        if (method == null)
        {
            Engine.Log.Error($"Trying to invoke method {GetType().Name}.{methodName}, which does not exist, takes parameters or returns a value.", this);
            return;
        }
        Engine.Scheduler.Add(method.CreateDelegate<Action>(this), delay, repeatRate, this, methodName);
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methodCache = new();

    /// <summary>The parameterless void instance method of that name, public or not, declared on the type or a base.</summary>
    static MethodInfo? MethodByName(Type type, string name) => methodCache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m.ReturnType == typeof(void) ? m : null;
        }
        return null;
    });

    // ---------------------------------------------------------------- waiting routines

    /// <summary>Runs an iterator routine: it proceeds at once up to its first yield (see <see cref="Coroutines"/>).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(routine, this);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    // ---------------------------------------------------------------- engine plumbing

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void OnObjectActivated()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            Engine.Objects.SafeCall(this, ComponentCallback.Awake);
            if (destroyed || gameObject == null || !gameObject.ActiveInHierarchy) return;
        }
        if (enabled) CallEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (destroyed) return;
        if (enabled && enabledCalled) CallDisable();
        Engine.Coroutines.StopAll(this);
    }

    void CallEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        Engine.Objects.OnComponentEnabled(this);
        Engine.Objects.SafeCall(this, ComponentCallback.OnEnable);
    }

    void CallDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        Engine.Objects.SafeCall(this, ComponentCallback.OnDisable);
    }

    internal void MarkDestroyed() => destroyed = true;
    internal bool IsDestroyedFlag => destroyed;

    /// <summary>
    /// Makes the copy of this component used by instantiation: every field as it stands, without the engine's
    /// bookkeeping; <see cref="ObjectCloner"/> then decides what each field of the copy holds.
    /// </summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null;
        c.awoken = c.started = c.destroyed = c.destroyQueued = c.enabledCalled = c.startQueued = false;
        return c;
    }

    public override string ToString() => gameObject == null ? GetType().Name : $"{GetType().Name}({gameObject.Name})";
}

internal enum ComponentCallback { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }
