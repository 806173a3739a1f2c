/*
 * Times ray casts and overlap queries against thousands of motionless colliders, then whole world
 * steps with walking agents and trigger zones. The two parts run one after the other and build
 * their own worlds, so no simulation state passes between them. For the ray casts, Scatter makes a
 * stage, Rays makes the shots and MedianRaySeconds times one against the other. For the steps,
 * StepScene builds a scene, lets it run in and then measures it. Fixed seeds keep layouts the same
 * between runs, so the order of random draws matters.
 */
using System.Diagnostics;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Bench;

/// <summary>Ray casts against many colliders, and a fixed step with moving agents and trigger pairs.</summary>
public static class PhysicsBench
{
    public static void Run()
    {
        RaycastScaling();
        StepWithAgentsAndTriggers();
    }

    // Boxes, spheres and capsules of 0.5–3 m scattered over a square stage; rays like shots: from
    // 2–12 m up, mostly level, 100 m long.
    static World Scatter(int count, float side, int seed, bool terrain)
    {
        var w = new World(new WorldOptions { Seed = seed });
        var rnd = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Each object takes six draws whatever its shape, and the terrain takes none. The same
            // seed and count therefore give the same colliders with or without ground.
            var go = w.CreateObject("c");
            go.Transform.Position = new Vector3((float)rnd.NextDouble() * side, (float)rnd.NextDouble() * 20, (float)rnd.NextDouble() * side);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 6, (float)rnd.NextDouble(), 0);
            float s = 0.5f + (float)rnd.NextDouble() * 2.5f;
            switch (i % 3)
            {
                // One size drives all three shapes. For s = 2 the box is 2 × 1.4 × 2.6, the sphere
                // has radius 1 and the capsule has radius 0.5 and height 3.
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(s, s * 0.7f, s * 1.3f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = s * 0.5f; break;
                default:
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = s * 0.25f;
                    c.Height = s * 1.5f;
                    break;
            }
        }
        if (terrain)
        {
            // One sample more than the side in metres, so a side of 600 gives 601 samples and the
            // ground reaches the far edge.
            int n = (int)side + 1;
            var field = new Heightfield(n, n, 1f);
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++) field[x, z] = 3 * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
            field.Refresh();
            w.CreateObject("Ground").AddComponent<TerrainCollider>().Heightfield = field;
        }
        w.Step(0.02f); // one step syncs the index and rebuilds it after the bulk load
        return w;
    }

    /// <summary>
    /// Origins lie inside the stage, and the seed fixes the whole set, so different stages of one
    /// size can be shot at with identical rays.
    /// </summary>
    static (Vector3 O, Vector3 D)[] Rays(float side, int n, int seed)
    {
        var rnd = new Random(seed);
        var rays = new (Vector3, Vector3)[n];
        for (int i = 0; i < n; i++)
        {
            var o = new Vector3((float)rnd.NextDouble() * side, 2 + (float)rnd.NextDouble() * 10, (float)rnd.NextDouble() * side);
            double a = rnd.NextDouble() * Math.PI * 2;
            // The downward part of 0.05 to 0.15 against a level part of 1 makes a ray drop about 5
            // to 15 m over 100 m.
            var d = Vector3.Normalize(new Vector3((float)Math.Cos(a), -0.05f - (float)rnd.NextDouble() * 0.1f, (float)Math.Sin(a)));
            rays[i] = (o, d);
        }
        return rays;
    }

    /// <summary>
    /// Returns the median over batches of the mean time per ray, and the share of rays that hit.
    /// Needs at least 16 rays, since fewer make no batch and leave nothing to take a median of.
    /// </summary>
    static double MedianRaySeconds(World w, (Vector3 O, Vector3 D)[] rays, out double hitShare)
    {
        var phys = w.Physics;
        int hits = 0;
        // Three untimed passes warm up the code and caches and count the hits, hence the division
        // by three times the ray count.
        for (int r = 0; r < 3; r++)
            foreach (var (o, d) in rays)
                if (phys.Raycast(o, d, out _, 100f)) hits++;
        hitShare = hits / (3.0 * rays.Length);
        const int batch = 16;
        // 32,000 rays give 2,000 samples. Sixteen rays share one pair of clock readings, because a
        // single cast is too short to time well; a remainder below 16 goes untimed.
        var samples = new double[rays.Length / batch];
        for (int s = 0; s < samples.Length; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = s * batch; i < s * batch + batch; i++) phys.Raycast(rays[i].O, rays[i].D, out _, 100f);
            samples[s] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency / batch;
        }
        return Measure.Median(samples);
    }

    static void RaycastScaling()
    {
        // Same stage, ten times the colliders; and the same density on a larger stage.
        var small = Scatter(5_000, 600, 1, false);
        var dense = Scatter(50_000, 600, 2, false);
        // A side √10 times longer, about 1,897 m, has ten times the area, so ten times the
        // colliders keep the same number per square metre.
        var wide = Scatter(50_000, 600 * MathF.Sqrt(10), 3, false);
        var rays600 = Rays(600, 32_000, 7);
        var raysWide = Rays(600 * MathF.Sqrt(10), 32_000, 8);

        // Interleaved rounds, best median of each kept: other programs on the machine stretch no figure.
        double t5 = double.MaxValue, t50 = double.MaxValue, t50w = double.MaxValue;
        // Nothing moves between rounds, so each round overwrites the hit shares with the same
        // values.
        double h5 = 0, h50 = 0, h50w = 0;
        for (int round = 0; round < 4; round++)
        {
            t5 = Math.Min(t5, MedianRaySeconds(small, rays600, out h5));
            t50 = Math.Min(t50, MedianRaySeconds(dense, rays600, out h50));
            t50w = Math.Min(t50w, MedianRaySeconds(wide, raysWide, out h50w));
        }

        Measure.Goal("physics.raycast_5000.median", t5 * 1e6, 2.0, "us");
        Measure.Print("physics.raycast_5000.hit_share", h5, "");
        Measure.Print("physics.raycast_50000_same_stage.median", t50 * 1e6, "us");
        Measure.Print("physics.raycast_50000_same_stage.hit_share", h50, "");
        Measure.Print("physics.raycast_50000_same_density.median", t50w * 1e6, "us");
        Measure.Print("physics.raycast_50000_same_density.hit_share", h50w, "");
        // The slower of the two large stages is compared, so both must meet the goal: 1.0 us for
        // the small one with 1.8 and 2.2 us for the large ones gives 2.2.
        Measure.Goal("physics.raycast_50000_vs_5000.ratio", Math.Max(t50, t50w) / t5, 2.5, "x");
        Measure.Print("physics.index_height_5000", small.Physics.IndexHeight, "levels");
        Measure.Print("physics.index_height_50000", dense.Physics.IndexHeight, "levels");

        // Same count and seed as the small stage, so the ground is the only difference between the
        // two figures.
        var withGround = Scatter(5_000, 600, 1, true);
        double tg = double.MaxValue, hg = 0;
        for (int round = 0; round < 3; round++) tg = Math.Min(tg, MedianRaySeconds(withGround, rays600, out hg));
        Measure.Print("physics.raycast_5000_and_terrain.median", tg * 1e6, "us");
        Measure.Print("physics.raycast_5000_and_terrain.hit_share", hg, "");

        var found = new List<Collider>();
        var rnd = new Random(5);
        // Each call searches around a new random centre, so the time includes two random draws.
        // The result list is shared by the calls to avoid making one each time.
        double tOverlap = Measure.MedianSeconds(() =>
        {
            var c = new Vector3((float)rnd.NextDouble() * 600, 5, (float)rnd.NextDouble() * 600);
            small.Physics.OverlapSphere(c, 5, found);
        }, 200, 51);
        Measure.Print("physics.overlap_sphere_r5_5000.median", tOverlap * 1e6, "us");
    }

    /// <summary>
    /// Sends its agent back and forth between A and B. It has handlers for both trigger entry and
    /// stay; their empty bodies leave just the cost of delivery in the measurement.
    /// </summary>
    sealed class Walker : Behaviour
    {
        public Vector3 A, B;
        public NavMeshAgent? Agent;
        bool toB;

        protected override void Update()
        {
            if (Agent is null) return;
            // While a path is pending the distance is not consulted, so a new destination is not
            // replaced before its path is found. The same test starts the first leg, and since toB
            // begins false, that leg goes to B.
            if (!Agent.PathPending && Agent.RemainingDistance < 0.5f)
            {
                toB = !toB;
                Agent.SetDestination(toB ? B : A);
            }
        }

        protected override void OnTriggerEnter(Collider other) { }
        protected override void OnTriggerStay(Collider other) { }
    }

    /// <summary>
    /// Walks like Walker but has no stay handler, so the scene using it measures entries alone.
    /// </summary>
    sealed class Brain : Behaviour
    {
        public Vector3 A, B;
        public NavMeshAgent? Agent;
        bool toB;

        protected override void Update()
        {
            if (Agent is null) return;
            if (!Agent.PathPending && Agent.RemainingDistance < 0.5f)
            {
                toB = !toB;
                Agent.SetDestination(toB ? B : A);
            }
        }

        protected override void OnTriggerEnter(Collider other) { }
    }

    static void StepWithAgentsAndTriggers()
    {
        StepScene(awareness: 2.5f, strips: true, "physics.step_60_agents_200_pairs", goal: true);
        // The game's own case: awareness spheres of 15 m among trees, brains that hear entries only.
        StepScene(awareness: 15f, strips: false, "physics.step_60_agents_15m_spheres_in_forest", goal: false);
    }

    /// <summary>
    /// The strips flag chooses two things together: whether lanes get trigger strips, and whether
    /// animals carry a Walker or a Brain. The goal flag decides whether the results are held to
    /// limits or just printed.
    /// </summary>
    static void StepScene(float awareness, bool strips, string name, bool goal)
    {
        var w = new World(new WorldOptions { Seed = 3 });
        const float side = 200;
        var field = new Heightfield(201, 201, 1f);
        for (int z = 0; z < 201; z++)
            for (int x = 0; x < 201; x++) field[x, z] = 2 * MathF.Sin(x * 0.07f) + MathF.Cos(z * 0.05f);
        field.Refresh();
        var ground = w.CreateObject("Ground");
        ground.AddComponent<TerrainCollider>().Heightfield = field;
        var rnd = new Random(3);
        // 2,000 static trees and rocks, and 60 lanes of trigger zones the animals walk through.
        for (int i = 0; i < 2000; i++)
        {
            var tree = w.CreateObject("Tree");
            tree.Transform.Position = new Vector3((float)rnd.NextDouble() * side, 0, (float)rnd.NextDouble() * side);
            var c = tree.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 6;
        }
        // Baked after the trees and before the animals, so the animals' own colliders cannot end
        // up in the grid as obstacles.
        w.Navigation.BakeScene(new NavBakeSettings(), ground.GetComponent<TerrainCollider>()!);

        for (int i = 0; i < 60; i++)
        {
            // Lanes lie 3 m apart from z = 10 to 187, inside the 200 m side.
            float z = 10 + i * 3;
            var a = new Vector3(20, 0, z);
            var b = new Vector3(180, 0, z);
            var animal = w.CreateObject("Animal");
            // Random starts along the lane spread out the turns at its ends, so the new path
            // requests do not all fall in one step.
            animal.Transform.Position = a + new Vector3((float)rnd.NextDouble() * 150, 0, 0);
            var agent = animal.AddComponent<NavMeshAgent>();
            agent.Speed = 7;
            var aware = animal.AddComponent<SphereCollider>();
            aware.Radius = awareness;
            aware.IsTrigger = true;
            for (int k = 0; k < 3; k++)
            {
                // Three solid spheres in a row plus the awareness trigger make four colliders per
                // animal, a number the static collider figure below relies on.
                var zone = w.CreateObject("Zone" + k, animal.Transform);
                zone.Transform.LocalPosition = new Vector3(0, 1, k - 1);
                zone.AddComponent<SphereCollider>().Radius = 0.4f;
            }
            if (strips)
            {
                var walker = animal.AddComponent<Walker>();
                walker.A = a;
                walker.B = b;
                walker.Agent = agent;
            }
            else
            {
                var brain = animal.AddComponent<Brain>();
                brain.A = a;
                brain.B = b;
                brain.Agent = agent;
            }
            // Trigger strips along the lane: the awareness sphere is inside some of them at any time.
            for (int s = 0; s < (strips ? 16 : 0); s++)
            {
                var strip = w.CreateObject("Strip");
                // Strips 6 m long every 10 m leave gaps of 4 m, narrower than the 5 m width of the
                // awareness sphere used with them.
                strip.Transform.Position = new Vector3(20 + s * 10, 1, z);
                var box = strip.AddComponent<BoxCollider>();
                box.Size = new Vector3(6, 4, 1);
                box.IsTrigger = true;
            }
        }
        void Frame() => w.Step(0.02f); // one fixed step and one agent step per frame
        // Ten simulated seconds bring agents onto their paths, build up trigger pairs and warm the
        // code before anything is measured.
        for (int i = 0; i < 500; i++) Frame();
        int pairs = w.Physics.TriggerPairCount;
        double t = double.MaxValue;
        // Each round is 2,050 steps, or 41 simulated seconds. A 160 m lane takes about 23 s at 7
        // m/s, so turns and their path searches fall within the timing. The lowest of the three
        // medians is kept.
        for (int round = 0; round < 3; round++) t = Math.Min(t, Measure.MedianSeconds(Frame, 50, 41));
        Measure.Print(name + ".trigger_pairs", pairs, "pairs");
        // Takes off 60 animals with four colliders each, leaving ground, trees and strips. It must
        // change along with the number of animals or their colliders.
        Measure.Print(name + ".static_colliders", w.Physics.ColliderCount - 60 * 4, "colliders");
        if (goal)
        {
            Measure.Goal(name + ".ms_per_step", t * 1e3, 0.3, "ms");
            // 2,000 steps are 40 simulated seconds, long enough for agents to turn round, so the
            // zero-byte goal covers new destinations as well as plain walking.
            Measure.Goal(name + ".bytes_per_step", Measure.AllocatedPerCall(Frame, 2000), 0, "B");
        }
        else
        {
            Measure.Print(name + ".ms_per_step", t * 1e3, "ms");
            Measure.Print(name + ".bytes_per_step", Measure.AllocatedPerCall(Frame, 2000), "B");
        }
    }
}
