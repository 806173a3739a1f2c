/*
 * Checks how an animal gets over an off-mesh link in each of three ways: parabola, curve and
 * teleport. The first two tests take an animal from Mover and run its Crossing coroutine directly,
 * without any navigation, reading the position between frames. The teleport test builds a walled
 * grid with a link and lets a real agent find its way, so the component has to notice the link by
 * itself.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Hunt;

public sealed class OffMeshTests
{
    static (GameWorld, AI_Offmesh) Mover(OffMeshLinkMoveMethod method)
    {
        var g = new GameWorld();
        var go = g.World.CreateObject("animal");
        var m = go.AddComponent<AI_Offmesh>();
        m.method = method;
        return (g, m);
    }

    [Fact]
    public void A_parabolic_crossing_lifts_exactly_2_at_mid_time_and_lasts_half_a_second_at_any_frame_rate()
    {
        // The step 0.125 is exact in binary and four of them make 0.5, so one frame falls on
        // mid-time, at X 4 of 8. The height is therefore asserted for that step only, and the
        // other two check the duration.
        foreach (float dt in new[] { 0.125f, 1f / 60, 1f / 24 })
        {
            var (g, m) = Mover(OffMeshLinkMoveMethod.Parabola);
            g.Frames(1, dt);
            var start = Vector3.Zero;
            var end = new Vector3(8, 0, 0);
            m.Transform.Position = start;
            bool done = false;
            m.StartCoroutine(Wrap(m.Crossing(end, 2f, 0.5f, null), () => done = true));
            float elapsed = 0f, peak = 0f;
            // The two-second limit ends the loop if the crossing never finishes; the range check
            // on elapsed then fails.
            while (!done && elapsed < 2f)
            {
                var p = m.Transform.Position;
                if (MathF.Abs(p.X - 4f) < 1e-4f) peak = p.Y;
                g.Frames(1, dt);
                elapsed += dt;
            }
            // A crossing can end only on a frame, so it may run over by up to one step.
            Assert.InRange(elapsed, 0.5f - 1e-4f, 0.5f + dt + 1e-4f);
            if (dt == 0.125f) Assert.Equal(2f, peak, 5);
        }
    }

    /// <summary>
    /// Runs the inner coroutine to its end and then calls done, which gives the test a signal that
    /// Crossing itself does not offer.
    /// </summary>
    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    [Fact]
    public void A_curve_crossing_with_the_empty_curve_is_a_straight_slide()
    {
        var (g, m) = Mover(OffMeshLinkMoveMethod.Curve);
        g.Frames(1, 0.1f);
        m.Transform.Position = Vector3.Zero;
        m.StartCoroutine(m.Crossing(new Vector3(10, 5, 0), null, 0.5f, m.curve));
        // Four frames of 0.1 s stay inside the 0.5 s crossing. The end is at (10, 5), so a point
        // on the line at X 2 has Y 1.
        for (int i = 0; i < 4; i++)
        {
            g.Frames(1, 0.1f);
            var p = m.Transform.Position;
            Assert.Equal(p.X * 0.5f, p.Y, 4); // on the straight line from start to end
        }
    }

    [Fact]
    public void A_teleporting_animal_stands_at_the_links_end_in_the_frame_it_reaches_the_link()
    {
        var g = new GameWorld();
        var settings = new NavBakeSettings { CellSize = 1f };
        // two floors separated by a wall, joined only by a link over it
        var wall = NavObstacle.Box(new Vector3(0, 0, 0), new Vector3(2, 10, 80), Quaternion.Identity);
        // The wall's 80 in Z reaches past both edges of the grid, so no path leads around it and
        // the link is the only way.
        g.World.Navigation.SetGrid(NavGrid.Flat(settings, new Vector2(-20, -20), new Vector2(40, 40), 0f, [wall]));
        var link = g.World.CreateObject("link");
        var a = g.World.CreateObject("a");
        a.Transform.Position = new Vector3(-3, 0, 0);
        var b = g.World.CreateObject("b");
        b.Transform.Position = new Vector3(3, 0, 0);
        var l = link.AddComponent<OffMeshLink>();
        l.StartTransform = a.Transform;
        l.EndTransform = b.Transform;
        l.BiDirectional = true;
        var animal = g.World.CreateObject("animal");
        animal.Transform.Position = new Vector3(-10, 0, 0);
        var agent = animal.AddComponent<NavMeshAgent>();
        animal.AddComponent<AI_Offmesh>().method = OffMeshLinkMoveMethod.Teleport;
        g.Frames(1);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        bool crossed = false;
        for (int i = 0; i < 600 && !crossed; i++)
        {
            g.Frames(1);
            // The link ends at X 3, so the first frame beyond 2 must already find the animal close
            // to that end.
            if (animal.Transform.Position.X > 2f)
            {
                crossed = true;
                Assert.Equal(3f, animal.Transform.Position.X, 0.6f);
            }
            // Checked after every frame: a crossing that slid over instead of jumping would be
            // caught between -2 and 2.
            Assert.False(animal.Transform.Position.X > -2f && animal.Transform.Position.X < 2f, $"walked through the wall at {animal.Transform.Position}");
        }
        Assert.True(crossed);
    }
}
