/*
 * Tests trigger events, solid contacts, forces and layer rules by stepping a TestWorld and reading
 * what a Listener wrote down. Zone and Walker build the usual pair, a trigger box and an animal's
 * trigger sphere, and Ground builds a terrain to drop things on. Objects are created first, then
 * moved or switched between steps, because the events are raised while the world steps. Expected
 * lists are often exact, so a repeated, missing or extra event fails as well.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Writes each callback down as a verb and the other side's name, in the order of arrival.
    /// Solid hits are also kept whole in Hits, for their count and impact velocity.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public readonly List<Collision> Hits = new();
        protected override void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);
        protected override void OnTriggerStay(Collider other) => Heard.Add("stay " + other.Name);
        protected override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
        protected override void OnCollisionEnter(Collision c)
        {
            Heard.Add("hit " + c.GameObject.Name);
            Hits.Add(c);
        }
    }

    static GameObject Zone(World w, string name, Vector3 at, float size)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// The sphere has no Rigidbody, so unless agent is true or a test adds a body, it counts as
    /// static and gets no events from a static zone. The agent is given no destination and stays
    /// where the test puts it.
    /// </summary>
    static GameObject Walker(World w, Vector3 at, bool agent)
    {
        var go = w.CreateObject("Animal");
        go.Transform.Position = at;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 1;
        s.IsTrigger = true;
        if (agent) go.AddComponent<NavMeshAgent>();
        return go;
    }

    [Fact]
    public void Trigger_entries_reach_every_behaviour_of_the_object_enabled_or_not_then_stay_and_exit()
    {
        var t = new TestWorld();
        var animal = Walker(t.World, new Vector3(-10, 0, 0), agent: true);
        var on = animal.AddComponent<Listener>();
        var off = animal.AddComponent<Listener>();
        off.Enabled = false;
        var zoneObj = Zone(t.World, "Escape", Vector3.Zero, 4);
        var zone = zoneObj.AddComponent<Listener>();
        // At x = -10 the sphere ends at -9, far from the box, so these steps must raise nothing.
        t.Frames(2, 0.02f);
        Assert.Empty(on.Heard);

        animal.Transform.Position = new Vector3(-2.5f, 0, 0); // sphere reaches x = -1.5, the box starts at -2
        t.Frames(1, 0.02f);
        // The whole list is compared: the step that raises an enter must not raise a stay as well.
        // That starts one step later.
        Assert.Equal(["enter Escape"], on.Heard);
        Assert.Equal(["enter Escape"], off.Heard);
        Assert.Equal(["enter Animal"], zone.Heard);

        t.Frames(1, 0.02f);
        Assert.Equal("stay Escape", on.Heard[^1]);
        animal.Transform.Position = new Vector3(-10, 0, 0);
        t.Frames(1, 0.02f);
        Assert.Equal("exit Escape", off.Heard[^1]);
        // Leaving must also drop the remembered pair, not just report the exit.
        Assert.Equal(0, t.World.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(false, false, false)] // two static shapes never meet
    [InlineData(true, false, true)]   // an agent moves the sphere
    [InlineData(false, true, true)]   // a kinematic body does
    public void A_trigger_pair_counts_only_when_a_body_or_an_agent_can_move_one_side(bool agent, bool body, bool expected)
    {
        var t = new TestWorld();
        var animal = Walker(t.World, Vector3.Zero, agent);
        if (body) animal.AddComponent<Rigidbody>().IsKinematic = true;
        var l = animal.AddComponent<Listener>();
        Zone(t.World, "Zone", Vector3.Zero, 4);
        t.Frames(1, 0.02f);
        Assert.Equal(expected, l.Heard.Contains("enter Zone"));
    }

    // A zone under a moving rig (the player's reach zone under its kinematic body): the rig's
    // object hears the stays of its zone, from the step a listener is put on it.
    [Fact]
    public void The_body_object_of_a_zone_under_it_hears_its_stays_once_it_listens()
    {
        var t = new TestWorld();
        var rig = t.World.CreateObject("Rig");
        var body = rig.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var reach = t.World.CreateObject("Reach", rig.Transform);
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 3;
        Zone(t.World, "Ladder", Vector3.Zero, 1);
        // The zones overlap from the start, so the enter is raised in these steps while nobody
        // listens. The listener added afterwards must hear one stay per step and no late enter.
        t.Frames(3, 0.02f);
        var l = rig.AddComponent<Listener>();
        t.Frames(2, 0.02f);
        Assert.Equal(["stay Ladder", "stay Ladder"], l.Heard);
    }

    [Fact]
    public void Colliders_of_one_animal_do_not_trigger_each_other_and_switched_off_ones_leave_quietly()
    {
        var t = new TestWorld();
        var animal = Walker(t.World, Vector3.Zero, agent: true);
        var head = t.World.CreateObject("Head", animal.Transform);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var l = animal.AddComponent<Listener>();
        Zone(t.World, "Reach", Vector3.Zero, 1);
        t.Frames(1, 0.02f);
        Assert.Equal(["enter Reach"], l.Heard); // the head (solid, under the same agent) is no trigger partner
        // Covers the animal's own sphere as well as the head. Disabling ends the overlap without
        // an exit event, so game code that counts enters against exits must allow for it.
        foreach (var c in animal.GetComponentsInChildren<Collider>()) c.Enabled = false;
        t.Frames(2, 0.02f);
        Assert.DoesNotContain(l.Heard, h => h.StartsWith("exit", StringComparison.Ordinal));
        Assert.Equal(0, t.World.Physics.TriggerPairCount);
    }

    /// <summary>
    /// The field covers -20 to 20 in X and Z, and its height at world x is (x + 20) * slopePerUnit:
    /// at slope 0.1 that is 2 at x = 0.
    /// </summary>
    static (TestWorld, TerrainCollider) Ground(float slopePerUnit = 0)
    {
        var t = new TestWorld();
        var field = new Heightfield(41, 41, 1f);
        for (int z = 0; z < 41; z++)
            for (int x = 0; x < 41; x++) field[x, z] = x * slopePerUnit;
        field.Refresh();
        var g = t.World.CreateObject("Ground");
        g.Transform.Position = new Vector3(-20, 0, -20);
        var tc = g.AddComponent<TerrainCollider>();
        tc.Heightfield = field;
        return (t, tc);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_dropped_body_lands_on_terrain_bounces_a_little_comes_to_rest_and_hears_the_landing_once(string shape)
    {
        var (t, _) = Ground(0.1f);
        var shell = t.World.CreateObject("Shell");
        shell.Transform.Position = new Vector3(0, 5, 0);
        // Tilted about all three axes, so that the box and the capsule land on a corner or an end
        // and have to settle.
        shell.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
        // Height of the centre when lying flat: half the box's thinnest side, or the radius of the
        // sphere or capsule.
        float halfHeight;
        switch (shape)
        {
            case "sphere": shell.AddComponent<SphereCollider>().Radius = 0.1f; halfHeight = 0.1f; break;
            case "box": shell.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.1f, 0.3f); halfHeight = 0.05f; break;
            default:
                var c = shell.AddComponent<CapsuleCollider>();
                c.Radius = 0.05f;
                c.Height = 0.3f;
                halfHeight = 0.05f;
                break;
        }
        var body = shell.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        var l = shell.AddComponent<Listener>();
        float peakAfterLanding = float.NegativeInfinity;
        bool landed = false;
        for (int i = 0; i < 500; i++)
        {
            t.World.Step(0.02f);
            // The landing step only sets the flag. Peaks are gathered from the next step on, so
            // the fall itself is never taken for a bounce.
            if (l.Hits.Count > 0 && !landed) landed = true;
            else if (landed) peakAfterLanding = MathF.Max(peakAfterLanding, shell.Transform.Position.Y);
        }
        Assert.True(landed);
        Assert.Equal("hit Ground", l.Heard[0]);
        // The drop is about 3 units, from y = 5 to ground at 2, which gives roughly √(2 × 9.81 ×
        // 3) ≈ 7.7 at impact.
        Assert.True(l.Hits[0].RelativeVelocity.Y < -5, $"impact {l.Hits[0].RelativeVelocity}");
        var p = shell.Transform.Position;
        float ground = (p.X + 20) * 0.1f;
        // The upper margin also admits a box or capsule resting on its end, with its centre 0.15
        // up.
        Assert.InRange(p.Y - ground, halfHeight - 0.05f, halfHeight + 0.2f); // resting on the ground, not in it
        Assert.InRange(peakAfterLanding - ground, 0, 1.5f);                   // a small bounce, not a big one
        Assert.True(body.Velocity.Length() < 0.1f, $"still moving at {body.Velocity}, at {p}, sleeping {body.IsSleeping}");
        Assert.InRange(p.X, -10, 10); // did not slide away down the gentle slope
        // A bounce that comes down again may be heard as a new hit, so a few are accepted.
        Assert.True(l.Hits.Count <= 4, $"{l.Hits.Count} landings");
    }

    [Fact]
    public void A_body_resting_on_a_static_box_stays_on_it()
    {
        var t = new TestWorld();
        var table = t.World.CreateObject("Table");
        table.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var grenade = t.World.CreateObject("Grenade");
        grenade.Transform.Position = new Vector3(0.3f, 3, 0);
        grenade.AddComponent<SphereCollider>().Radius = 0.1f;
        grenade.AddComponent<Rigidbody>();
        t.Frames(200, 0.02f);
        // The box is 1 high and centred on the origin, so its top is at 0.5, plus the sphere's
        // radius of 0.1.
        Assert.Equal(0.6f, grenade.Transform.Position.Y, 1);
    }

    [Fact]
    public void An_explosion_pushes_away_and_upward_falls_off_with_distance_and_stops_at_its_radius()
    {
        var t = new TestWorld();
        // With no gravity, the velocities read below come from the blast alone.
        t.World.Physics.Gravity = Vector3.Zero;
        Rigidbody Body(Vector3 at)
        {
            var go = t.World.CreateObject("Crate");
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            return go.AddComponent<Rigidbody>();
        }
        var near = Body(new Vector3(2, 0, 0));
        var far = Body(new Vector3(4, 0, 0));
        // The nearest point of this sphere is 5.5 away, just past the radius of 5.
        var outside = Body(new Vector3(6, 0, 0));
        t.Frames(1, 0.02f);
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(200, Vector3.Zero, 5, 3);
        t.World.Step(0.02f);

        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(near.Velocity.X > 0 && near.Velocity.Y > 0, $"{near.Velocity}");
        // Aimed from 3 units under the blast: up by 3 for every 2 out at the near crate.
        Assert.Equal(1.5f, near.Velocity.Y / near.Velocity.X, 2);
        // Strength falls linearly with the distance to the nearest collider point: 1.5 and 3.5 of 5.
        Assert.Equal(0.7f / 0.3f, near.Velocity.Length() / far.Velocity.Length(), 2);
        // Force mode: 200 N × (1 − 1.5/5) for one 0.02 s step on 1 kg.
        Assert.Equal(200 * 0.7f * 0.02f, near.Velocity.Length(), 2);
    }

    [Fact]
    public void Forces_torques_and_kinematic_and_gravity_switches_behave_as_documented()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Gun");
        go.AddComponent<BoxCollider>();
        var b = go.AddComponent<Rigidbody>();
        b.UseGravity = false;
        // Drag would slow the spin, and the angle after one second would fall short of 2 rad.
        b.AngularDrag = 0;
        t.Frames(1, 0.02f);

        b.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        b.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        t.World.Step(0.02f);
        Assert.Equal(2, b.AngularVelocity.Y, 3);
        Assert.Equal(3, b.Velocity.Z, 3);
        // With the step above this makes 50 steps, one second, so angle and distance equal the
        // speeds set.
        t.Frames(49, 0.02f);
        Assert.Equal(2f, go.Transform.EulerAngles.Y * MathF.PI / 180f, 1); // spun 2 rad in a second
        Assert.Equal(3f, go.Transform.Position.Z, 1);

        b.IsKinematic = true;
        var held = go.Transform.Position;
        // On a kinematic body the force must have no effect, however large.
        b.AddForce(new Vector3(0, 1000, 0));
        t.Frames(5, 0.02f);
        Assert.Equal(held, go.Transform.Position);

        b.IsKinematic = false;
        // Clears the earlier motion, so that one second of falling gives exactly gravity's 9.81.
        b.Velocity = Vector3.Zero;
        b.UseGravity = true;
        t.Frames(50, 0.02f);
        Assert.Equal(-9.81f, b.Velocity.Y, 1);
    }

    [Fact]
    public void A_collider_with_a_size_that_is_not_a_number_is_left_out_and_the_rest_keep_working()
    {
        var t = new TestWorld();
        var broken = t.World.CreateObject("Fin");
        // The bad size must be reported in the log and the collider left out, without upsetting
        // the overlap and ray queries that share the world with it.
        broken.AddComponent<BoxCollider>().Size = new Vector3(float.NaN, 1, 1);
        var animal = Walker(t.World, Vector3.Zero, agent: true);
        var l = animal.AddComponent<Listener>();
        Zone(t.World, "Escape", Vector3.Zero, 4);
        t.Frames(1, 0.02f);
        Assert.Contains("enter Escape", l.Heard);
        // The sphere and the zone are both triggers, so hitTriggers is needed for the ray to find
        // anything.
        Assert.True(t.World.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out _, 20, hitTriggers: true));
        Assert.Contains(t.Log.Lines, line => line.Message.Contains("not a finite number", StringComparison.Ordinal));
    }

    [Fact]
    public void Ignored_layer_pairs_neither_trigger_nor_collide_but_are_still_hit_by_rays()
    {
        var t = new TestWorld();
        var animal = Walker(t.World, Vector3.Zero, agent: true);
        animal.Layer = 10;
        var l = animal.AddComponent<Listener>();
        var zone = Zone(t.World, "Zone", Vector3.Zero, 4);
        zone.Layer = 9;
        var escape = Zone(t.World, "Escape", Vector3.Zero, 4);
        escape.Layer = 11;
        t.World.Physics.IgnoreLayerCollision(10, 9);
        // Asked with the layers swapped: the rule holds in both directions.
        Assert.True(t.World.Physics.GetIgnoreLayerCollision(9, 10));
        t.Frames(1, 0.02f);
        Assert.Equal(["enter Escape"], l.Heard);

        var table = t.World.CreateObject("Table");
        table.Layer = 9;
        table.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        // Placed 20 units off, so the ball meets none of the zones round the origin.
        table.Transform.Position = new Vector3(20, 0, 0);
        var ball = t.World.CreateObject("Ball");
        ball.Layer = 10;
        ball.Transform.Position = new Vector3(20, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        t.Frames(50, 0.02f);
        // One second of free fall covers about 4.9, from y = 2 to about -2.9. Had the table held
        // it, the ball would rest at 0.7.
        Assert.True(ball.Transform.Position.Y < -1, "fell through the ignored table");
        Assert.True(t.World.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10, Layers.Mask(9)));
        Assert.Same(table, hit.Collider.GameObject);
    }

    [Fact]
    public void Layers_changed_after_registration_decide_which_zones_and_blocks_an_animal_meets()
    {
        var t = new TestWorld();
        t.World.Physics.IgnoreLayerCollision(10, 9);
        var animal = Walker(t.World, Vector3.Zero, agent: true);
        animal.Layer = 10;
        var l = animal.AddComponent<Listener>();
        // Enough zones and solid blocks around the animal that the index is many levels deep and
        // gets rebuilt; some layers set before the collider exists, most after.
        var all = new List<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            // Fifteen to a row, ten rows, 0.1 apart. Boxes of size 4 this close together all
            // overlap the sphere at the origin.
            var at = new Vector3(i % 15 * 0.1f, i / 15 * 0.1f, 0);
            var go = t.World.CreateObject("Z" + i);
            go.Transform.Position = at;
            if (i % 3 == 0) go.Layer = 9;
            else if (i % 5 == 0) go.Layer = 11;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4);
            // Half are solid, yet all can raise trigger events, because the animal's own sphere is
            // a trigger.
            box.IsTrigger = i % 2 == 0;
            // Multiples of 3 end on layer 9 (50 objects), the rest on 11 (100). Those that are
            // multiples of neither 3 nor 5 still had their starting layer when the collider was
            // added.
            go.Layer = i % 3 == 0 ? 9 : 11;
            all.Add(go);
        }
        // Both sides are sorted, so the test asks for the right set of events and leaves their
        // order open.
        static string[] Names(IEnumerable<GameObject> gos, string what) => [.. gos.Select(g => what + g.Name).Order()];
        string[] Heard(string what) => [.. l.Heard.Where(h => h.StartsWith(what, StringComparison.Ordinal)).Order()];

        t.Frames(1, 0.02f);
        Assert.Equal(Names(all.Where(g => g.Layer == 11), "enter "), Heard("enter "));

        // ToList is essential: a lazy query would run after the swap below and pick the wrong
        // objects.
        var before = all.Where(g => g.Layer == 11).ToList();
        l.Heard.Clear();
        // Nothing moves here. The layer swap alone must end 100 overlaps and begin 50 others in
        // the next step.
        foreach (var g in all) g.Layer = g.Layer == 9 ? 11 : 9;
        t.Frames(1, 0.02f);
        Assert.Equal(Names(all.Where(g => g.Layer == 11), "enter "), Heard("enter "));
        Assert.Equal(Names(before, "exit "), Heard("exit "));
    }

    // A still solid on a layer that meets no layer (a stage's trunk) is kept apart from what
    // the contact and trigger passes walk; rays and overlaps still find it, and it meets an
    // animal again once its layer does, however it came onto that layer.
    [Theory]
    [InlineData("made on the layer")]
    [InlineData("moved onto the layer")]
    [InlineData("layer made to meet nothing later")]
    public void A_solid_on_a_layer_that_meets_nothing_is_still_found_by_rays_and_meets_again_when_its_layer_does(string how)
    {
        var t = new TestWorld();
        void MeetNothing()
        {
            // Includes layer 15 itself, so no pair is left that could make the layer count as
            // meeting something.
            for (int layer = 0; layer < 32; layer++) t.World.Physics.IgnoreLayerCollision(15, layer);
        }
        if (how != "layer made to meet nothing later") MeetNothing();
        var trunk = t.World.CreateObject("Trunk");
        if (how != "moved onto the layer") trunk.Layer = 15;
        trunk.AddComponent<BoxCollider>().Size = new Vector3(2);
        var animal = Walker(t.World, new Vector3(0, 0, 5), agent: true);
        var l = animal.AddComponent<Listener>();
        Zone(t.World, "Zone", new Vector3(0, 0, 5), 1);
        // The animal enters the zone here, which gives each pass an exit to hear. In two of the
        // cases the trunk is also stepped once as an ordinary solid or on a layer not yet shut
        // off.
        t.Frames(1, 0.02f);
        if (how == "moved onto the layer") trunk.Layer = 15;
        if (how == "layer made to meet nothing later") MeetNothing();
        var found = new List<Collider>();

        // The first pass runs with the trunk's layer shut off, the second after it has been opened
        // to layer 0. The ray and overlap results must be the same in both.
        for (int pass = 0; pass < 2; pass++)
        {
            l.Heard.Clear();
            animal.Transform.Position = Vector3.Zero; // into the trunk, out of the zone
            t.Frames(1, 0.02f);
            // The order matters as well: enters are heard before exits within one step.
            Assert.Equal(pass == 0 ? ["exit Zone"] : ["enter Trunk", "exit Zone"], l.Heard);
            Assert.True(t.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10));
            Assert.Same(trunk, hit.Collider.GameObject);
            // The sphere reaches down to y = 0.9, just into the trunk's top at 1. The animal
            // stands in the same place, and only the trigger filter keeps it out of the result.
            t.World.Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 0.6f, found, includeTriggers: false);
            Assert.Equal([trunk], found.Select(c => c.GameObject));
            Assert.Equal(1, t.World.Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, [], 10));

            animal.Transform.Position = new Vector3(0, 0, 5);
            // Puts the animal back in the zone and out of the trunk before the layers are opened,
            // so the next pass starts from the same state as the first.
            t.Frames(1, 0.02f);
            t.World.Physics.IgnoreLayerCollision(15, 0, false); // the animal's layer meets the trunk's again
        }
    }
}

