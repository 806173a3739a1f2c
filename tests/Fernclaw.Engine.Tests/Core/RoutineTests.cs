/*
 * Exercises coroutines and calls timed by method name: when they run, what freezes them and what
 * ends them. Make creates a world with one Host, whose routines write to Log2 and whose timed
 * methods leave a count or an entry. A started routine runs inside the StartCoroutine call up to
 * its first yield, and World.Step then drives it on. Frames are 0.1 s long unless stated, so the
 * waits translate directly into frame counts.
 */
using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public List<string> Log2 = new();
        public int Ticks;

        public IEnumerator WaitSeconds(float s)
        {
            Log2.Add("begin");
            yield return new WaitForSeconds(s);
            // Logs the scaled time at which the routine resumed, so a test can check the moment
            // and not just the fact.
            Log2.Add($"after {Time.Time:0.0}");
        }

        public IEnumerator Outer()
        {
            Log2.Add("outer");
            // Yielding another enumerator runs it as part of this routine, which goes on once the
            // inner one has ended.
            yield return Inner();
            Log2.Add("outer again");
        }

        IEnumerator Inner()
        {
            Log2.Add("inner");
            yield return null;
            Log2.Add("inner done");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Log2.Add("end of frame " + Time.FrameCount);
        }

        public void Tick() => Ticks++;
        public void Once() => Log2.Add("once");
    }

    static (TestWorld, Host) Make()
    {
        var t = new TestWorld();
        var h = t.World.CreateObject("host").AddComponent<Host>();
        return (t, h);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_after_scaled_seconds()
    {
        var (t, h) = Make();
        h.StartCoroutine(h.WaitSeconds(1f));
        Assert.Equal(["begin"], h.Log2);
        // Nine frames make 0.9 s, just short of the wait; the tenth reaches 1.0 s.
        t.Frames(9);
        Assert.Single(h.Log2);
        t.Frames(1);
        Assert.Equal(["begin", "after 1.0"], h.Log2);
    }

    [Fact]
    public void Routines_and_timed_calls_stand_still_at_time_scale_zero()
    {
        var (t, h) = Make();
        h.StartCoroutine(h.WaitSeconds(0.5f));
        h.InvokeRepeating(nameof(Host.Tick), 0.2f, 0.2f);
        t.World.Time.TimeScale = 0;
        t.Frames(50);
        Assert.Single(h.Log2);
        Assert.Equal(0, h.Ticks);
        t.World.Time.TimeScale = 1;
        t.Frames(5);
        // The fifth frame brings the scaled clock to 0.5 s, the whole wait, since the 50 frozen
        // frames added nothing to it.
        Assert.Equal(2, h.Log2.Count);
        Assert.Equal(2, h.Ticks); // at 0.2 and 0.4 s
    }

    [Fact]
    public void Deactivating_the_host_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (t, h) = Make();
        h.StartCoroutine(h.WaitSeconds(0.3f));
        h.Enabled = false;
        t.Frames(4);
        // Four frames pass the 0.3 s wait, and the disabled host still got its second entry.
        Assert.Equal(2, h.Log2.Count);

        h.Log2.Clear();
        h.StartCoroutine(h.WaitSeconds(0.3f));
        h.GameObject.SetActive(false);
        // Reactivating at once does not revive the routine: it was dropped at the moment of
        // deactivation.
        h.GameObject.SetActive(true);
        t.Frames(5);
        Assert.Equal(["begin"], h.Log2);
        Assert.Equal(0, t.World.RoutineCount);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_an_error()
    {
        var (t, h) = Make();
        h.GameObject.SetActive(false);
        Assert.Null(h.StartCoroutine(h.WaitSeconds(1)));
        // Calling an iterator method runs none of its body, so a refused start leaves no "begin".
        Assert.Empty(h.Log2);
        Assert.Contains(t.Log.Errors, e => e.Contains("host") && e.Contains("inactive"));
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller_and_end_of_frame_waits_for_the_frame()
    {
        var (t, h) = Make();
        h.StartCoroutine(h.Outer());
        Assert.Equal(["outer", "inner"], h.Log2);
        t.World.Step(0.1f);
        // The inner routine's end and the outer one's continuation fall in the same frame; nesting
        // costs no extra frame.
        Assert.Equal(["outer", "inner", "inner done", "outer again"], h.Log2);

        h.Log2.Clear();
        t.World.Step(0.1f); // frame 2
        h.StartCoroutine(h.EndOfFrame());
        t.World.Step(0.1f);
        // Started between frames 2 and 3, the routine resumes at the end of the third, while
        // FrameCount still reads 3.
        Assert.Equal(["end of frame 3"], h.Log2);
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var (t, h) = Make();
        var a = h.StartCoroutine(h.WaitSeconds(0.2f));
        h.StartCoroutine(h.WaitSeconds(0.2f));
        h.StopCoroutine(a);
        t.Frames(3);
        Assert.Equal(3, h.Log2.Count); // two begins, one after
        h.Log2.Clear();
        h.StartCoroutine(h.WaitSeconds(0.2f));
        h.StartCoroutine(h.WaitSeconds(0.2f));
        h.StopAllCoroutines();
        t.Frames(3);
        Assert.Equal(["begin", "begin"], h.Log2);
    }

    [Fact]
    public void Timed_calls_run_by_name_also_while_disabled_and_can_be_cancelled()
    {
        var (t, h) = Make();
        // 0.25 s lies between two frames, so the call comes in the third, at 0.3 s.
        h.Invoke(nameof(Host.Once), 0.25f);
        h.InvokeRepeating(nameof(Host.Tick), 0, 0.1f);
        h.Enabled = false;
        Assert.True(h.IsInvoking(nameof(Host.Once)));
        t.Frames(3);
        Assert.Equal(["once"], h.Log2);
        Assert.False(h.IsInvoking(nameof(Host.Once)));
        Assert.Equal(4, h.Ticks); // 0, 0.1, 0.2, 0.3
        h.CancelInvoke(nameof(Host.Tick));
        t.Frames(3);
        Assert.Equal(4, h.Ticks);
        // Without a name the question covers all timed calls of the behaviour: Once has run and
        // Tick was cancelled.
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void A_timed_call_of_a_missing_method_is_logged()
    {
        var (t, h) = Make();
        h.Invoke("NoSuchMethod", 0.1f);
        // No step has run yet, so the name is checked when the call is made and not when it falls
        // due.
        Assert.Contains(t.Log.Errors, e => e.Contains("NoSuchMethod"));
        Assert.False(h.IsInvoking("NoSuchMethod"));
    }

    [Fact]
    public void Destroying_the_host_ends_its_timed_calls()
    {
        var (t, h) = Make();
        // The destruction takes effect at the end of the first frame, at 0.1 s, before the first
        // call at 0.15 s could come due.
        h.InvokeRepeating(nameof(Host.Tick), 0.15f, 0.1f);
        t.World.Destroy(h.GameObject);
        t.Frames(5);
        Assert.Equal(0, h.Ticks);
        Assert.Equal(0, t.World.InvokeCount);
    }

    sealed class Gate : Behaviour
    {
        public bool Shut;
        public int Failures;

        public IEnumerator Work()
        {
            Shut = true;
            yield return null;
            throw new InvalidOperationException("broken");
        }

        /// <summary>
        /// Undoes what Work had set before it broke. Without this hook the gate would stay shut, as
        /// the routine never gets to its end.
        /// </summary>
        protected override void OnRoutineFailed()
        {
            Failures++;
            Shut = false;
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_stopped_and_reported_to_its_behaviour()
    {
        var t = new TestWorld();
        var g = t.World.CreateObject("gate").AddComponent<Gate>();
        g.StartCoroutine(g.Work());
        Assert.True(g.Shut);
        t.Frames(3);
        Assert.False(g.Shut);
        // Three frames ran but there was one failure: a routine that throws is removed and not
        // resumed.
        Assert.Equal(1, g.Failures);
        Assert.Equal(0, t.World.RoutineCount);
        Assert.Contains(t.Log.Errors, l => l.Contains("broken") && l.Contains("'gate'"));
    }

    [Fact]
    public void A_routine_started_by_its_name_runs_at_once_and_an_unknown_name_is_logged()
    {
        var (t, h) = Make();
        // The name is resolved to the method and started like an enumerator; the result is a
        // handle, or null for an unknown name.
        Assert.NotNull(h.StartCoroutine(nameof(Host.Outer)));
        Assert.Equal(["outer", "inner"], h.Log2); // up to its first wait, in the call
        t.Frames(1);
        Assert.Equal(["outer", "inner", "inner done", "outer again"], h.Log2);

        Assert.Null(h.StartCoroutine("NoSuchRoutine"));
        Assert.Contains(t.Log.Errors, e => e.Contains("NoSuchRoutine"));
    }
}
