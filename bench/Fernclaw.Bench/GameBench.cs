using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Engine;
using Fernclaw.Game;
using Fernclaw.Raylib;
using Fernclaw.Raylib.Rendering;

namespace Fernclaw.Bench;

/// <summary>
/// The whole game's figures, with <see cref="GameStartupBench"/> for the start-up in the window
/// and <see cref="GameFramesBench"/> for the frames there: "MainMenu" ready; every stage scene loaded through the menu's loading routine within its
/// 1.5 s wait; and the peak memory of the game playing a hunt. <see cref="GameMinuteBench"/>
/// plays the busiest hunt and the stress hunt for a minute each. Software OpenGL on a shared
/// machine makes absolute times meaningless, so the goals are ratios measured in one run. The
/// window figures need a display (an Xvfb is started when there is none and it is installed).
/// </summary>
public static class GameBench
{
    /// <summary>The busiest hunt: the densest scene (Forest) on its last walking stage, with its waves built up.</summary>
    internal const int BusiestStage = 45;
    internal const float Step = 1f / 60;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        MenuAndStageLoads();
        PeakMemory(display.Failure);
    }

    internal static string Sibling(string dll) => Path.Combine(AppContext.BaseDirectory, dll);

    internal static string TempFolder() => Path.Combine(Path.GetTempPath(), "fernclaw-bench-" + Guid.NewGuid().ToString("N")[..8]);

    // The menu and the stage loads, headless

    internal static World NewWorld(StoredSettings? settings = null)
    {
        var w = new World(new WorldOptions { Seed = 5, Settings = settings });
        GameContent.Register(w);
        return w;
    }

    /// <summary>Steps frames of <see cref="Step"/> until <paramref name="done"/> holds, giving a worker-thread load time to finish.</summary>
    internal static void StepUntil(World w, Func<bool> done, string what, double realSeconds = 60)
    {
        var t0 = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(t0).TotalSeconds > realSeconds) throw new InvalidOperationException($"not reached within {realSeconds} s: {what}");
            w.Step(Step);
            if (!done()) Thread.Sleep(0);
        }
    }

    internal static bool MenuShown(World w) =>
        w.Scenes.ActiveSceneName == SceneNames.MainMenu && UIManager.Instance?.MainMenuPanel is { ActiveInHierarchy: true };

    static void MenuAndStageLoads()
    {
        // From nothing to the main menu: content, the start-up scene with its 3 s, the menu scene.
        var t0 = Stopwatch.GetTimestamp();
        var w = NewWorld();
        w.Scenes.LoadScene(GameContent.StartScene);
        w.Step(0);
        double startup = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        StepUntil(w, () => MenuShown(w), "the main menu");
        Measure.Print("game.mainmenu.ready_game_time", w.Time.UnscaledTime, "s (the start-up scene holds 3 s)");
        Measure.Print("game.mainmenu.ready_work", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms (headless, no waiting: content, start-up and menu scenes)");
        Measure.Print("game.startup_scene.build", startup, "ms");

        // Each stage scene through the loading routine, as Next in the gun shop does it.
        foreach (var scene in new[] { SceneNames.Desert, SceneNames.Autumn, SceneNames.Forest, SceneNames.Island })
        {
            int stage = Enumerable.Range(0, Catalogues.Stages.Count).First(i => Catalogues.Stages[i]._scene.ToString() == scene);
            LevelSelection.Instance!.UpDateLevelDetails(stage);
            var ui = UIManager.Instance!;
            var start = Stopwatch.GetTimestamp();
            ui.StartCoroutine(ui.StartLoad(Panels.Intro, scene));
            StepUntil(w, () => w.Scenes.ActiveSceneName == scene && GameManager.Instance is not null, scene);
            double s = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Measure.Goal($"game.stage_load.{scene}", s, 1.5, "s (within the loading panel's wait)");
            StepUntil(w, () => ui.GamePlayIntroPanel is { ActiveInHierarchy: true }, "the intro panel");
        }
    }

    // The busiest hunt for a minute, headless

    /// <summary>The menu shell up, then the busiest stage loaded and its hunt started, as Next on the intro does.</summary>
    internal static World BusiestHunt(World? w = null)
    {
        w ??= NewWorld();
        // A returning player who has taken today's reward: no gift pop-up comes up over the hunt
        // (the menu is left by code here, faster than its one-second wait for the pop-up).
        w.Settings.SetString(PrefKeys.LastRewarded, DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        w.Scenes.LoadScene(GameContent.StartScene);
        StepUntil(w, () => MenuShown(w), "the main menu");
        LevelSelection.Instance!.UpDateLevelDetails(BusiestStage);
        // Nobody shoots: the clock is set to ten minutes (the longest whose texts are made before
        // the hunt) so the minute is all hunt.
        var ui = UIManager.Instance!;
        ui.StartCoroutine(ui.StartLoad(Panels.Intro, LevelSelection.Instance.LevelScene));
        StepUntil(w, () => ui.GamePlayIntroPanel is { ActiveInHierarchy: true } && GameManager.Instance is not null, "the intro panel");
        GameManager.Instance!.levelTime = 600;
        ui.PanelSwitch(Panels.GamePlay);
        // Let the first waves walk in (walking waves come at 2 and 33 s).
        var r = w.Renderer;
        w.Renderer = null;
        for (int i = 0; i < 40 * 60; i++) w.Step(Step);
        w.Renderer = r;
        return w;
    }

    /// <summary>
    /// Tells the frames in which animals came or went: objects made or destroyed, animals taken
    /// from or put back in the stage's pool, or a kill in this frame or the one before (a blast's
    /// victim can fall frames after it, and the kill counter writes its label in the frame after a
    /// kill counted late in one).
    /// </summary>
    internal sealed class ChurnWatch(World w)
    {
        (int Objects, int Held) churn;
        int killedBefore, killedEarlier;

        static int Killed() => GameManager.Instance?.EnemyKilled ?? 0;

        static (int Objects, int Held) Churn(World w) =>
            (w.Objects.Count, LevelSelection.Instance?.LevelEnemy is { } t ? SpawnPools.For(w, t).HeldCount : 0);

        /// <summary>Call just before the frame.</summary>
        public void Begin()
        {
            churn = Churn(w);
            (killedEarlier, killedBefore) = (killedBefore, Killed());
        }

        /// <summary>Call just after the frame: whether animals came or went in it.</summary>
        public bool Changed() => Churn(w) != churn || Killed() != killedEarlier;
    }

    internal static int Animals(World w) => w.FindObjectsOfType<EnemyBrainBase>().Count(b => b.Health > 0);

    // Peak memory of the game itself, playing a hunt from the menu

    static void PeakMemory(string? noDisplay)
    {
        // Headless, the busiest stage (a returning player whose highest playable stage it is);
        // in the window, a first start's hunt (software drawing makes the long one too slow).
        PeakOf("headless_busiest_stage", ["--headless"], BusiestStage);
        if (noDisplay is null) PeakOf("window_first_stage", [], 0);
    }

    static void PeakOf(string name, string[] extra, int stage)
    {
        var data = TempFolder();
        try
        {
            using (var s = StoredSettings.Open(data, new EngineLog()))
            {
                s.SetInt(PrefKeys.LevelUnlocked, stage);
                s.SetString(PrefKeys.LastRewarded, DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
                // A player this far owns the rifles the level-ups gave on the way, the one best for
                // the stage equipped: the starting rifle's 35 rounds are fewer than stage 45's kills need.
                if (stage > 0) Fernclaw.Autoplay.AutoplaySession.ArmForStage(s, stage);
            }
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Sibling("Fernclaw.dll"));
            foreach (var a in extra.Concat(["--autoplay", "--data-dir", data, "--seed", "3"])) psi.ArgumentList.Add(a);
            var t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            string? outcome = null;
            p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("autoplay: passed", StringComparison.Ordinal) == true) outcome = e.Data; };
            p.ErrorDataReceived += (_, e) => { if (e.Data?.StartsWith("autoplay: FAILED", StringComparison.Ordinal) == true) outcome = e.Data; };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            long peakKb = 0;
            while (!p.WaitForExit(100))
            {
                peakKb = Math.Max(peakKb, HighWaterKb(p.Id));
                if (Stopwatch.GetElapsedTime(t0).TotalMinutes > 6)
                {
                    p.Kill(entireProcessTree: true);
                    outcome = "stopped after 6 minutes";
                }
            }
            Measure.Goal($"game.peak_memory.autoplay_{name}", peakKb / 1024.0, 500, "MB");
            Measure.Print($"game.autoplay_{name}.seconds", Stopwatch.GetElapsedTime(t0).TotalSeconds, $"s, stage {stage}: {outcome ?? "(no outcome line)"}");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The process' peak resident memory so far (VmHWM), in KiB; 0 once it is gone.</summary>
    static long HighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
