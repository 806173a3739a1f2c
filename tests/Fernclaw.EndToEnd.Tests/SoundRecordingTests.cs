using System.Globalization;
using System.Text;
using Fernclaw.Autoplay;
using Fernclaw.Content.Audio;
using Fernclaw.Content.Player;
using Fernclaw.Content.Species;
using Fernclaw.Engine;
using Fernclaw.Tests.Shared;
using Xunit.Abstractions;
using static Fernclaw.EndToEnd.Tests.SoundAnalysis;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// A whole autoplayed session (with the sound check: both sliders tried, a hunt that runs into
/// its alarm) played into a null sink of the test's own and recorded from its monitor. The
/// game's sound log says what it started and when; the recording must show each of those
/// sounds where the log puts it, at the levels the sliders ask for, without clipping.
/// The recording stays in autoplay-sound/ next to the test build, to listen to.
/// </summary>
[Collection("Recording")]
public class SoundRecordingTests(ITestOutputHelper output)
{
    sealed record Cue(double Time, string Clip, string Source, float Gain, float Pitch);

    /// <summary>What a cue sounded like in the recording: how well its clip fits there, and how far from where the log puts it (ms).</summary>
    sealed record Heard(Cue Cue, double Match, double OffMs, double Gain, int At);

    static readonly Dictionary<string, AudioClip> Clips = KnownClips();

    // Sounds with a sharp start, which place the log's moments on the recording to a millisecond.
    static readonly HashSet<string> SharpClips =
        [WeaponSounds.Shot.Name, WeaponSounds.Bolt.Name, UiSounds.Click.Name, UiSounds.Back.Name, UiSounds.Level.Name, UiSounds.LowTimeAlarm.Name, .. WeaponSounds.Cases.Select(c => c.Name)];

    static Dictionary<string, AudioClip> KnownClips()
    {
        AudioClip[] all =
        [
            UiSounds.Click, UiSounds.Back, UiSounds.Level, UiSounds.GunSwitch, UiSounds.DailyCoins, UiSounds.LevelUp,
            UiSounds.HuntCompleted, UiSounds.HuntFailed, UiSounds.CoinTick, UiSounds.MenuMusic, UiSounds.LowTimeAlarm,
            WeaponSounds.Shot, WeaponSounds.Bolt, WeaponSounds.Reload, WeaponSounds.Empty, WeaponSounds.Switch, WeaponSounds.Tick,
            WeaponSounds.Flight, .. WeaponSounds.Cases, .. WeaponSounds.Hurt, .. SpeciesShapes.All.Select(AnimalCalls.For),
        ];
        var d = new Dictionary<string, AudioClip>();
        foreach (var c in all) d.TryAdd(c.Name, c);
        return d;
    }

    [SkippableFact]
    public void An_autoplayed_session_sounds_every_cue_where_the_game_played_it_at_the_sliders_levels_without_clipping()
    {
        var missing = GameProcess.MissingScenes();
        Skip.If(missing is not null, missing);
        using var display = new VirtualDisplay();
        Skip.If(display.Missing is not null, $"recording skipped: {display.Missing}");
        using var sink = new NullSink("session");
        Skip.If(sink.Missing is not null, $"recording skipped: {sink.Missing}");

        var art = Path.Combine(AppContext.BaseDirectory, "autoplay-sound");
        if (Directory.Exists(art)) Directory.Delete(art, recursive: true);
        Directory.CreateDirectory(art);
        var dir = GameProcess.DataFolderWith(350, 12);
        var soundLog = Path.Combine(art, "session-sounds.tsv");
        GameProcess.Result run;
        float[] left, right;
        using (var recording = sink.Record())
        {
            run = GameProcess.Run(["--autoplay", "--sound-check", "--data-dir", dir, "--seed", "7", "--sound-log", soundLog],
                TimeSpan.FromMinutes(20), new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["PULSE_SINK"] = sink.Name });
            Thread.Sleep(300); // the last sound's way through the server
            (left, right) = recording.Stop();
        }
        Recording.WriteWav(Path.Combine(art, "session.wav"), left, right);
        File.WriteAllText(Path.Combine(art, "session-run.log"), run.Output + "\n" + run.Errors);
        output.WriteLine(run.Tail(20));
        Assert.True(run.ExitCode == 0, $"autoplay exited with {run.ExitCode} after {run.Took.TotalSeconds:0} s:\n{run.Tail()}");
        Assert.DoesNotContain("no audio device", run.Output + run.Errors);

