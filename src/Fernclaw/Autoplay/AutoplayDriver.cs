using Fernclaw.Engine;

namespace Fernclaw.Autoplay;

/// <summary>
/// Plays a <see cref="StepRunner"/> script inside the running game: it lives on a kept-alive
/// object, swaps the world's input source for a <see cref="ScriptedInput"/> (so the game hears
/// only the script, exactly as it would hear a player), ticks the script once per frame in
/// unscaled time, and asks the game to quit when the script is over.
/// </summary>
public sealed class AutoplayDriver : Behaviour
{
    public StepRunner Runner { get; private set; } = new();
    public ScriptedInput Script { get; private set; } = new();

    /// <summary>0 once every step is done, 1 when one failed, null while running.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Quit the game when the script is over (off in tests that keep stepping).</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>Puts a driver into <paramref name="world"/>; the world's input now comes from the script.</summary>
    public static AutoplayDriver Attach(World world, StepRunner runner, ScriptedInput input)
    {
        var go = world.CreateObject("Autoplay");
        world.DontDestroyOnLoad(go);
        var d = go.AddComponent<AutoplayDriver>();
        d.Runner = runner;
        d.Script = input;
        world.Input.Source = input;
        runner.Report ??= line => world.Log.Info("autoplay: " + line);
        return d;
    }

    protected override void Update()
    {
        if (ExitCode is not null) return;
        Runner.Tick(Time.UnscaledTime);
        if (Runner.Running) return;
        ExitCode = Runner.Finished ? 0 : 1;
        if (QuitWhenDone) World.QuitRequested = true;
    }
}
