using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fidgetorium.Engine.Core;

/// <summary>
/// Every live object and component of one engine: the roots of the scene graph, the per-frame call
/// lists, pending starts and the destroy queue, finding, and bringing instantiated copies to life (what a
/// copy holds is <see cref="ObjectCloner"/>'s to decide). Lists are only compacted between passes, so a
/// callback may create or destroy objects freely.
/// </summary>
public sealed class ObjectRegistry
{
    readonly GameEngine engine;
    internal readonly List<GameObject> roots = new();
    readonly List<Component> updaters = new(), fixedUpdaters = new(), lateUpdaters = new();
    readonly List<Component> pendingStart = new(), startBuffer = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(GameObject obj, double time)> delayedDestroys = new();
    int deadCount;
    int templateDepth;

    internal ObjectRegistry(GameEngine engine) { this.engine = engine; }

    /// <summary>True while template objects are being built: new objects become templates.</summary>
    public bool BuildingTemplates => templateDepth > 0;

    /// <summary>Builds a template: objects created inside <paramref name="build"/> get no callbacks.</summary>
    public GameObject BuildTemplate(Func<GameObject> build)
    {
        templateDepth++;
        try { return build(); }
        finally { templateDepth--; }
    }

    /// <summary>
    /// True while a scene builder runs: components get no callbacks yet. When the builder returns, the scene's
    /// components wake (Awake, OnEnable) in creation order, as when a stored scene is loaded, so a builder may set
    /// a component's fields after adding it.
    /// </summary>
    public bool DeferringActivation => deferred != null;

    List<Component>? deferred;

    /// <summary>Runs <paramref name="build"/> with callbacks held back, then wakes what it made in creation order.</summary>
    public void BuildScene(Action build)
    {
        if (deferred != null) { build(); return; }
        var made = deferred = new List<Component>();
        try { build(); }
        finally
        {
            deferred = null;
            foreach (var c in made)
                if (c.IsAlive && c.GameObject.ActiveInHierarchy) c.OnObjectActivated();
        }
    }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void Register(GameObject obj)
    {
        if (!obj.IsTemplate) roots.Add(obj);
    }

