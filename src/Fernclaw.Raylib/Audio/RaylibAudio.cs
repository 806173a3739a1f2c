using Fernclaw.Engine;
using Raylib_cs;

namespace Fernclaw.Raylib.Audio;

/// <summary>A sound the device started: its clip, the object playing it, its level (source volume × distance × overall volume), pitch and pan (-1 left .. 1 right).</summary>
public readonly record struct SoundCue(string Clip, string Source, float Gain, float Pitch, float Pan);

/// <summary>
/// Mirrors the engine's audio sources on the sound device. The engine decides what plays and
/// for how long; each frame this starts the voices that began, stops those that ended, and sets
/// volume, pitch and pan. Each clip is uploaded once; overlapping plays of a clip use aliases of
/// the one upload. The mixed output is raised by a make-up gain and passes a limiter that keeps
/// it below -1 dBFS. Without a device it logs once and stays silent.
/// </summary>
public sealed unsafe partial class RaylibAudio : IDisposable
{
    const int MaxAliasesPerClip = 8;

    sealed class ClipSounds
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new(MaxAliasesPerClip);
        public int NextSteal;
    }

    struct PlayingVoice
    {
        public int Token;
        public Sound Sound;
        public AudioClip Clip;
        public bool Loop;
    }

    sealed class SourceVoices
    {
        public readonly List<PlayingVoice> Voices = new(4);
    }

    readonly World world;
    readonly List<ClipSounds> uploaded = new();
    readonly List<AudioClip> owners = new();
    float lastMaster = -1;
    bool paused;

    public bool DeviceReady { get; }

    /// <summary>Told of every sound the device starts, as it starts it (the sound log of <c>--sound-log</c>).</summary>
    public Action<SoundCue>? CueLog { get; set; }

    public RaylibAudio(World world) : this(world, null) { }

    /// <summary>
    /// Opening the sound device can take a good part of a second on some systems; the window
    /// starts it on a worker with this while it opens, and hands the task to the constructor.
    /// </summary>
    public static Task OpenDeviceAsync() => Task.Run(() =>
    {
        QuietAlsa();
        Raylib_cs.Raylib.InitAudioDevice();
    });

    /// <summary>Mirrors <paramref name="world"/>'s sources; <paramref name="opening"/> is a device opening begun with <see cref="OpenDeviceAsync"/>, or null to open it here.</summary>
    public RaylibAudio(World world, Task? opening)
    {
        this.world = world;
        if (opening is not null) opening.GetAwaiter().GetResult();
        else
        {
            QuietAlsa();
            Raylib_cs.Raylib.InitAudioDevice();
        }
        DeviceReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!DeviceReady)
        {
            world.Log.Warning("no audio device could be opened: the game goes on silent");
            return;
        }
        world.Audio.Removed += OnSourceRemoved;
        Raylib_cs.Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    /// <summary>Where the output limiter begins to round peaks off, and the level it never reaches (-1 dBFS).</summary>
    internal const float LimitKnee = 0.7f, LimitCeiling = 0.891f;

    /// <summary>
    /// The mix's make-up gain ahead of the limiter (+1.5 dB): the clips are made with room for
    /// several to sound together, which left the mix about 2 dB quieter than a player expects
    /// (near -16 LUFS); the few moments that reach the knee then (a close shot) are rounded off.
    /// </summary>
    internal const float MakeUp = 1.19f;

    /// <summary>
    /// The output limiter for one sample: untouched up to the knee, then bent smoothly towards the
    /// ceiling, so sounds that happen to peak together (a shot over the alarm and the wind) never clip.
    /// </summary>
    internal static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimitKnee) return x;
        float room = LimitCeiling - LimitKnee;
        return MathF.CopySign(LimitKnee + room * MathF.Tanh((a - LimitKnee) / room), x);
    }

    // Runs on the device's thread over every mixed buffer (two float channels per frame).
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void LimitMix(void* buffer, uint frames)
    {
        var s = (float*)buffer;
        long n = frames * 2L;
        for (long i = 0; i < n; i++) s[i] = Limit(s[i] * MakeUp);
    }

    // Marshalled by generated code, which is compiled ahead of time with the rest: the runtime's
    // own marshalling stub for it was compiled before anything else at start-up.
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// A shot should sound with the click: PulseAudio's usual buffering puts 30 to 40 ms between
    /// the game starting a sound and hearing it, and up to 20 ms of play in when it starts. Unless
    /// the user chose otherwise, this process asks for 10 ms buffers (about 20 ms to the ear, a
    /// start within 10 ms). The environment is changed, so this must run before any other thread
    /// of the process reads it: first thing in the program.
    /// </summary>
    public static void PreferLowLatency()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") is not null) return;
        SetEnv("PULSE_LATENCY_MSEC", "10", 0);
    }

    static bool alsaQuiet;

    // ALSA prints a screenful of lines on machines without a sound card while the device is
    // looked for; our own single line says what matters, so its messages are dropped.
    static void QuietAlsa()
    {
        if (alsaQuiet || !OperatingSystem.IsLinux()) return;
        alsaQuiet = true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaMessage);
        // The library stays loaded: the sound device code opens the same one.
    }

    // ALSA's handler also takes printf-style arguments after these; they are not read.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>Brings the device in line with the engine's sources (call once per frame, after the step).</summary>
    public void Update()
    {
        if (!DeviceReady) return;
        var audio = world.Audio;
        if (audio.MasterVolume != lastMaster)
        {
            lastMaster = audio.MasterVolume;
            Raylib_cs.Raylib.SetMasterVolume(lastMaster);
        }
        if (audio.Paused != paused)
        {
            paused = audio.Paused;
            ForEachVoice(paused ? Raylib_cs.Raylib.PauseSound : Raylib_cs.Raylib.ResumeSound);
        }
        if (paused) return;
        var sources = audio.LiveSources;
        for (int i = 0; i < sources.Count; i++) Sync(sources[i]);
    }

    void Sync(AudioSource src)
    {
        var state = src.BackendHandle as SourceVoices;
        if (state is null)
        {
            if (!src.IsPlaying) return;
            state = new SourceVoices();
            src.BackendHandle = state;
        }
        var voices = state.Voices;
        // Stop the voices the engine no longer plays.
        for (int v = voices.Count - 1; v >= 0; v--)
        {
            var pv = voices[v];
            if (!EngineHas(src, pv.Token))
            {
                Raylib_cs.Raylib.StopSound(pv.Sound);
                voices.RemoveAt(v);
            }
        }
        float vol = src.Mute ? 0f : src.Volume * src.MixLevel * src.SpatialGain;
        float pitch = MathF.Max(0.01f, src.Pitch);
        float pan = DevicePan(src.SpatialPan);
        if (src.mainPlaying) Keep(src, voices, src.main, vol, pitch, pan, src.Loop);
        var shots = src.oneShots;
        for (int s = 0; s < shots.Count; s++) Keep(src, voices, shots[s], vol * shots[s].Volume, pitch, pan, false);
    }

    // The device's pan runs from 1 (all left) through 0.5 (middle) to 0 (all right).
    static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    static bool EngineHas(AudioSource src, int token)
    {
        if (src.mainPlaying && src.main.Token == token) return true;
        var shots = src.oneShots;
        for (int i = 0; i < shots.Count; i++) if (shots[i].Token == token) return true;
        return false;
    }

    void Keep(AudioSource src, List<PlayingVoice> voices, in AudioSource.Voice voice, float volume, float pitch, float pan, bool loop)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var pv = voices[i];
            if (pv.Token != voice.Token) continue;
            Raylib_cs.Raylib.SetSoundVolume(pv.Sound, volume);
            Raylib_cs.Raylib.SetSoundPitch(pv.Sound, pitch);
            Raylib_cs.Raylib.SetSoundPan(pv.Sound, pan);
            // The device has no loop flag for sounds: a looping clip that ran out starts again.
            if (loop && !Raylib_cs.Raylib.IsSoundPlaying(pv.Sound)) Raylib_cs.Raylib.PlaySound(pv.Sound);
            return;
        }
        var sound = Voice(voice.Clip);
        if (sound.FrameCount == 0) return;
        Raylib_cs.Raylib.SetSoundVolume(sound, volume);
        Raylib_cs.Raylib.SetSoundPitch(sound, pitch);
        Raylib_cs.Raylib.SetSoundPan(sound, pan);
        Raylib_cs.Raylib.PlaySound(sound);
        voices.Add(new PlayingVoice { Token = voice.Token, Sound = sound, Clip = voice.Clip, Loop = loop });
        CueLog?.Invoke(new SoundCue(voice.Clip.Name, src.GameObject.Name, volume * world.Audio.MasterVolume, pitch, src.SpatialPan));
    }

    // A device voice for the clip: the upload itself or an alias that is free, else the oldest.
    Sound Voice(AudioClip clip)
    {
        var cs = clip.BackendHandle as ClipSounds ?? Upload(clip);
        if (cs.Sound.FrameCount == 0) return cs.Sound;
        if (!Raylib_cs.Raylib.IsSoundPlaying(cs.Sound)) return cs.Sound;
        foreach (var a in cs.Aliases) if (!Raylib_cs.Raylib.IsSoundPlaying(a)) return a;
        if (cs.Aliases.Count < MaxAliasesPerClip)
        {
            var alias = Raylib_cs.Raylib.LoadSoundAlias(cs.Sound);
            cs.Aliases.Add(alias);
            return alias;
        }
        var stolen = cs.Aliases[cs.NextSteal];
        cs.NextSteal = (cs.NextSteal + 1) % cs.Aliases.Count;
        Raylib_cs.Raylib.StopSound(stolen);
        return stolen;
    }

    ClipSounds Upload(AudioClip clip)
    {
        var cs = new ClipSounds();
        if (clip.Samples.Length > 0)
        {
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = 1, Data = data };
                cs.Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            }
        }
        clip.BackendHandle = cs;
        uploaded.Add(cs);
        owners.Add(clip);
        return cs;
    }

    /// <summary>Device voices held for a source, sounding or not (for tests).</summary>
    internal int TrackedVoices(AudioSource src) => src.BackendHandle is SourceVoices state ? state.Voices.Count : 0;

    void OnSourceRemoved(AudioSource src)
    {
        if (src.BackendHandle is not SourceVoices state) return;
        foreach (var v in state.Voices) Raylib_cs.Raylib.StopSound(v.Sound);
        state.Voices.Clear();
    }

    void ForEachVoice(Action<Sound> action)
    {
        var sources = world.Audio.LiveSources;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].BackendHandle is SourceVoices state)
                foreach (var v in state.Voices) action(v.Sound);
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        world.Audio.Removed -= OnSourceRemoved;
        foreach (var cs in uploaded)
        {
            foreach (var a in cs.Aliases) Raylib_cs.Raylib.UnloadSoundAlias(a);
            if (cs.Sound.FrameCount != 0) Raylib_cs.Raylib.UnloadSound(cs.Sound);
        }
        foreach (var c in owners) c.BackendHandle = null;
        var sources = world.Audio.LiveSources;
        for (int i = 0; i < sources.Count; i++) sources[i].BackendHandle = null;
        uploaded.Clear();
        owners.Clear();
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
