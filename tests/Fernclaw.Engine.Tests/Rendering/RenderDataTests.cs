using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Engine.Tests.Core;

namespace Fernclaw.Engine.Tests.Rendering;

public class QualityTests
{
    [Fact]
    public void Levels_go_low_to_high_and_each_step_raises_scale_samples_and_distance()
    {
        var q = new World().Quality;
        Assert.Equal(["Low", "Medium", "High"], q.Names);
        Assert.Equal(2, q.Level);
        float scale = 0, distance = 0;
        int samples = -1;
        for (int i = 0; i < q.Names.Count; i++)
        {
            q.SetQualityLevel(i);
            Assert.Equal(i, q.Level);
            Assert.True(q.RenderScale > scale && q.AntiAliasing > samples && q.DrawDistance > distance, $"level {q.LevelName} is not above the one before");
            (scale, samples, distance) = (q.RenderScale, q.AntiAliasing, q.DrawDistance);
        }
        Assert.Equal(1f, q.RenderScale);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(7, 2)]
    public void Out_of_range_levels_clamp(int asked, int expected)
    {
        var q = new World().Quality;
        q.SetQualityLevel(1);
        q.SetQualityLevel(asked);
        Assert.Equal(expected, q.Level);
    }

    [Fact]
    public void Switching_tells_the_listeners_once_per_change()
    {
        var q = new World().Quality;
        var seen = new List<int>();
        q.LevelChanged += seen.Add;
        int v = q.Version;
        q.SetQualityLevel(0);
        q.SetQualityLevel(0);
        q.SetQualityLevel(1);
        Assert.Equal([0, 1], seen);
        Assert.Equal(v + 2, q.Version);
    }
}

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_are_listed_only_while_live_and_clones_list_themselves()
    {
        var t = new TestWorld();
        var reg = t.World.Render.Registry;
        var go = t.World.CreateObject("Rock");
        var r = MeshRenderer.AddTo(go, MeshBuilder.Cube(), new Material(Color.Gray));
        Assert.Contains(r, reg.Renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, reg.Renderers);
        r.Enabled = true;
        var clone = t.World.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, reg.Renderers.Count);
        Assert.Same(r.Material, clone.Material); // materials are shared, never copied
        go.SetActive(false);
        Assert.Equal([clone], reg.Renderers);
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_the_parent()
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("Parent");
        var child = t.World.CreateObject("Child", parent.Transform);
        var r = MeshRenderer.AddTo(child, MeshBuilder.Cube(2), new Material());
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), r.WorldBounds.Center);
        parent.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(1, 10, 0), r.WorldBounds.Center);
        parent.Transform.LocalScale = new Vector3(3);
        Assert.Equal(new Vector3(3, 3, 3), r.WorldBounds.Extents);
    }

    [Fact]
    public void Static_batch_merges_by_material_and_switches_the_parts_off()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("Props");
        var stone = new Material(Color.Gray, "stone");
        var bark = new Material(new Color(0.4f, 0.25f, 0.1f), "bark");
        var cube = MeshBuilder.Cube();
        for (int i = 0; i < 50; i++)
        {
            var p = t.World.CreateObject($"p{i}", root.Transform);
            p.Transform.Position = new Vector3(i, 0, 0);
            MeshRenderer.AddTo(p, cube, i % 2 == 0 ? stone : bark);
        }
        int made = StaticBatch.Combine(root, cellSize: 1000f);
        Assert.Equal(2, made);
        var live = t.World.Render.Registry.Renderers;
        Assert.Equal(2, live.Count);
        Assert.All(live, r => Assert.Equal(25 * cube.VertexCount, r.Mesh!.VertexCount));
        var stoneBatch = live.Single(r => r.Material == stone);
        // The merged mesh keeps each prop where it stood: cubes at x = 0, 2, ... 48.
        Assert.Equal(-0.5f, stoneBatch.WorldBounds.Min.X, 4);
        Assert.Equal(48.5f, stoneBatch.WorldBounds.Max.X, 4);
        Assert.Equal(0, StaticBatch.Combine(root)); // nothing left to merge
    }
}

