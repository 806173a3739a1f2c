/*
 * Supplies the fixture and the probe that the engine tests share. TestWorld wraps a World whose
 * log lines go to a sink the test can read and whose input uses a fixed table of named controls;
 * time moves when the test calls Step or Frames. Recorder is attached to an object and notes its
 * lifecycle callbacks in the order they arrive.
 */
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

/// <summary>A fresh world with captured log lines, stepped explicitly by the test.</summary>
public sealed class TestWorld
{
    public World World { get; }
    /// <summary>
    /// Created before the constructor body runs, so the world can be given it as a sink and even
    /// its first lines are captured.
    /// </summary>
    public CapturingLogSink Log { get; } = new();

    public TestWorld(int seed = 1)
    {
        // The bindings are one static table, passed to every world made here.
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Log], Bindings = TestControls });
    }

    /// <summary>A few named buttons and axes for the input tests, pressed as a desktop game would.</summary>
    public static InputBindings TestControls { get; } = new(
        [
            new ButtonBinding("Fire1", [Key.Space], [MouseButton.Left], [GamepadButton.RightTrigger]),
            new ButtonBinding("Aim", null, [MouseButton.Right], [GamepadButton.LeftTrigger]),
            new ButtonBinding("Reload", [Key.R], null, [GamepadButton.X]),
            new ButtonBinding("Submit", null, null, [GamepadButton.A]),
            new ButtonBinding("Cancel", null, null, [GamepadButton.B]),
            new ButtonBinding("Wheel", [Key.Tab], null, [GamepadButton.A]),
        ],
        [
            new AxisBinding("Horizontal", AxisSource.Keys, [Key.LeftArrow, Key.A], [Key.RightArrow, Key.D],
                padNegative: [GamepadButton.DPadLeft], padPositive: [GamepadButton.DPadRight], padAxis: GamepadAxis.LeftX),
            new AxisBinding("Vertical", AxisSource.Keys, [Key.DownArrow, Key.S], [Key.UpArrow, Key.W],
                padNegative: [GamepadButton.DPadDown], padPositive: [GamepadButton.DPadUp], padAxis: GamepadAxis.LeftY),
            new AxisBinding("Mouse X", AxisSource.PointerX, sensitivity: 0.1f, padAxis: GamepadAxis.RightX, padSpeed: 20f),
            new AxisBinding("Mouse Y", AxisSource.PointerY, sensitivity: 0.1f, padAxis: GamepadAxis.RightY, padSpeed: 20f),
        ]);

    /// <summary>
    /// Runs n frames of dt seconds, 0.1 s by default, so ten make one second of unscaled time. Zero
    /// frames do nothing.
    /// </summary>
    public void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }
}

/// <summary>Writes each callback it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// A recorder starts with a list of its own. Giving several the same list would merge their
    /// entries in call order, with Label to tell them apart.
    /// </summary>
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
