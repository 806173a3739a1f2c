using Fernclaw.Engine;

namespace Fernclaw.Content.Audio;

/// <summary>The menus' sound cues and music, synthesised once (22.05 kHz mono).</summary>
public static class UiSounds
{
    const int Rate = 22050;

    static AudioClip? click, back, level, gunSwitch, dailyCoins, levelUp, complete, fail, tick, music, alarm;

    public static AudioClip Click => click ??= Clip("ui-click", Tone(1200, 0.05f, 0.5f, 40) );
    public static AudioClip Back => back ??= Clip("ui-back", Sweep(900, 500, 0.09f, 0.45f));
    public static AudioClip Level => level ??= Clip("ui-stage", Concat(Tone(660, 0.06f, 0.4f, 20), Tone(990, 0.08f, 0.4f, 20)));
    public static AudioClip GunSwitch => gunSwitch ??= Clip("ui-gun-switch", Mix(Noise(0.07f, 0.35f, 60, 7), Tone(220, 0.07f, 0.4f, 50)));
    public static AudioClip DailyCoins => dailyCoins ??= Clip("ui-daily", Concat(Tone(1320, 0.06f, 0.35f, 25), Tone(1760, 0.06f, 0.35f, 25), Tone(2093, 0.16f, 0.35f, 10)));
    public static AudioClip LevelUp => levelUp ??= Clip("ui-level-up", Arpeggio([523, 659, 784, 1047], 0.11f, 0.4f));
    public static AudioClip HuntCompleted => complete ??= Clip("ui-hunt-completed", Arpeggio([392, 523, 659, 784, 1047], 0.14f, 0.4f));
    public static AudioClip HuntFailed => fail ??= Clip("ui-hunt-failed", Arpeggio([392, 370, 349, 262], 0.22f, 0.4f));
    public static AudioClip CoinTick => tick ??= Clip("ui-coin-tick", Tone(2400, 0.03f, 0.25f, 90));

    /// <summary>The hunt's low-time alarm: two short beeps in one second.</summary>
    public static AudioClip LowTimeAlarm => alarm ??= Clip("low time alarm", Concat(Tone(1760, 0.12f, 0.5f, 0), new float[(int)(0.13f * Rate)], Tone(1760, 0.12f, 0.5f, 0), new float[(int)(0.63f * Rate)]));

    /// <summary>Seconds per note of the menu music; every beat is as loud as the next, so the tune's level over whole beats is steady.</summary>
    public const float MenuMusicBeat = 1f;

    /// <summary>A quiet looping tune for the menus: a slow minor arpeggio over a drone, 8 seconds.</summary>
    public static AudioClip MenuMusic => music ??= Clip("menu-music", Music());

    static AudioClip Clip(string name, float[] s) => new(name, s, Rate);

    static float[] Tone(float hz, float seconds, float volume, float decay)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-decay * t) * MathF.Min(1, i / 60f);
            s[i] = volume * env * (MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hz * t));
        }
        return s;
    }

    static float[] Sweep(float from, float to, float seconds, float volume)
    {
        var s = new float[(int)(seconds * Rate)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            phase += 2 * MathF.PI * (from + (to - from) * k) / Rate;
            s[i] = volume * (1 - k) * MathF.Sin(phase);
        }
        return s;
    }

    static float[] Noise(float seconds, float volume, float decay, int seed)
    {
        var r = new Random(seed);
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = volume * MathF.Exp(-decay * i / (float)Rate) * (float)(r.NextDouble() * 2 - 1);
        return s;
    }

    static float[] Arpeggio(float[] notes, float step, float volume)
    {
        var parts = notes.Select((n, i) => Tone(n, i == notes.Length - 1 ? step * 3 : step, volume, i == notes.Length - 1 ? 3 : 12)).ToArray();
        return Concat(parts);
    }

    static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < s.Length; i++) s[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return s;
    }

    static float[] Music()
    {
        float seconds = 8;
        var s = new float[(int)(seconds * Rate)];
        float[] notes = [220, 261.6f, 329.6f, 392, 329.6f, 261.6f, 246.9f, 293.7f];
        float beat = seconds / notes.Length;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            int n = (int)(t / beat) % notes.Length;
            float local = t - n * beat;
            float note = MathF.Sin(2 * MathF.PI * notes[n] * t) * MathF.Exp(-2.2f * local) * 0.18f;
            float drone = (MathF.Sin(2 * MathF.PI * 110 * t) + 0.5f * MathF.Sin(2 * MathF.PI * 164.8f * t)) * 0.05f;
            // Fade the loop's ends into each other so the seam does not click.
            float edge = MathF.Min(1, MathF.Min(t, seconds - t) * 20);
            s[i] = (note + drone) * edge;
        }
        return s;
    }
}