        var cues = ReadCues(soundLog);
        var mono = new float[left.Length];
        for (int i = 0; i < mono.Length; i++) mono[i] = (left[i] + right[i]) / 2;
        var report = new StringBuilder();
        var problems = new List<string>();
        void Note(string line) { report.AppendLine(line); output.WriteLine(line); }

        // Where the log's clock falls on the recording: the menu music is the first sound, so its
        // first audible sample is where the log's first moment lies; from there the device's delay
        // is followed from one sharp sound to the next (it grows where the stream ran dry under load).
        var musicCue = cues.FirstOrDefault(c => c.Clip == UiSounds.MenuMusic.Name);
        Assert.True(musicCue is not null && musicCue == cues[0], "the menu music did not start first");
        int onset = Array.FindIndex(mono, v => MathF.Abs(v) > 1e-4f);
        Assert.True(onset >= 0, "the recording is silent");
        int Naive(Cue c) => onset + (int)Math.Round((c.Time - musicCue.Time) * Rate);
        // A sharp sound is looked for a little after the last one's delay: the delay only grows
        // where the stream ran dry, by a few tens of milliseconds on a loaded machine (after a run
        // of misses the search widens). A sound whose own clip sounds again within 0.3 s (a double
        // click, a cut-off repeat) is left out: the two cannot be told apart.
        var offsets = new List<(Cue Cue, double Time, int Offset)>();
        int last = 0, misses = 0;
        var sharp = cues.Where(c => SharpClips.Contains(c.Clip)).ToList();
        foreach (var c in sharp.Where(c => !sharp.Any(o => o != c && o.Clip == c.Clip && Math.Abs(o.Time - c.Time) < 0.3)))
        {
            var tpl = AsPlayed(Clips[c.Clip], c.Pitch, 0.08f);
            int from = Naive(c) + last - Rate / 50, to = Naive(c) + last + (misses >= 3 ? Rate * 4 / 10 : Rate * 15 / 100);
            var f = Find(mono, tpl, from, to);
            if (f.Match <= 0.6) { misses++; continue; }
            misses = 0;
            last = f.At - Naive(c);
            offsets.Add((c, c.Time, last));
        }
        Assert.True(offsets.Count >= 3, $"only {offsets.Count} of the sharp sounds were found in the recording:\n{string.Join("\n", cues.Take(20))}");
        static int Median(IEnumerable<int> v) { var l = v.Order().ToList(); return l[l.Count / 2]; }
        int overall = Median(offsets.Select(o => o.Offset));
        int DelayAt(double time)
        {
            var near = offsets.Where(o => Math.Abs(o.Time - time) <= 10).Select(o => o.Offset).ToList();
            return near.Count >= 3 ? Median(near) : overall;
        }
        // The delays a cue is judged by: the median of the (up to three) nearest sharp sounds
        // before it, and of those after it, other than itself. The delay only changes where the
        // stream ran dry (a scene loading, a stalled frame), so a cue sounds with the delay on one
        // side of it, and one that is late or early against both sides is late or early.
        int[] DelaysAround(Cue c)
        {
            var near = new List<int>();
            foreach (var side in new[]
            {
                offsets.Where(o => o.Cue != c && o.Time <= c.Time && o.Time > c.Time - 20).OrderByDescending(o => o.Time).Take(3),
                offsets.Where(o => o.Cue != c && o.Time > c.Time && o.Time < c.Time + 20).OrderBy(o => o.Time).Take(3),
            })
            {
                var those = side.Select(o => o.Offset).ToList();
                if (those.Count == 0) continue;
                int d = Median(those);
                if (near.All(n => Math.Abs(n - d) > Rate / 1000)) near.Add(d);
            }
            return near.Count > 0 ? [.. near] : [overall];
        }
        Note(string.Create(CultureInfo.InvariantCulture,
            $"recording: {left.Length / (double)Rate:0.0} s; the device's delay after the music's start {overall * 1000.0 / Rate:0.0} ms (median of {offsets.Count} sharp sounds), from {offsets.Min(o => o.Offset) * 1000.0 / Rate:0.0} to {offsets.Max(o => o.Offset) * 1000.0 / Rate:0.0} ms over the session"));

