using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

/// <summary>A fresh world with captured log lines, stepped explicitly by the test.</summary>
public sealed class TestWorld
{
    public World World { get; }
    public CapturingLogSink Log { get; } = new();

    public TestWorld(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Log], Bindings = TestControls });
    }

    /// <summary>A few named buttons and axes for the input tests, pressed as a desktop game would.</summary>
    public static InputBindings TestControls { get; } = new(
        [
            new ButtonBinding(InputBindings.Fire1, [Key.Space], [MouseButton.Left]),
            new ButtonBinding(InputBindings.Aim, null, [MouseButton.Right]),
            new ButtonBinding(InputBindings.Reload, [Key.R]),
        ],
        [
            new AxisBinding(InputBindings.Horizontal, AxisSource.Keys, [Key.LeftArrow, Key.A], [Key.RightArrow, Key.D]),
            new AxisBinding(InputBindings.Vertical, AxisSource.Keys, [Key.DownArrow, Key.S], [Key.UpArrow, Key.W]),
            new AxisBinding(InputBindings.MouseX, AxisSource.PointerX, sensitivity: InputBindings.PointerSensitivity),
            new AxisBinding(InputBindings.MouseY, AxisSource.PointerY, sensitivity: InputBindings.PointerSensitivity),
        ]);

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
