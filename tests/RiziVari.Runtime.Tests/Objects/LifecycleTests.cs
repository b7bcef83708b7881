
/*
 * Checks when a Behaviour's callbacks run and in what order, from waking to destruction, pause and
 * quit. Probe writes its id and the callback's name into the static Calls list, and the tests
 * drive the engine by hand with Engine.Tick or Frames and compare that list with the expected
 * sequence. Since the list is shared by the whole class, the constructor empties it before a test,
 * and tests clear it again after their setup to look at one phase. Pausable keeps its own list
 * instead, for the application-wide pause and quit messages.
 */
namespace RiziVari.Runtime.Tests.Objects;

public class LifecycleTests : RuntimeTest
{
    /// <summary>
    /// Static so that nested probes can reach it without a reference to the test; entries stand in
    /// call order, which is what the assertions compare.
    /// </summary>
    private static readonly List<string> Calls = new();

    private class Probe : Behaviour
    {
        /// <summary>
        /// Read at the moment a callback runs, so an id set after AddComponent on an active object
        /// comes too late for wake and enable, which are logged as "p".
        /// </summary>
        public string id = "p";
        public bool removeSelfAtWake;

        protected override void Awake()
        {
            Calls.Add(id + ".wake");
            // Removal happens while the engine is still inside the wake call, which is the case
            // where enable and start must be skipped.
            if (removeSelfAtWake) SceneObject.DestroyImmediate(this);
        }

        protected override void OnEnable() => Calls.Add(id + ".enable");

        protected override void Start() => Calls.Add(id + ".start");

        protected override void PhysicsStep() => Calls.Add(id + ".step");

        protected override void Frame() => Calls.Add(id + ".frame");

        protected override void LateFrame() => Calls.Add(id + ".late");

        protected override void OnDisable() => Calls.Add(id + ".disable");

        protected override void OnDestroy() => Calls.Add(id + ".destroy");
    }

    private class OtherProbe : Probe
    {
    }

