using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

/// <summary>A fresh world with captured log lines, stepped explicitly by the test.</summary>
public sealed class TestWorld
{
    public World World { get; }
    public CapturingLogSink Log { get; } = new();

    public TestWorld(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Log] });
    }

    public void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }
}

/// <summary>Writes each callback it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "r";

    void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
