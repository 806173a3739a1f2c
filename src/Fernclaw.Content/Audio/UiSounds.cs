using Fernclaw.Engine;
using static Fernclaw.Content.Audio.Synth;

namespace Fernclaw.Content.Audio;

/// <summary>
/// The menus' sound cues and music, synthesised once (22.05 kHz mono): soft wooden taps for the
/// buttons, bell-like jingles for the results, a calm looping tune.
/// </summary>
public static class UiSounds
{
    const int Rate = 22050;

    public static AudioClip Click => click.Value;
    static readonly Lazy<AudioClip> click = new(static () => Clip("ui-click", Finish(Tap(880, 0.06f), 0.8f, Rate), Rate));
    public static AudioClip Back => back.Value;
    static readonly Lazy<AudioClip> back = new(static () => Clip("ui-back", Finish(Concat(Tap(660, 0.05f), Tap(494, 0.07f)), 0.5f, Rate), Rate));
    public static AudioClip Level => level.Value;
    static readonly Lazy<AudioClip> level = new(static () => Clip("ui-stage", Finish(Notes([(659, 0f, 0.5f), (988, 0.07f, 0.6f)], 0.5f, 6f), 0.55f, Rate), Rate));
    public static AudioClip GunSwitch => gunSwitch.Value;
    static readonly Lazy<AudioClip> gunSwitch = new(static () => Clip("ui-gun-switch", Finish(GunRack(), 0.55f, Rate), Rate));
    public static AudioClip DailyCoins => dailyCoins.Value;
    static readonly Lazy<AudioClip> dailyCoins = new(static () => Clip("ui-daily", Finish(Notes([(1319, 0f, 1f), (1760, 0.07f, 1f), (2093, 0.14f, 1f), (2637, 0.21f, 0.8f)], 0.7f, 5f), 0.55f, Rate), Rate));
    public static AudioClip LevelUp => levelUp.Value;
    static readonly Lazy<AudioClip> levelUp = new(static () => Clip("ui-level-up", Finish(Notes([(523, 0f, 1f), (659, 0.1f, 1f), (784, 0.2f, 1f), (1047, 0.3f, 1f), (1319, 0.3f, 0.5f)], 1.3f, 3f), 0.6f, Rate), Rate));
    public static AudioClip HuntCompleted => complete.Value;
    static readonly Lazy<AudioClip> complete = new(static () => Clip("ui-hunt-completed", Finish(Fanfare(), 0.62f, Rate), Rate));
    public static AudioClip HuntFailed => fail.Value;
    static readonly Lazy<AudioClip> fail = new(static () => Clip("ui-hunt-failed", Finish(Lament(), 0.6f, Rate), Rate));
    public static AudioClip CoinTick => tick.Value;
    static readonly Lazy<AudioClip> tick = new(static () => Clip("ui-coin-tick", Finish(Notes([(2637, 0f, 1f)], 0.05f, 60f), 0.3f, Rate), Rate));

    /// <summary>Two low buzzing notes, falling: "not that".</summary>
    public static AudioClip Refuse => refuse.Value;
    static readonly Lazy<AudioClip> refuse = new(static () => Clip("ui-refuse", Finish(Concat(Buzz(196, 0.09f), Buzz(147, 0.16f)), 0.45f, Rate), Rate));

    /// <summary>The hunt's low-time alarm: a two-tone beep, twice in its second (it repeats while time is short).</summary>
    public static AudioClip LowTimeAlarm => alarm.Value;
    static readonly Lazy<AudioClip> alarm = new(static () => Clip("low time alarm", Finish(Alarm(), 0.4f, Rate), Rate));

    /// <summary>A calm looping tune for the menus: a soft pad through A minor, F, C and G, a plucked arpeggio and a bass, 16 seconds.</summary>
    public static AudioClip MenuMusic => music.Value;
    static readonly Lazy<AudioClip> music = new(static () => Clip("menu-music", Finish(Music(), 0.6f, Rate, drive: 1.4f), Rate));

