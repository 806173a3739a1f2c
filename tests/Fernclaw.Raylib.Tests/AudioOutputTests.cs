using System.Runtime.InteropServices;
using Fernclaw.Engine;
using Fernclaw.Raylib.Audio;

namespace Fernclaw.Raylib.Tests;

[Collection("Window")]
public class AudioOutputTests
{
    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    // A silent ALSA device (the "null" plugin) so the real output path runs on machines without
    // a sound card, and never makes noise on machines with one.
    static void UseSilentDevice()
    {
        if (!OperatingSystem.IsLinux()) return;
        var conf = Path.Combine(Path.GetTempPath(), "fernclaw-test-asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        setenv("ALSA_CONFIG_PATH", conf, 1);
    }

    static AudioClip Tone(float seconds)
    {
        var s = new float[(int)(seconds * 22050)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.2f * MathF.Sin(i * 0.1f);
        return new AudioClip("tone", s, 22050);
    }

    [Fact]
    public void Sources_start_and_stop_device_voices_and_the_overall_volume_reaches_the_device()
    {
        UseSilentDevice();
        var log = new CapturingLogSink();
        var world = new World(new WorldOptions { LogSinks = [log] });
        using var audio = new RaylibAudio(world);
        if (!audio.DeviceReady)
        {
            // Still a clean outcome: one clear line, and the game goes on.
            Assert.Contains(log.Lines, l => l.Message.Contains("no audio device"));
            audio.Update();
            return;
        }

        var go = world.CreateObject("Speaker");
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Tone(2f);
        src.Play();
        src.PlayOneShot(Tone(1f), 0.5f);
        world.Audio.MasterVolume = 0.25f;
        world.Step(0.01f);
        audio.Update();
        // The silent device swallows samples at once, so only the voices held are checked, not how long they sound.
        Assert.Equal(2, audio.TrackedVoices(src));
        Assert.Equal(0.25f, Raylib_cs.Raylib.GetMasterVolume(), 3);

        src.Stop();
        audio.Update();
        Assert.Equal(0, audio.TrackedVoices(src));

        // Switching the object off silences it at once, through the engine's removal event.
        src.Play();
        audio.Update();
        Assert.Equal(1, audio.TrackedVoices(src));
        go.SetActive(false);
        Assert.Equal(0, audio.TrackedVoices(src));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]        // below the knee: untouched
    [InlineData(-0.7f, -0.7f)]
    [InlineData(0.8f, 0.79f)]       // over it: bent down a little
    [InlineData(1.0f, 0.88f)]
    [InlineData(-4.0f, -0.891f)]    // far over full scale: held under -1 dBFS
    public void The_output_limiter_leaves_quiet_samples_alone_and_keeps_loud_ones_under_minus_one_dBFS(float x, float expected)
    {
        float y = RaylibAudio.Limit(x);
        Assert.Equal(expected, y, 2);
        Assert.True(MathF.Abs(y) <= RaylibAudio.LimitCeiling);
        Assert.True(RaylibAudio.Limit(x * 1.01f) * MathF.Sign(x) >= y * MathF.Sign(x), "louder in, never quieter out");
    }
}
