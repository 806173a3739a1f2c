/*
 * Checks that choosing a stage copies its catalogue record into the holder as text and numbers,
 * and that the holder seen through LevelSelection.Instance belongs to the current world. Holder
 * must fill the records before UpDateLevelDetails can copy from them.
 */
using Fernclaw.Content;

namespace Fernclaw.Game.Tests.Game;

public class LevelSelectionTests
{
    static LevelSelection Holder(GameWorld g)
    {
        var h = g.Add<LevelSelection>("holder");
        h._LevelProps = [.. Catalogues.Stages];
        return h;
    }

    [Fact]
    public void Selecting_a_stage_copies_its_record_as_value_names()
    {
        var g = new GameWorld();
        var h = Holder(g);
        // Pairs each record with its index before filtering, since selection goes by index; First
        // throws if no stage flies.
        var flying = Catalogues.Stages.Select((r, i) => (r, i)).First(x => x.r.AI == EnemyAiType.Flying);
        h.UpDateLevelDetails(flying.i);
        Assert.Same(h, LevelSelection.Instance);
        Assert.Equal(flying.i, LevelSelection.CurrentLevel);
        Assert.Equal("Flying", h.AiType);
        Assert.Equal("Pteranodon", h.EnemyName);
        Assert.Equal(flying.r._scene.ToString(), h.LevelScene);
        Assert.Equal(flying.r.EnemyToKill, h.EnemyToKill);
        Assert.Equal(flying.r.EnemyHealth, h.EnemyHealth);
    }

    [Fact]
    public void An_index_outside_the_catalogue_copies_nothing()
    {
        var g = new GameWorld();
        var h = Holder(g);
        h.UpDateLevelDetails(0);
        // The index is past the end: it still becomes CurrentLevel, but the holder keeps the
        // fields of stage 0.
        h.UpDateLevelDetails(50);
        Assert.Equal(50, LevelSelection.CurrentLevel);
        Assert.Equal(Catalogues.Stages[0]._EnemyName.ToString(), h.EnemyName);
    }

    [Fact]
    public void A_holder_of_a_discarded_world_is_not_the_instance_of_a_new_one()
    {
        var g1 = new GameWorld();
        Holder(g1);
        var g2 = new GameWorld();
        // Creating the second world is enough to drop the first one's holder.
        Assert.Null(LevelSelection.Instance);
        var h2 = Holder(g2);
        Assert.Same(h2, LevelSelection.Instance);
    }
}
