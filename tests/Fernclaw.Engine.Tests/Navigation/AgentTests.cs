/*
 * Checks how a NavMeshAgent plans, walks and stops, by stepping a whole TestWorld instead of
 * calling the pathfinder alone. Field bakes sloping ground, Animal puts an agent on it, and Ground
 * gives the height expected at a given Z. The walking tests set a destination, advance time in
 * 0.02 s steps and read back position, velocity and remaining distance. Navigation data must be in
 * place before SetDestination is called. Loops that wait for an event also have a step limit, so a
 * stuck agent fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Navigation;

public class AgentTests
{
    // A 60 × 60 field rising gently along Z, with a wall from x = -15 to 15 across z = 0.
    static TestWorld Field(bool wall = true, float slope = 0.05f)
    {
        var t = new TestWorld();
        // 61 samples one unit apart span 60 units. With the bake origin at (-30, 0, -30), sample z
        // lies at world z - 30.
        var field = new Heightfield(61, 61, 1f);
        for (int z = 0; z < 61; z++)
            for (int x = 0; x < 61; x++) field[x, z] = z * slope;
        field.Refresh();
        var obstacles = new List<NavObstacle>();
        // The box is 3 high and centred at y = 1.5, which is the ground height at z = 0 on the
        // default slope (30 × 0.05). Half of it is sunk and half stands above the ground.
        if (wall) obstacles.Add(NavObstacle.Box(new Vector3(0, 1.5f, 0), new Vector3(30, 3, 1), Quaternion.Identity));
        t.World.Navigation.Bake(new NavBakeSettings(), field, new Vector3(-30, 0, -30), obstacles);
        return t;
    }

    /// <summary>
    /// The height in the given position need not match the ground: tests pass y = 0 at z = -10,
    /// where the ground is at 1. The walking test shows the agent held at ground height plus base
    /// offset once it moves.
    /// </summary>
    static NavMeshAgent Animal(TestWorld t, Vector3 at, float baseOffset = 0)
    {
        var go = t.World.CreateObject("Animal");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.BaseOffset = baseOffset;
        a.Speed = 7;
        return a;
    }

    /// <summary>
    /// Holds only for the default slope of 0.05. A test that passes another slope to Field, or
    /// bakes its own heights, can't use it.
    /// </summary>
    static float Ground(float z) => (z + 30) * 0.05f;

    [Fact]
    public void An_agent_without_a_destination_has_no_path_nothing_pending_and_nothing_remaining()
    {
        var t = Field();
        var a = Animal(t, new Vector3(0, 0, -10));
        Assert.False(a.PathPending);
        Assert.False(a.HasPath);
        Assert.Equal(0, a.RemainingDistance);
        t.Frames(1, 0.02f);
        Assert.False(a.PathPending);
        Assert.Equal(0, a.RemainingDistance);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void An_agent_walks_round_the_wall_on_the_ground_and_stops_exactly_on_its_destination()
    {
        var t = Field();
        var a = Animal(t, new Vector3(0, 0, -10), baseOffset: 0.5f);
        var goal = new Vector3(0, 0, 10);
        Assert.True(a.SetDestination(goal));
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        // The straight line is 20 units and would cross the wall. Round its end at x = 15, each
        // half is at least √(15² + 10²) ≈ 18, so about 36 in all.
        Assert.True(a.RemainingDistance > 30, $"a path round the wall, not through it: {a.RemainingDistance}");
        Assert.True(a.PathCorners.Count <= 5, $"smoothed to a few corners: {a.PathCorners.Count}");

        float lastRemaining = a.RemainingDistance;
        // 600 steps are 12 s, enough for 84 units at speed 7, while the path is under half that.
        for (int i = 0; i < 600 && a.HasPath; i++)
        {
            t.World.Step(0.02f);
            var p = a.Transform.Position;
            // 0.5 is half the wall's thickness and 0.4 a clearance that the agent's centre must
            // also keep.
            Assert.False(MathF.Abs(p.X) < 15 && MathF.Abs(p.Z) < 0.5f + 0.4f, $"walked through the wall at {p}");
            Assert.Equal(Ground(p.Z) + 0.5f, p.Y, 2); // follows the ground at its base offset
            Assert.True(a.RemainingDistance <= lastRemaining + 1e-3f);
            lastRemaining = a.RemainingDistance;
        }
        Assert.False(a.HasPath);
        Assert.Equal(0, a.RemainingDistance);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(goal.X, a.Transform.Position.X, 2);
        Assert.Equal(goal.Z, a.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The goal is at z = 10 and the stopping distance 3, so the agent should stand at z = 7.
    /// HasPath stays true here, unlike after a full arrival, so game code can't use it alone to
    /// tell that the agent has halted.
    /// </summary>
    [Fact]
    public void A_stopping_distance_halts_the_agent_short_with_zero_velocity_and_the_path_kept()
    {
        var t = Field(wall: false);
        var a = Animal(t, new Vector3(0, 0, -10));
        a.StoppingDistance = 3;
        a.SetDestination(new Vector3(0, 0, 10));
        t.Frames(300, 0.02f);
        Assert.True(a.HasPath);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.InRange(a.RemainingDistance, 2.9f, 3.05f);
        Assert.Equal(7f, a.Transform.Position.Z, 1);
    }

    [Fact]
    public void Without_auto_braking_the_agent_keeps_speed_until_the_end_of_its_path()
    {
        var t = Field(wall: false);
        var a = Animal(t, new Vector3(0, 0, -10));
        a.AutoBraking = false;
        a.SetDestination(new Vector3(0, 0, 10));
        // Starts at 0 so that the test fails if no step ever lands in the last half unit. At speed
        // 7 a step covers 0.14, so several should.
        float speedNearEnd = 0;
        for (int i = 0; i < 300 && a.HasPath; i++)
        {
            t.World.Step(0.02f);
            // Zero is excluded because the arrival itself leaves no remaining distance and would
            // overwrite the speed with that of a finished path.
            if (a.RemainingDistance is > 0 and < 0.5f) speedNearEnd = a.Velocity.Length();
        }
        Assert.Equal(7f, speedNearEnd, 1);
    }

    [Fact]
    public void A_blocked_destination_is_reached_as_near_as_the_ground_allows()
    {
        var t = Field();
        var a = Animal(t, new Vector3(0, 0, -10));
        Assert.True(a.SetDestination(new Vector3(5, 0, 0))); // inside the wall
        t.Frames(400, 0.02f);
        var p = a.Transform.Position;
        // The absolute value accepts either side of the wall. The lower bound is the wall's face,
        // so standing inside it fails.
        Assert.InRange(MathF.Abs(p.Z), 0.5f, 2f);
        Assert.Equal(5f, p.X, 0);
    }

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_reach_and_nothing_beyond()
    {
        var t = Field();
        var nav = t.World.Navigation;
        // The query point is about 8.5 above the ground, so the reach of 20 has to cover height as
        // well as the sideways step off the wall.
        Assert.True(nav.SamplePosition(new Vector3(3, 10, 0.2f), out var hit, 20));
        Assert.True(MathF.Abs(hit.Position.Z) >= 1f, $"off the wall: {hit.Position}");
        Assert.Equal(Ground(hit.Position.Z), hit.Position.Y, 2);
        Assert.True(nav.SamplePosition(new Vector3(3, Ground(20) + 1, 20), out hit, 2));
        Assert.Equal(3f, hit.Position.X, 2);
        Assert.Equal(Ground(20), hit.Position.Y, 2);
        // The field ends at x = 30, which leaves a gap of 70 against a reach of 10.
        Assert.False(nav.SamplePosition(new Vector3(100, 0, 0), out hit, 10)); // off the field
        Assert.False(hit.Hit);
        // The same spot fails with a short reach: walkable ground starts at least 1 from the
        // wall's centre line, so it is 0.8 or more away from z = 0.2.
        Assert.False(nav.SamplePosition(new Vector3(3, 0, 0.2f), out _, 0.3f));
    }

    [Fact]
    public void A_link_held_for_game_code_leaves_the_agent_on_it_until_completed()
    {
        var t = Field(wall: false);
        // A ditch: the middle rows are too steep to walk, so the two halves join only by the link.
        var field = new Heightfield(61, 61, 1f);
        // Rows 28 to 32, world z -2 to 2, alternate between -20 and -10, so each step between
        // neighbouring rows is a cliff. Everything else is level at 0.
        for (int z = 0; z < 61; z++)
            for (int x = 0; x < 61; x++) field[x, z] = z is >= 28 and <= 32 ? -20 + (z % 2) * 10 : 0;
        field.Refresh();
        // This second bake replaces the sloping field that Field made; from here on the ground
        // height is 0, not Ground(z).
        t.World.Navigation.Bake(new NavBakeSettings(), field, new Vector3(-30, 0, -30));
        var start = t.World.CreateObject("LinkStart");
        start.Transform.Position = new Vector3(0, 0, -4);
        var end = t.World.CreateObject("LinkEnd");
        end.Transform.Position = new Vector3(0, 0, 4);
        var link = t.World.CreateObject("Jump").AddComponent<OffMeshLink>();
        link.StartTransform = start.Transform;
        link.EndTransform = end.Transform;

        var a = Animal(t, new Vector3(0, 0, -15), baseOffset: 0.25f);
        // Must be off before the agent reaches the link, or it would cross by itself and never
        // wait for CompleteOffMeshLink.
        a.AutoTraverseOffMeshLink = false;
        Assert.True(a.SetDestination(new Vector3(0, 0, 15)));
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        for (int i = 0; i < 300 && !a.IsOnOffMeshLink; i++) t.World.Step(0.02f);
        Assert.True(a.IsOnOffMeshLink);
        var data = a.CurrentOffMeshLinkData;
        Assert.True(data.Valid);
        Assert.Equal(4f, data.EndPos.Z, 0);
        Assert.Equal(0f, data.EndPos.Y, 3);

        // Game code carries the animal; the agent neither moves it nor leaves the link.
        a.Transform.Position = new Vector3(0, 3, 0);
        t.Frames(20, 0.02f);
        Assert.True(a.IsOnOffMeshLink);
        Assert.Equal(new Vector3(0, 3, 0), a.Transform.Position);

        // EndPos lies on the ground, while the transform sits BaseOffset above it. The animal is
        // put on the far side first and the link completed after, so that the walk goes on from
        // there.
        a.Transform.Position = data.EndPos + new Vector3(0, a.BaseOffset, 0);
        a.CompleteOffMeshLink();
        Assert.False(a.IsOnOffMeshLink);
        for (int i = 0; i < 300 && a.HasPath; i++) t.World.Step(0.02f);
        Assert.Equal(15f, a.Transform.Position.Z, 1);
        Assert.Equal(0.25f, a.Transform.Position.Y, 2);
    }

    [Fact]
    public void With_automatic_traversal_the_agent_crosses_the_link_by_itself()
    {
        var t = new TestWorld();
        var nav = t.World.Navigation;
        // The obstacle spans the full 60 units of the grid in X, so the link is the only way over.
        // AutoTraverseOffMeshLink is left untouched, which makes this a test of its default too.
        nav.SetGrid(NavGrid.Flat(new NavBakeSettings(), new Vector2(-30, -30), new Vector2(60, 60), 0,
            [NavObstacle.Box(new Vector3(0, 0, 0), new Vector3(60, 4, 4), Quaternion.Identity)]));
        var s = t.World.CreateObject("S");
        s.Transform.Position = new Vector3(0, 0, -4);
        var e = t.World.CreateObject("E");
        e.Transform.Position = new Vector3(0, 0, 4);
        var link = t.World.CreateObject("Jump").AddComponent<OffMeshLink>();
        link.StartTransform = s.Transform;
        link.EndTransform = e.Transform;
        var a = Animal(t, new Vector3(0, 0, -15));
        Assert.True(a.SetDestination(new Vector3(0, 0, 15)));
        t.Frames(400, 0.02f);
        Assert.Equal(15f, a.Transform.Position.Z, 1);
    }

    [Fact]
    public void Re_aiming_every_frame_at_an_unreachable_goal_walks_to_the_nearest_point_and_waits_there()
    {
        var t = Field();
        var a = Animal(t, new Vector3(0, 0, -10));
        var player = new Vector3(0, 10, 200); // far off the field, like a raised hide
        // 700 steps are 14 s, up to 98 units, which leaves ample time to stand at the edge.
        // Repeating the request there must not set the agent moving again, as the zero velocity
        // below checks.
        for (int i = 0; i < 700; i++)
        {
            Assert.True(a.SetDestination(player));
            t.World.Step(0.02f);
        }
        var p = a.Transform.Position;
        Assert.InRange(p.Z, 28, 30); // the field's far edge
        Assert.Equal(0f, p.X, 0);
        Assert.Equal(Vector3.Zero, a.Velocity);

        // Moved by game code, the agent takes the same request up again from its new place.
        a.Transform.Position = new Vector3(10, 0, -20);
        a.SetDestination(player);
        // Read without a step in between: SetDestination has to plan from the moved transform at
        // once.
        Assert.True(a.HasPath);
    }

    // The path brain's loop: with no path pending and under half a metre left, head for the next point.
    sealed class Looper : Behaviour
    {
        public Vector3[] Points = [];
        public readonly List<int> Visits = new();
        int next;

        /// <summary>
        /// Without this the agent would brake near each point, before the half-unit test in Update
        /// sends it on.
        /// </summary>
        protected override void Start() => GetComponent<NavMeshAgent>()!.AutoBraking = false;

        protected override void Update()
        {
            var agent = GetComponent<NavMeshAgent>()!;
            // An agent with no path reports a remaining distance of 0, so the first Update passes
            // this test and sets out for point 0 with no special case.
            if (agent.PathPending || agent.RemainingDistance >= 0.5f) return;
            // Noted on setting out, not on arrival, so the last entry is the point the walker is
            // still heading for.
            Visits.Add(next);
            agent.SetDestination(Points[next]);
            next = (next + 1) % Points.Length;
        }
    }

    [Fact]
    public void A_waypoint_walker_heads_for_its_first_point_in_its_first_frame_and_visits_the_loop_in_order()
    {
        var t = Field(wall: false);
        var a = Animal(t, new Vector3(-20, 0, -20));
        var loop = a.GameObject.AddComponent<Looper>();
        // Points must be filled before the first step, since Update indexes it and takes a
        // remainder by its length.
        loop.Points = [new(-20, 0, 20), new(20, 0, 20), new(20, 0, -20), new(-20, 0, -20)];
        t.World.Step(0.02f);
        Assert.Equal([0], loop.Visits);
        Assert.True(a.HasPath);
        // 40 s at speed 7 is 280 units, about seven sides of 40. Six visits leave room for time
        // lost at the corners.
        for (int i = 0; i < 2000; i++) t.World.Step(0.02f);
        Assert.True(loop.Visits.Count >= 6, $"{loop.Visits.Count} points reached");
        for (int i = 0; i < loop.Visits.Count; i++) Assert.Equal(i % 4, loop.Visits[i]);
    }

    [Fact]
    public void Agents_released_on_one_spot_spread_out_and_still_reach_their_goal()
    {
        var t = Field(wall: false);
        // All six share one exact position, so their offsets from each other are zero and give no
        // direction in which to part.
        var herd = Enumerable.Range(0, 6).Select(_ => Animal(t, new Vector3(0, 0, -20))).ToList();
        foreach (var a in herd)
        {
            a.Radius = 1;
            a.SetDestination(new Vector3(0, 0, 20));
        }
        t.Frames(20, 0.02f);
        for (int i = 0; i < herd.Count; i++)
            for (int j = i + 1; j < herd.Count; j++)
                Assert.True(Vector3.Distance(herd[i].Transform.Position, herd[j].Transform.Position) > 0.5f, $"agents {i} and {j} walk inside each other");
        t.Frames(500, 0.02f);
        // Six agents of radius 1 can't all stand on one point, hence 4 units of room either way.
        foreach (var a in herd) Assert.InRange(a.Transform.Position.Z, 16, 24);
    }
}