        // Each sound is looked for in what is left once the music and the sounds found before it
        // are taken out again, so a bolt under the shot's tail or a click under the tune still shows.
        var tune = AsPlayed(UiSounds.MenuMusic, 1f);
        var rest = (float[])mono.Clone();
        int slack = Rate * 30 / 1000;
        Heard Find1(Cue c, float[] signal, float seconds = 0.25f)
        {
            var tpl = AsPlayed(Clips[c.Clip], c.Pitch, seconds);
            var expected = DelaysAround(c).Select(d => Naive(c) + d).ToList();
            var f = expected.Select(at => Find(signal, tpl, at - slack, at + slack)).MaxBy(f => f.Match);
            // Off by as much as it is from the nearer of the moments its neighbours put it at.
            int off = expected.Select(at => f.At - at).MinBy(Math.Abs);
            return new Heard(c, f.Match, off * 1000.0 / Rate, f.Gain, f.At);
        }
        var tuneStart = Find1(musicCue, mono);
        var heard = new List<Heard> { tuneStart };
        // The loudest first (the shots, whose tails lie over the bolts and the alarm), then the rest in order.
        var others = cues.Where(c => Clips.ContainsKey(c.Clip) && c != musicCue && !c.Clip.EndsWith("ambience", StringComparison.Ordinal)).ToList();
        foreach (var c in others.Where(c => c.Clip == WeaponSounds.Shot.Name).Concat(others.Where(c => c.Clip != WeaponSounds.Shot.Name)))
        {
            int at = Naive(c) + DelayAt(c.Time);
            int loopAt = at - Rate * 4 / 10 - tuneStart.At - (DelayAt(c.Time) - DelayAt(musicCue.Time));
            Unmix.Bed(rest, tune, loopAt, at - Rate * 4 / 10, at - slack, at + Rate / 4 + slack, Rate * 25 / 1000);
            // A sound the same source started again soon after was cut off there: look for what played.
            var next = cues.FirstOrDefault(n => n.Source == c.Source && n.Time > c.Time);
            float heardFor = next is null ? 0.25f : (float)Math.Clamp(next.Time - c.Time, 0.01, 0.25);
            var h = Find1(c, rest, heardFor);
            heard.Add(h);
            if (h.Match > 0.4) Unmix.Sound(rest, AsPlayed(Clips[c.Clip], c.Pitch, heardFor < 0.25f ? heardFor : float.MaxValue), h.At, h.Gain);
        }
        heard = [.. heard.OrderBy(h => h.Cue.Time)];
        string Line(Heard h) => string.Create(CultureInfo.InvariantCulture,
            $"{h.Cue.Clip} at {(h.Cue.Time - cues[0].Time):0.000} s (gain {h.Cue.Gain:0.###}): fit {h.Match:0.00}, {h.OffMs:+0.0;-0.0} ms");

