using Fernclaw.Autoplay;
using Fernclaw.Content;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Fernclaw.Game;
using Xunit.Abstractions;

namespace Fernclaw.EndToEnd.Tests;

/// <summary>
/// The scripted player in a real stage scene with the real rig, headless and in-process: it must
/// win each kind of hunt (standing, walking, running, flying, attacking animals) with the starting
/// rifle, only through the look axes, the fire button and, once that rifle is empty, the weapon
/// wheel (which offers only the rifles the player owns).
/// </summary>
public class AutoplayHuntTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, false)]  // Desert, standing herbivores
    [InlineData(3, false)]  // Autumn, walkers on their loop
    [InlineData(7, false)]  // Island, runners
    [InlineData(9, false)]  // Desert, Pteranodons circling the hide
    [InlineData(13, false)] // Forest, walking attackers
    [InlineData(30, false)] // Island, running Stegosaurus: the head bobs by more than its size with every stride
    [InlineData(45, false, 1)] // Forest, walking Stegosaurus: eight kills of five rounds each, more than the starting rifle's 35; a player this far owns a second rifle
    [InlineData(3, true)]   // every hunting aid on: the scope sways, markers and cues come and go
    [InlineData(13, true)]  // and the attackers' charges are cued
    public void The_scripted_player_wins_the_hunt_of_a_stage_opened_on_its_own(int stage, bool aids, int secondRifle = -1) =>
        Play(stage, settings =>
        {
            if (secondRifle >= 0) settings.SetInt(PrefKeys.Unlock(secondRifle), 1);
            foreach (var aid in Preferences.HuntingAids) aid.Write(settings, aids);
            Preferences.Subtitles.Write(settings, aids);
            Preferences.ColourBlindMarkers.Write(settings, aids);
        });

    /// <summary>
    /// A standing herd that charges once the first shot alarms it: armed as a player that far
    /// is (the level-ups' rifles, the one that kills the stage's animals soonest), the scripted
    /// player must stop the needed animals before the first of them reaches the hide.
    /// </summary>
    [Theory]
    [InlineData(27)] // six Velociraptors, small and the fastest runners
    [InlineData(48)] // six Tyrannosaurs, two rifle hits each
    public void The_scripted_player_armed_as_far_as_the_stage_stops_a_charging_herd(int stage) =>
        Play(stage, settings => AutoplaySession.ArmForStage(settings, stage));

    void Play(int stage, Action<StoredSettings> setUp)
    {
        var log = new CapturingLogSink();
        var world = new World(new WorldOptions { Seed = 11, LogSinks = [log] });
        setUp(world.Settings);
        GameContent.Register(world, new GameOptions { StageIndex = stage });
        string scene = Catalogues.Stages[stage]._scene.ToString();
        world.Scenes.LoadScene(scene);
        var session = AutoplaySession.Start(world, GameHuntView.For(world), huntOnly: true);
        session.Driver.QuitWhenDone = false;
        // Up to ten minutes of game time; the scene itself is prepared on a worker thread.
        for (int f = 0; f < 36_000 && session.Driver.ExitCode is null; f++)
        {
            world.Step(1f / 60);
            if (world.Scenes.ActiveSceneName != scene) Thread.Sleep(2);
        }
        foreach (var (_, line) in log.Lines.Where(l => l.Message.Contains("autoplay", StringComparison.Ordinal)).TakeLast(12)) output.WriteLine(line);
        Assert.True(session.Driver.ExitCode == 0, session.Driver.Runner.Failure ?? "the script did not finish in ten minutes of game time");
    }
}
