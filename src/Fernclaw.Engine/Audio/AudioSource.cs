namespace Fernclaw.Engine;

/// <summary>
/// Plays clips. <see cref="Play"/> plays <see cref="Clip"/> (restarting it), <see cref="PlayOneShot"/>
/// layers extra sounds that do not cut each other off. Playback runs in scaled time, with or
/// without an audio device, so <see cref="IsPlaying"/> is true for the clip's length (divided by
/// the pitch) or until <see cref="Stop"/>. Switching the source or its object off stops it.
/// </summary>
public sealed class AudioSource : Behaviour, IAudioRegistered
{
    /// <summary>One sound being played: the main clip or a one-shot.</summary>
    internal struct Voice
    {
        public AudioClip Clip;
        public float Volume;   // the one-shot's scale; 1 for the main clip
        public float Position; // seconds into the clip
        public int Token;      // new for each start, so the backend knows to restart
    }

    [NotCloned] internal Voice main;
    [NotCloned] internal bool mainPlaying;
    [NotCloned] internal readonly List<Voice> oneShots = new(4);
    [NotCloned] int nextToken; // tells a restarted or repeated voice of this source from the one before

    public AudioClip? Clip { get; set; }

    /// <summary>0..1, multiplied with the overall volume.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    float volume = 1f;

    /// <summary>
    /// The mix's own level on top of <see cref="Volume"/>, 0..1 (1 by default): a scene that wants
    /// a source to step back (music under a hunt) lowers this and leaves the player's volume alone.
    /// </summary>
    public float MixLevel { get => mixLevel; set => mixLevel = Math.Clamp(value, 0f, 1f); }
    float mixLevel = 1f;

    /// <summary>Playback rate: 2 plays twice as fast and an octave up.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>
    /// Heard from where it is: quieter with distance from the listener and panned to the side it
    /// is on. Off (the default), the source plays at its volume in the middle, as menu sounds do.
    /// </summary>
    public bool Spatial { get; set; }

    /// <summary>World units within which a spatial source is heard at its full volume; beyond it the level falls as MinDistance / distance.</summary>
    public float MinDistance { get => minDistance; set => minDistance = MathF.Max(0.01f, value); }
    float minDistance = 1f;

    /// <summary>World units beyond which a spatial source gets no quieter.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = MathF.Max(0.01f, value); }
    float maxDistance = 500f;

    /// <summary>The level the distance leaves, 0..1 (1 for a source that is not spatial); set at the end of each frame the source sounds in.</summary>
    public float SpatialGain { get; internal set; } = 1f;

    /// <summary>Where the source sits left to right of the listener, -1 (left) .. 1 (right); 0 when not spatial (set with <see cref="SpatialGain"/>).</summary>
    public float SpatialPan { get; internal set; }

    /// <summary>Starts <see cref="Clip"/> each time the source goes live (created, switched on).</summary>
    public bool PlayOnAwake { get; set; } = true;

    [field: NotCloned] int IAudioRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>Set by the backend: its device voices for this source.</summary>
    [NotCloned(KeptWhenReused = true)] internal object? BackendHandle;

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool IsPlaying => mainPlaying || oneShots.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime
    {
        get => mainPlaying ? main.Position : 0f;
        set
        {
            if (mainPlaying) main.Position = Math.Clamp(value, 0f, main.Clip.Length);
        }
    }

    internal override void EngineEnable()
    {
        AudioSystem.Register(World.Audio, this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        AudioSystem.Unregister(World.Audio, this);
    }

    public void Play()
    {
        if (Clip is null) return;
        main = new Voice { Clip = Clip, Volume = 1f, Position = 0, Token = ++nextToken };
        mainPlaying = IsActiveAndEnabled;
    }

    /// <summary>Plays <paramref name="clip"/> over whatever is sounding, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        oneShots.Add(new Voice { Clip = clip, Volume = Math.Max(0f, volumeScale), Position = 0, Token = ++nextToken });
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        mainPlaying = false;
        oneShots.Clear();
    }

    /// <summary>Advances playback by <paramref name="dt"/> seconds of scaled time.</summary>
    internal void Advance(float dt)
    {
        float step = dt * MathF.Max(0f, Pitch);
        if (mainPlaying)
        {
            main.Position += step;
            float len = main.Clip.Length;
            if (main.Position >= len)
            {
                if (Loop && len > 0) main.Position %= len;
                else mainPlaying = false;
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Position += step;
            if (v.Position >= v.Clip.Length) oneShots.RemoveAt(i);
            else oneShots[i] = v;
        }
    }
}
