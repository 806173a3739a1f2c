using System.Diagnostics;
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Raylib;

namespace Fernclaw.Bench;

/// <summary>
/// What the UI overlay costs in the 1280×720 window: the main menu (a first start's, with the
/// daily reward over it, then without it) and the busiest hunt's HUD
/// (the Forest's last walking stage, waves walked in), each drawn with and without its overlay
/// in alternating blocks beside an empty frame (clear, one label, present). The overlay's share
/// is the difference of the medians; the GPU draws, texture switches and early batch flushes
/// of one overlay frame are printed with it. With FERNCLAW_BENCH_SHOTS set to a folder, a
/// screenshot of each screen is saved there (ui-menu.png, ui-hunt.png, and the overlay alone over
/// grey as ui-menu-flat.png, ui-hunt-flat.png) to compare the looks of two builds; with
/// FERNCLAW_BENCH_UI_LIST=1 the graphics of each screen are listed (size, effects, texture). Needs a display; starts Xvfb when there is none.
/// </summary>
public static class UiOverlayBench
{
    const int BusiestStage = 45;
    const float Step = 1f / 60;
    const int Blocks = 12, Block = 30;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        if (display.Failure is { } why)
        {
            Console.WriteLine($"ui_overlay.skipped: {why}");
            return;
        }
        var empty = BenchWorlds.EmptyFrame();
        using var host = RaylibHost.TryOpen(empty, new RaylibHostOptions { VSync = false, FixedStep = Step, Audio = false });
        if (host is null)
        {
            Console.WriteLine($"ui_overlay.skipped: {RaylibHost.LastFailure}");
            return;
        }
        var w = new World(new WorldOptions { Seed = 5 });
        GameContent.Register(w);
        host.Attach(w);
        w.Scenes.LoadScene(GameContent.StartScene);
        StepUntil(host, () => MenuShown(w), "the main menu");
        // A first start: the full-screen cross-promotion comes up over everything 5 s after the
        // start, the daily reward a second after the menu; the promotion is closed, so what is
        // measured (and saved) is the menu under the pop-up.
        StepUntil(host, () => UIManager.Instance?.DailyRewardPanel is { ActiveInHierarchy: true } && ShowCrossPromInt.Instance?.FullSizeAd is { ActiveInHierarchy: true }, "the daily reward and the cross-promotion");
        ShowCrossPromInt.Instance!.FullSizeAd!.SetActive(false);
        for (int i = 0; i < 60; i++) host.Frame();
        Compare(host, empty, w, "menu_daily_reward");
        UIManager.Instance!.DailyRewardPanel!.SetActive(false);
        for (int i = 0; i < 60; i++) host.Frame();
        Compare(host, empty, w, "menu");

