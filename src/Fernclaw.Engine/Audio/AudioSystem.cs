using System.Numerics;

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

    readonly World world;

    internal AudioSystem(World world) => this.world = world;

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

    readonly List<AudioListener> listeners = new(2);

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>Where spatial sources are heard from: the listener switched on last, else the main camera, else nowhere (they play unplaced).</summary>
    public Transform? Listener => listeners.Count > 0 ? listeners[^1].Transform : Camera.Main(world)?.Transform;

    /// <summary>Moves every live source on by <paramref name="dt"/> seconds of scaled time and places the spatial ones (end of frame).</summary>
    internal void Step(float dt)
    {
        PlaceSpatialSources();
        if (Paused || dt <= 0) return;
        for (int i = 0; i < Sources.Count; i++) Sources[i].Advance(dt);
    }

    void PlaceSpatialSources()
    {
        Transform? ears = null;
        Vector3 at = default, right = default;
        bool earsFound = false;
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            // A silent source is placed when it next sounds (the device reads the place only then):
            // a herd's feet and voices are quiet most of the time.
            if (!s.IsPlaying) continue;
            if (!earsFound)
            {
                // The ears' place is worked out once, not again for every source.
                earsFound = true;
                ears = Listener;
                at = ears?.Position ?? Vector3.Zero;
                right = Vector3.Normalize(ears?.Right ?? Vector3.UnitX);
            }
            if (!s.Spatial || ears is null)
            {
                s.SpatialGain = 1f;
                s.SpatialPan = 0f;
                continue;
            }
            (s.SpatialGain, s.SpatialPan) = PlaceFacing(s.Transform.Position, at, right, s.MinDistance, s.MaxDistance);
        }
    }

    /// <summary>
    /// The level and pan of a sound at <paramref name="source"/> heard at <paramref name="ears"/>
    /// facing so that <paramref name="right"/> is their right: full level within
    /// <paramref name="min"/>, then min / distance (inverse distance, 6 dB quieter per doubling)
    /// up to <paramref name="max"/>; the pan is the sideways part of the direction to the sound.
    /// </summary>
    public static (float Gain, float Pan) Place(Vector3 source, Vector3 ears, Vector3 right, float min, float max) =>
        PlaceFacing(source, ears, Vector3.Normalize(right), min, max);

    // As Place, with the ears' right already of unit length.
    static (float Gain, float Pan) PlaceFacing(Vector3 source, Vector3 ears, Vector3 unitRight, float min, float max)
    {
        var to = source - ears;
        float d = to.Length();
        float gain = min / Math.Clamp(d, min, MathF.Max(min, max));
        float pan = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, unitRight), -1f, 1f) : 0f;
        return (gain, pan);
    }
}