    internal void OnParentChanged(GameObject obj)
    {
        if (obj.IsTemplate) return;
        if (obj.Transform.Parent == null) { if (!roots.Contains(obj)) roots.Add(obj); }
        else roots.Remove(obj);
    }

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.IsTemplate) return;
        deferred?.Add(c);
        var info = CallbackInfo.For(c.GetType());
        if (info.Update) updaters.Add(c);
        if (info.FixedUpdate) fixedUpdaters.Add(c);
        if (info.LateUpdate) lateUpdaters.Add(c);
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true; // the flag, not a search of the list: a big copy enables hundreds of components at once
        pendingStart.Add(c);
    }

    // ---------------------------------------------------------------- frame passes

    internal void RunFixedUpdate()
    {
        int n = fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (c.started && c.IsActiveAndEnabled) SafeCall(c, ComponentCallback.FixedUpdate);
        }
    }

    internal void RunStarts()
    {
        // Starts may enable further components; they start in the same pass.
        int guard = 0;
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBuffer) c.startQueued = false;
            foreach (var c in startBuffer)
            {
                if (c.started || c.IsDestroyedFlag) continue;
                if (!c.IsActiveAndEnabled) continue; // started again when next enabled
                c.started = true;
                SafeCall(c, ComponentCallback.Start);
            }
        }
        startBuffer.Clear();
    }

    internal void RunUpdate()
    {
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c.started && c.IsActiveAndEnabled) SafeCall(c, ComponentCallback.Update);
        }
    }

    internal void RunLateUpdate()
    {
        int n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (c.started && c.IsActiveAndEnabled) SafeCall(c, ComponentCallback.LateUpdate);
        }
    }

    internal void SafeCall(Component c, ComponentCallback cb)
    {
        try
        {
            switch (cb)
            {
                case ComponentCallback.Awake: c.Awake(); break;
                case ComponentCallback.OnEnable: c.OnEnable(); break;
                case ComponentCallback.Start: c.Start(); break;
                case ComponentCallback.Update: c.Update(); break;
                case ComponentCallback.FixedUpdate: c.FixedUpdate(); break;
                case ComponentCallback.LateUpdate: c.LateUpdate(); break;
                case ComponentCallback.OnDisable: c.OnDisable(); break;
                case ComponentCallback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, c);
        }
    }

    /// <summary>Runs any callback of a component, logging what escapes it.</summary>
    public void SafeInvoke(Component? context, Action action)
    {
        try { action(); }
        catch (Exception ex) { engine.Log.Exception(ex, context); }
    }

    // ---------------------------------------------------------------- destroying

    internal void Destroy(GameObject obj, float delay)
    {
        if (!obj.IsAlive) return;
        if (delay > 0f) { delayedDestroys.Add((obj, engine.Time.Time + delay)); return; }
        MarkQueued(obj);
        destroyQueue.Add(obj);
    }

    static void MarkQueued(GameObject o)
    {
        o.destroyQueued = true;
        var t = o.Transform; // by index: walking the read-only list would box its enumerator on every node
        for (int i = 0; i < t.ChildCount; i++) MarkQueued(t.GetChild(i).GameObject);
    }

    internal void Destroy(Component c)
    {
        if (!c.IsLiveComponent) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    internal void DestroyImmediate(GameObject obj)
    {
        if (obj.destroyed) return;
        if (obj.IsTemplate) { obj.SetDestroyed(); return; }
        bool wasActive = obj.ActiveInHierarchy;
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        roots.Remove(obj);
        TearDown(obj, wasActive);
    }

    void TearDown(GameObject obj, bool active)
    {
        // Over snapshots (from a shared pool, so destroying allocates nothing): the callbacks may change both lists.
        var t = obj.Transform;
        int count = t.ChildCount;
        if (count > 0)
        {
            var children = ArrayPool<Transform>.Shared.Rent(count);
            t.CopyChildrenTo(children);
            try
            {
                for (int i = 0; i < count; i++)
                    TearDown(children[i].GameObject, active && children[i].GameObject.ActiveInHierarchy);
            }
            finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
        }
        int n = obj.components.Count;
        if (n > 0)
        {
            var components = ArrayPool<Component>.Shared.Rent(n);
            obj.components.CopyTo(components);
            try
            {
                for (int i = 0; i < n; i++) FinishComponent(components[i], active);
            }
            finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        }
        obj.SetDestroyed();
    }

    void FinishComponent(Component c, bool active)
    {
        if (c.IsDestroyedFlag) return;
        if (active && c.enabledCalled) { c.enabledCalled = false; SafeCall(c, ComponentCallback.OnDisable); }
        c.MarkDestroyed();
        if (c.awoken) SafeCall(c, ComponentCallback.OnDestroy);
        engine.Scheduler.Cancel(c, null);
        engine.Coroutines.StopAll(c);
        deadCount++;
    }

    /// <summary>End of frame: run queued and due destroys, then compact the call lists.</summary>
    internal void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, time) = delayedDestroys[i];
            if (!obj.IsAlive) { delayedDestroys.RemoveAt(i); continue; }
            if (engine.Time.Time + IFrameClock.DueTolerance >= time) { delayedDestroys.RemoveAt(i); Destroy(obj, 0f); }
        }
        int guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 16)
        {
            // Each queue is emptied into a snapshot (from a shared pool: nothing is allocated), so what the
            // callbacks queue meanwhile waits for the next round.
            int nc = componentDestroyQueue.Count;
            if (nc > 0)
            {
                var comps = ArrayPool<Component>.Shared.Rent(nc);
                componentDestroyQueue.CopyTo(comps);
                componentDestroyQueue.Clear();
                try
                {
                    for (int i = 0; i < nc; i++)
                    {
                        var c = comps[i];
                        var go = c.GameObject;
                        FinishComponent(c, go.ActiveInHierarchy);
                        go.RemoveComponentRaw(c);
                    }
                }
                finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
            }
            int no = destroyQueue.Count;
            if (no > 0)
            {
                var objs = ArrayPool<GameObject>.Shared.Rent(no);
                destroyQueue.CopyTo(objs);
                destroyQueue.Clear();
                try
                {
                    for (int i = 0; i < no; i++) DestroyImmediate(objs[i]);
                }
                finally { ArrayPool<GameObject>.Shared.Return(objs, clearArray: true); }
            }
        }
        if (deadCount > 0) Compact();
    }

    void Compact()
    {
        updaters.RemoveAll(IsDead);
        fixedUpdaters.RemoveAll(IsDead);
        lateUpdaters.RemoveAll(IsDead);
        pendingStart.RemoveAll(IsDead);
        deadCount = 0;
    }

    static readonly Predicate<Component> IsDead = c => c.IsDestroyedFlag;

    /// <summary>Destroys every root object that does not survive scene loads, at once.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in roots.ToArray())
            if (!root.dontDestroyOnLoad) DestroyImmediate(root);
        FlushDestroys();
    }

    // ---------------------------------------------------------------- finding

    /// <summary>Active object by name (depth-first over the roots in order), or by a path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var r in roots)
            {
                if (r.Name != first || !r.ActiveInHierarchy) continue;
                if (slash < 0) return r;
                var t = r.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var hit = FindIn(r, nameOrPath, byTag: false);
            if (hit != null) return hit;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var hit = FindIn(r, tag, byTag: true);
            if (hit != null) return hit;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) Collect(r, tag, list);
        return list.ToArray();
    }

    /// <summary>Adds every active object tagged <paramref name="tag"/> to <paramref name="results"/> (not cleared first), in scene order, allocating nothing once the list has room.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var r in roots) Collect(r, tag, results);
    }

    /// <summary>Every live component of type T on active objects, in scene order.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>());
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    static GameObject? FindIn(GameObject o, string key, bool byTag)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindIn(children[i].GameObject, key, byTag);
            if (hit != null) return hit;
        }
        return null;
    }

    static void Collect(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return;
        if (o.Tag == tag) into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, tag, into);
    }

    // ---------------------------------------------------------------- instantiation

    /// <summary>Copies <paramref name="original"/> (see <see cref="ObjectCloner"/>) and brings the copy to life.</summary>
    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays)
    {
        // The map and the list are kept for the next copy; a copy hook that instantiates gets fresh ones.
        var map = cloneMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var all = cloneObjects ?? new List<GameObject>();
        cloneMap = null;
        cloneObjects = null;
        GameObject copy;
        try
        {
            templateDepth++;
            try { copy = ObjectCloner.CopyTree(engine, original, map); }
            finally { templateDepth--; }
            ObjectCloner.FixFields(map);

            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
            // Bring the copy to life: root list, call lists, then the callbacks in creation order.
            Flatten(copy, all);
            foreach (var o in all) o.IsTemplate = false;
            if (copy.Transform.Parent == null) roots.Add(copy);
            foreach (var o in all) foreach (var c in o.components) OnComponentAdded(c);
        }
        finally
        {
            // Emptied before any callback runs: they may instantiate in turn. Kept only at a modest size, as
            // clearing costs what the largest copy left behind.
            if (map.Count <= ReusedCopySize) { map.Clear(); cloneMap = map; }
            if (all.Count <= ReusedCopySize) { all.Clear(); cloneObjects = all; }
        }
        copy.AfterHierarchyChange(false);
        return copy;
    }

    const int ReusedCopySize = 1024;
    Dictionary<object, object>? cloneMap;
    List<GameObject>? cloneObjects;

    static void Flatten(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Flatten(t.GetChild(i).GameObject, into);
    }

    // ---------------------------------------------------------------- statistics

    public int ObjectCount { get { int n = 0; foreach (var r in roots) n += Count(r); return n; } }
    static int Count(GameObject o) { int n = 1; var t = o.Transform; for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i).GameObject); return n; }
}

/// <summary>Which per-frame callbacks a component type overrides (looked up once per type).</summary>
internal readonly struct CallbackInfo
{
    public readonly bool Update, FixedUpdate, LateUpdate;
    CallbackInfo(bool u, bool f, bool l) { Update = u; FixedUpdate = f; LateUpdate = l; }

    static readonly ConcurrentDictionary<Type, CallbackInfo> cache = new();

    public static CallbackInfo For(Type t) => cache.GetOrAdd(t, type => new CallbackInfo(
        Overrides(type, nameof(Component.Update)),
        Overrides(type, nameof(Component.FixedUpdate)),
        Overrides(type, nameof(Component.LateUpdate))));

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