    // Every cue above, the longest (the tune) first; declared after them, so they are made by then.
    static readonly Lazy<AudioClip>[] all = [music, complete, fail, levelUp, dailyCoins, gunSwitch, alarm, level, refuse, back, click, tick];
    static readonly Lazy<Task> preparing = new(() => Task.Run(() => Parallel.ForEach(all, static c => _ = c.Value)));

    /// <summary>
    /// Starts making every cue and the tune in the background (once per process), so the menu
    /// finds them made instead of synthesising the tune while it builds; a cue asked for before
    /// its turn is made by the asker, or waited for when it is under way.
    /// </summary>
    public static void Prepare() => _ = preparing.Value;

    static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    // A soft tap: a short sine that drops a little in pitch, over a breath of filtered noise.
    static float[] Tap(float hz, float seconds)
    {
        var r = new Random((int)hz);
        var bp = Biquad.BandPass(hz * 2.5f, 1.5f, Rate);
        float phase = 0;
        return Render(seconds, Rate, t =>
        {
            phase += 2 * MathF.PI * hz * (1 + 0.25f * MathF.Exp(-t * 80)) / Rate;
            return MathF.Sin(phase) * Hit(t, 0.002f, 0.018f) + bp.Next(Noise(r)) * 0.6f * Hit(t, 0.001f, 0.006f);
        });
    }

    // Bell-like notes (a sine with a few soft overtones), each (Hz, start s, strength), ringing for a while.
    static float[] Notes((float Hz, float At, float Gain)[] notes, float seconds, float decay)
    {
        var s = new float[(int)(seconds * Rate)];
        foreach (var (hz, at, gain) in notes)
        {
            var n = Render(seconds - at, Rate, t =>
                (MathF.Sin(2 * MathF.PI * hz * t) + 0.35f * MathF.Sin(2 * MathF.PI * hz * 2.01f * t) * MathF.Exp(-t * 6) + 0.15f * MathF.Sin(2 * MathF.PI * hz * 3.99f * t) * MathF.Exp(-t * 12))
                * Hit(t, 0.004f, 1f / decay) * gain);
            MixIn(s, n, at, Rate);
        }
        return s;
    }

    // A soft square-ish buzz (odd harmonics), for refusals.
    static float[] Buzz(float hz, float seconds) =>
        Render(seconds, Rate, t => (MathF.Sin(2 * MathF.PI * hz * t) + MathF.Sin(6 * MathF.PI * hz * t) / 3 + MathF.Sin(10 * MathF.PI * hz * t) / 5) * Swell(t, seconds, 0.004f, 0.02f));

    static float[] GunRack()
    {
        var r = new Random(5);
        var lp = Biquad.BandPass(2200, 2f, Rate);
        return Render(0.16f, Rate, t =>
            lp.Next(Noise(r)) * (Hit(t, 0.001f, 0.01f) + 0.8f * Hit(t - 0.07f, 0.001f, 0.012f))
            + 0.5f * MathF.Sin(2 * MathF.PI * 320 * t) * Hit(t - 0.07f, 0.002f, 0.03f));
    }

    // Hunt completed: a rising major call and a held chord.
    static float[] Fanfare()
    {
        var s = Notes([(523, 0f, 0.9f), (659, 0.12f, 0.9f), (784, 0.24f, 0.9f), (1047, 0.38f, 1f), (784, 0.38f, 0.5f), (659, 0.38f, 0.45f), (523, 0.38f, 0.4f)], 2.2f, 1.6f);
        MixIn(s, Render(1.8f, Rate, t => 0.35f * MathF.Sin(2 * MathF.PI * 130.8f * t) * Swell(t, 1.8f, 0.05f, 1.2f)), 0.38f, Rate);
        return s;
    }

