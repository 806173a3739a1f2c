namespace Fernclaw.Engine;

internal interface IAudioRegistered
{
    int RegistrySlot { get; set; }
}

/// <summary>The world's sound: the overall output volume and the live sources (the backend plays them).</summary>
public sealed class AudioSystem
{
    float masterVolume = 1f;

    internal readonly List<AudioSource> Sources = new(32);

    internal AudioSystem(World world) => _ = world;

    /// <summary>The overall output volume, 0..1 (the listener's volume).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source's clock (the sound device too) while true.</summary>
    public bool Paused { get; set; }

    /// <summary>Live sources, for the backend.</summary>
    internal IReadOnlyList<AudioSource> LiveSources => Sources;

    internal static void Register(AudioSystem audio, AudioSource s)
    {
        var r = (IAudioRegistered)s;
        if (r.RegistrySlot >= 0) return;
        r.RegistrySlot = audio.Sources.Count;
        audio.Sources.Add(s);
    }

    internal static void Unregister(AudioSystem audio, AudioSource s)
    {
        var r = (IAudioRegistered)s;
        int slot = r.RegistrySlot;
        if (slot < 0) return;
        int last = audio.Sources.Count - 1;
        if (slot != last)
        {
            var moved = audio.Sources[last];
            audio.Sources[slot] = moved;
            ((IAudioRegistered)moved).RegistrySlot = slot;
        }
        audio.Sources.RemoveAt(last);
        r.RegistrySlot = -1;
        audio.Removed?.Invoke(s);
    }

    /// <summary>Raised when a source leaves, so the backend can silence its device voices.</summary>
    internal event Action<AudioSource>? Removed;

    /// <summary>Moves every live source on by <paramref name="dt"/> seconds of scaled time (end of frame).</summary>
    internal void Step(float dt)
    {
        if (Paused || dt <= 0) return;
        for (int i = 0; i < Sources.Count; i++) Sources[i].Advance(dt);
    }
}
