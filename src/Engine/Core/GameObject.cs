using System.Buffers;
using System.Numerics;

namespace Fidgetorium.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. Created objects belong to
/// the engine that is current on this thread. Objects made while a template is being built are
/// templates: they receive no callbacks until instantiated.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool dontDestroyOnLoad;

    public GameObject(string name = "GameObject") : this(GameEngine.Current, name) { }

    public GameObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = engine.Objects.BuildingTemplates;
        activeInHierarchy = !IsTemplate;
        engine.Objects.Register(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> (local pose zero, no rotation, unit scale).</summary>
    public GameObject(string name, Transform? parent) : this(GameEngine.Current, name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; internal set; }

    /// <summary>False once the object has been destroyed (or queued for destruction).</summary>
    public bool IsAlive => !destroyed && !destroyQueued;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool SurvivesSceneLoad => Transform.Root.GameObject.dontDestroyOnLoad;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        Refresh(was);
    }

    internal void OnParentChanged() => Engine.Objects.OnParentChanged(this);

    internal void AfterHierarchyChange(bool wasActive) => Refresh(wasActive);

    void Refresh(bool wasActive)
    {
        if (IsTemplate) return;
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        if (now == wasActive && now == activeInHierarchy) return;
        PropagateActive(now);
    }

    void PropagateActive(bool parentChainActive)
    {
        bool now = activeSelf && parentChainActive;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // The callbacks may add or remove components and children: each walk goes over a snapshot, taken from a
        // shared pool so that switching objects on and off allocates nothing.
        if (!Engine.Objects.DeferringActivation && components.Count > 0)
        {
            int n = components.Count;
            var snapshot = ArrayPool<Component>.Shared.Rent(n);
            components.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    if (now) snapshot[i].OnObjectActivated();
                    else snapshot[i].OnObjectDeactivated();
                }
            }
            finally { ArrayPool<Component>.Shared.Return(snapshot, clearArray: true); }
        }
        int count = Transform.ChildCount;
        if (count == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(count);
        Transform.CopyChildrenTo(children);
        try
        {
            for (int i = 0; i < count; i++) children[i].GameObject.PropagateActive(now);
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component?)Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"cannot create {type}");
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        Engine.Objects.OnComponentAdded(c);
        if (!IsTemplate && activeInHierarchy && !Engine.Objects.DeferringActivation) c.OnObjectActivated();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && c.IsLiveComponent) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && c.IsLiveComponent) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && c.IsLiveComponent) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var t = Transform; // by index: walking the read-only list would box its enumerator
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && c.IsLiveComponent) list.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentRaw(Component c) => components.Remove(c);
    internal void SetDestroyed() { destroyed = true; activeInHierarchy = false; }

    // ---------------------------------------------------------------- finding (this engine)

    /// <summary>
    /// Finds an active object by name anywhere in the scene, or by a path "a/b/c" whose first name is a
    /// root object. Only active objects are seen; <see cref="Transform.Find"/> also sees inactive children.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => GameEngine.Current.Objects.Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Objects.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Current.Objects.FindAllWithTag(tag);
    /// <summary>Adds the active objects tagged <paramref name="tag"/> to <paramref name="results"/> (a reused list: nothing is allocated).</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => GameEngine.Current.Objects.FindAllWithTag(tag, results);

    // ---------------------------------------------------------------- lifetime helpers (as statics, for game code)

    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) obj.Engine.Objects.Destroy(obj, delay); }
    public static void Destroy(Component? c) { if (c != null) c.Engine.Objects.Destroy(c); }
    public static void DestroyImmediate(GameObject? obj) { if (obj != null) obj.Engine.Objects.DestroyImmediate(obj); }
    public static void DontDestroyOnLoad(GameObject obj) => obj.Transform.Root.GameObject.dontDestroyOnLoad = true;

    /// <summary>Deep copy of an object or template with its children, components and their set values.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.Engine.Objects.Instantiate(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = original.Engine.Objects.Instantiate(original, parent, false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    public override string ToString() => $"GameObject({Name})";
}