    // Hunt failed: a falling minor line that settles low.
    static float[] Lament()
    {
        var s = Notes([(440, 0f, 0.9f), (415, 0.25f, 0.9f), (392, 0.5f, 0.9f), (330, 0.8f, 1f), (262, 0.8f, 0.5f)], 2.2f, 1.4f);
        MixIn(s, Render(1.4f, Rate, t => 0.4f * MathF.Sin(2 * MathF.PI * 110 * t) * Swell(t, 1.4f, 0.05f, 1f)), 0.8f, Rate);
        return s;
    }

    static float[] Alarm()
    {
        // Soft-edged square waves (a few odd harmonics), high then higher, twice.
        float Beep(float t, float hz) =>
            (MathF.Sin(2 * MathF.PI * hz * t) + MathF.Sin(6 * MathF.PI * hz * t) / 3 + MathF.Sin(10 * MathF.PI * hz * t) / 5) * Swell(t, 0.11f, 0.005f, 0.02f);
        return Render(1f, Rate, t => Beep(t, 988) + Beep(t - 0.13f, 1319) + Beep(t - 0.5f, 988) + Beep(t - 0.63f, 1319));
    }

    static float[] Music()
    {
        const float seconds = 16, beat = 0.5f;
        // A minor, F, C, G: four seconds each; the pad's notes, the arpeggio's and the bass.
        float[][] chords = [[220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 261.6f, 329.6f], [196f, 246.9f, 293.7f]];
        float[] bass = [110f, 87.3f, 130.8f, 98f];
        int[] pattern = [0, 1, 2, 1];
        var s = new float[(int)(seconds * Rate)];
        // The pad: each chord swells in and out over its four seconds, overlapping its neighbours
        // by 0.6 s, so the level holds steady through the changes.
        for (int c = 0; c < 4; c++)
        {
            var chord = chords[c];
            var pad = Render(4.6f, Rate, t =>
            {
                float v = 0;
                foreach (var hz in chord)
                    v += MathF.Sin(2 * MathF.PI * hz * t) + 0.35f * MathF.Sin(4 * MathF.PI * hz * t + 1f) + 0.12f * MathF.Sin(6 * MathF.PI * hz * t);
                // Equal-power edges: where two chords overlap, their sum is as loud as one.
                float edge = MathF.Min(1, MathF.Min(t, 4.6f - t) / 0.6f);
                return v * 0.07f * MathF.Sin(MathF.PI / 2 * edge);
            });
            Wrap(s, pad, c * 4 - 0.3f);
        }
        for (int b = 0; b < (int)(seconds / beat); b++)
        {
            int c = b / 8;
            float hz = chords[c][pattern[b % 4]] * 2 * (b % 8 >= 4 ? 1.5f : 1f);
            var pluck = Render(1.2f, Rate, t =>
                (MathF.Sin(2 * MathF.PI * hz * t) + 0.4f * MathF.Sin(4 * MathF.PI * hz * t) * MathF.Exp(-t * 8) + 0.15f * MathF.Sin(6 * MathF.PI * hz * t) * MathF.Exp(-t * 14))
                * Hit(t, 0.003f, 0.32f) * 0.16f);
            Wrap(s, pluck, b * beat);
            if (b % 4 == 0)
                Wrap(s, Render(2f, Rate, t => (MathF.Sin(2 * MathF.PI * bass[c] * t) + 0.3f * MathF.Sin(4 * MathF.PI * bass[c] * t)) * Hit(t, 0.01f, 0.7f) * 0.2f), b * beat);
        }
        return s;
    }

    // Adds a note that may ring past the loop's end: the rest sounds from the start, as the loop goes round.
    static void Wrap(float[] loop, float[] part, float at)
    {
        int start = (int)MathF.Round(at * Rate), n = loop.Length;
        for (int i = 0; i < part.Length; i++) loop[((start + i) % n + n) % n] += part[i];
    }
}