public class ParticleTests
{
    [Fact]
    public void Emitted_particles_fall_fade_and_die_after_their_lifetime()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Sparks");
        go.Transform.Position = new Vector3(0, 10, 0);
        var e = go.AddComponent<ParticleEmitter>();
        e.Lifetime = 1f;
        e.Speed = 0f;
        e.Gravity = 1f;
        e.Emit(20);
        Assert.Equal(20, e.ParticleCount);
        Assert.True(e.IsPlaying);
        t.Frames(5, 0.1f);
        foreach (var p in e.Particles) Assert.True(p.Position.Y < 10f);
        t.Frames(6, 0.1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_paused_game_freezes_particles_and_rate_emission_stops_with_Stop()
    {
        var t = new TestWorld();
        var e = t.World.CreateObject("Smoke").AddComponent<ParticleEmitter>();
        e.EmissionRate = 10f;
        e.Lifetime = 5f;
        e.Play();
        t.Frames(10, 0.1f); // one second: about ten specks
        Assert.InRange(e.ParticleCount, 9, 11);
        t.World.Time.TimeScale = 0;
        int n = e.ParticleCount;
        t.Frames(10, 0.1f);
        Assert.Equal(n, e.ParticleCount);
        t.World.Time.TimeScale = 1;
        e.Stop();
        t.Frames(3, 0.1f);
        Assert.Equal(n, e.ParticleCount);
        Assert.True(e.IsPlaying, "live particles keep it playing after Stop");
    }

    [Fact]
    public void A_full_emitter_never_holds_more_than_its_maximum()
    {
        var t = new TestWorld();
        var e = t.World.CreateObject("Dust").AddComponent<ParticleEmitter>();
        e.MaxParticles = 16;
        e.Emit(100);
        Assert.Equal(16, e.ParticleCount);
    }
}

public class SceneLookTests
{
    [Fact]
    public void Each_scene_starts_from_the_default_look_so_night_does_not_carry_over()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("Night stage", w =>
        {
            w.Render.Night = true;
            w.Render.Fog = false;
            w.Render.SkyTopColor = Color.Black;
        });
        t.World.Scenes.Register("Menu", w => w.Render.SkyHorizonColor = Color.Red);
        t.World.Scenes.LoadScene("Night stage");
        t.Frames(1);
        Assert.True(t.World.Render.Night);
        t.World.Scenes.LoadScene("Menu");
        t.Frames(1);
        var defaults = new RenderSettings();
        Assert.False(t.World.Render.Night);
        Assert.True(t.World.Render.Fog);
        Assert.Equal(defaults.SkyTopColor, t.World.Render.SkyTopColor);
        Assert.Equal(Color.Red, t.World.Render.SkyHorizonColor);
    }

    [Fact]
    public void At_night_the_moon_lights_the_scene_from_its_side_of_the_sky_and_the_dark_fog_closes_in()
    {
        var r = new RenderSettings { FogStart = 100, FogEnd = 500 };
        r.GetSun(out var dayDir, out var daySun, out var dayAmbient);
        r.GetFogRange(out float dayStart, out float dayEnd);
        r.GetSky(out _, out var dayHorizon, out var dayFog);
        Assert.Equal((100f, 500f), (dayStart, dayEnd));
        Assert.Equal(Vector3.Normalize(r.SunDirection), dayDir);

        r.Night = true;
        r.GetSun(out var dir, out var moon, out var ambient);
        r.GetFogRange(out float start, out float end);
        r.GetSky(out _, out var horizon, out var fog);
        Assert.Equal(-Vector3.Normalize(r.MoonDirection), dir, new Vec3Near());
        Assert.True(r.MoonDirection.Y > 0.2f, "the moon stands above the horizon");
        Assert.True(moon.R + moon.G + moon.B < (daySun.R + daySun.G + daySun.B) * 0.5f && moon.B > moon.R, $"dim blue moonlight {moon}");
        Assert.True(ambient.R < dayAmbient.R * 0.3f && ambient.G < dayAmbient.G * 0.3f && ambient.B < dayAmbient.B * 0.5f, $"dark ambient {ambient}");
        Assert.True(start < dayStart && end < dayEnd, $"fog {start}..{end}");
        Assert.Equal(horizon, fog); // what the fog swallows turns into the night sky at the horizon
        Assert.True(fog.R + fog.G + fog.B < (dayFog.R + dayFog.G + dayFog.B) * 0.25f && horizon.R < dayHorizon.R);
    }

    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class LineTests
{
    [Fact]
    public void Points_follow_the_object_in_local_space_and_counts_grow_and_shrink()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Tracer");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 10), new Vector3(5, 0, 10)]);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(5, 0, 10), line.GetWorldPosition(2));

        line.UseWorldSpace = false;
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // +Z turns to +X
        var p = line.GetWorldPosition(1);
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);

        line.PositionCount = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
        line.PositionCount = 40;
        line.SetPosition(39, Vector3.One);
        Assert.Equal(Vector3.One, line.GetPosition(39));
    }
}

public class DetailLevelTests
{
    static readonly Mesh Full = new("full"), Coarse = new("coarse");

    [Theory]
    [InlineData(0f, "full")]
    [InlineData(49.9f, "full")]
    [InlineData(50f, "coarse")]
    [InlineData(199f, "coarse")]
    [InlineData(200f, null)]
    public void The_mesh_steps_down_with_distance_and_ends_in_nothing(float distance, string? drawn)
    {
        var go = new World().CreateObject("Trees");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Full;
        r.Lods = [new MeshLod(50f, Coarse), new MeshLod(200f, null)];
        Assert.Equal(drawn, r.MeshAt(distance)?.Name);
    }

    [Fact]
    public void A_narrow_view_sees_things_nearer_and_a_60_degree_view_as_they_are()
    {
        Assert.Equal(1f, Camera.LodDistanceScale(60f), 4);
        Assert.True(Camera.LodDistanceScale(65f) > 1f);
        // a 4x scope: 150 units away looks like about 33
        Assert.InRange(150f * Camera.LodDistanceScale(15f), 30f, 36f);
    }
}
