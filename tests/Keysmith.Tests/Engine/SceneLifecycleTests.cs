/*
 * Checks the order and timing of a scene's life cycle: component callbacks, deferred destruction,
 * copying, sequences and searches by type. Probe components write each callback into the shared
 * Calls list, and Waiter notes the frame number at each stage of a sequence, so the tests can
 * compare whole histories. Time moves only when a test calls scene.Step, which makes the frame
 * numbers exact.
 */
using System.Collections;
using Keysmith.Engine;

namespace Keysmith.Tests.Engine;

public class SceneLifecycleTests
{
    /// <summary>
    /// Static, so all probes write to one list in true call order. A test that reads it must clear
    /// it first, because other tests leave entries behind.
    /// </summary>
    static readonly List<string> Calls = new();

    class Probe : Component
    {
        public string Tag = "";
        protected override void Awake() => Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected override void Start() => Calls.Add(Tag + ".Start");
        protected override void Update() => Calls.Add(Tag + ".Update");
        protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// Its order of 100 puts it after plain probes. The first test creates it before "a", so the
    /// expected order can only come from this attribute, not from creation.
    /// </summary>
    [ExecutionOrder(100)]
    class LateStarter : Probe { }

    static Scene NewScene() => new(SceneServices.InMemory(1));

    [Fact]
    public void Creation_enable_and_first_activation_follow_the_documented_order()
    {
        Calls.Clear();
        var scene = NewScene();
        var late = scene.CreateObject("late").AddComponent<LateStarter>(); late.Tag = "late";
        var a = scene.CreateObject("a").AddComponent<Probe>(); a.Tag = "a";
        var hidden = scene.CreateObject("hidden"); hidden.SetActive(false);
        hidden.AddComponent<Probe>().Tag = "h";

        scene.Load();
        // Tags are set after AddComponent and still show up here, so Awake has to wait for Load.
        // Awake and OnEnable run as a pair for each component, whereas a step finishes one phase
        // for all components before it begins the next. The hidden object is absent, as its Awake
        // waits for its first activation.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "late.Awake", "late.OnEnable" }, Calls);

        Calls.Clear();
        scene.Step(0.1f);
        Assert.Equal(new[] { "a.Start", "late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate" }, Calls);

        Calls.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, Calls);
        hidden.SetActive(false);
        Assert.Equal("h.OnDisable", Calls[^1]);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        Calls.Clear();
        var scene = NewScene();
        var go = scene.CreateObject("x");
        var p = go.AddComponent<Probe>(); p.Tag = "x";
        scene.Step(0.1f);
        Calls.Clear();
        scene.Destroy(go);
        // Destroy hides the object from Find at once, but its callbacks wait for the step. That
        // step's expected list has no Update, so an object awaiting destruction is no longer
        // updated.
        Assert.Empty(Calls);
        Assert.Null(scene.Find("x"));
        scene.Step(0.1f);
        Assert.Equal(new[] { "x.OnDisable", "x.OnDestroy" }, Calls);
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// Covers three kinds of reference a copy must treat differently or look inside: an object
    /// within the copied tree, a transform outside it, and an array pointing back to the component
    /// itself.
    /// </summary>
    class Holder : Component
    {
        public GameObject child;
        public Transform outside;
        public Holder[] selves;
    }

    [Fact]
    public void A_copy_is_named_clone_and_its_references_point_into_the_copy()
    {
        var scene = NewScene();
        var outside = scene.CreateObject("outside");
        var root = scene.CreateObject("Star");
        var child = scene.CreateObject("Tip", root.Transform);
        child.SetActive(false);
        var h = root.AddComponent<Holder>();
        h.child = child; h.outside = outside.Transform; h.selves = new[] { h };
        scene.Load();

        var copy = scene.Instantiate(root);
        var ch = copy.GetComponent<Holder>();
        Assert.Equal("Star(Clone)", copy.Name);
        Assert.Equal("Tip", ch.child.Name);
        Assert.NotSame(child, ch.child);
        Assert.False(ch.child.ActiveSelf);
        Assert.Same(outside.Transform, ch.outside);
        Assert.Same(ch, ch.selves[0]);
        // The original's array must still hold the original; had the copy shared the array,
        // redirecting its element would have changed this one too.
        Assert.Same(h, h.selves[0]);
    }

    class Waiter : Component
    {
        public readonly List<(string, int)> Marks = new();
        public IEnumerator Run()
        {
            Marks.Add(("start", Time.FrameCount));
            yield return null;
            Marks.Add(("next", Time.FrameCount));
            yield return new WaitForSeconds(0.5f);
            Marks.Add(("waited", Time.FrameCount));
            yield return Inner();
            Marks.Add(("end", Time.FrameCount));
        }

        IEnumerator Inner()
        {
            yield return null;
            Marks.Add(("inner", Time.FrameCount));
        }
    }

    [Fact]
    public void Sequences_run_at_once_to_the_first_wait_then_once_a_frame()
    {
        var scene = NewScene();
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        scene.Step(0.1f); // frame 1
        w.StartSequence(w.Run());
        for (int i = 0; i < 10; i++) scene.Step(0.1f);
        // StartSequence runs to the first yield within frame 1, and the null wait ends in frame 2.
        // Half a second at 0.1 a step takes five more frames, to 7. Inner starts in that same
        // frame, resumes in 8, and the outer sequence carries on in 8 without losing a frame.
        Assert.Equal(new[] { ("start", 1), ("next", 2), ("waited", 7), ("inner", 8), ("end", 8) }, w.Marks);
    }

    [Fact]
    public void A_sequence_keeps_running_while_its_object_is_hidden()
    {
        var scene = NewScene();
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        scene.Step(0.1f);
        w.StartSequence(w.Run());
        // Hidden before the first wait has ended, so everything after "start" must run while the
        // object is inactive.
        w.GameObject.SetActive(false);
        for (int i = 0; i < 10; i++) scene.Step(0.1f);
        Assert.Equal("end", w.Marks[^1].Item1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finding_into_a_list_gives_what_the_returning_search_gives(bool includeInactive)
    {
        var scene = NewScene();
        var a = scene.CreateObject("a"); a.AddComponent<Probe>().Tag = "a";
        // Two probes on one object, nested under another, make the comparison cover order and
        // repeated components as well as plain membership.
        var b = scene.CreateObject("b"); b.AddComponent<Probe>().Tag = "b"; b.AddComponent<Probe>().Tag = "b2";
        b.Transform.SetParent(a.Transform, false);
        var hidden = scene.CreateObject("hidden"); hidden.AddComponent<Probe>().Tag = "h";
        hidden.Transform.SetParent(b.Transform, false);
        hidden.SetActive(false);
        var gone = scene.CreateObject("gone"); gone.AddComponent<Probe>().Tag = "g";
        scene.CreateObject("c").AddComponent<Probe>().Tag = "c";
        scene.Load();
        // No step follows, so the object is still awaiting destruction, and both searches must
        // already leave it out.
        scene.Destroy(gone);

        // The list starts with a stale probe, so a search that appended to it without clearing it
        // first would fail the comparison.
        var into = new List<Probe> { new() };
        scene.FindObjectsOfType(into, includeInactive);
        Assert.Equal(scene.FindObjectsOfType<Probe>(includeInactive).Select(p => p.Tag), into.Select(p => p.Tag));
        Assert.DoesNotContain("g", into.Select(p => p.Tag));
        Assert.Equal(includeInactive, into.Any(p => p.Tag == "h"));
    }
}