        void Expect(string what, IEnumerable<Heard> those, double fit, double withinMs, bool all = true)
        {
            var list = those.ToList();
            foreach (var h in list) Note("  " + Line(h));
            if (list.Count == 0) { problems.Add($"{what}: never played"); return; }
            var good = list.Where(h => h.Match >= fit && Math.Abs(h.OffMs) <= withinMs).ToList();
            if (all ? good.Count < list.Count : good.Count == 0)
                problems.Add($"{what}: {(all ? "not every one" : "none")} heard with a fit of {fit} within {withinMs} ms:\n    " + string.Join("\n    ", list.Except(good).Select(Line)));
        }
        Note("shots:");
        // Within one device buffer (10 ms) of the moment the rifle fired.
        Expect("the shot", heard.Where(h => h.Cue.Clip == WeaponSounds.Shot.Name), 0.5, 10);
        Note("bolts:");
        // The bolt worked while the bullet camera flies is under the flight's rush: it is listed, not judged.
        var flights = cues.Where(c => c.Clip == WeaponSounds.Flight.Name).Select(c => c.Time).ToList();
        bool InFlight(Cue c) => flights.Any(t => c.Time >= t - 0.1 && c.Time <= t + 3);
        // Bolts worked close together (a quick second shot) overlap in the recording, so one clean
        // bolt is asked for; that one follows its shot is checked from the log below.
        Expect("the bolt", heard.Where(h => h.Cue.Clip == WeaponSounds.Bolt.Name && !InFlight(h.Cue)), 0.4, 10, all: false);
        foreach (var h in heard.Where(h => h.Cue.Clip == WeaponSounds.Bolt.Name && InFlight(h.Cue))) Note("  (under the bullet's flight) " + Line(h));
        var shotTimes = cues.Where(c => c.Clip == WeaponSounds.Shot.Name).Select(c => c.Time).ToList();
        if (!shotTimes.Any(t => cues.Any(c => c.Clip == WeaponSounds.Bolt.Name && c.Time > t && c.Time < t + 2)))
            problems.Add("no bolt followed a shot within 2 s");
        Note("animal calls:");
        Expect("an animal's call", heard.Where(h => h.Cue.Clip.EndsWith(" call", StringComparison.Ordinal)), 0.4, 30, all: false);
        Note("low-time alarm:");
        // The alarm repeats each second while time is short; one it starts as the shot goes is drowned by it.
        Expect("the low-time alarm", heard.Where(h => h.Cue.Clip == UiSounds.LowTimeAlarm.Name), 0.5, 30, all: false);
        Note("result jingle:");
        Expect("the hunt-completed jingle", heard.Where(h => h.Cue.Clip == UiSounds.HuntCompleted.Name), 0.4, 30);
        Note("menu music:");
        Expect("the menu music", heard.Where(h => h.Cue.Clip == UiSounds.MenuMusic.Name), 0.5, 30);

