using System.Numerics;
using Fernclaw.Content;
using Fernclaw.Content.Stages;
using Fernclaw.Engine;
using Xunit.Abstractions;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class StageSceneTests(ITestOutputHelper output)
{
    static GameWorld Load(string scene, int? stage = null)
    {
        var g = new GameWorld(seed: 5);
        GameContent.Register(g.World);
        HuntDirectStart.StageIndex = stage;
        g.World.Scenes.LoadScene(scene);
        // the scene is prepared on a worker thread; step until it has replaced the empty one
        for (int i = 0; i < 600 && g.World.Scenes.ActiveSceneName != scene; i++)
        {
            g.World.Step(1f / 60);
            if (g.World.Scenes.ActiveSceneName != scene) Thread.Sleep(5);
        }
        HuntDirectStart.StageIndex = null;
        Assert.Equal(scene, g.World.Scenes.ActiveSceneName);
        return g;
    }

    static int FirstStage(LevelScene scene, EnemyAiType ai)
    {
        for (int i = 0; i < Catalogues.Stages.Count; i++)
            if (Catalogues.Stages[i].AI == ai && Catalogues.Stages[i]._scene == scene) return i;
        return -1;
    }

    [Fact]
    public void A_stage_scene_opened_on_its_own_runs_a_walking_hunt_along_its_loop()
    {
        var g = Load("Forest", FirstStage(LevelScene.Forest, EnemyAiType.Walking));
        var gm = GameManager.Instance!;
        float start = LevelSelection.Instance!.LevelTime;
        g.Seconds(40);
        var animals = g.World.FindObjectsOfType<AI2>();
        Assert.Equal(6, animals.Length); // waves at 2 and 33 seconds
        Assert.Equal(start - 40f, gm.levelTime, 1f);
        Assert.All(animals, a => Assert.Equal(AI2.AIState.Walking, a.currentState));
        // the first wave has moved on along the loop, well away from its spawn point
        var first = animals.MaxBy(a => a.destPoint)!;
        Assert.True(first.destPoint >= 2, $"first walker heads for waypoint {first.destPoint}");
        output.WriteLine($"first walker at {first.Transform.Position}");
    }
}
