/*
 * Checks the animals of the hunt at two levels: the template each species is built from, and the
 * animals a HuntFixture spawns in a standing or a running stage. The template test runs once for
 * each name in SpeciesShapes.All and branches on the Flyer flag, because flyers have another
 * layer, damage component and mover than ground animals. The stage tests fill the fixture first,
 * then call Begin, then step frames before they read an animal.
 */
using System.Numerics;
using Fernclaw.Content.Species;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class SpeciesTemplateTests
{
    /// <summary>
    /// Takes the names from SpeciesShapes.All, so a species added there is tested with no change
    /// here.
    /// </summary>
    public static TheoryData<string> Species()
    {
        var d = new TheoryData<string>();
        foreach (var s in SpeciesShapes.All) d.Add(s.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Species))]
    public void Every_species_template_has_finite_hit_zones_of_all_kinds_on_its_layer_tagged_flesh(string name)
    {
        var g = new GameWorld();
        var t = SpeciesTemplates.Get(g.World, name)!;
        bool flyer = SpeciesShapes.Find(name)!.Flyer;
        var boxes = t.GetComponentsInChildren<BoxCollider>(true);
        Assert.NotEmpty(boxes);
        foreach (var b in boxes)
        {
            // NaN or infinity in one term carries into the sum, so a single test covers all six
            // numbers.
            Assert.True(float.IsFinite(b.Center.X + b.Center.Y + b.Center.Z + b.Size.X + b.Size.Y + b.Size.Z), $"{b.Name} has a broken box");
            Assert.Equal(flyer ? GameLayers.FlyingHitZone : GameLayers.GroundHitZone, b.GameObject.Layer);
            Assert.Equal(GameTags.Flesh, b.GameObject.Tag);
        }
        // Kinds are cast to int so that both component types give the same sequence. Several zones
        // may share a kind, but the distinct kinds must be exactly 0 to 4.
        var kinds = flyer
            ? t.GetComponentsInChildren<EnemyDamageFly>(true).Select(z => (int)z._damageType)
            : t.GetComponentsInChildren<EnemyDamage>(true).Select(z => (int)z._damageType);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, kinds.Distinct().Order().ToArray());
        // the limbs are drawn as jointed skins: every part's mesh once, following its own bone,
        // with a coarse copy for the distance that has the same bones and fewer triangles
        var skins = t.GetComponentsInChildren<MeshRenderer>(true);
        var parts = SpeciesTemplates.AssetsFor(g.World, name)!.Parts;
        Assert.InRange(skins.Length, 1, 2);
        Assert.Equal(parts.Sum(p => p.Mesh.VertexCount), skins.Sum(r => r.Mesh!.VertexCount));
        foreach (var r in skins)
        {
            Assert.All(r.Mesh!.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
            // Order counts: bone i must carry the name of part i in each renderer, even where two
            // renderers share the parts between them.
            Assert.Equal(parts.Select(p => p.Name), r.Bones.Select(b => b.GameObject.Name));
            Assert.All(r.Bones, b => Assert.True(b.IsChildOf(t.Transform), $"{b.GameObject.Name} is not the template's own bone"));
            Assert.Equal(2, r.Lods.Length);
            // Each level is measured against the one before it, not against the full mesh. From
            // 1000 triangles the first must stay below 800; if it has 700, the second must stay
            // below 560.
            var finer = r.Mesh;
            foreach (var lod in r.Lods)
            {
                var coarse = lod.Mesh!;
                Assert.True(coarse.TriangleCount < finer.TriangleCount * 0.8f, $"{coarse.Name}: {coarse.TriangleCount} triangles against {finer.TriangleCount}");
                // A bone index missing here would mean that a part has no vertices left in the
                // coarse mesh.
                Assert.Equal(r.Mesh.BoneIndices.Distinct().Order(), coarse.BoneIndices.Distinct().Order());
                finer = coarse;
            }
        }
        if (flyer)
        {
            Assert.NotNull(t.GetComponent<RandomFlyer>());
            Assert.False(t.GetComponent<Rigidbody>()!.UseGravity);
        }
        else
        {
            Assert.NotNull(t.GetComponent<NavMeshAgent>());
            Assert.True(t.GetComponent<AI>()!.Enabled);
            Assert.False(t.GetComponent<AI2>()!.Enabled);
        }
    }

    [Fact]
    public void A_standing_stage_with_skin_B_paints_every_animal_and_runs_the_standing_brain()
    {
        var f = new HuntFixture(StageValues.Standing, species: "Oviraptor", skin: StageValues.SkinB);
        f.Begin();
        f.G.Frames(2);
        var a = SpeciesTemplates.AssetsFor(f.World, "Oviraptor")!;
        Assert.Same(a.Skins[1], a.Body.MainTexture);
        Assert.Same(a.Skins[1], a.Feathers!.MainTexture);
        foreach (var animal in f.All<AI>())
        {
            Assert.True(animal.Enabled);
            Assert.False(animal.GetComponent<AI2>()!.Enabled);
            var sphere = animal.GetComponent<SphereCollider>()!;
            Assert.True(sphere.IsTrigger);
            Assert.Equal(15f, sphere.Radius);
            Assert.Equal(Layers.NameToLayer("Name"), animal.GameObject.Layer);
            // each spawned animal's skins follow its own bones, not the template's
            foreach (var skin in animal.GetComponentsInChildren<MeshRenderer>(true))
                Assert.All(skin.Bones, b => Assert.True(b.IsChildOf(animal.Transform)));
        }
    }

    [Fact]
    public void A_running_stage_drives_the_path_brain_along_the_running_loop_and_the_standing_brain_still_counts_the_escape()
    {
        var f = new HuntFixture(StageValues.Running, time: 100f);
        // The holder is found by its name, so it must exist with its waypoints before Begin; the
        // runners must end up with this very builder.
        var holder = f.World.CreateObject(GameTags.RunningWayPoint);
        var path = holder.AddComponent<PathBuilder_Wend>();
        foreach (var z in new[] { 60f, 40f, 20f })
        {
            var p = f.World.CreateObject("p", holder.Transform);
            p.Transform.Position = new Vector3(100, 0, z);
            path.pathPoints.Add(p);
        }
        f.Begin();
        f.G.Seconds(1.1f);
        var runners = f.All<AI2>();
        Assert.Equal(3, runners.Length);
        Assert.All(runners, r => Assert.Same(path, r.myPathBuilder));
        Assert.All(runners, r => Assert.False(r.GetComponent<AI>()!.Enabled));
        Assert.All(runners, r => Assert.Equal(AI2.AIState.Running, r.currentState));
        // Only one of the three runners is moved into the zone, so a count of 1 also shows that
        // the other two were not counted. Its AI component is disabled at this point and the
        // escape must still register.
        runners[0].agent!.Warp(f.RunningZone.Transform.Position);
        f.G.Frames(3);
        Assert.Equal(1, f.Hunt.EnemyRan);
        Assert.True(f.G.Gone(runners[0].GameObject));
    }
}
