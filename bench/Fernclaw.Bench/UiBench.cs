/*
 * Builds one synthetic menu and measures what its UI costs per frame in two ways. One path steps
 * the world and collects the draw list with no window, timing a still menu and then one whose row
 * shifts on each call. The other opens a window on the same menu, adds immediate-mode drawing, and
 * compares frames with the UI off and on. Both start from Build, which hands back the world, the
 * row to move and the scripted pointer. Timing precedes the allocation check in both still and
 * moving runs.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Bench;

/// <summary>
/// Engine-side UI cost per frame for a menu of 200 elements (labels, images, buttons in a
/// masked scroll row): pointer routing, layout and the draw list, still and while the row moves.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// Results come from the two local functions, which share the world, so the still menu is
    /// measured before the row has been shifted. Allocation is read last, when the timed calls have
    /// already done any first-use work that would otherwise count against the goal of zero.
    /// </summary>
    public static void Run()
    {
        var (world, row, input) = Build();
        input.MovePointer(new Vector2(640, 360));

        void StillFrame()
        {
            world.Step(1 / 60f);
            world.Ui.CollectDrawList();
        }

        // Captured by MovingFrame and not reset between the timing and allocation runs: calls give
        // -1, -2, -3 and so on, so no call sets the position the previous one left.
        float x = 0;
        void MovingFrame()
        {
            x -= 1;
            row.AnchoredPosition = new Vector2(x, 0); // every rectangle under the row is laid out again
            world.Step(1 / 60f);
            world.Ui.CollectDrawList();
        }

        Measure.Print("ui.elements", world.Ui.CollectDrawList().Count, "graphics");
        // Seconds times 1e6 gives microseconds: 0.00025 s prints as 250.
        Measure.Print("ui.still_frame", Measure.MedianSeconds(StillFrame, 200, 15) * 1e6, "us");
        Measure.Print("ui.moving_row_frame", Measure.MedianSeconds(MovingFrame, 200, 15) * 1e6, "us");
        Measure.Goal("ui.still_frame_alloc", Measure.AllocatedPerCall(StillFrame, 2000), 0, "bytes/frame");
        Measure.Goal("ui.moving_row_frame_alloc", Measure.AllocatedPerCall(MovingFrame, 2000), 0, "bytes/frame");
    }

    /// <summary>
    /// The same menu drawn in a real window (fonts, layout cache, GL): frame times and managed
    /// allocations per frame. Opens its own window, so run it on its own ("uiwindow").
    /// </summary>
    public static void RunInWindow()
    {
        var (world, _, input) = Build();
        input.MovePointer(new Vector2(640, 360));
        world.CreateObject("Gui").AddComponent<GuiLines>();
        // Without vertical sync the frame time is not held to the display's refresh rate. A null
        // host means no window, which skips the bench with a printed reason instead of failing it.
        using var host = Fernclaw.Raylib.RaylibHost.TryOpen(world, new Fernclaw.Raylib.RaylibHostOptions { VSync = false, FixedStep = 1f / 60f, Audio = false });
        if (host is null)
        {
            Console.WriteLine($"ui.window: skipped ({Fernclaw.Raylib.RaylibHost.LastFailure})");
            return;
        }
        host.Run(120); // fonts, uploads and layouts settle
        // Both objects are looked up while active and the references kept, so switching them back
        // on needs no search.
        var canvas = world.FindObjectOfType<Canvas>()!.GameObject;
        var gui = world.Find("Gui")!;

        // The same window with the UI switched off: what the frame costs without it.
        canvas.SetActive(false);
        gui.SetActive(false);
        // Untimed frames after each switch keep the cost of the switch itself out of the samples.
        host.Run(30);
        var bare = Frames(host, 300, out _);
        canvas.SetActive(true);
        gui.SetActive(true);
        host.Run(30);
        var times = Frames(host, 600, out double alloc);
        Measure.Print("ui.window_frame_without_ui_median", Measure.Median(bare), "ms");
        Measure.Print("ui.window_frame_median", Measure.Median(times), "ms");
        Measure.Print("ui.window_frame_p99", Measure.Percentile(times, 99), "ms");
        Measure.Goal("ui.window_frame_alloc", alloc, 0, "bytes/frame");
    }

    /// <summary>
    /// Times come back in milliseconds, in frame order. The array is created before the first
    /// allocation reading, so it is not counted, and only the calling thread's allocations are. The
    /// division is in floating point: 24 bytes over 600 frames gives 0.04, not 0. Needs n above
    /// zero.
    /// </summary>
    static double[] Frames(Fernclaw.Raylib.RaylibHost host, int n, out double allocPerFrame)
    {
        var times = new double[n];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
        allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
        return times;
    }

    sealed class GuiLines : Behaviour
    {
        protected override void OnGui()
        {
            Gui.Box(new RectF(10, 10, 240, 80), "Debug");
            Gui.Label(new RectF(20, 40, 220, 20), "still label");
            Gui.Button(new RectF(20, 60, 100, 24), "Button");
        }
    }

    static (World, RectTransform, ScriptedInput) Build()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var input = new ScriptedInput();
        world.Input.Source = input;
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().StretchToParent(40);
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        panel.AddComponent<CanvasGroup>();

        var view = world.CreateObject("View", panel.Transform);
        view.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        var row = world.CreateObject("Row", view.Transform).AddComponent<RectTransform>();
        row.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(6000, 300));
        scroll.Content = row;
        scroll.MovementType = ScrollMovementType.Unrestricted;

        // Each card carries four graphics (background, title, icon, bar), so 50 cards give the 200
        // elements. Cards are 110 wide at steps of 120, filling the row's 6000; the 1000-wide view
        // spans about eight.
        for (int i = 0; i < 50; i++)
        {
            var card = world.CreateObject("Card" + i, row.Transform);
            card.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(60 + 120 * i, 0), new Vector2(110, 280));
            card.AddComponent<Image>();
            card.AddComponent<Button>().OnClick.AddListener(() => { });
            var title = world.CreateObject("Title", card.Transform);
            title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(100, 30));
            // The number makes each title a different string, so one laid-out text cannot serve
            // all the cards.
            title.AddComponent<Text>().Value = "<b>Stage</b> " + i;
            var icon = world.CreateObject("Icon", card.Transform);
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            icon.AddComponent<Image>();
            var bar = world.CreateObject("Bar", card.Transform);
            bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(90, 10));
            var fill = bar.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            // Runs from 0 on the first card to 0.98 on the last, so the bars differ in fill.
            fill.FillAmount = i / 50f;
        }
        return (world, row, input);
    }
}

/// <summary>UI drawing in a real window; run it alone ("uiwindow"): raylib opens one window per process reliably.</summary>
public static class UiWindowBench
{
    /// <summary>
    /// Kept apart from UiBench.Run, whose measurements need no window.
    /// </summary>
    public static void Run() => UiBench.RunInWindow();
}
