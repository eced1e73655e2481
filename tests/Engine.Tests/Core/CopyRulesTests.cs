/*
 * Pins down what instantiating a template does to each kind of component field. Rig builds a
 * template whose Kinds component has its fields filled, instantiates it once and keeps both sides.
 * The table in Fields pairs a field name with a Rule, and the theory reads that field from both
 * components by reflection and checks the rule, going into collections through AssertRemapped and
 * AssertElement. The last test then changes the copy and looks at the original, which shows
 * ownership where the table shows only identity and equality. A fresh Rig per test keeps those
 * changes apart.
 */
using System.Collections;
using System.Collections.ObjectModel;
using System.Reflection;

namespace Fidgetorium.Engine.Tests;

/// <summary>What an instantiated copy's component fields hold, one row per kind of field.</summary>
public class CopyRulesTests
{
    public enum Mode { Off, On }

    /// <summary>
    /// A struct that carries an object reference, used to show that the reference survives the copy
    /// unchanged instead of being remapped.
    /// </summary>
    public struct Link { public GameObject? Target; public int Weight; }

    public sealed class Plain { public int Value; }

    public sealed class Deep : IDeepCopy
    {
        /// <summary>
        /// Counts generations: an instance made by DeepCopy holds one more than its source, so a
        /// plain member-wise copy would be told apart by its unchanged number.
        /// </summary>
        public int Copies;
        public object DeepCopy() => new Deep { Copies = Copies + 1 };
    }

    /// <summary>A value that copies itself: the copy counts one more.</summary>
    public struct DeepValue : IDeepCopy
    {
        public int Copies;
        public readonly object DeepCopy() => new DeepValue { Copies = Copies + 1 };
    }

    /// <summary>Sits on the template's child, for references to another component inside the copy.</summary>
    public class Marker : Component { }

    /// <summary>Also on the child: a field of a sealed component type.</summary>
    public sealed class SealedMarker : Component { }

    /// <summary>
    /// Holds the sample fields. A new one needs a row in Fields and a non-null value by the time
    /// Rig has built the template, because the theory rejects a null original.
    /// </summary>
    public class Kinds : Component
    {
        public int Number;
        public Mode Setting;
        public Vector3 Vector;
        public Link Pair;
        public string Text = "";
        public int[] Numbers = { };
        public int[][] Jagged = { };
        public int[,] Grid = new int[0, 0];
        public GameObject[] Objects = { };
        public GameObject[,] ObjectGrid = new GameObject[0, 0];
        public List<int> NumberList = new();
        public List<Transform> TransformList = new();
        public Dictionary<string, int> Counts = new();
        public Dictionary<string, GameObject> Named = new();
        public readonly List<int> ReadOnlyField = new();
        public IReadOnlyList<int> ReadOnlyView = new List<int>();
        public ReadOnlyCollection<int> Wrapped = new List<int>().AsReadOnly();
        public HashSet<int> Set = new();
        /// <summary>
        /// C# stores a field-like event in a private field of the same name, so the table can name
        /// it like the other fields, and Read has to search non-public fields too.
        /// </summary>
        public event Action? Fired;
        public Action? Callback;
        public UIEvent Clicked = new();
        public Deep Custom = new();
        public DeepValue CustomValue;
        public DeepValue? MaybeCustomValue;
        public Link? MaybePair;
        public object? Anything;
        public SealedMarker? OnChildSealed;
        public Plain Shared = new();
        [NonSerialized] public List<int> NotCopied = new();
        public GameObject? Inside, Outside, Root;
        public Transform? ChildTransform;
        public Kinds? Self;
        public Marker? OnChild;
        /// <summary>
        /// Shows which component a delegate really calls: Ping raises the count on its own target,
        /// whether the call came through the original or the copy.
        /// </summary>
        public int PingCount { get; private set; }
        public void Ping() => PingCount++;
        public void Fire() => Fired?.Invoke();
    }

    /// <summary>
    /// Owns the headless engine and both sides of one instantiation. It must be disposed, which the
    /// tests do with a using declaration, and its objects are meant for use before that.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = Hosts.New();
        public readonly GameObject Outside, Template, TemplateChild, Instance, InstanceChild;
        public readonly Kinds Original, Copy;

