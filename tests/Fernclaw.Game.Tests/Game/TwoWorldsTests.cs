using Fernclaw.Content.Species;
using Fernclaw.Engine;
using Fernclaw.Game.Tests.Flow;

namespace Fernclaw.Game.Tests.Game;

public class TwoWorldsTests
{
    [Fact]
    public void Two_worlds_in_one_process_each_keep_their_own_controllers_pools_templates_and_stage_assets()
    {
        var a = MenuFlowTests.Game(seed: 1);
        MenuFlowTests.UntilScene(a, "MainMenu");
        var b = MenuFlowTests.Game(seed: 2);
        MenuFlowTests.UntilScene(b, "MainMenu");

        // The class-wide controllers: one each, and the running world's is the one seen.
        var uiA = UIManager.Of(a.World)!;
        var uiB = UIManager.Of(b.World)!;
        Assert.NotSame(uiA, uiB);
        Assert.Same(a.World, uiA.World);
        Assert.Same(b.World, uiB.World);
        a.Frames(1);
        Assert.Same(uiA, UIManager.Instance);
        Assert.Same(a.World.Services.Get<LevelSelection>(), LevelSelection.Instance);
        b.Frames(1);
        Assert.Same(uiB, UIManager.Instance);
        Assert.Same(b.World.Services.Get<currency>(), currency.Instance);

        // The stage list fills its holder from the shared record with the world's own template,
        // and keeps the choice in its own world, even when the other world ran last.
        foreach (var (g, other, stage) in new[] { (a, b, 3), (b, a, 5) })
        {
            var holder = LevelSelection.Of(g.World)!;
            other.Frames(1);
            holder.UpDateLevelDetails(stage);
            Assert.Equal(stage, LevelSelection.Selected.Of(g.World).Level);
            Assert.NotEqual(stage, LevelSelection.Selected.Of(other.World).Level);
            Assert.NotNull(holder.LevelEnemy);
            Assert.Same(g.World, holder.LevelEnemy!.World);
            Assert.Same(SpeciesTemplates.Get(g.World, holder.EnemyName), holder.LevelEnemy);
        }
        var templateA = SpeciesTemplates.Get(a.World, "Stegosaurus")!;
        var templateB = SpeciesTemplates.Get(b.World, "Stegosaurus")!;
        Assert.NotSame(templateA, templateB);

        // Pools: asked with the other world's template, a world still makes its own pool.
        var poolA = SpawnPools.For(a.World, templateA);
        Assert.Same(poolA, SpawnPools.For(a.World, templateA));
        Assert.NotSame(poolA, SpawnPools.For(b.World, templateA));
        Assert.Same(b.World, SpawnPools.For(b.World, templateB).Spawn().World);
        Assert.Same(a.World, poolA.Spawn().World);

        // A flag every animal of a world reads is that world's alone; the class-wide name reads the running world's.
        a.Frames(1);
        AI.GetAlert = true;
        b.Frames(1);
        Assert.False(AI.GetAlert);
        Assert.True(AI.HerdAlert.Of(a.World).Raised);
        a.Frames(1);
        Assert.True(AI.GetAlert);
    }
}
