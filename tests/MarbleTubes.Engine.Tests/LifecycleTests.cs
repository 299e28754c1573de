/*
 * Checks the order and timing of component hooks, activation, destruction and scene loads. Probe
 * writes down each hook as it runs, and the tests compare that record before and after stepping a
 * TestEngine by whole frames. The split matters because some effects come at once, while Start,
 * destruction and scene changes wait for a frame.
 */
using MarbleTubes.Engine.Core;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// Records hook calls in the order they arrive, so that a test can compare the whole sequence
    /// and also catch a hook that is missing or runs twice.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];
        public string Tag { get; set; } = "";
        public int SeenTag { get; private set; }

        /// <summary>
        /// The tag is recorded as it stands at this moment, which shows whether the template's
        /// builder had set it before Awake ran.
        /// </summary>
        protected internal override void Awake() => Calls.Add("Awake:" + Tag);
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destruction_waits_for_the_frame_end()
    {
        using var t = new TestEngine();
        var template = new Template("T", o => o.AddComponent<Probe>().Tag = "set-by-builder");
        var probe = t.Engine.Instantiate(template, default, System.Numerics.Quaternion.Identity).GetComponent<Probe>()!;
        // Awake and OnEnable have run inside Instantiate, after the builder and before any frame.
        // Start is left for the first frame.
        Assert.Equal(["Awake:set-by-builder", "OnEnable"], probe.Calls);

        t.Frames(1);
        Assert.Equal(["Awake:set-by-builder", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);

        probe.Calls.Clear();
        // Switching off and on again brings OnDisable and OnEnable, but no second Awake or Start.
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        t.Engine.Destroy(probe.GameObject);
        Assert.NotNull(t.Engine.Find("T")); // still there until the frame ends
        t.Frames(1);
        // The object marked for destruction still gets Update and LateUpdate in its last frame;
        // OnDisable and OnDestroy follow them.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy"], probe.Calls);
        Assert.Null(t.Engine.Find("T"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_first_becomes_active()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("Parent");
        parent.SetActive(false);
        var child = t.Engine.CreateObject("Child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        t.Frames(1);
        // The child's own active flag was never changed: the inactive parent alone holds back even
        // Awake, and keeps Find from returning the child.
        Assert.Empty(probe.Calls);
        Assert.Null(t.Engine.Find("Child"));

        parent.SetActive(true);
        t.Frames(1);
        Assert.Equal(["Awake:", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_but_keeps_objects_marked_to_survive()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Other", e => e.CreateObject("FromOther"));
        var keeper = t.Engine.CreateObject("Keeper");
        // Only the parent is marked below, so finding this child after the load shows that the
        // mark covers the objects under it.
        t.Engine.CreateObject("KeeperChild", keeper.Transform);
        t.Engine.DontDestroyOnLoad(keeper);
        var doomed = t.Engine.CreateObject("Doomed").AddComponent<Probe>();

        // This only asks for the change. The old scene stays active until the next frame, so the
        // name read right after is still the old one.
        t.Engine.Scenes.LoadScene("Other");
        Assert.Equal("Empty", t.Engine.Scenes.ActiveSceneName);
        t.Frames(1);
        Assert.Equal("Other", t.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(t.Engine.Find("Keeper"));
        Assert.NotNull(t.Engine.Find("KeeperChild"));
        Assert.NotNull(t.Engine.Find("FromOther"));
        Assert.Null(t.Engine.Find("Doomed"));
        Assert.Equal("OnDestroy", doomed.Calls[^1]);
        // An unregistered name is refused by the call itself, without waiting for a frame.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        using var t = new TestEngine();
        var obj = t.Engine.CreateObject("Host");
        var probe = obj.AddComponent<Probe>();
        // A second component of the same type shows that destruction goes by instance and not by
        // type.
        var other = obj.AddComponent(new Probe { Tag = "stays" });
        t.Engine.Destroy(probe);
        Assert.Contains(probe, obj.Components);
        t.Frames(1);
        Assert.DoesNotContain(probe, obj.Components);
        Assert.Equal("OnDestroy", probe.Calls[^1]);
        // The lookup by type now finds the remaining component, and the host object itself lives
        // on.
        Assert.Same(other, obj.GetComponent<Probe>());
        Assert.NotNull(t.Engine.Find("Host"));
    }
}
