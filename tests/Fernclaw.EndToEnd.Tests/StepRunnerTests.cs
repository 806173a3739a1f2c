/*
 * Drives a StepRunner by hand with a frame counter in place of a game loop, so timing is the same
 * on each run. Scripts are built from steps and watchers, ticked at 60 frames a second until the
 * runner stops, then judged by Finished, Failed or Failure. The frame cap in each loop keeps a
 * stuck script from hanging the test.
 */
using Fernclaw.Autoplay;

namespace Fernclaw.EndToEnd.Tests;

public class StepRunnerTests
{
    [Fact]
    public void Steps_run_in_order_each_action_once_and_the_script_ends_finished()
    {
        var log = new List<string>();
        int frame = 0;
        var r = new StepRunner();
        // Ticked on frames 0 to 3 before its condition holds, yet its action may be logged once
        // only.
        r.Add("first", 5, () => frame >= 3, () => log.Add("begin first"))
         .Add("second", 5, () => true, () => log.Add("begin second"))
         .Do("third", () => log.Add("third"));
        r.Completed = s => log.Add("done " + s.Name);

        for (; frame < 10 && r.Running; frame++) r.Tick(frame / 60f);

        Assert.True(r.Finished, r.Failure);
        Assert.Equal(["begin first", "done first", "begin second", "done second", "third", "done third"], log);
    }

    [Fact]
    public void A_step_that_times_out_fails_the_script_naming_the_step_and_what_was_seen()
    {
        int frame = 0;
        // Follows the same counter as Tick, so the 2 s limit falls near frame 120, well inside the
        // 200 allowed, with no real waiting.
        var r = new StepRunner { RealSeconds = () => frame / 60.0 };
        bool later = false;
        r.Add("main menu", 2, () => false, explain: () => "buttons on screen: none")
         .Do("later", () => later = true);

        for (; frame < 200 && r.Running; frame++) r.Tick(frame / 60f);

        Assert.True(r.Failed);
        Assert.Contains("step 'main menu'", r.Failure);
        Assert.Contains("not done within 2 s", r.Failure);
        Assert.Contains("buttons on screen: none", r.Failure);
        Assert.False(later);
    }

    [Fact]
    public void A_watcher_that_acts_holds_the_step_back_for_that_frame_and_a_throwing_step_fails_cleanly()
    {
        int popups = 2, checks = 0;
        var r = new StepRunner();
        // True on the first two calls and false from then on, so the watcher acts on two frames.
        r.Watch("pop-up", () => popups-- > 0);
        r.Add("wait", 5, () => ++checks >= 1);
        // The exception must end up in Failure as its type and message, not escape from Tick.
        r.Add("broken", 5, () => throw new InvalidOperationException("no menu"));

        for (int f = 0; f < 10 && r.Running; f++) r.Tick(f / 60f);

        Assert.Equal(1, checks); // not asked while the pop-up was being closed
        Assert.Equal("step 'broken': InvalidOperationException: no menu", r.Failure);
    }
}