        public Rig()
        {
            // Made before the template and outside its builder, so it does not belong to the
            // copied hierarchy and references to it must be kept.
            Outside = new GameObject("outside");
            // C# does not allow a readonly field to be assigned inside a lambda, so the child goes
            // through this local and reaches TemplateChild after the builder has run.
            GameObject child = null!;
            Template = Host.Engine.Objects.BuildTemplate(() =>
            {
                var t = new GameObject("template");
                child = new GameObject("child", t.Transform);
                var marker = child.AddComponent<Marker>();
                var sealedMarker = child.AddComponent<SealedMarker>();
                var k = t.AddComponent<Kinds>();
                k.Number = 7; k.Setting = Mode.On; k.Vector = new Vector3(1, 2, 3);
                k.Pair = new Link { Target = child, Weight = 4 };
                k.Text = "text";
                k.Numbers = new[] { 1, 2 };
                k.Jagged = new[] { new[] { 1 }, new[] { 2, 3 } };
                k.Grid = new[,] { { 1, 2 }, { 3, 4 } };
                // One element inside the hierarchy and one outside, so a single collection shows
                // both remapping and keeping. ObjectGrid, TransformList and Named mix them the
                // same way.
                k.Objects = new[] { child, Outside };
                k.ObjectGrid = new[,] { { child, Outside }, { t, child } };
                k.NumberList.AddRange(new[] { 5, 6 });
                k.TransformList.AddRange(new[] { child.Transform, Outside.Transform });
                // The comparer is not the default one, so a copied dictionary that lost it would
                // be noticed.
                k.Counts = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["petals"] = 5 };
                k.Named = new Dictionary<string, GameObject> { ["in"] = child, ["out"] = Outside };
                k.ReadOnlyField.Add(8);
                k.ReadOnlyView = new List<int> { 9 };
                k.Wrapped = new List<int> { 10 }.AsReadOnly();
                k.Set.Add(11);
                k.Fired += k.Ping;
                k.Callback = k.Ping;
                k.Clicked.AddListener(k.Ping);
                k.NotCopied.Add(12);
                k.Inside = child; k.Outside = Outside; k.Root = t;
                k.ChildTransform = child.Transform;
                k.Self = k;
                k.OnChild = marker;
                k.OnChildSealed = sealedMarker;
                k.Anything = child; // an object field may hold anything: looked at like the rest
                // Starts at 1 so that the copy must read 2. A copy that skipped DeepCopy would
                // still read 1.
                k.CustomValue = new DeepValue { Copies = 1 };
                k.MaybeCustomValue = new DeepValue { Copies = 1 };
                k.MaybePair = new Link { Target = child, Weight = 5 };
                return t;
            });
            TemplateChild = child;
            Original = Template.GetComponent<Kinds>()!;
            // The copy is taken after the builder has filled every field used by the table; values
            // set on the template later would not be in it.
            Instance = GameObject.Instantiate(Template);
            InstanceChild = Instance.Transform.GetChild(0).GameObject;
            Copy = Instance.GetComponent<Kinds>()!;
        }

        /// <summary>The instance's counterpart of something in the template; anything else maps to itself.</summary>
        public object? Counterpart(object? v) => v switch
        {
            GameObject g when g == Template => Instance,
            GameObject g when g == TemplateChild => InstanceChild,
            Transform t when t == Template.Transform => Instance.Transform,
            Transform t when t == TemplateChild.Transform => InstanceChild.Transform,
            Kinds k when k == Original => Copy,
            Marker m when m == TemplateChild.GetComponent<Marker>() => InstanceChild.GetComponent<Marker>(),
            SealedMarker m when m == TemplateChild.GetComponent<SealedMarker>() => InstanceChild.GetComponent<SealedMarker>(),
            _ => v,
        };

        public void Dispose() => Host.Dispose();
    }

    public enum Rule
    {
        /// <summary>A value (number, enum, struct): equal, references inside a struct as they were.</summary>
        EqualValue,
        /// <summary>The very same object as the original's.</summary>
        Shared,
        /// <summary>The copy's own counterpart of an object, transform or component of the template.</summary>
        Remapped,
        /// <summary>A new collection; elements (dictionary values) remapped where they are in the template, else kept.</summary>
        NewRemapped,
        /// <summary>What <see cref="IDeepCopy.DeepCopy"/> made.</summary>
        DeepCopied,
    }

    /// <summary>
    /// Rows name fields with nameof, so a renamed field breaks the build instead of the lookup. The
    /// names must be those of fields or field-like events, since Read does not look at properties.
    /// </summary>
    public static TheoryData<string, Rule> Fields => new()
    {
        { nameof(Kinds.Number), Rule.EqualValue },
        { nameof(Kinds.Setting), Rule.EqualValue },
        { nameof(Kinds.Vector), Rule.EqualValue },
        { nameof(Kinds.Pair), Rule.EqualValue },                  // its Target still the template's child
        { nameof(Kinds.Text), Rule.Shared },
        { nameof(Kinds.Numbers), Rule.NewRemapped },
        { nameof(Kinds.Jagged), Rule.NewRemapped },               // inner arrays copied too
        { nameof(Kinds.Grid), Rule.NewRemapped },
        { nameof(Kinds.Objects), Rule.NewRemapped },
        { nameof(Kinds.ObjectGrid), Rule.NewRemapped },
        { nameof(Kinds.NumberList), Rule.NewRemapped },
        { nameof(Kinds.TransformList), Rule.NewRemapped },
        { nameof(Kinds.Counts), Rule.NewRemapped },               // with the original's comparer
        { nameof(Kinds.Named), Rule.NewRemapped },
        { nameof(Kinds.ReadOnlyField), Rule.NewRemapped },        // read-only fields are fixed too
        { nameof(Kinds.ReadOnlyView), Rule.NewRemapped },         // a List<T> behind the interface
        { nameof(Kinds.Wrapped), Rule.Shared },                   // a read-only wrapper is shared
        { nameof(Kinds.Set), Rule.Shared },
        { nameof(Kinds.Fired), Rule.Shared },                     // the event's delegate, target not remapped
        { nameof(Kinds.Callback), Rule.Shared },
        { nameof(Kinds.Clicked), Rule.DeepCopied },
        { nameof(Kinds.Custom), Rule.DeepCopied },
        { nameof(Kinds.CustomValue), Rule.DeepCopied },           // a struct that copies itself is asked to
        { nameof(Kinds.MaybeCustomValue), Rule.DeepCopied },
        { nameof(Kinds.MaybePair), Rule.EqualValue },
        { nameof(Kinds.Shared), Rule.Shared },
        { nameof(Kinds.NotCopied), Rule.Shared },                 // [NonSerialized]: left as the member-wise copy
        { nameof(Kinds.Inside), Rule.Remapped },
        { nameof(Kinds.Root), Rule.Remapped },
        { nameof(Kinds.ChildTransform), Rule.Remapped },
        { nameof(Kinds.Self), Rule.Remapped },
        { nameof(Kinds.OnChild), Rule.Remapped },
        { nameof(Kinds.OnChildSealed), Rule.Remapped },
        { nameof(Kinds.Anything), Rule.Remapped },
        { nameof(Kinds.Outside), Rule.Shared },                   // outside the copied hierarchy: kept
    };

    /// <summary>
    /// Values come back boxed, and a nullable with a value boxes as its underlying type, so
    /// MaybePair arrives as a Link. A name that matches no field ends in a NullReferenceException.
    /// </summary>
    static object? Read(Kinds k, string field) =>
        typeof(Kinds).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(k);

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_copied_field_holds_what_its_kind_calls_for(string field, Rule rule)
    {
        using var rig = new Rig();
        var original = Read(rig.Original, field);
        var copy = Read(rig.Copy, field);
        // Without this an unfilled field would pass the Shared rule, as null is the same as null.
        Assert.NotNull(original);
        switch (rule)
        {
            case Rule.EqualValue:
                // Guards the table: Equals on a reference type could hold for the wrong reason, so
                // this rule is for value types alone.
                Assert.True(original!.GetType().IsValueType);
                Assert.Equal(original, copy);
                break;
            case Rule.Shared:
                Assert.Same(original, copy);
                break;
            case Rule.Remapped:
                // Needed beside the next check, because Counterpart returns anything it does not
                // know unchanged. An object outside the template would otherwise pass as remapped.
                Assert.NotSame(original, copy);
                Assert.Same(rig.Counterpart(original), copy);
                break;
            case Rule.NewRemapped:
                Assert.NotSame(original, copy);
                // The exact type must match, so a List<int> behind IReadOnlyList<int> has to be
                // copied as a List<int> and not as an array.
                Assert.Equal(original!.GetType(), copy!.GetType());
                AssertRemapped(rig, original, copy);
                break;
            case Rule.DeepCopied:
                Assert.NotSame(original, copy);
                Assert.IsType(original!.GetType(), copy);
                // Boxing gives two separate objects for a struct in any case, so for DeepValue the
                // proof that DeepCopy ran is the count going from 1 to 2.
                if (original is DeepValue v) Assert.Equal(v.Copies + 1, ((DeepValue)copy!).Copies);
                break;
        }
    }

    /// <summary>
    /// Compares two collections of the same type, element by element. Dictionaries are matched by
    /// key, other collections by position, and a nested array comes back here through
    /// AssertElement.
    /// </summary>
    static void AssertRemapped(Rig rig, object original, object copy)
    {
        if (original is IDictionary od)
        {
            var cd = (IDictionary)copy;
            Assert.Equal(od.Count, cd.Count);
            // Looks up each of the original's keys in the copy, so the order of entries does not
            // matter. Together with the equal counts this leaves no room for extra keys.
            foreach (DictionaryEntry e in od) AssertElement(rig, e.Value!, cd[e.Key]!);
            // IDictionary does not expose a comparer, so it is read from the concrete dictionary
            // type. A collection that reaches this branch must therefore have a Comparer property.
            var comparer = original.GetType().GetProperty("Comparer")!;
            Assert.Same(comparer.GetValue(original), comparer.GetValue(copy));
            return;
        }
        var o = ((IEnumerable)original).Cast<object>().ToArray(); // a multi-dimensional array row by row
        var c = ((IEnumerable)copy).Cast<object>().ToArray();
        Assert.Equal(o.Length, c.Length);
        for (int i = 0; i < o.Length; i++) AssertElement(rig, o[i], c[i]);
    }

    /// <summary>
    /// The array test comes first because an array is also a reference type: in the last branch
    /// Counterpart would return it unchanged and ask for the same inner array, while Jagged needs
    /// new ones.
    /// </summary>
    static void AssertElement(Rig rig, object original, object copy)
    {
        if (original is Array inner) { Assert.NotSame(inner, copy); AssertRemapped(rig, inner, copy); }
        else if (original.GetType().IsValueType) Assert.Equal(original, copy);
        else Assert.Same(rig.Counterpart(original), copy);
    }

    [Fact]
    public void The_copy_owns_what_was_copied_and_shares_the_rest()
    {
        using var rig = new Rig();
        var (k, copy) = (rig.Original, rig.Copy);
        // Each write goes to the copy and the lines below read the original. "PETALS" must reach
        // the existing "petals" entry, which works only with the comparer that ignores case.
        copy.Numbers[0] = 99; copy.Grid[1, 1] = 99; copy.NumberList.Add(99); copy.Counts["PETALS"] = 99;
        Assert.Equal(new[] { 1, 2 }, k.Numbers);
        Assert.Equal(4, k.Grid[1, 1]);
        Assert.Equal(new[] { 5, 6 }, k.NumberList);
        Assert.Equal(5, k.Counts["petals"]);
        Assert.Equal(99, copy.Counts["petals"]); // the comparer came along

        // Delegates are shared as they stand: the copy's event and callback still call the template's method,
        // and a listener added to the copy does not reach the original.
        copy.Fire();
        copy.Callback!();
        // Both calls landed on the template's component: one through the event and one through the
        // callback.
        Assert.Equal(2, k.PingCount);
        Assert.Equal(0, copy.PingCount);
        int extra = 0;
        // Delegates are immutable, so += stores a new combined delegate in the copy's field and
        // leaves the original's as it was. Firing the original therefore leaves extra at 0.
        copy.Fired += () => extra++;
        k.Fire();
        Assert.Equal(0, extra);

        // An interface event keeps its listeners in a list of its own.
        copy.Clicked.AddListener(() => extra++);
        // The one listener is the Ping added while the template was built.
        Assert.Equal(1, k.Clicked.ListenerCount);
        // The original's Custom starts at 0 and was deep-copied once.
        Assert.Equal(1, copy.Custom.Copies);
        Assert.Same(rig.TemplateChild, copy.Pair.Target); // a struct's references are not remapped

        copy.Set.Add(99); // a set is shared
        Assert.Contains(99, k.Set);
    }
}