        // The sliders: the music alone for a while at each setting, and the button sounds at each
        // overall volume. The music's level is taken against the same stretch of the tune itself,
        // found from where the tune began, so which bars the window holds does not matter.
        var steps = StepTimes(Path.Combine(dir, "fernclaw.log"));
        double Level(string setting)
        {
            var (from, to) = steps["sound check: listen, " + setting];
            int a = Naive(new Cue(from, "", "", 0, 0)) + DelayAt(from) + Rate / 2, b = Naive(new Cue(to, "", "", 0, 0)) + DelayAt(from) - Rate / 5;
            foreach (var c in cues.Where(c => c.Time > from + 0.5 && c.Time < to && c.Clip != UiSounds.MenuMusic.Name))
                problems.Add($"{c.Clip} sounded while the music alone was measured at {setting}");
            int phase = ((a - tuneStart.At - (DelayAt(from) - DelayAt(tuneStart.Cue.Time))) % tune.Length + tune.Length) % tune.Length;
            var same = new float[b - a];
            for (int i = 0; i < same.Length; i++) same[i] = tune[(phase + i) % tune.Length];
            return RmsDb(left, right, a, b - a) - RmsDb(same, same, 0, same.Length);
        }
        double full = Level("music 1, overall 1"), musicHalf = Level("music 0.5, overall 1"), overallHalf = Level("music 1, overall 0.5");
        double halfDb = Db(0.5);
        Note(string.Create(CultureInfo.InvariantCulture,
            $"music: {full:0.0} dB against the tune's own level at full, {musicHalf - full:+0.00;-0.00} dB with the music slider at half, {overallHalf - full:+0.00;-0.00} dB with the overall slider at half (half is {halfDb:0.00} dB)"));
        if (Math.Abs(musicHalf - full - halfDb) > 1) problems.Add($"the music slider at half moved the music by {musicHalf - full:0.00} dB, not {halfDb:0.00}");
        if (Math.Abs(overallHalf - full - halfDb) > 1) problems.Add($"the overall slider at half moved the music by {overallHalf - full:0.00} dB, not {halfDb:0.00}");
        var clicks = heard.Where(h => h.Cue.Clip == UiSounds.Click.Name && h.Match > 0.5).ToList();
        var clickFull = clicks.Where(h => Math.Abs(h.Cue.Gain - 1) < 0.01).Select(h => h.Gain).ToList();
        var clickHalf = clicks.Where(h => Math.Abs(h.Cue.Gain - 0.5) < 0.01).Select(h => h.Gain).ToList();
        if (clickFull.Count == 0 || clickHalf.Count == 0) problems.Add($"button sounds heard: {clickFull.Count} at full and {clickHalf.Count} at half overall volume; both are needed");
        else
        {
            double clickDb = Db(clickHalf.Average()) - Db(clickFull.Average());
            Note(string.Create(CultureInfo.InvariantCulture, $"button sound: {clickDb:+0.00;-0.00} dB at half overall volume ({clickHalf.Count} against {clickFull.Count} at full)"));
            // A click lasts a few milliseconds and is measured over whatever else sounds with it, so
            // it only has to move the right way by about half; the music's steady level above
            // carries the 1 dB check of the overall slider.
            if (Math.Abs(clickDb - halfDb) > 3) problems.Add($"the overall slider at half moved the button sound by {clickDb:0.00} dB, not {halfDb:0.00}");
        }

        double peak = PeakDbfs(left, right), loudness = IntegratedLoudness(left, right);
        Note(string.Create(CultureInfo.InvariantCulture, $"peak {peak:0.00} dBFS (below -1), loudness {loudness:0.0} LUFS (about -16)"));
        if (peak >= -1) problems.Add($"the peak is {peak:0.00} dBFS: the mix clips or nearly does");
        if (Math.Abs(loudness + 16) > 3) problems.Add($"the mix is {loudness:0.0} LUFS, not about -16 (-19 to -13)");
        File.WriteAllText(Path.Combine(art, "session-figures.txt"), report.ToString());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static List<Cue> ReadCues(string file) =>
        File.ReadAllLines(file).Skip(1).Select(l => l.Split('\t')).Where(p => p.Length >= 5).Select(p => new Cue(
            double.Parse(p[0], CultureInfo.InvariantCulture), p[1], p[2],
            float.Parse(p[3], CultureInfo.InvariantCulture), float.Parse(p[4], CultureInfo.InvariantCulture))).ToList();

    /// <summary>When each autoplay step began and ended (seconds since 1970), from the game's log.</summary>
    static Dictionary<string, (double From, double To)> StepTimes(string log)
    {
        var begun = new Dictionary<string, double>();
        var steps = new Dictionary<string, (double, double)>();
        foreach (var line in File.ReadAllLines(log))
        {
            int at = line.IndexOf(" autoplay: step '", StringComparison.Ordinal);
            if (at < 0 || !DateTime.TryParse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) continue;
            int nameAt = at + " autoplay: step '".Length, end = line.IndexOf('\'', nameAt);
            if (end < 0) continue;
            string name = line[nameAt..end];
            double t = (when - DateTime.UnixEpoch).TotalSeconds;
            if (line.AsSpan(end).StartsWith("' done")) { if (begun.TryGetValue(name, out var from)) steps[name] = (from, t); }
            else begun[name] = t;
        }
        return steps;
    }
}

/// <summary>The recording runs on its own, after the other end-to-end runs: a loaded machine starves the sound device and slows the menus' timed pop-ups.</summary>
[CollectionDefinition("Recording", DisableParallelization = true)]
public sealed class RecordingCollection
{
}