    /// <summary>
    /// xUnit builds a new instance of the class for every test, so clearing here keeps one test's
    /// entries out of the next.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void Callbacks_run_in_order_and_late_frame_follows_every_frame_callback()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        a.id = "a";
        b.id = "b";
        // Both probes woke and were enabled as "p" before their ids were set; those entries are
        // dropped so that the list holds just the tick.
        Calls.Clear();
        // A tick of 0.01 covers exactly one physics step, hence one step entry per probe. The
        // expected list is grouped by callback, not by object: both frames come before the first
        // late frame.
        Engine.Tick(0.01);
        Assert.Equal(new[] { "a.start", "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.late", "b.late" }, Calls);
    }

    [Fact]
    public void Wake_and_enable_run_at_once_and_start_before_the_first_frame()
    {
        var o = new SceneObject("o");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "p.wake", "p.enable" }, Calls);
        // A tick of zero time runs no physics step, so p.step is missing while start, frame and
        // late still run.
        Engine.Tick(0);
        Assert.Equal(new[] { "p.wake", "p.enable", "p.start", "p.frame", "p.late" }, Calls);
    }

    [Fact]
    public void An_object_activated_later_wakes_only_then_and_only_once()
    {
        var o = new SceneObject("o");
        // Deactivated before the component is added, so AddComponent cannot wake it and the tick
        // finds nothing to call.
        o.SetActive(false);
        o.AddComponent<Probe>();
        Engine.Tick(0);
        Assert.Empty(Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "p.wake", "p.enable" }, Calls);
        // The second round of switching gives disable and enable but no second wake: waking is
        // tied to the first activation.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "p.wake", "p.enable", "p.disable", "p.enable" }, Calls);
        Engine.Tick(0);
        Assert.Equal(1, Calls.Count(c => c == "p.start"));
    }

    [Fact]
    public void Child_of_inactive_parent_wakes_when_parent_activates()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The id can still be set after AddComponent here, because the inactive parent holds back
        // the wake; the log therefore reads c.wake and not p.wake.
        child.AddComponent<Probe>().id = "c";
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch stays on; its effective state comes from the parent's.
        Assert.True(child.ActiveSelf);
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.wake", "c.enable" }, Calls);
    }

    [Fact]
    public void A_component_that_removes_itself_at_wake_gets_no_enable_or_start()
    {
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        Calls.Clear();
        var dup = new SceneObject("dup");
        // The object must be inactive while the component is added, or Awake would run before
        // removeSelfAtWake is set.
        dup.SetActive(false);
        var d = dup.AddComponent<OtherProbe>();
        d.id = "d";
        d.removeSelfAtWake = true;
        dup.SetActive(true);
        Frames(2);
        Assert.DoesNotContain("d.enable", Calls);
        Assert.DoesNotContain("d.start", Calls);
        Assert.DoesNotContain("d.frame", Calls);
        // Destruction is still reported to the removed component, although it was not enabled.
        Assert.Contains("d.destroy", Calls);
        Assert.False(d.IsAlive);
        Assert.True(p.IsAlive);
        Assert.Null(dup.GetComponent<OtherProbe>());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        var o = new SceneObject("o");
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        o.AddComponent<Probe>();
        Engine.Tick(0);
        Calls.Clear();

        // Destroy only marks the object: it stays alive and keeps its child until the tick ends.
        // That is why p.frame and p.late still come before p.disable and p.destroy.
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive);
        Assert.Same(o.Transform, child.Transform.Parent);
        Engine.Tick(0);
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(new[] { "p.frame", "p.late", "p.disable", "p.destroy" }, Calls);
        Assert.DoesNotContain(o, SceneManager.ActiveScene.Roots);

        var n = new SceneObject("n");
        var c = n.AddComponent<Probe>();
        // No tick follows, so the object and its component must be dead as soon as the call
        // returns.
        SceneObject.DestroyImmediate(n);
        Assert.False(n.IsAlive);
        Assert.False(c.IsAlive);
        // The variable still holds a reference, so a plain null test would pass; Exists also takes
        // the destroyed state into account.
        Assert.False(((Component?)c).Exists());
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frames_and_re_enabling_does_not_start_twice()
    {
        var p = new SceneObject("o").AddComponent<Probe>();
        Engine.Tick(0);
        p.Enabled = false;
        // Drops the p.disable entry made by switching off, so that an empty list proves that the
        // tick called nothing.
        Calls.Clear();
        Engine.Tick(0);
        Assert.Empty(Calls);
        p.Enabled = true;
        Engine.Tick(0);
        Assert.Equal(new[] { "p.enable", "p.frame", "p.late" }, Calls);
    }

    [Fact]
    public void Behaviour_added_inside_a_frame_callback_starts_before_its_own_first_frame()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        Engine.Tick(0);
        // The spawner's first frame has already created the probe, whose wake and enable ran at
        // once. Clearing them leaves the second tick to show start coming ahead of frame.
        Calls.Clear();
        Engine.Tick(0);
        Assert.Equal(new[] { "p.start", "p.frame", "p.late" }, Calls);
        Assert.NotNull(spawner);
    }

    private class Spawner : Behaviour
    {
        /// <summary>
        /// Limits the spawner to one probe. Without it the second tick would add another and put
        /// extra wake and enable entries into the list.
        /// </summary>
        private bool done;

        protected override void Frame()
        {
            if (done) return;
            done = true;
            new SceneObject("spawned").AddComponent<Probe>();
        }
    }

    private class Pausable : Behaviour
    {
        public readonly List<string> seen = new();

        protected override void OnApplicationPause(bool paused) => seen.Add(paused ? "pause" : "resume");

        protected override void OnApplicationQuit() => seen.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_live_behaviours_once()
    {
        var p = new SceneObject("o").AddComponent<Pausable>();
        Application.SetPaused(true);
        // Repeating the current state must not send a second message: three SetPaused calls give
        // one pause and one resume, and two Quit calls give one quit.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Application.Quit();
        Application.Quit();
        Assert.Equal(new[] { "pause", "resume", "quit" }, p.seen);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_quit_asked_from_another_thread_reaches_behaviours_on_the_loop_thread_at_the_end_of_the_frame()
    {
        var p = new SceneObject("o").AddComponent<Pausable>();
        var loopThread = Environment.CurrentManagedThreadId;
        // Starts at a value that is no managed thread id, so the later comparison fails if the
        // Quitting handler has not run.
        var quitThread = -1;
        Application.Quitting += () => quitThread = Environment.CurrentManagedThreadId;
        var asked = new bool[2];
        var signal = new Thread(() =>
        {
            asked[0] = Application.AskToQuit();
            asked[1] = Application.AskToQuit();
        });
        signal.Start();
        // Joining makes both answers visible to this thread before they are read, so the array
        // needs no lock.
        signal.Join();
        // Nothing happens off the loop: the behaviours hear it when the frame in progress ends.
        Assert.Empty(p.seen);
        Assert.False(Application.QuitRequested);
        var host = new HeadlessHost();
        // Up to ten frames are allowed, but the pending quit ends the loop after the first, so Run
        // returns 1.
        Assert.Equal(1, host.Run(10));
        Assert.Equal(new[] { "quit" }, p.seen);
        Assert.Equal(loopThread, quitThread);
        // The second ask is refused, so a signal handler can let a second signal end the process.
        Assert.Equal(new[] { true, false }, asked);
        // The request stays taken after the quit has been delivered, so a later ask is refused as
        // well.
        Assert.False(Application.AskToQuit());
    }
}