        host.Attach(w);
        StartBusiestHunt(host, w);
        Compare(host, empty, w, "hunt");
    }

    static bool MenuShown(World w) =>
        w.Scenes.ActiveSceneName == SceneNames.MainMenu && UIManager.Instance?.MainMenuPanel is { ActiveInHierarchy: true };

    static void StepUntil(RaylibHost host, Func<bool> done, string what)
    {
        var t0 = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(t0).TotalSeconds > 120) throw new InvalidOperationException($"not reached within 120 s: {what}");
            host.Frame();
        }
    }

    /// <summary>From the menu into the busiest stage's hunt, its first waves walked in (stepped without drawing).</summary>
    static void StartBusiestHunt(RaylibHost host, World w)
    {
        LevelSelection.Instance!.UpDateLevelDetails(BusiestStage);
        var ui = UIManager.Instance!;
        ui.StartCoroutine(ui.StartLoad(Panels.Intro, LevelSelection.Instance.LevelScene));
        StepUntil(host, () => ui.GamePlayIntroPanel is { ActiveInHierarchy: true } && GameManager.Instance is not null, "the intro panel");
        GameManager.Instance!.levelTime = 600;
        ui.PanelSwitch(Panels.GamePlay);
        var r = w.Renderer;
        w.Renderer = null;
        for (int i = 0; i < 40 * 60; i++) w.Step(Step);
        w.Renderer = r;
        for (int i = 0; i < 60; i++) host.Frame();
    }

    static void Compare(RaylibHost host, World empty, World busy, string name)
    {
        var overlay = host.Renderer.Overlay;
        var emptyTimes = new List<double>();
        var withTimes = new List<double>();
        var withoutTimes = new List<double>();
        var drawTimes = new List<double>();
        void TimedOverlay(World world)
        {
            long t0 = Stopwatch.GetTimestamp();
            overlay!(world);
            drawTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        if (Environment.GetEnvironmentVariable("FERNCLAW_BENCH_UI_LIST") is { Length: > 0 })
            foreach (var it in busy.Ui.CollectDrawList())
            {
                if (!it.Visible) continue;
                string what = it.Graphic switch
                {
                    Text t => $"text {t.FontSize}*{it.Scale.Y:0.00} '{t.Value.Replace("\n", "|")}' runs={t.Runs.Count}",
                    Fernclaw.Engine.Image img => $"image sprite={img.Sprite?.Texture.Name}({img.Sprite?.Texture.Width}x{img.Sprite?.Texture.Height}) {img.Type} fill={img.FillAmount}",
                    RawImage raw => $"raw tex={raw.Texture?.Name} rt={raw.RenderTexture?.Name}",
                    _ => "?",
                };
                Console.WriteLine($"  {it.Graphic.GameObject.Name,-24} {it.ScreenRect.Width:0}x{it.ScreenRect.Height:0} a={it.Color.A:0.00} {(it.Outline is null ? "" : "OUTLINE ")}{(it.Shadow is null ? "" : "SHADOW ")}{(it.Clipped ? "CLIP " : "")}{what}");
            }
        UiDrawStats stats = default;
        int cachedLabels = 0;
        for (int b = 0; b < Blocks; b++)
        {
            host.Attach(empty);
            for (int i = 0; i < 5; i++) host.Frame();
            for (int i = 0; i < Block; i++) emptyTimes.Add(BenchWorlds.Milliseconds(host.Frame));
            host.Attach(busy);
            host.Renderer.Overlay = null;
            host.Renderer.OverlayPicture = null;
            for (int i = 0; i < 5; i++) host.Frame();
            for (int i = 0; i < Block; i++) withoutTimes.Add(BenchWorlds.Milliseconds(host.Frame));
            host.Renderer.Overlay = TimedOverlay;
            host.Renderer.OverlayPicture = host.Ui.Picture;
            for (int i = 0; i < 5; i++) host.Frame();
            for (int i = 0; i < Block; i++) withTimes.Add(BenchWorlds.Milliseconds(host.Frame));
            stats = host.Ui.Stats;
            cachedLabels += stats.LabelsCached;
        }
        host.Renderer.Overlay = overlay;

        // The overlay alone, the GPU drained before it and waited for after it; the empty
        // frame's one label in the same blocks shows what the waiting itself costs.
        var alone = new List<double>();
        var emptyAlone = new List<double>();
        host.Ui.TimeEachDraw = true;
        for (int b = 0; b < Blocks; b++)
        {
            host.Attach(empty);
            for (int i = 0; i < 5; i++) host.Frame();
            for (int i = 0; i < Block; i++)
            {
                host.Frame();
                emptyAlone.Add(host.Ui.Stats.Milliseconds);
            }
            host.Attach(busy);
            for (int i = 0; i < 5; i++) host.Frame();
            for (int i = 0; i < Block; i++)
            {
                host.Frame();
                alone.Add(host.Ui.Stats.Milliseconds);
            }
        }
        host.Ui.TimeEachDraw = false;

        if (Environment.GetEnvironmentVariable("FERNCLAW_BENCH_SHOTS") is { Length: > 0 } shots)
        {
            host.Renderer.RequestScreenshot(Path.Combine(shots, $"ui-{name}.png"));
            host.Frame();
            // The overlay alone over grey (the cameras draw nothing), to compare pixel for pixel.
            var cameras = busy.FindObjectsOfType<Camera>(includeInactive: true).Select(c => (c, c.CullingMask, c.ClearFlags, c.BackgroundColor)).ToList();
            foreach (var (c, _, _, _) in cameras)
            {
                c.CullingMask = 0;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
            }
            // A menu's backdrop is shown from a picture kept between its redraws (a thirtieth of a
            // second of real time apart, and shown the redraw after): it shows the grey after a few.
            var wait = Stopwatch.StartNew();
            while (wait.ElapsedMilliseconds < 250) host.Frame();
            host.Renderer.RequestScreenshot(Path.Combine(shots, $"ui-{name}-flat.png"));
            host.Frame();
            foreach (var (c, mask, flags, back) in cameras)
            {
                c.CullingMask = mask;
                c.ClearFlags = flags;
                c.BackgroundColor = back;
            }
        }
        double e = Measure.Median([.. emptyTimes]), with = Measure.Median([.. withTimes]), without = Measure.Median([.. withoutTimes]);
        Measure.Print($"ui_overlay.{name}.frame_median", with, "ms");
        Measure.Print($"ui_overlay.{name}.frame_without_overlay_median", without, "ms");
        Measure.Print($"ui_overlay.{name}.empty_frame_median", e, "ms");
        Measure.Print($"ui_overlay.{name}.overlay_cost", with - without, "ms (difference of the medians)");
        double a = Measure.Median([.. alone]), ea = Measure.Median([.. emptyAlone]);
        Measure.Print($"ui_overlay.{name}.overlay_alone_median", a, "ms (sent and drawn on its own, the GPU waited for)");
        Measure.Print($"ui_overlay.{name}.empty_overlay_alone_median", ea, "ms (the empty frame's one label the same way)");
        Measure.Print($"ui_overlay.{name}.overlay_alone_over_empty", a - ea, "ms");
        // The fastest tenth: what the overlay costs when the shared machine leaves it alone.
        double a10 = Measure.Percentile([.. alone], 10), ea10 = Measure.Percentile([.. emptyAlone], 10);
        Measure.Print($"ui_overlay.{name}.overlay_alone_p10", a10, "ms");
        Measure.Print($"ui_overlay.{name}.overlay_alone_p10_over_empty", a10 - ea10, "ms");
        Measure.Print($"ui_overlay.{name}.overlay_call_median", Measure.Median([.. drawTimes]), "ms (the overlay's own call, batch flushes inside it included)");
        Measure.Print($"ui_overlay.{name}.ratio_to_empty_frame", with / e, "x");
        Measure.Print($"ui_overlay.{name}.items", stats.Items, "graphics drawn straight");
        Measure.Print($"ui_overlay.{name}.picture_items", stats.PictureItems, "graphics shown from the picture of what keeps still");
        Measure.Print($"ui_overlay.{name}.primitives", stats.Primitives, "quads and triangles");
        Measure.Print($"ui_overlay.{name}.gpu_draws", stats.DrawCalls, "draws/frame");
        Measure.Print($"ui_overlay.{name}.texture_switches", stats.TextureSwitches, "switches/frame");
        Measure.Print($"ui_overlay.{name}.batch_flushes", stats.Flushes, "flushes/frame");
        Measure.Print($"ui_overlay.{name}.labels_cached_in_last_frames", cachedLabels, $"labels drawn into the label cache in the last frame of each of {Blocks} blocks");
    }
}
