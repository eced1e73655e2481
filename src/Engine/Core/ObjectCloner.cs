using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fidgetorium.Engine.Core;

/// <summary>
/// Copies an object (a template or a live one) with its children and components for instantiation. What
/// the copy gets is decided here and nowhere else:
/// <list type="bullet">
/// <item>An object: its name, tag, layer, own active flag, local position, rotation and scale, its live
/// components and its children, in order. Not its survival across scene loads.</item>
/// <item>A component: a member-wise copy (<see cref="Component.CloneRaw"/>) without the engine's
/// bookkeeping (the copy is not yet awake, started or enabled); then every field it declares, read-only
/// ones too, goes through <see cref="CopyValue"/> — see <see cref="FieldsOf"/> for which.</item>
/// <item>A value: a reference to an object, transform or component inside the copied hierarchy is
/// remapped to its copy; arrays, <see cref="List{T}"/>, <see cref="Dictionary{TKey,TValue}"/> and
/// <see cref="IDeepCopy"/> values are copied, so a copy can change them without touching the original
/// (their elements go through the same rules; dictionary keys are kept as they are); anything else (strings, delegates and events, read-only wrappers, sets, queues, other classes, and the
/// references inside structs) is shared as it is.</item>
/// <item>Last, a component that implements <see cref="ICopyHook"/> adjusts its copy.</item>
/// </list>
/// Every field is copied on its own: two fields holding one list get one copy each.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Copies <paramref name="src"/>'s hierarchy (the caller makes the new objects templates while this runs),
    /// recording in <paramref name="map"/> every original object, transform and component with its copy.
    /// </summary>
    public static GameObject CopyTree(GameEngine engine, GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(engine, src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalPose(src.Transform);
        var components = src.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyedFlag) continue; // a component destroyed earlier in this frame is not copied
            var cc = c.CloneRaw();
            map[c] = cc;
            cc.Attach(dst);
            dst.components.Add(cc);
        }
        var t = src.Transform; // by index: walking the read-only list would box its enumerator on every node
        for (int i = 0; i < t.ChildCount; i++)
        {
            var cd = CopyTree(engine, t.GetChild(i).GameObject, map);
            dst.Transform.AddChildRaw(cd.Transform);
        }
        return dst;
    }

    /// <summary>Fixes the fields of every copied component, once the whole tree is copied (a field may point at a later sibling or a child).</summary>
    public static void FixFields(Dictionary<object, object> map)
    {
        foreach (var (src, dst) in map)
            if (src is Component sc) Remap((Component)dst, sc.GetType(), map);
    }

    static void Remap(Component dst, Type type, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(type))
        {
            var v = f.GetValue(dst);
            if (v == null) continue;
            var nv = CopyValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
        (dst as ICopyHook)?.AfterCopy(map);
    }

    /// <summary>What the copy holds where the original holds <paramref name="v"/>.</summary>
    static object CopyValue(object v, Dictionary<object, object> map)
    {
        // Inside the copied hierarchy: the copy's own object, transform or component.
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            // Immutable: shared.
            case string: return v;
            // The value says how it is copied (an event's listener list, a text layout).
            case IDeepCopy dc: return dc.DeepCopy();
            // Arrays of any rank: a new array; elements that are references go through these rules in turn.
            case Array arr: return CopyArray(arr, map);
            // Lists and dictionaries of exactly these types: new ones with the same comparer; elements and
            // dictionary values go through these rules, dictionary keys are kept as they are.
            case IList list when IsExactly(v, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : CopyValue(e, map));
                return copy;
            }
            case IDictionary dict when IsExactly(v, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(v.GetType(), GetComparer(v))!;
                foreach (DictionaryEntry e in dict) copy.Add(e.Key, e.Value == null ? null : CopyValue(e.Value, map));
                return copy;
            }
            // Everything else is shared: delegates (immutable, so adding a listener to the copy does not reach
            // the original; their targets are not remapped), read-only wrappers, other collections, objects
            // outside the hierarchy, pictures, meshes, materials, and boxed structs as they stand.
            default: return v;
        }
    }

    static Array CopyArray(Array arr, Dictionary<object, object> map)
    {
        var copy = (Array)arr.Clone();
        if (arr.GetType().GetElementType()!.IsValueType || copy.Length == 0) return copy;
        if (arr.Rank == 1)
        {
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(CopyValue(e, map), i);
            }
            return copy;
        }
        // Walk every index of a multi-dimensional array, the last dimension fastest.
        var index = new int[arr.Rank];
        for (int d = 0; d < arr.Rank; d++) index[d] = arr.GetLowerBound(d);
        for (int n = 0; n < copy.Length; n++)
        {
            var e = copy.GetValue(index);
            if (e != null) copy.SetValue(CopyValue(e, map), index);
            for (int d = arr.Rank - 1; d >= 0; d--)
            {
                if (++index[d] <= arr.GetUpperBound(d)) break;
                index[d] = arr.GetLowerBound(d);
            }
        }
        return copy;
    }

    static bool IsExactly(object v, Type genericDefinition) =>
        v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == genericDefinition;

    static object? GetComparer(object dictionary) => dictionary.GetType().GetProperty("Comparer")!.GetValue(dictionary);

    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// The fields <see cref="CopyValue"/> sees: instance fields, public or not, read-only or not (auto-property
    /// and event backing fields too), declared on the component's type and its bases below
    /// <see cref="Component"/>. Left as the member-wise copy made them: numbers, bools, enums and strings
    /// (nothing to fix), and fields marked [NonSerialized] (shared, or copied by an <see cref="ICopyHook"/>).
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && MayChange(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// False for a field type whose every value <see cref="CopyValue"/> returns as it is, so reading the field
    /// (and boxing a struct) is wasted: numbers, bools, enums, strings; structs (their references are shared)
    /// unless they copy themselves (<see cref="IDeepCopy"/>); sealed classes that are no object, transform,
    /// component, array or <see cref="IDeepCopy"/> — delegates, meshes, materials, pictures. Lists and
    /// dictionaries are not sealed, and any other field type (an interface, <see cref="object"/>, a base class)
    /// may hold anything, so those are looked at.
    /// </summary>
    internal static bool MayChange(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string)) return false;
        if (type.IsValueType) return typeof(IDeepCopy).IsAssignableFrom(Nullable.GetUnderlyingType(type) ?? type);
        if (!type.IsSealed || type.IsArray) return true;
        return type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || typeof(IDeepCopy).IsAssignableFrom(type);
    }
}

/// <summary>A value held by a component that instantiation must copy rather than share (an event's listener list, say).</summary>
public interface IDeepCopy
{
    object DeepCopy();
}

/// <summary>A component that needs to adjust its copy after instantiation (for example to copy a nested object).</summary>
public interface ICopyHook
{
    /// <summary>Called on the copy; <paramref name="map"/> maps originals (objects, transforms, components) to copies.</summary>
    void AfterCopy(IReadOnlyDictionary<object, object> map);
}
