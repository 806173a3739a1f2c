namespace Fernclaw.Engine;

/// <summary>
/// The world's clock. The host hands each frame's real delta in; nothing here reads the wall
/// clock, so tests step frames with any delta they like.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;
    bool inFixedStep;
    float deltaTime, unscaledDeltaTime;

    /// <summary>Seconds of scaled time since the previous frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Seconds of real time since the previous frame, after the clamp.</summary>
    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Seconds of scaled time since the world started.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Seconds of scaled time since the last scene swap.</summary>
    public float TimeSinceLevelLoad => Time - levelLoadTime;

    float levelLoadTime;

    /// <summary>Multiplier of scaled time; 0 freezes everything that runs on scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Seconds of scaled time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame that took longer than this (seconds) counts as this long, so a stall does not teleport.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    /// <summary>Number of frames stepped so far (the first frame is 1 while it runs).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled time waiting to be consumed by fixed steps.</summary>
    internal float FixedAccumulator;

    internal bool InFixedStep
    {
        get => inFixedStep;
        set => inFixedStep = value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        unscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        Time += deltaTime;
        UnscaledTime += unscaledDeltaTime;
        FixedAccumulator += deltaTime;
        FrameCount++;
    }

    internal void MarkLevelLoaded() => levelLoadTime = Time;
}
