/*
 * Checks the physics queries of a world: raycasts and sphere overlaps against boxes, spheres,
 * capsules and terrains. The first class places a few colliders at round coordinates, so the
 * expected distances can be worked out by hand. The second compares the same queries with a linear
 * scan over 600 colliders, then checks that a still collider is found after a change to it or to
 * its parents. Each test builds its own TestWorld, so no state passes between tests. Where Step or
 * Frames is called matters: a query placed before it checks that a change shows at once, one
 * placed after it checks the updated world.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Each of the three shapes reaches exactly 1 from its centre along Z, so a ray along +Z meets
    /// the near side at at.Z - 1 whichever kind is used. Tests that swap kinds or compute distances
    /// depend on this. A kind outside the switch would give an object with no collider.
    /// </summary>
    static GameObject Put(World w, string kind, Vector3 at, int layer = 0)
    {
        var go = w.CreateObject(kind);
        go.Transform.Position = at;
        go.Layer = layer;
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2); break;
            case "sphere": go.AddComponent<SphereCollider>().Radius = 1; break;
            case "capsule":
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 1;
                c.Height = 4;
                c.Direction = 0; // lying along X, so the ray meets its round side
                break;
        }
        return go;
    }

    /// <summary>
    /// The centre is at z = 10 and the shape reaches 1 towards the origin, so the hit is at 10 - 1
    /// = 9. The normal points back at the ray's start, hence -1 on Z.
    /// </summary>
    [Theory]
    [InlineData("box", 9f, 0f, 0f, -1f)]
    [InlineData("sphere", 9f, 0f, 0f, -1f)]
    [InlineData("capsule", 9f, 0f, 0f, -1f)]
    public void A_ray_down_the_z_axis_enters_each_shape_on_its_near_face(string kind, float distance, float nx, float ny, float nz)
    {
        var t = new TestWorld();
        Put(t.World, kind, new Vector3(0, 0, 10));
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        Assert.Equal(nz, hit.Normal.Z, 3);
    }

    [Fact]
    public void The_nearest_of_several_wins_and_the_mask_and_length_are_honoured()
    {
        var t = new TestWorld();
        // The objects are created in the order 30, 20, 40, so neither creation order nor its
        // reverse gives the right answer. Their near sides lie at 29, 19 and 39.
        var far = Put(t.World, "box", new Vector3(0, 0, 30), layer: 9);
        var near = Put(t.World, "sphere", new Vector3(0, 0, 20), layer: 13);
        Put(t.World, "capsule", new Vector3(0, 0, 40), layer: 9);
        var phys = t.World.Physics;

        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider.GameObject);
        // The mask removes the sphere on layer 13. The box and the capsule both stay on layer 9,
        // and the box at 29 beats the capsule at 39.
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, Layers.Mask(9)));
        Assert.Same(far, hit.Collider.GameObject);
        // The nearest surface is at 19, so a ray of 18.9 ends just short of it.
        Assert.False(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 18.9f));
        Assert.False(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100, Layers.Mask(4)));

        // The return value is the number of hits, and the list must come back sorted by distance:
        // 19, 29, 39.
        var all = new List<RaycastHit>();
        Assert.Equal(3, phys.RaycastAll(Vector3.Zero, Vector3.UnitZ, all));
        Assert.True(all[0].Distance < all[1].Distance && all[1].Distance < all[2].Distance);
    }

    /// <summary>
    /// The ray starts at the centre of the first shape, which must not be reported, neither at
    /// distance 0 nor at the far side where the ray leaves it.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_from_inside_a_shape_passes_out_of_it_and_hits_what_lies_beyond(string kind)
    {
        var t = new TestWorld();
        Put(t.World, kind, Vector3.Zero);
        var wall = Put(t.World, "box", new Vector3(0, 0, 10));
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider.GameObject);
    }

    [Fact]
    public void Triggers_are_skipped_unless_asked_for_and_disabled_colliders_are_never_hit()
    {
        var t = new TestWorld();
        // The trigger's near side is at 4 and the wall's at 9. The trigger is therefore the nearer
        // hit, and the wall can win only if the trigger is skipped.
        var zone = Put(t.World, "sphere", new Vector3(0, 0, 5));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        var wall = Put(t.World, "box", new Vector3(0, 0, 10));
        var phys = t.World.Physics;
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider.GameObject);
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Same(zone, hit.Collider.GameObject);

        // With the wall off, the trigger is the one collider left on the ray, and a default cast
        // skips it, so nothing is hit.
        wall.GetComponent<Collider>()!.Enabled = false;
        Assert.False(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.GetComponent<Collider>()!.Enabled = true;
        wall.Transform.Position = new Vector3(0, 0, 50); // moved by game code between queries
        t.Frames(1);
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The wall's centre is now at 50 and its near face 1 before that. A result of 9 would mean
        // that the query still used the old place.
        Assert.Equal(49, hit.Distance, 3);
    }

    /// <summary>
    /// The hit's Transform is that of the Rigidbody found above the collider, or the collider's own
    /// when there is none. Collider names the head in both cases. No step runs between adding the
    /// body and the second cast, so the link to the body must be found at once.
    /// </summary>
    [Fact]
    public void A_hit_on_a_child_collider_reports_the_body_above_it_and_the_zone_itself_without_one()
    {
        var t = new TestWorld();
        var animal = t.World.CreateObject("Animal");
        var head = t.World.CreateObject("Head", animal.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0, 10);
        head.AddComponent<SphereCollider>();
        var phys = t.World.Physics;

        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(head.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);

        var body = animal.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(animal.Transform, hit.Transform);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(head, hit.Collider.GameObject);
    }

    [Fact]
    public void Rays_hit_the_top_of_a_terrain_and_pass_up_through_it_from_below()
    {
        var t = new TestWorld();
        // Eleven samples 2 apart span 20 units, so with the ground placed at -10 the terrain
        // covers -10 to 10 on X and Z. Refresh is called once the samples are written and before
        // the collider gets the field.
        var field = new Heightfield(11, 11, 2f);
        for (int z = 0; z < 11; z++)
            for (int x = 0; x < 11; x++) field[x, z] = x * 0.5f; // rises 0.25 per unit along X
        field.Refresh();
        var ground = t.World.CreateObject("Ground");
        ground.Transform.Position = new Vector3(-10, 0, -10);
        ground.AddComponent<TerrainCollider>().Heightfield = field;
        var phys = t.World.Physics;

        Assert.True(phys.Raycast(new Vector3(2, 50, 3), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Point.Y, 3); // (2 + 10) × 0.25
        // The ground rises towards +X, so its normal leans towards -X. For a slope of 0.25 it is
        // (-0.25, 1, 0) normalised, about (-0.24, 0.97, 0).
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.X < 0);
        Assert.False(phys.Raycast(new Vector3(2, -5, 3), Vector3.UnitY, out _));

        // A long shallow shot across the slope lands where the ground rises to meet it.
        Assert.True(phys.Raycast(new Vector3(-9.9f, 4, 0), Vector3.UnitX, out hit));
        // The ray flies level at height 4, and the ground reaches 4 at 4 / 0.25 = 16 units from
        // its edge, which is x = -10 + 16 = 6.
        Assert.Equal(6f, hit.Point.X, 2);
    }

    /// <summary>
    /// The query radius is 4, and what counts is the distance to a collider's surface, not to its
    /// centre. The centres of a, b and d are all further than 4 away, yet these three must be
    /// found.
    /// </summary>
    [Fact]
    public void A_sphere_overlap_finds_every_collider_it_touches_and_only_those()
    {
        var t = new TestWorld();
        var a = Put(t.World, "box", new Vector3(4.5f, 0, 0));     // face at 3.5
        var b = Put(t.World, "sphere", new Vector3(0, 4.9f, 0));  // surface at 3.9
        var c = Put(t.World, "capsule", new Vector3(0, 0, 6));    // surface at 5
        var d = Put(t.World, "box", new Vector3(3.5f, 3.5f, 0));  // nearest corner at (2.5, 2.5): 3.54 away
        var trigger = Put(t.World, "sphere", new Vector3(-3, 0, 0));
        trigger.GetComponent<Collider>()!.IsTrigger = true;
        var found = new List<Collider>();

        // Unlike Raycast, OverlapSphere includes triggers unless told otherwise.
        t.World.Physics.OverlapSphere(Vector3.Zero, 4, found);
        var names = found.Select(f => f.GameObject).ToHashSet();
        Assert.Contains(a, names);
        Assert.Contains(b, names);
        Assert.Contains(d, names);
        Assert.Contains(trigger, names);
        Assert.DoesNotContain(c, names);

        // The list still holds the trigger from the first call, so this also checks that a query
        // clears the list it is given before filling it.
        t.World.Physics.OverlapSphere(Vector3.Zero, 4, found, includeTriggers: false);
        Assert.DoesNotContain(trigger, found.Select(f => f.GameObject));
    }

    // Flat ground with one peak 4 high at (10, 10): spheres above the ground near and away from it.
    [Theory]
    [InlineData(10f, 5.5f, 10f, 2f, true)]  // over the peak, reaching down to it
    [InlineData(13f, 4f, 10f, 3f, true)]   // beside the peak, higher than the ground under it: touches the slope
    [InlineData(13f, 4f, 10f, 2f, false)]  // the same, smaller: 2.68 from the slope
    [InlineData(16f, 3f, 16f, 2f, false)]  // over flat ground, clear of it, the peak out of reach
    [InlineData(16f, 1.5f, 16f, 2f, true)] // over flat ground, reaching into it
    public void A_sphere_overlaps_a_terrain_where_it_reaches_its_surface(float x, float y, float z, float radius, bool touches)
    {
        var t = new TestWorld();
        var field = new Heightfield(11, 11, 2f);
        // Sample (5, 5) stands at 5 × 2 = 10 on both axes. Its neighbours are flat, so along X the
        // peak falls from 4 to 0 between x = 10 and x = 12. At x = 13 the ground below is flat and
        // 4 away, and a sphere of radius 3 there can touch only the slope beside it.
        field[5, 5] = 4f;
        field.Refresh();
        var ground = t.World.CreateObject("Ground");
        ground.AddComponent<TerrainCollider>().Heightfield = field;
        var found = new List<Collider>();

        t.World.Physics.OverlapSphere(new Vector3(x, y, z), radius, found);
        // The terrain is the world's one collider, so a touch must give exactly one entry. In the
        // touching cases a terrain listed twice would fail as well.
        Assert.Equal(touches, found.Count == 1);
    }
}

public class IndexTests
{
    [Fact]
    public void Casts_and_overlaps_through_the_index_agree_with_testing_every_collider_while_things_move_and_leave()
    {
        var t = new Fernclaw.Engine.Tests.Core.TestWorld();
        // The fixed seed gives the same scene on each run, so a failure can be repeated.
        var rnd = new Random(4);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var go = t.World.CreateObject("c" + i);
            go.Transform.Position = new Vector3((float)rnd.NextDouble() * 100, (float)rnd.NextDouble() * 10, (float)rnd.NextDouble() * 100);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 6, (float)rnd.NextDouble(), 0);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // As 3 and 7 share no factor, triggers occur among all three shapes: 0 is a box, 7 a
            // sphere, 14 a capsule.
            if (i % 7 == 0) c.IsTrigger = true;
            all.Add(c);
        }
        var phys = t.World.Physics;

        // Restarts its own random sequence on each call, so every stage is asked the same 300 rays
        // and spheres and the differences come from the scene alone. The stage name goes into the
        // failure message.
        void Agree(string when)
        {
            var r = new Random(9);
            var found = new List<Collider>();
            for (int k = 0; k < 300; k++)
            {
                var o = new Vector3((float)r.NextDouble() * 100, (float)r.NextDouble() * 10, (float)r.NextDouble() * 100);
                // The vertical part is scaled down because the colliders fill a slab 100 wide and
                // only 10 high, which steep rays would soon leave.
                var d = Vector3.Normalize(new Vector3((float)r.NextDouble() - 0.5f, ((float)r.NextDouble() - 0.5f) * 0.3f, (float)r.NextDouble() - 0.5f));
                bool triggers = k % 2 == 0;
                Collider? best = null;
                // Starts at the length given to the world's raycast, then shrinks to the nearest
                // hit so far. The two must be changed together, or the scan and the query would
                // cover different ranges.
                float bestT = 60;
                foreach (var c in all)
                    if (c.IsActiveAndEnabled && (triggers || !c.IsTrigger) && c.Raycast(o, d, out var h, bestT) && h.Distance < bestT)
                    {
                        best = c;
                        bestT = h.Distance;
                    }
                bool hit = phys.Raycast(o, d, out var got, 60, hitTriggers: triggers);
                Assert.True(hit == (best is not null), $"{when}: ray {k} hit {hit}, expected {best}");
                // Distances are compared rather than colliders, so two colliders met at the same
                // distance cannot fail the test.
                if (hit) Assert.Equal(bestT, got.Distance, 3);

                phys.OverlapSphere(o, 4, found);
                // Triggers are not filtered here, because the overlap above includes them by
                // default.
                var expected = all.Where(c => c.IsActiveAndEnabled && Vector3.Distance(c.ClosestPoint(o), o) <= 4).ToHashSet();
                Assert.True(expected.SetEquals(found), $"{when}: overlap {k} found {found.Count}, expected {expected.Count}");
            }
        }

        Agree("before the first step");
        t.World.Step(0.02f); // the bulk load is rebuilt here
        Agree("after the rebuild");
        // No step follows these moves and switch-offs before the next comparison, so the queries
        // must already allow for them.
        for (int i = 0; i < all.Count; i += 5) all[i].Transform.Position += new Vector3(3, 0, -2);
        for (int i = 1; i < all.Count; i += 11) all[i].Enabled = false;
        Agree("after moves within the frame");
        t.World.Step(0.02f);
        Agree("after moves and removals");

        // Walkers under agents (fat boxes) taking short steps, some of them refitted in place
        // and some put in again, with the queries in between.
        for (int i = 2; i < all.Count; i += 4)
        {
            if (!all[i].Enabled) continue;
            all[i].GameObject.AddComponent<NavMeshAgent>();
        }
        for (int s = 0; s < 12; s++)
        {
            // The colliders switched off earlier get no agent but are still moved. The last factor
            // is -1, 0 or 1 by shape, so boxes drift towards -Z, spheres go straight along X and
            // capsules drift towards +Z.
            for (int i = 2; i < all.Count; i += 4) all[i].Transform.Position += new Vector3(0.35f, 0, 0.2f * (i % 3 - 1));
            t.World.Step(0.02f);
            if (s % 4 == 3) Agree($"after {s + 1} short steps");
        }
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. A name without one would leave
    /// the box at x = 0, and the ray at x = 10 would find nothing.
    /// </summary>
    public static TheoryData<string> Changes => ["grandparent", "parent then grandparent", "child then grandparent", "resize", "reparent", "parent scaled", "switched off, moved, on"];

    // A query sees every kind of change to a still collider, including one reached only through
    // the objects above it, at once and after the physics step: a ray down at x = 10 hits it
    // where it went, and one at its old place x = 0 finds nothing.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_collider_is_found_where_a_change_above_it_or_to_it_put_it(string change)
    {
        var t = new Fernclaw.Engine.Tests.Core.TestWorld();
        var top = t.World.CreateObject("top");
        var mid = t.World.CreateObject("mid", top.Transform);
        var box = t.World.CreateObject("box", mid.Transform).AddComponent<BoxCollider>();
        var elsewhere = t.World.CreateObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(10, 0, 0);
        // The rocks stand at z = 30, clear of the rays, which are cast at z = 0.
        for (int i = 0; i < 50; i++) t.World.CreateObject("rock" + i).AddComponent<BoxCollider>().Transform.Position = new Vector3(-40 + i, 0, 30);
        // Stepping here lets physics take in the box at its old place before the change, and the
        // raycast below confirms that it is found there.
        t.World.Step(0.02f);
        var phys = t.World.Physics;
        Assert.True(phys.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20));

        switch (change)
        {
            case "grandparent":
                top.Transform.Position = new Vector3(10, 0, 0);
                break;
            case "parent then grandparent": // the grandparent's move meets a parent that is stale already
                mid.Transform.LocalPosition = new Vector3(4, 0, 0);
                top.Transform.Position = new Vector3(6, 0, 0);
                break;
            case "child then grandparent":
                box.Transform.LocalPosition = new Vector3(4, 0, 0);
                top.Transform.Position = new Vector3(6, 0, 0);
                break;
            case "resize": // grown from a unit box to one reaching from -11 to 11
                box.Size = new Vector3(22, 1, 1);
                break;
            case "reparent":
                // Passing false keeps the local position, which is zero, so mid lands on its new
                // parent at x = 10 and the box with it.
                mid.Transform.SetParent(elsewhere.Transform, false);
                break;
            case "parent scaled": // the box's centre moves with the scale
                box.Center = new Vector3(1, 0, 0);
                // The step lets the new centre be taken in first, so that the scale is the only
                // change left to notice. Afterwards the centre is at 1 × 10 = 10 and the box spans
                // 5 to 15, clear of x = 0.
                t.World.Step(0.02f);
                mid.Transform.LocalScale = new Vector3(10, 1, 1);
                break;
            case "switched off, moved, on":
                // The move happens while the object is inactive, with a step on either side, so
                // switching it on must use the current position and not the one from before.
                box.GameObject.SetActive(false);
                t.World.Step(0.02f);
                top.Transform.Position = new Vector3(10, 0, 0);
                t.World.Step(0.02f);
                box.GameObject.SetActive(true);
                break;
        }
        // The resized box spans -11 to 11 and so covers both rays. After the other changes x = 0
        // must be empty.
        bool stillAtZero = change == "resize";
        // Pass 0 queries straight after the change, pass 1 after a physics step.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.True(phys.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit, 20), $"{change}: not found where it went (pass {pass})");
            Assert.Same(box, hit.Collider);
            Assert.Equal(stillAtZero, phys.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20));
            t.World.Step(0.02f);
        }
    }
}
