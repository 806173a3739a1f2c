namespace Fernclaw.Engine;

/// <summary>A sound: mono float samples in -1..1 at <see cref="Frequency"/> samples per second. Shared, never copied.</summary>
public sealed class AudioClip
{
    public string Name { get; set; }
    public float[] Samples { get; }
    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)Frequency;

    /// <summary>Set by the backend: the uploaded sound.</summary>
    internal object? BackendHandle;

    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "samples per second must be positive");
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = frequency;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
