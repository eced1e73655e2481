
/*
 * Covers looking up objects by name, path or tag, and what a copy of a template takes over. The
 * first class checks which finds see inactive objects, what the list form of the tag find does to
 * its list, and how an instance gets its values, references and pose. The second changes one of
 * two copies and checks that its sibling and the template stay as they were. Each test starts its
 * own host, because the static GameObject calls work on the current engine.
 */
namespace Fidgetorium.Engine.Tests;

public class FindAndInstantiateTests
{
    [Fact]
    public void Global_finds_see_active_objects_and_paths_under_a_parent_see_inactive_ones()
    {
        using var host = Hosts.New();
        var root = new GameObject("Canvas");
        var panel = new GameObject("panel", root.Transform);
        var ok = new GameObject("ok", panel.Transform) { Tag = "BTN" };
        // Hides ok through its parent. The finds that follow must go by activity in the hierarchy,
        // since ok itself was not switched off.
        panel.SetActive(false);

        Assert.Null(GameObject.Find("ok"));
        Assert.Null(GameObject.Find("Canvas/panel/ok"));
        Assert.Null(GameObject.FindWithTag("BTN"));
        Assert.Same(ok.Transform, root.Transform.Find("panel/ok"));

        panel.SetActive(true);
        Assert.Same(ok, GameObject.Find("ok"));
        Assert.Same(ok, GameObject.Find("Canvas/panel/ok"));
        Assert.Same(ok, GameObject.FindWithTag("BTN"));
        Assert.Null(GameObject.Find("panel/ok")); // a global path starts at a root
    }

    [Fact]
    public void A_tag_find_into_a_kept_list_appends_what_the_array_find_returns_and_allocates_nothing()
    {
        using var host = Hosts.New();
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform) { Tag = "Glass" };
        new GameObject("b", root.Transform) { Tag = "Other" };
        var hidden = new GameObject("c", root.Transform) { Tag = "Glass" };
        hidden.SetActive(false);
        var d = new GameObject("d") { Tag = "Glass" };

        // Starts with root in the list, so a find that cleared the list or wrote from index 0
        // would be caught.
        var kept = new List<GameObject> { root };
        GameObject.FindGameObjectsWithTag("Glass", kept);
        Assert.Equal(new[] { root, a, d }, kept); // appended after what was there, active objects only, in scene order
        Assert.Equal(GameObject.FindGameObjectsWithTag("Glass"), kept.Skip(1));

        // The list is emptied inside the measured action, so it keeps its capacity from run to
        // run. Without Clear it would grow with each run and its own growth would count as
        // allocation.
        long bytes = Allocations.SteadyState(() => { kept.Clear(); GameObject.FindGameObjectsWithTag("Glass", kept); });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Carries plain values, an array, and references to an object inside the template, one outside
    /// it and the component itself. Awakes tells whether the component was woken.
    /// </summary>
    public class Holder : Component
    {
        public int Count = 3;
        public int[] Values = { 1, 2 };
        public GameObject? Inside;
        public GameObject? Outside;
        public Holder? Self;
        public List<Transform> Parts = new();
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Instantiating_a_template_copies_values_and_remaps_inner_references()
    {
        using var host = Hosts.New();
        var outside = new GameObject("outside");
        var template = host.Engine.Objects.BuildTemplate(() =>
        {
            var t = new GameObject("Bubble") { Tag = "T" };
            var child = new GameObject("shine", t.Transform);
            var h = t.AddComponent<Holder>();
            h.Count = 7; h.Inside = child; h.Outside = outside; h.Self = h; h.Parts.Add(child.Transform);
            t.Transform.LocalScale = new Vector3(2, 2, 2);
            return t;
        });
        Assert.True(template.IsTemplate);
        // Objects made inside the template's builder are not woken, and the find below does not
        // see them either.
        Assert.Equal(0, template.GetComponent<Holder>()!.Awakes);
        Assert.Null(GameObject.Find("Bubble"));

        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        // The template's count of 0 was copied, and the instance's own wake made it 1.
        Assert.Equal(1, ha.Awakes);
        Assert.Equal(7, ha.Count);
        Assert.Equal("T", a.Tag);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.Same(a.Transform.GetChild(0).GameObject, ha.Inside);
        Assert.Same(a.Transform.GetChild(0), ha.Parts[0]);
        Assert.Same(ha, ha.Self);
        Assert.Same(outside, ha.Outside);
        // The array must be separate for each copy, so the write to a may show neither in b nor in
        // the template.
        ha.Values[0] = 99;
        Assert.Equal(1, hb.Values[0]);
        Assert.Equal(1, template.GetComponent<Holder>()!.Values[0]);
        // The same name now finds an instance, where it found nothing while the template alone
        // existed.
        Assert.NotNull(GameObject.Find("Bubble"));
    }

    [Fact]
    public void Instance_under_a_parent_takes_local_pose_from_the_template()
    {
        using var host = Hosts.New();
        var parent = new GameObject("goal_icon");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = host.Engine.Objects.BuildTemplate(() => new GameObject("icon"));
        var icon = GameObject.Instantiate(template, parent.Transform);
        icon.Transform.LocalPosition = new Vector3(-33, 0, 0);
        // The parent is neither turned nor scaled, so the world position is the plain sum 10 - 33
        // = -23 on x.
        Assert.Equal(new Vector3(-23, 0, 0), icon.Transform.Position);
        Assert.DoesNotContain(icon, host.Engine.Objects.Roots);
    }
}

/// <summary>
/// Two copies of one template are changed in turn: a in its list, dictionary, click event and
/// animator, b by one added listener. The other side must not notice.
/// </summary>
public class InstanceIndependenceTests
{
    public class Bag : Component
    {
        /// <summary>
        /// The fields are readonly and Clicked has no setter, so the copy must get its own objects
        /// in places that ordinary code could not assign after construction.
        /// </summary>
        public readonly List<int> Items = new();
        public readonly Dictionary<string, int> Counts = new();
        public UIEvent Clicked { get; } = new();
    }

    [Fact]
    public void Copies_own_their_lists_events_and_animator_parameters()
    {
        using var host = Hosts.New();
        var template = host.Engine.Objects.BuildTemplate(() =>
        {
            var t = new GameObject("Bee");
            var bag = t.AddComponent<Bag>();
            bag.Items.Add(1);
            bag.Counts["petals"] = 5;
            var anim = t.AddComponent<Animator>();
            anim.AddState("idle");
            anim.AddBool("fly_idle");
            return t;
        });
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        var bagA = a.GetComponent<Bag>()!;
        var bagB = b.GetComponent<Bag>()!;

        bagA.Items.Add(2);
        bagA.Counts["petals"] = 4;
        int clicksB = 0;
        bagB.Clicked.AddListener(() => clicksB++);
        // The listener was added to b and the event is raised on a, so a shared listener list
        // would raise clicksB to 1.
        bagA.Clicked.Invoke();
        a.GetComponent<Animator>()!.SetBool("fly_idle", true);

        Assert.Equal(new[] { 1 }, bagB.Items);
        Assert.Equal(5, bagB.Counts["petals"]);
        Assert.Equal(0, clicksB);
        Assert.False(b.GetComponent<Animator>()!.GetBool("fly_idle"));
        Assert.True(a.GetComponent<Animator>()!.GetBool("fly_idle"));
        Assert.Equal(new[] { 1 }, template.GetComponent<Bag>()!.Items);
    }
}
