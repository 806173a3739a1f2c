namespace Fernclaw.Engine;

/// <summary>A clip's playback state inside a clip player.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;

    /// <summary>Seconds.</summary>
    public float Length => Clip.Length;

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds since the clip started.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }
}

/// <summary>The simple clip player: named clips, play one at a time, stop.</summary>
public sealed class Animation : Behaviour
{
    [NotCloned] readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    [NotCloned] AnimationState? playing;
    [NotCloned] AnimationRig? rig;

    /// <summary>Clips given by content; copied into the player's states when it wakes.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The clip played when the object wakes, if any.</summary>
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    internal override void EngineEnable() => World.Animation.Add(this);
    internal override void EngineDisable() => World.Animation.Remove(this);

    protected override void Awake()
    {
        foreach (var c in Clips) states.TryAdd(c.Name, new AnimationState(c));
        if (Clip is not null) states.TryAdd(Clip.Name, new AnimationState(Clip));
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null) Play(Clip.Name);
    }

    public void AddClip(AnimationClip clip, string? name = null)
    {
        var key = name ?? clip.Name;
        states[key] = new AnimationState(clip);
        if (!Clips.Contains(clip)) Clips.Add(clip);
    }

    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;

    public bool IsPlaying => playing is not null;

    public bool IsPlayingClip(string name) => playing is not null && states.TryGetValue(name, out var s) && ReferenceEquals(s, playing);

    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named clip from its start; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s))
        {
            if (IsAttached) World.Log.Warning($"Animation on '{Name}' has no clip '{name}'");
            return false;
        }
        playing = s;
        s.Time = 0;
        Sample();
        return true;
    }

    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop() => playing = null;

    void Sample()
    {
        if (playing?.Clip.Pose is null) return;
        rig ??= new AnimationRig(Transform);
        var c = playing.Clip;
        float t = c.Loop ? playing.Time % c.Length : Math.Clamp(playing.Time, 0, c.Length);
        c.Pose(rig, t);
    }

    internal void Evaluate(float dt)
    {
        if (playing is null) return;
        playing.Time += dt * playing.Speed;
        var done = !playing.Clip.Loop && playing.Time >= playing.Clip.Length;
        Sample();
        if (done) playing = null;
    }
}
