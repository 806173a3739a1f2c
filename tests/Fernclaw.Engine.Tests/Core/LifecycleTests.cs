/*
 * Pins down the order and timing of behaviour callbacks, deferred destruction, world services and
 * scaled time by stepping a world by hand. A test builds a TestWorld, attaches a Recorder or one
 * of the small behaviours nested here, calls World.Step or Frames, and compares the journal with
 * the callbacks it expects. The step length matters: fixed updates are paid out of an accumulator
 * in 0.02 s portions, so a 0.01 s frame brings one only when enough time was left over. Destroyed
 * objects are tested with == null, which turns true although the variable still holds its
 * reference.
 */
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_from_creation_to_destruction()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(["r.Awake", "r.OnEnable"], r.Journal);

        t.World.Step(0.02f); // exactly one fixed step
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], r.Journal);

        r.Journal.Clear();
        t.World.Destroy(go);
        Assert.Empty(r.Journal); // deferred to the end of the frame
        Assert.False(go == null);
        t.World.Step(0.01f);
        // The doomed object still gets a last Update and LateUpdate. No FixedUpdate appears,
        // because the earlier 0.02 s was used up and 0.01 s is too short for another.
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], r.Journal);
        Assert.True(go == null);
        Assert.Null(t.World.Find("a"));
    }

    [Fact]
    public void Awake_runs_for_a_disabled_behaviour_but_OnEnable_and_Start_wait_for_enabling()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Must come before the activation below, which would otherwise bring OnEnable along with
        // Awake.
        r.Enabled = false;
        Assert.Empty(r.Journal); // nothing while the object is inactive
        go.SetActive(true);
        Assert.Equal(["r.Awake"], r.Journal);
        t.Frames(2);
        Assert.Equal(["r.Awake"], r.Journal);
        r.Enabled = true;
        t.World.Step(0.01f);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], r.Journal);
    }

    [Fact]
    public void Panel_switched_off_and_on_gets_OnDisable_and_OnEnable_but_one_Start()
    {
        var t = new TestWorld();
        var panel = t.World.CreateObject("panel");
        var child = t.World.CreateObject("button", panel.Transform);
        var r = child.AddComponent<Recorder>();
        t.World.Step(0.01f);
        r.Journal.Clear();
        panel.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.World.Step(0.01f);
        panel.SetActive(true);
        t.World.Step(0.01f);
        // FixedUpdate is absent because of the timing: the first two 0.01 s frames fill a fixed
        // step while the panel is off, and the third has just 0.01 s again.
        Assert.Equal(["r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"], r.Journal);
    }

    sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;
        protected override void Update()
        {
            // Without this guard the next frame would replace Spawned, and the test would look at
            // a recorder one frame too young.
            if (Spawned is not null) return;
            Spawned = World.CreateObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_behaviour_created_during_Update_starts_before_its_own_first_Update()
    {
        var t = new TestWorld();
        var s = t.World.CreateObject("s").AddComponent<Spawner>();
        t.World.Step(0.01f);
        Assert.Equal(["r.Awake", "r.OnEnable"], s.Spawned!.Journal);
        t.World.Step(0.01f);
        // The two 0.01 s frames together fill one fixed step, and Start comes before even that
        // FixedUpdate.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], s.Spawned.Journal);
    }

    sealed class Singleton : Behaviour
    {
        protected override void Awake() => World.Services.KeepFirst(this);
        protected override void Start() => StartCount++;
        public int StartCount;
    }

    [Fact]
    public void A_later_copy_of_a_kept_controller_destroys_itself_and_never_starts_and_each_world_keeps_its_own()
    {
        // Builds a separate world and loads the scene in it. The load is carried out during the
        // step, so the service is read after it.
        static (TestWorld T, Singleton First) Menu()
        {
            var t = new TestWorld();
            t.World.Scenes.Register("Menu", w => w.CreateObject("Shell").AddComponent<Singleton>());
            t.World.Scenes.LoadScene("Menu");
            t.World.Step(0.01f);
            return (t, t.World.Services.Get<Singleton>()!);
        }
        var (a, first) = Menu();
        var (b, other) = Menu();
        Assert.NotSame(first, other);
        // Lets the first controller start before the scene is loaded again. Of the two steps after
        // the request, one carries out the load and the other leaves time for the copy's removal.
        a.World.Step(0.01f);
        a.World.Scenes.LoadScene("Menu");
        a.World.Step(0.01f);
        a.World.Step(0.01f);
        Assert.Same(first, a.World.Services.Get<Singleton>());
        Assert.Same(other, b.World.Services.Get<Singleton>());
        Assert.Single(a.World.Objects, o => o.Name == "Shell");
        Assert.Equal(1, first.StartCount);
        // Destroying the kept controller must also clear its entry in this world's services, while
        // the other world's entry stays.
        a.World.Destroy(first.GameObject);
        a.World.Step(0.01f);
        Assert.Null(a.World.Services.Get<Singleton>());
        Assert.Same(other, b.World.Services.Get<Singleton>());
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_update()
    {
        var t = new TestWorld();
        t.World.CreateObject("bad").AddComponent<Thrower>();
        var r = t.World.CreateObject("good").AddComponent<Recorder>();
        t.World.Step(0.01f);
        Assert.Contains("r.Update", r.Journal);
        // The log line has to carry both the exception's message and the name of the object it
        // came from.
        Assert.Contains(t.Log.Errors, e => e.Contains("boom") && e.Contains("bad"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_scaled_time()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("mark");
        t.World.Destroy(go, 1f);
        t.Frames(9); // 0.9 s
        Assert.False(go == null);
        t.World.Time.TimeScale = 0;
        t.Frames(20);
        Assert.False(go == null);
        t.World.Time.TimeScale = 1;
        // The 20 frozen frames count for nothing: 0.9 s plus these 0.2 s makes 1.1 s, past the
        // delay of 1 s.
        t.Frames(2);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_a_parent_removes_its_children()
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("p");
        var child = t.World.CreateObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        t.World.Destroy(parent);
        t.World.Step(0.01f);
        Assert.True(child == null);
        Assert.Contains("r.OnDestroy", r.Journal);
        Assert.DoesNotContain(t.World.Objects, o => o.Name == "c");
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_fixed_steps()
    {
        var t = new TestWorld();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        t.World.Time.TimeScale = 0;
        t.Frames(5);
        Assert.DoesNotContain("r.FixedUpdate", r.Journal);
        Assert.Equal(0, t.World.Time.Time);
        Assert.Equal(0.5f, t.World.Time.UnscaledTime, 3);
        // Update keeps running at scale zero, once per frame, which is why a pause cannot rely on
        // it stopping.
        Assert.Equal(5, r.Journal.Count(j => j == "r.Update"));
    }

    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)] // 0.05 s: two steps, 0.01 s carried over
    [InlineData(0.05f, 2, 5)] // the carry makes the second frame take three
    [InlineData(5f, 1, 8)]    // a stall is clamped to 0.333 s, and at most 8 steps run
    public void Fixed_steps_follow_the_accumulator(float dt, int frames, int expectedSteps)
    {
        // expectedSteps is the total over all frames. In the last case 0.333 s would hold 16 steps
        // of 0.02 s, so the cap of 8 decides.
        var t = new TestWorld();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        t.Frames(frames, dt);
        Assert.Equal(expectedSteps, r.Journal.Count(j => j == "r.FixedUpdate"));
    }
}
