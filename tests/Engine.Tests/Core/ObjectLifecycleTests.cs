
/*
 * Checks when component callbacks run and when objects come and go, by stepping a headless engine
 * frame by frame and comparing what recording components wrote down. The tests cover frame order,
 * switching on and off, copying during a copy, immediate and deferred destruction, faults in
 * callbacks, and scene loading. Many clear the journal after setting up, so that the comparison
 * covers only the step under test. Each test makes its own host, and the last one shows that
 * static lookups follow whichever engine is current.
 */
namespace Fidgetorium.Engine.Tests;

public class ObjectLifecycleTests
{
    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        using var host = Hosts.New();
        var r = new GameObject("a").AddComponent<Recorder>();
        // No frame has run yet, so both callbacks must have come from AddComponent itself.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);
        r.Journal.Clear();
        host.Step(2); // 2 × 1/60 s: the first frame has no fixed step yet, the second has one (0.033 ≥ 0.02)
        // Start comes once, before the first Update, and the fixed step of the second frame runs
        // ahead of that frame's Update.
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, r.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        using var host = Hosts.New();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        r.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // A child keeps its own switch when the parent goes off. That is how it can come back by
        // itself when the parent is switched on again.
        Assert.True(child.ActiveSelf);
        host.Step();
        // The step ran with the parent off, so an Update here would mean that an inactive child
        // was still in the frame loop.
        Assert.Equal(new[] { "r.OnDisable" }, r.Journal);
        parent.SetActive(true);
        Assert.Equal("r.OnEnable", r.Journal[^1]);
    }

    [Fact]
    public void Inactive_object_awakes_only_when_first_activated_and_starts_then()
    {
        using var host = Hosts.New();
        var go = new GameObject("a");
        // Must come before AddComponent, because on an active object the component would wake at
        // once and the journal would not be empty.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Journal);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, r.Journal);
    }

    [Fact]
    public void Switched_off_and_on_before_its_first_frame_a_component_starts_once_and_switched_on_again_later_it_does_not_start_again()
    {
        using var host = Hosts.New();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Switches both the object and the component, three times, before any frame. If each
        // enable queued another Start, the step below would run several.
        for (int i = 0; i < 3; i++) { go.SetActive(false); go.SetActive(true); r.Enabled = false; r.Enabled = true; }
        host.Step();
        Assert.Single(r.Journal, "r.Start");
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        // The journal was not cleared, so one entry over the whole test means that the later
        // switch added none.
        Assert.Single(r.Journal, "r.Start");
    }

    /// <summary>Makes a copy of <see cref="Template"/> while it is itself being copied, or when it wakes.</summary>
    public class Spawner : Component, ICopyHook
    {
        public GameObject? Template;
        public Transform? Part;
        /// <summary>
        /// Chooses the moment of the nested copy: true makes it in AfterCopy, in the middle of the
        /// outer copy, and false in Awake.
        /// </summary>
        public bool WhileCopied;
        /// <summary>
        /// Marked so that the copier leaves it alone. Each copied spawner fills it with the object
        /// that it made itself.
        /// </summary>
        [NonSerialized] public GameObject? Made;
        protected internal override void Awake()
        {
            if (!WhileCopied && Template != null) Made = GameObject.Instantiate(Template);
        }
        void ICopyHook.AfterCopy(IReadOnlyDictionary<object, object> map)
        {
            if (WhileCopied && Template != null) Made = GameObject.Instantiate(Template);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_that_makes_another_copy_while_it_is_copied_or_wakes_gets_its_own_children_and_references(bool whileCopied)
    {
        using var host = Hosts.New();
        var objects = host.Engine.Objects;
        // The template copied from within the other copy. Its child carries a recorder, which
        // shows whether the nested copy was woken properly.
        var inner = objects.BuildTemplate(() =>
        {
            var t = new GameObject("made");
            new GameObject("piece", t.Transform).AddComponent<Recorder>();
            return t;
        });
        var outer = objects.BuildTemplate(() =>
        {
            var t = new GameObject("holder");
            var part = new GameObject("part", t.Transform);
            var s = t.AddComponent<Spawner>();
            s.Template = inner; s.Part = part.Transform; s.WhileCopied = whileCopied;
            new GameObject("after", t.Transform); // copied after the spawner's fields
            return t;
        });

        // The second round would fail if the nested copy of the first had left something behind,
        // such as references that still pointed into the earlier copy.
        for (int round = 0; round < 2; round++)
        {
            var holder = GameObject.Instantiate(outer);
            var spawner = holder.GetComponent<Spawner>()!;
            Assert.Same(holder.Transform.GetChild(0), spawner.Part); // remapped into this copy
            // Exactly these two children, in this order: the nested object must not end up under
            // the holder, and the child that follows the spawner must still be copied.
            Assert.Equal(new[] { "part", "after" }, Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).Name));
            Assert.Same(inner, spawner.Template); // outside the copied hierarchy: kept
            var made = spawner.Made!;
            Assert.Equal("made", made.Name);
            Assert.NotSame(inner, made);
            var piece = made.Transform.GetChild(0).GameObject;
            Assert.NotSame(inner.Transform.GetChild(0).GameObject, piece);
            // The nested copy woke once even though it was made while another copy was under way,
            // and its journal was not mixed with the template's.
            Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, piece.GetComponent<Recorder>()!.Journal);
            Assert.True(holder.ActiveInHierarchy && made.ActiveInHierarchy);
        }
    }

    /// <summary>Counts its enables and disables.</summary>
    public class Toggles : Component
    {
        /// <summary>
        /// Counters instead of a journal, since adding text to a list could allocate and spoil the
        /// measurement in the test below.
        /// </summary>
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void Switching_a_tree_off_and_on_reaches_every_component_and_allocates_nothing()
    {
        using var host = Hosts.New();
        var root = new GameObject("root");
        root.AddComponent<Toggles>();
        for (int i = 0; i < 4; i++) new GameObject("c" + i, root.Transform).AddComponent<Toggles>();
        // Puts one component a level deeper, so the switch has to travel through a child and not
        // just over the root's direct children.
        new GameObject("grandchild", root.Transform.GetChild(2)).AddComponent<Toggles>();
        long bytes = Allocations.SteadyState(() => { root.SetActive(false); root.SetActive(true); });
        Assert.Equal(0, bytes);
        foreach (var t in root.GetComponentsInChildren<Toggles>())
        {
            // The expected count, 60 + 3 * 100 = 360, is the number of times SteadyState runs the
            // action, so the two must change together. Enables are one higher because adding the
            // component enabled it first.
            Assert.Equal(60 + 3 * 100, t.Disables);
            Assert.Equal(t.Disables + 1, t.Enables);
        }
    }

    [Fact]
    public void Deferred_destroy_reads_as_gone_at_once_and_runs_callbacks_at_frame_end()
    {
        using var host = Hosts.New();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var rp = parent.AddComponent<Recorder>();
        var rc = child.AddComponent<Recorder>();
        // Two recorders are in play, and the label makes their entries read differently, as "c."
        // and "r.".
        rc.Label = "c";
        host.Step();
        rp.Journal.Clear(); rc.Journal.Clear();

        GameObject.Destroy(parent);
        // The object and its component read as dead straight after the call, while the empty
        // journal shows that the callbacks are still to come. Code that runs in the rest of the
        // frame has to expect this state.
        Assert.False(parent.IsAlive);
        Assert.False(rp.IsAlive);
        Assert.Empty(rp.Journal); // not yet torn down
        Assert.Null(GameObject.Find("p"));

        host.Step();
        // The child was not passed to Destroy; it goes down with its parent, and OnDisable comes
        // before OnDestroy.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, rc.Journal);
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, rp.Journal);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(parent, host.Engine.Objects.Roots);
    }

    [Fact]
    public void Immediate_destroy_detaches_from_parent_at_once()
    {
        using var host = Hosts.New();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var rc = child.AddComponent<Recorder>();
        // No frame is stepped after this, so everything checked below must have happened inside
        // the call.
        GameObject.DestroyImmediate(child);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal("r.OnDestroy", rc.Journal[^1]);
        Assert.False(rc.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = Hosts.New();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        GameObject.Destroy(r);
        // The component can no longer be found although its OnDestroy waits for the step. The
        // journal then shows that it got no Update in that frame.
        Assert.Null(go.GetComponent<Recorder>());
        host.Step();
        Assert.True(go.IsAlive);
        Assert.Equal("r.OnDestroy", r.Journal[^1]);
        Assert.DoesNotContain("r.Update", r.Journal);
    }

    class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// Counts before it throws, so Updates tells how often the engine called it and not how
        /// often it succeeded.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_with_stack_and_the_next_frame_runs()
    {
        using var host = Hosts.New();
        var entries = new List<LogEntry>();
        host.Engine.Log.MessageReceived += entries.Add;
        var t = new GameObject("t").AddComponent<Thrower>();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Step(3);
        // A component that throws is called again in each following frame; the fault does not
        // switch it off.
        Assert.Equal(3, t.Updates);
        // This recorder was made after the thrower and still gets its Update in all three frames,
        // so a fault does not cut the others short.
        Assert.Equal(3, r.Journal.Count(j => j == "r.Update"));
        var ex = entries.Where(e => e.Type == LogType.Exception).ToList();
        Assert.Equal(3, ex.Count);
        Assert.Contains("boom", ex[0].Message);
        Assert.Contains(nameof(Thrower), ex[0].StackTrace);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_scene_switch()
    {
        using var host = Hosts.New();
        var engine = host.Engine;
        engine.Scenes.Register("A", _ => new GameObject("inA"));
        engine.Scenes.Register("B", _ => new GameObject("inB"));
        engine.Scenes.LoadImmediately("A");
        var keeper = new GameObject("keeper");
        var kid = new GameObject("kid", keeper.Transform);
        GameObject.DontDestroyOnLoad(kid); // marks the root
        // Looked up before the switch is requested, because the reference is needed to check the
        // old object after it is gone.
        var inA = GameObject.Find("inA")!;

        engine.Scenes.LoadScene("B");
        Assert.True(inA.IsAlive); // the switch waits for the end of the frame
        host.Step();
        Assert.False(inA.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal("B", engine.Scenes.ActiveScene);
    }

    /// <summary>
    /// Notes during Awake what it can see of its surroundings, so a wake that came too early shows
    /// up as "target unset" or "children 0".
    /// </summary>
    sealed class Wiring : Component
    {
        public GameObject? Target;
        public string Seen = "";
        public List<string>? Journal;
        protected internal override void Awake() { Seen = $"target {Target?.Name ?? "unset"}, children {Transform.ChildCount}"; Journal?.Add(Name + ".Awake"); }
        protected internal override void OnEnable() => Journal?.Add(Name + ".OnEnable");
    }

    [Fact]
    public void A_scene_wakes_after_its_builder_has_set_every_field_in_creation_order()
    {
        using var host = Hosts.New();
        var engine = host.Engine;
        Wiring? first = null, hidden = null;
        var order = new List<string>();
        // Sets the fields and adds the child after the components, in the order that would fail if
        // AddComponent woke them at once.
        engine.Scenes.Register("S", _ =>
        {
            first = new GameObject("first").AddComponent<Wiring>();
            first.Journal = order;
            Assert.Equal("", first.Seen); // nothing wakes while the builder runs
            new GameObject("child", first.Transform);
            first.Target = new GameObject("second");
            first.Target.AddComponent<Wiring>().Journal = order;
            hidden = new GameObject("hidden").AddComponent<Wiring>();
            // Switched off after the component was added. Since waking waits for the builder to
            // return, the component has not been woken by then and stays asleep.
            hidden.GameObject.SetActive(false);
        });
        engine.Scenes.LoadImmediately("S");
        Assert.Equal("target second, children 1", first!.Seen);
        // Each object is woken and enabled before the next one is touched, in the order of
        // creation. The hidden component has no journal, so its absence here proves nothing; the
        // check on Seen covers it.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable" }, order);
        Assert.Equal("", hidden!.Seen); // an inactive object wakes when first activated
        hidden.GameObject.SetActive(true);
        Assert.Equal("target unset, children 0", hidden.Seen);
        // Components made after the builder returned wake at once, as before.
        var late = new GameObject("late").AddComponent<Wiring>();
        Assert.Equal("target unset, children 0", late.Seen);
    }

    [Fact]
    public void Background_load_completes_a_frame_later()
    {
        using var host = Hosts.New();
        var engine = host.Engine;
        engine.Scenes.Register("B", _ => new GameObject("inB"));
        var op = engine.Scenes.LoadSceneAsync("B")!;
        // The first step must leave the scene unbuilt and the operation open. The second one
        // completes both, so callers have to wait for IsDone.
        host.Step();
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("inB"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("inB"));
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        using var host = Hosts.New();
        var errors = new List<string>();
        // Keeps errors alone, so a warning or an info message that names the scene would not
        // satisfy the check.
        host.Engine.Log.MessageReceived += e => { if (e.Type == LogType.Error) errors.Add(e.Message); };
        var keep = new GameObject("keep");
        host.Engine.Scenes.LoadScene("Nope");
        host.Step();
        Assert.True(keep.IsAlive);
        Assert.Contains(errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void Engines_side_by_side_keep_their_own_objects()
    {
        using var a = Hosts.New();
        var oa = new GameObject("only-in-a");
        // Creating a host makes its engine the current one, so the order of the two declarations
        // decides what the first find sees.
        using var b = Hosts.New();
        Assert.Null(GameObject.Find("only-in-a")); // b is current now
        a.Engine.MakeCurrent();
        Assert.Same(oa, GameObject.Find("only-in-a"));
        // The service is made once per engine and type: the second Get returns the first object
        // and leaves its own factory's result unused, while the other engine holds a different
        // object.
        Assert.Same(a.Engine.Services.Get(() => new object()), a.Engine.Services.Get(() => new object()));
        Assert.NotSame(a.Engine.Services.Get(() => new object()), b.Engine.Services.Get(() => new object()));
    }
}
