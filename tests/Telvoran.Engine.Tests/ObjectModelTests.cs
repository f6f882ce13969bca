/*
 * Covers the object model through small components that count or record what happens to them:
 * copying, activation, destruction, coroutines, delayed calls, scene loading and transforms. Each
 * test creates a GameEngine first, because GameObject is constructed without being given one.
 * Changes such as Destroy and scene loads take effect only as frames run, so the tests check the
 * state both before and after stepping the HeadlessHost.
 */
using System.Collections;

namespace Telvoran.Engine.Tests;

public class ObjectModelTests
{
    /// <summary>
    /// Has one field for each case a copy must handle: a reference to a child, to itself and to an
    /// object outside, an array, and a list mixing inner and outer objects.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public Transform? Outside;
        public float[] Values = { 1f, 2f };
        public List<GameObject> Items = new();
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    sealed class Counter : Component
    {
        public int Enables, Disables, Starts, Destroys;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        protected internal override void Start() => Starts++;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void A_copy_keeps_fields_points_inner_references_at_the_copies_and_shares_nothing_mutable()
    {
        _ = new GameEngine();
        var outside = new GameObject("outside");
        var template = new GameObject("car");
        var child = new GameObject("wheel", template.transform);
        var h = template.AddComponent<Holder>();
        h.Child = child;
        h.Self = h;
        h.Outside = outside.transform;
        h.Items.Add(child);
        h.Items.Add(outside);

        var copy = GameObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;

        Assert.NotSame(h, hc);
        // References inside the copied tree are redirected to the matching new object; those
        // leading out of it, like Outside, stay as they are.
        Assert.Same(copy.transform.GetChild(0).gameObject, hc.Child);
        Assert.Same(hc, hc.Self);
        Assert.Same(outside.transform, hc.Outside);
        // Redirection also reaches into list elements, one by one.
        Assert.Same(hc.Child, hc.Items[0]);
        Assert.Same(outside, hc.Items[1]);
        // Writing to the copy's array must leave the template's first value at 1.
        hc.Values[0] = 9f;
        Assert.Equal(1f, h.Values[0]);
        Assert.Equal(h.Awakes + 1, hc.Awakes); // copied the count, then woke on its own
        copy.transform.localPosition = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, template.transform.localPosition);
    }

