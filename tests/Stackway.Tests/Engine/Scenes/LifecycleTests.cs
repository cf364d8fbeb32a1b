/*
 * Pins down the order and timing of component callbacks, frame systems, routines and scene loads.
 * Probe and RecordingSystem write to one static journal, which the tests compare with an expected
 * sequence after stepping a HeadlessHost. NewHost empties that journal, so it is called before the
 * objects under test are built. Many tests clear it again midway, so that only the next step is
 * judged.
 */
using System.Collections;
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Tests.Engine.Scenes;

/// <summary>Records every callback into a shared journal, tagged with the object's name.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Static, so that entries from different objects, systems and the tests themselves fall into
    /// one list and their relative order can be compared.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Runs inside Update after the note is written, so whatever it journals follows the "Update"
    /// entry. Null means no extra work.
    /// </summary>
    public Action OnUpdateDo;
    private void Note(string what) => Journal.Add($"{Name}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); OnUpdateDo?.Invoke(); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool f) => Note($"Focus({f})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// Frame system that journals its name on each tick, which shows where its phase falls among the
/// component callbacks. Order is the same for every instance, so tests tell systems apart by phase.
/// </summary>
internal sealed class RecordingSystem(FramePhase phase, string name) : IFrameSystem
{
    public FramePhase Phase => phase;
    public int Order => 0;
    public void Tick() => Probe.Journal.Add(name);
    public void Reset() { }
}

public class LifecycleTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so this initializer enters a fresh
    /// game before each test body runs.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        // Lets an exception thrown inside a callback fail the test instead of passing unnoticed.
        Runtime.RethrowExceptions = true;
        Probe.Journal.Clear();
        return host;
    }

    [Fact]
    public void A_component_is_handed_its_set_up_before_it_wakes_in_play_and_in_a_scene_build()
    {
        var host = NewHost();
        // The set-up looks itself up on the object, so "True" in the entry proves the component
        // was already attached before Awake ran.
        new GameObject("p").AddComponent<Probe>(c => Probe.Journal.Add($"{c.Name}.Init({c.GameObject.GetComponent<Probe>() == c})"));
        Assert.Equal(new[] { "p.Init(True)", "p.Awake", "p.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        SceneManager.Register("s", _ => new GameObject("b").AddComponent<Probe>(c => Probe.Journal.Add("b.Init")));
        SceneManager.LoadSceneImmediate("s");
        // Loading the scene also destroys p from the first half, whose callbacks land in the same
        // journal, hence the filter on "b.".
        Assert.Equal(new[] { "b.Init", "b.Awake", "b.OnEnable" }, Probe.Journal.Where(e => e.StartsWith("b.", StringComparison.Ordinal)));

        // a set-up that throws leaves nothing on the object and nothing to wake
        Probe.Journal.Clear();
        var go = new GameObject("f");
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Probe>(_ => throw new InvalidOperationException("no")));
        Assert.Null(go.GetComponent<Probe>());
        // A frame is run so that a leftover waiting to wake or start would show up in the journal.
        host.RunFrames(1);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("f.", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_load_wakes_every_component_before_enabling_then_starts_before_first_update()
    {
        var host = NewHost();
        SceneManager.Register("s", _ =>
        {
            new GameObject("a").AddComponent<Probe>();
            new GameObject("b").AddComponent<Probe>();
            // built during the scene build: still wakes with the scene, not inside the call
            Assert.Empty(Probe.Journal);
        });
        SceneManager.LoadSceneImmediate("s");
        // Every Awake comes before the first OnEnable, so a component being enabled can rely on
        // the others in its scene having woken.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        host.Frame();
        // The same holds within a frame: each callback runs for both objects before the next kind
        // begins, and both Starts precede the first FixedUpdate.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Probe.Journal);
    }

    [Fact]
    public void Frame_runs_systems_and_routines_in_the_documented_order()
    {
        var host = NewHost();
        var p = new GameObject("p").AddComponent<Probe>();
        // The systems are registered out of phase order on purpose, so the expected sequence can
        // only come from their phases.
        Runtime.EnsureSystem(new RecordingSystem(FramePhase.LateUpdate, "late-sys"));
        Runtime.EnsureSystem(new RecordingSystem(FramePhase.Animation, "anim-sys"));
        Runtime.EnsureSystem(new RecordingSystem(FramePhase.FixedStep, "physics"));
        Runtime.EnsureSystem(new RecordingSystem(FramePhase.Update, "tweens"));
        p.StartRoutine(Loop());
        // The first frame includes Start and the routine's way into its loop. The journal is
        // cleared after it so that a steady frame is compared.
        host.Frame(); // start frame
        Probe.Journal.Clear();
        host.Frame();
        Assert.Equal(new[]
        {
            "p.FixedUpdate", "physics", "p.Update", "tweens", "routine", "anim-sys", "p.LateUpdate", "late-sys",
        }, Probe.Journal);

        static IEnumerator Loop()
        {
            // Yields before it writes, so each entry marks a resumption and not the routine's
            // start.
            while (true) { yield return null; Probe.Journal.Add("routine"); }
        }
    }

    [Fact]
    public void Object_created_during_play_wakes_inside_the_call_and_starts_before_its_first_update()
    {
        var host = NewHost();
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        host.Frame();
        Probe.Journal.Clear();
        // Builds a parent with one child, to show that a whole new tree wakes together: both
        // Awakes, then both OnEnables.
        var t = new Template("child", () =>
        {
            var go = new GameObject("c");
            go.AddComponent<Probe>();
            new GameObject("c2", go.Transform).AddComponent<Probe>();
            return go;
        });
        spawner.OnUpdateDo = () =>
        {
            // The hook removes itself first, otherwise each later Update would spawn another copy.
            spawner.OnUpdateDo = null;
            t.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
            Probe.Journal.Add("after-instantiate");
        };
        host.Frame();
        // Both objects wake before "after-instantiate", so waking happens inside the Instantiate
        // call. They have no Update or LateUpdate here because their Start waits for the next
        // frame.
        Assert.Equal(new[] { "spawner.Update", "c.Awake", "c2.Awake", "c.OnEnable", "c2.OnEnable", "after-instantiate", "spawner.LateUpdate" },
            Probe.Journal.Where(s => !s.EndsWith("FixedUpdate")));
        Probe.Journal.Clear();
        host.Frame();
        // The two Starts must be the very first entries of the next frame, ahead of the spawner's
        // callbacks too.
        Assert.Equal(new[] { "c.Start", "c2.Start" }, Probe.Journal.Take(2));
        Assert.Equal(new Vector3(1, 2, 3), GameObject.Find("c").Transform.Position);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var host = NewHost();
        var parent = new GameObject("parent");
        parent.AddComponent<Probe>();
        var child = new GameObject("kid", parent.Transform);
        child.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Probe>();
        host.Frame();
        Probe.Journal.Clear();
        // Reads IsDestroyed straight after the call, still inside Update, to show that Destroy
        // only marks the object for later.
        killer.OnUpdateDo = () => { GameObject.Destroy(parent); Probe.Journal.Add($"alive-after-call:{!parent.IsDestroyed}"); };
        host.Frame();
        Assert.Contains("alive-after-call:True", Probe.Journal);
        // destroyed objects still got their late update this frame, then went away
        int late = Probe.Journal.IndexOf("parent.LateUpdate");
        int gone = Probe.Journal.IndexOf("parent.OnDestroy");
        // IndexOf gives -1 for a missing entry, so this also proves that both entries exist.
        Assert.True(late >= 0 && gone > late);
        Assert.Contains("kid.OnDestroy", Probe.Journal);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(GameObject.Find("kid"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates_and_routines()
    {
        var host = NewHost();
        var parent = new GameObject("parent");
        var kid = new GameObject("kid", parent.Transform).AddComponent<Probe>();
        int ticks = 0;
        kid.StartRoutine(Count());
        host.Frame();
        parent.SetActive(false);
        Assert.False(kid.GameObject.ActiveInHierarchy);
        // Only the parent's own flag was switched off. The kid keeps its flag and is inactive
        // through the hierarchy.
        Assert.True(kid.GameObject.ActiveSelf);
        // Drops the OnDisable entry, so the three frames that follow must leave the journal empty.
        Probe.Journal.Clear();
        host.RunFrames(3);
        Assert.Empty(Probe.Journal);
        // Read just before the parent comes back, so the later comparison shows that reactivation
        // does not resume the routine.
        int before = ticks;
        parent.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(before, ticks); // a routine stops with its object
        Assert.Equal("kid.OnEnable", Probe.Journal[0]);
        Assert.DoesNotContain("kid.Start", Probe.Journal); // started once only

        IEnumerator Count() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_disabled_component_gets_no_updates()
    {
        var host = NewHost();
        var go = new GameObject("late");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Adding a component to an inactive object runs no callback at all; Awake waits for the
        // first activation.
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Probe.Journal);
        host.Frame();
        p.Enabled = false;
        Probe.Journal.Clear();
        host.Frame();
        // "Update" is also part of "FixedUpdate" and "LateUpdate", so this one check covers all
        // three.
        Assert.DoesNotContain(Probe.Journal, s => s.Contains("Update"));
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_the_rest_is_destroyed()
    {
        var host = NewHost();
        SceneManager.Register("one", _ =>
        {
            var keep = new GameObject("keeper");
            keep.AddComponent<Probe>();
            SceneManager.DontDestroyOnLoad(keep);
            new GameObject("temp").AddComponent<Probe>();
        });
        SceneManager.Register("two", _ => new GameObject("fresh"));
        SceneManager.LoadSceneImmediate("one");
        // The reference is taken before the second load, so the check below is about this same
        // object and not a namesake.
        var keeper = GameObject.Find("keeper");
        var op = SceneManager.LoadSceneAsync("two");
        Assert.True(host.StepUntil(() => op.IsDone, 20));
        Assert.False(keeper.IsDestroyed);
        Assert.Null(GameObject.Find("temp"));
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        Assert.Contains("temp.OnDestroy", Probe.Journal);
    }

    [Fact]
    public void Async_load_spreads_over_frames_and_waits_for_activation()
    {
        var host = NewHost();
        SceneManager.Register("a", _ => new GameObject("in-a"));
        SceneManager.Register("b", _ => new GameObject("in-b"));
        SceneManager.LoadSceneImmediate("a");
        var op = SceneManager.LoadSceneAsync("b");
        // Set before any frame runs, so the load cannot finish before it is held back.
        op.AllowSceneActivation = false;
        host.RunFrames(30);
        Assert.False(op.IsDone);
        // While activation is held back, progress rests at 0.9 and the old scene stays live, even
        // after 30 frames.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.NotNull(GameObject.Find("in-a"));
        op.AllowSceneActivation = true;
        // One frame is enough to swap the scenes once activation is allowed.
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Null(GameObject.Find("in-a"));
        Assert.NotNull(GameObject.Find("in-b"));
    }

    [Fact]
    public void Focus_and_quit_reach_components()
    {
        var host = NewHost();
        new GameObject("f").AddComponent<Probe>();
        Probe.Journal.Clear();
        Runtime.NotifyFocus(false);
        host.Quit();
        // No frame is run in between, so both notices reach the component within the calls
        // themselves.
        Assert.Equal(new[] { "f.Focus(False)", "f.Quit" }, Probe.Journal);
    }

    [Fact]
    public void Finding_by_type_name_and_tag_sees_only_live_active_objects()
    {
        var host = NewHost();
        var a = new GameObject("a") { Tag = "Player" };
        a.AddComponent<Probe>();
        var b = new GameObject("b");
        b.AddComponent<Probe>();
        b.SetActive(false);
        Assert.Single(Runtime.FindObjectsOfType<Probe>());
        Assert.Equal(2, Runtime.FindObjectsOfType<Probe>(includeInactive: true).Count);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("b"));
        GameObject.Destroy(a);
        // Destroy takes effect at the end of a frame, so one must pass before the searches.
        // Afterwards b still exists but is inactive, so the search by type finds nothing.
        host.Frame();
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(Runtime.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Walking_an_objects_components_allocates_nothing()
    {
        // scene walks go over every object's components every frame
        var go = new GameObject("walked");
        go.AddComponent<Probe>();
        go.AddComponent<Probe>();
        int seen = 0;
        // A first walk outside the measured part, so that one-time costs such as compiling the
        // code are not counted.
        foreach (var c in go.Components) seen += c is Probe ? 1 : 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            foreach (var c in go.Components) seen += c is Probe ? 1 : 0;
        // The counter covers this thread only, so work on other threads does not disturb it. An
        // enumerator boxed on the heap would make the difference non-zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two probes seen in the first walk and 100 times two in the measured loop, so neither
        // component was skipped.
        Assert.Equal(2 + 200, seen);
    }
}
