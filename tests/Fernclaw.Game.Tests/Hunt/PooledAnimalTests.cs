using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

/// <summary>Escaped animals come back in later waves: as new, never with what their first life left on them.</summary>
public sealed class PooledAnimalTests
{
    [Fact]
    public void An_escaped_walker_comes_back_in_a_later_wave_as_a_new_one_would_be()
    {
        var f = new HuntFixture(StageValues.Walking, time: 600f, health: 120f);
        var holder = f.World.CreateObject(GameTags.WalkingWayPoint);
        var path = holder.AddComponent<PathBuilder_Wend>();
        for (int i = 0; i < 4; i++)
        {
            var p = f.World.CreateObject($"w{i}", holder.Transform);
            p.Transform.Position = new Vector3(-100 + 8 * i, 0, 50 + 6 * (i % 2));
            path.pathPoints.Add(p);
        }
        f.Begin();
        f.G.Seconds(2.1f);
        var walker = f.All<AI2>().OrderBy(w => w.Transform.Position.Z).First();
        var animal = walker.GameObject;

        // a life: hurt (bar showing, a label floating), charging, then out through the escape zone
        walker.EnemyDamage(50f, HitZoneTable.HeadShot, walker.Transform);
        walker.currentState = AI2.AIState.RunningToAttacking;
        walker.Attacking = true;
        var oldBar = walker._h!;
        f.G.Frames(2);
        walker.agent!.Warp(f.WalkingZone.Transform.Position);
        f.G.Frames(3);
        Assert.Equal(1, f.Hunt.EnemyRan);
        Assert.True(f.G.Gone(animal));
        Assert.True(f.G.Gone(oldBar));

        // the next waves take held animals, the escaped one last (it went back on top: it comes first)
        var overlay = f.World.Find(GameTags.GuiElements)!.Transform;
        var fresh = f.World.Instantiate(f.Stage.LevelEnemy!, new Vector3(400, 0, 400), Quaternion.Identity);
        f.G.Seconds(31f);
        Assert.True(animal.ActiveInHierarchy, "the escaped animal was not reused by the next wave");
        f.G.Frames(1);
        var again = animal.GetComponent<AI2>()!;
        Assert.Equal(120f, again.Health);
        Assert.Equal(AI2.AIState.Walking, again.currentState);
        Assert.False(again.Attacking);
        Assert.False(again.Showhealth);
        Assert.Same(path, again.myPathBuilder);
        Assert.False(again._h!.ActiveSelf); // a bar of its own, hidden until it is hit
        Assert.Same(overlay, again._h.Transform.Parent);
        Assert.Equal(1, f.World.FindObjectsOfType<AI2>().Count(a => a._h == again._h || a._p == again._p)); // no one else's
        Assert.Equal(animal.GetComponentsInChildren<Collider>().Length, fresh.GetComponentsInChildren<Collider>().Length);

        // and its escape counts again, once
        again.agent!.Warp(f.WalkingZone.Transform.Position);
        f.G.Frames(3);
        Assert.Equal(2, f.Hunt.EnemyRan);
    }

    /// <summary>Five minutes of a walking stage with shots now and then: what happened, every two seconds.</summary>
    static List<string> PlayWalkingStage(bool reuse)
    {
        var f = new HuntFixture(StageValues.Walking, time: 900f, health: 100f, toKill: 1000, seed: 11);
        if (!reuse) SpawnPools.WithoutReuse(f.World);
        var holder = f.World.CreateObject(GameTags.WalkingWayPoint);
        var path = holder.AddComponent<PathBuilder_Wend>();
        for (int i = 0; i < 5; i++)
        {
            var p = f.World.CreateObject($"w{i}", holder.Transform);
            p.Transform.Position = new Vector3(-60 + 62 * i, 0, 50 + 10 * (i % 2));
            path.pathPoints.Add(p);
        }
        f.Begin();
        var trace = new List<string>();
        for (int frame = 1; frame <= 5 * 60 * 20; frame++)
        {
            f.World.Step(1f / 20);
            var animals = f.All<AI2>();
            if (frame % 300 == 0 && animals.Length > 0)
            {
                // a shot on whoever is nearest the player, sometimes a kill
                var near = animals.OrderBy(a => Vector3.Distance(a.Transform.Position, f.Player.Transform.Position)).First();
                near.EnemyDamage(frame % 900 == 0 ? 200f : 40f, HitZoneTable.NeckShot, near.Transform);
            }
            if (frame % 40 != 0) continue;
            var where = animals.Select(a => $"{a.Transform.Position.X:R},{a.Transform.Position.Z:R},{a.Health:R},{a.currentState},{a._h?.ActiveSelf}")
                .OrderBy(x => x, StringComparer.Ordinal);
            trace.Add($"{frame}: ran {f.Hunt.EnemyRan} killed {f.Hunt.EnemyKilled} necks {f.Hunt.NeckShot} objects {f.World.Objects.Count} | {string.Join(" ", where)}");
        }
        Assert.True(f.Hunt.EnemyRan >= 6, $"only {f.Hunt.EnemyRan} escapes: too few to have reused anything");
        return trace;
    }

    [Fact]
    public void A_walking_stage_plays_the_same_with_reused_animals_as_with_new_ones()
    {
        var plain = PlayWalkingStage(reuse: false);
        var pooled = PlayWalkingStage(reuse: true);
        for (int i = 0; i < plain.Count; i++) Assert.Equal(plain[i], pooled[i]);
    }
}