    [Fact]
    public void A_component_on_a_hidden_object_wakes_when_first_shown_and_its_operations_work_before()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var go = new GameObject("page");
        // Hidden before the component is added, so AddComponent cannot wake it.
        go.SetActive(false);
        var c = go.AddComponent<Counter>();
        Assert.False(c.Awakened);
        host.Step();
        Assert.Equal(0, c.Enables);
        go.SetActive(true);
        // OnEnable runs inside SetActive itself, with no step in between, whereas Start waits for
        // the next frame.
        Assert.Equal(1, c.Enables);
        host.Step();
        Assert.Equal(1, c.Starts);
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        // Hiding and showing again adds one disable and a second enable, but Start runs once in a
        // component's life.
        Assert.Equal((2, 1, 1), (c.Enables, c.Disables, c.Starts));
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_takes_children_and_delayed_calls()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var counter = child.AddComponent<Counter>();
        host.Step();
        GameObject.Destroy(parent);
        // Destroy only marks the object; it stays usable until the step completes.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.Exists());
        host.Step();
        Assert.True(parent.IsDestroyed);
        // The child was never passed to Destroy and goes with its parent.
        Assert.True(child.IsDestroyed);
        Assert.False(counter.Exists());
        Assert.Equal(1, counter.Destroys);
        Assert.Null(GameObject.Find("c"));
    }

    sealed class Waiter : Component
    {
        public List<string> Marks = new();
        public bool Flag;
        /// <summary>
        /// Passes through each kind of wait in turn, leaving a mark after each, so the last mark
        /// tells where the routine is held.
        /// </summary>
        public IEnumerator Run()
        {
            Marks.Add("begin");
            yield return null;
            Marks.Add("frame");
            yield return new WaitForSeconds(1f);
            Marks.Add("seconds");
            yield return new WaitUntil(() => Flag);
            Marks.Add("condition");
            yield return Inner();
            Marks.Add("end");
        }
        IEnumerator Inner()
        {
            Marks.Add("inner");
            // Makes this an iterator that ends on its first advance, so the outer routine goes on
            // without losing a frame.
            yield break;
        }
    }

    [Fact]
    public void Routines_wait_a_frame_scaled_seconds_and_conditions_and_stop_when_hidden()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.1f);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run());
        // StartCoroutine runs the body up to its first yield at once, before any step.
        Assert.Equal(new[] { "begin" }, w.Marks);
        host.Step();
        Assert.Equal("frame", w.Marks[^1]);
        Time.timeScale = 0;
        // WaitForSeconds counts scaled time, so 3 s at scale 0 bring it no nearer.
        host.Run(3);
        Assert.Equal("frame", w.Marks[^1]);
        Time.timeScale = 1;
        host.Run(1.05);
        Assert.Equal("seconds", w.Marks[^1]);
        // The condition is still false, and extra frames alone must not release it.
        host.Step(5);
        Assert.Equal("seconds", w.Marks[^1]);
        w.Flag = true;
        host.Step();
        // One step is enough for the last three marks, as nothing after the condition has to wait.
        Assert.Equal(new[] { "begin", "frame", "seconds", "condition", "inner", "end" }, w.Marks);

        var w2 = new GameObject("w2").AddComponent<Waiter>();
        w2.StartCoroutine(w2.Run());
        w2.gameObject.SetActive(false);
        // Showing the object again does not resume a routine that hiding has stopped.
        w2.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "begin" }, w2.Marks);
    }

    [Fact]
    public void Delayed_calls_survive_hiding_and_die_with_their_component()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.1f);
        var go = new GameObject("x");
        var t = go.AddComponent<Ticker>();
        t.Invoke(nameof(Ticker.Tick), 0.5f);
        go.SetActive(false);
        // The call due at 0.5 s arrives although the object is hidden, unlike a coroutine.
        host.Run(1);
        Assert.Equal(1, t.Ticks);
        go.SetActive(true);
        t.InvokeRepeating(nameof(Ticker.Tick), 0.5f, 0.1f);
        GameObject.Destroy(go);
        // The object is gone at the end of the first 0.1 s frame, before the first repeat is due
        // at 0.5 s, so the count stays at 1.
        host.Run(1);
        Assert.Equal(1, t.Ticks);
    }

    sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void Scenes_load_by_name_alias_or_position_and_kept_objects_survive()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var loaded = new List<string>();
        engine.Scenes.Register(new SceneDefinition("Boot", () => new GameObject("boot")));
        // The last argument is a second name the scene can be loaded by; the scene still reports
        // its main name.
        engine.Scenes.Register(new SceneDefinition("Telvorans", () => new GameObject("level"), "Telvoran_BikeRacing"));
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        SceneManager.LoadScene(0);
        host.Step();
        var keeper = new GameObject("keeper");
        // Made while Boot is active, so without this it would go when Boot is replaced.
        GameObject.DontDestroyOnLoad(keeper);
        var op = SceneManager.LoadSceneAsync("Telvoran_BikeRacing");
        host.Step();
        // An asynchronous load takes more than one frame, and the old scene stays active until it
        // is done.
        Assert.False(op.isDone);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        host.RunUntil(() => op.isDone, 10);
        Assert.Equal("Telvorans", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("boot"));
        Assert.NotNull(GameObject.Find("level"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(new[] { "Boot", "Telvorans" }, loaded);
        // An unknown name fails in the call itself, not in a later frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }

    /// <summary>
    /// X stays well below 90 degrees, where a rotation no longer has a single set of Euler angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 0f, 69f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        _ = new GameEngine();
        var go = new GameObject();
        go.transform.eulerAngles = new Vector3(x, y, z);
        var e = go.transform.eulerAngles;
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Fact]
    public void World_placement_follows_the_parent_and_look_at_faces_the_target()
    {
        _ = new GameEngine();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        var p = child.transform.position;
        // A quarter turn about Y carries the child's local +Z onto world +X, so (0, 0, 1) ends up
        // at 10 + 1 = 11 on X and 0 on Z.
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        var looker = new GameObject("l");
        looker.transform.LookAt(new Vector3(0, 0, -5));
        Assert.Equal(-1f, looker.transform.forward.Z, 4);
        // Forward is +Z without rotation, so facing -Z is a half turn, reported as 180 and not
        // -180.
        Assert.Equal(180f, looker.transform.eulerAngles.Y, 3);
    }
}
