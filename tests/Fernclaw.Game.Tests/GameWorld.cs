using Fernclaw.Engine;

namespace Fernclaw.Game.Tests;

/// <summary>A fresh world with an in-memory store and captured log lines, stepped explicitly.</summary>
public sealed class GameWorld
{
    public World World { get; }
    public CapturingLogSink Log { get; } = new();
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Local));

    public GameWorld(int seed = 1, StoredSettings? settings = null)
    {
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Log], Clock = Clock, Settings = settings, Bindings = Fernclaw.Content.Player.DefaultControls.Bindings });
    }

    public StoredSettings Settings => World.Settings;

    /// <summary>Steps <paramref name="n"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Frames(int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds, float dt = 1f / 60) => Frames((int)MathF.Ceiling(seconds / dt - 1e-3f), dt);

    public T Add<T>(string name = "obj") where T : Behaviour, new() => World.CreateObject(name).AddComponent<T>();

    /// <summary>Out of the scene: destroyed, or taken back by the pool that made it (switched off, in no list).</summary>
    public bool Gone(GameObject go) => go.IsDestroyed || (!go.ActiveInHierarchy && !World.Objects.Contains(go) && World.Find(go.Name) != go);
}

public sealed class ManualClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    public DateTime UtcNow => Now.ToUniversalTime();
}
