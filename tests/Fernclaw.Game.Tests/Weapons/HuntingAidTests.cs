/*
 * Tests the optional hunting aids: markers at the screen edge, the threat cue, subtitles, the
 * range readout and steady aim. View and Animal set up a camera at the origin and animals around
 * it, while the scope tests use a PlayerRig with a firer and a selector. The aids are governed by
 * Preferences stored in the world's settings, so a test usually checks that nothing happens first,
 * writes the preference, and runs frames before looking again.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Weapons;

public class HuntingAidTests
{
    /// <summary>An animal whose charge the test switches on and off.</summary>
    sealed class Beast : EnemyBrainBase
    {
        public bool Charges;
        public bool Dead;
        protected override bool IsDead => Dead;
        public override bool Charging => Charges;
        public override void Death() => Dead = true;
    }

    /// <summary>
    /// The camera keeps its default place and direction, so positive z is ahead, negative x is left
    /// and the test positions can be read as directions from the player.
    /// </summary>
    static (GameWorld g, Camera cam) View()
    {
        var g = new GameWorld();
        var view = g.World.CreateObject("View");
        view.Tag = GameTags.MainCamera;
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 60;
        return (g, cam);
    }

    static Beast Animal(GameWorld g, Vector3 at)
    {
        var b = g.World.CreateObject("Beast").AddComponent<Beast>();
        b.Transform.Position = at;
        return b;
    }

    /// <summary>
    /// A plain perspective divide mirrors a point behind the camera, so the two rows at z = -20
    /// check that left and right are not swapped there. The last row is in view and must give no
    /// edge at all.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 10f, ScreenEdge.Left)]     // far to the left, ahead
    [InlineData(30f, 2f, 10f, ScreenEdge.Right)]     // far to the right, ahead
    [InlineData(-3f, 0f, -20f, ScreenEdge.Left)]     // behind, a little to the left: turn left
    [InlineData(3f, 0f, -20f, ScreenEdge.Right)]     // behind, a little to the right
    [InlineData(0f, -40f, 5f, ScreenEdge.Bottom)]    // far below
    [InlineData(0f, 0f, 30f, ScreenEdge.None)]       // in sight
    public void Edge_markers_point_the_way_to_turn(float x, float y, float z, ScreenEdge expected)
    {
        var (g, cam) = View();
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, z));
        var edge = EdgeMarkerMath.Place(screen, g.World.Screen.Width, g.World.Screen.Height, 36, out var at);
        Assert.Equal(expected, edge);
        if (edge == ScreenEdge.None) return;
        float w = g.World.Screen.Width, h = g.World.Screen.Height;
        // The marker keeps 36 from each side, and 35.9 leaves room for rounding. The checks after
        // it pin the coordinate that belongs to the reported edge to 36, or to the width less 36.
        Assert.True(at.X >= 35.9f && at.X <= w - 35.9f && at.Y >= 35.9f && at.Y <= h - 35.9f, $"{at} stays inside the inset");
        if (edge == ScreenEdge.Left) Assert.Equal(36f, at.X, 2);
        if (edge == ScreenEdge.Right) Assert.Equal(w - 36f, at.X, 2);
        if (edge == ScreenEdge.Bottom) Assert.Equal(36f, at.Y, 2);
    }

    /// <summary>
    /// Builds a HUD with count arrows, each with a badge as its child, all hidden at first. The
    /// sprites are named because the tests tell left from right by that name.
    /// </summary>
    static EdgeMarkers Markers(GameWorld g, int count)
    {
        var hud = g.World.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        var markers = hud.AddComponent<EdgeMarkers>();
        markers.PointLeft = new Sprite(new Texture2D(2, 2)) { Name = "left" };
        markers.PointRight = new Sprite(new Texture2D(2, 2)) { Name = "right" };
        markers.Arrows = new Image[count];
        markers.Badges = new GameObject?[count];
        for (int i = 0; i < count; i++)
        {
            markers.Arrows[i] = g.World.CreateObject("Arrow", hud.Transform).AddComponent<Image>();
            markers.Badges[i] = g.World.CreateObject("Badge", markers.Arrows[i].Transform);
            markers.Badges[i]!.SetActive(false);
            markers.Arrows[i].GameObject.SetActive(false);
        }
        // Assigned last, on the same object, so that the markers can ask it about threats.
        markers.Threats = hud.AddComponent<ThreatCue>();
        return markers;
    }

    [Fact]
    public void Edge_markers_show_only_chosen_only_for_living_targets_out_of_sight_and_mark_threats_by_colour_and_badge()
    {
        var (g, _) = View();
        // Four arrows for four animals, so the count of 2 comes from leaving out the dead one and
        // the one in sight, and not from running out of arrows.
        var markers = Markers(g, 4);
        var left = Animal(g, new Vector3(-40, 0, 5));
        var right = Animal(g, new Vector3(40, 0, 5));
        Animal(g, new Vector3(0, 0, 40)); // in sight: no marker
        var dead = Animal(g, new Vector3(0, 0, -40));
        dead.Dead = true;
        g.Frames(2);
        Assert.Equal(0, markers.Shown); // the aid is off by default

        Preferences.EdgeMarkers.Write(g.Settings, true);
        g.Frames(1);
        Assert.Equal(2, markers.Shown);
        // Sorted before comparing, because which animal gets which arrow is not part of the rule.
        Assert.Equal(["left", "right"], markers.Arrows.Take(2).Select(a => a.Sprite!.Name).Order());
        Assert.All(markers.Arrows.Take(2), a => Assert.Equal(markers.TargetColor, a.Color));

        Preferences.ThreatCue.Write(g.Settings, true);
        Preferences.ColourBlindMarkers.Write(g.Settings, true);
        right.Charges = true;
        g.Frames(2);
        // Finds the arrow by its sprite, and then the badge by the same index, since Arrows and
        // Badges run in parallel. Single also fails if two arrows were to point right.
        var threat = markers.Arrows.Single(a => a.Sprite?.Name == "right");
        Assert.Equal(markers.ThreatColor, threat.Color);
        Assert.True(markers.Badges[Array.IndexOf(markers.Arrows, threat)]!.ActiveSelf);
        var calm = markers.Arrows.Single(a => a.Sprite?.Name == "left");
        Assert.False(markers.Badges[Array.IndexOf(markers.Arrows, calm)]!.ActiveSelf);

        g.World.Destroy(left.GameObject);
        g.Frames(2);
        Assert.Equal(1, markers.Shown);
        // Arrows in use fill from the front, so with one target left the second arrow must be
        // hidden again.
        Assert.False(markers.Arrows[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_threat_cue_fires_once_per_charge_with_a_sound_and_a_subtitle_saying_where()
    {
        var (g, _) = View();
        var overlayObject = g.World.CreateObject("Overlay");
        var overlay = overlayObject.AddComponent<OptionsOverlay>();
        var cue = g.World.CreateObject("Cue").AddComponent<ThreatCue>();
        cue.Sound = cue.GameObject.AddComponent<AudioSource>();
        // 22050 samples at a rate of 22050 last one second, long enough to be still playing when
        // the sound is checked after 30 frames.
        cue.Warning = new AudioClip("roar", new float[22050], 22050);
        var beast = Animal(g, new Vector3(-30, 0, 2));
        Preferences.ThreatCue.Write(g.Settings, true);
        Preferences.Subtitles.Write(g.Settings, true);

        beast.Charges = true;
        // The charge lasts for all 30 frames, yet just one cue may come, so the cue has to follow
        // the start of a charge and not its state.
        g.Frames(30);
        Assert.Equal(1, cue.CuesGiven);
        Assert.Equal(ThreatCue.Left, cue.LastLine);
        Assert.Equal(ThreatCue.Left, overlay.Subtitle);
        Assert.True(cue.Sound.IsPlaying);

        beast.Charges = false;
        // The cue needs frames in which the animal is not charging, or the next charge would count
        // as the same one.
        g.Frames(2);
        beast.Transform.Position = new Vector3(0, 0, -30);
        beast.Charges = true;
        g.Frames(5);
        Assert.Equal(2, cue.CuesGiven);
        Assert.Equal(ThreatCue.Behind, cue.LastLine);

        Preferences.ThreatCue.Write(g.Settings, false);
        beast.Charges = false;
        g.Frames(2);
        beast.Charges = true;
        g.Frames(2);
        Assert.Equal(2, cue.CuesGiven); // off: no cue
    }

    [Fact]
    public void Subtitles_stay_off_until_chosen_and_fade_after_a_few_seconds()
    {
        var g = new GameWorld();
        var holder = g.World.CreateObject("Overlay");
        // Kept inactive until SubtitleText is assigned, so the overlay does not start without its
        // text.
        holder.SetActive(false);
        var overlay = holder.AddComponent<OptionsOverlay>();
        overlay.SubtitleText = g.World.CreateObject("Line", holder.Transform).AddComponent<Text>();
        holder.SetActive(true);
        // The return value tells the caller whether the line was shown. With the preference off it
        // is false and the text object stays hidden.
        Assert.False(overlay.ShowSubtitle(ThreatCue.Ahead));
        Assert.False(overlay.SubtitleText.GameObject.ActiveSelf);
        Preferences.Subtitles.Write(g.Settings, true);
        Assert.True(overlay.ShowSubtitle(ThreatCue.Ahead));
        Assert.True(overlay.SubtitleText.GameObject.ActiveSelf);
        g.Seconds(overlay.SubtitleSeconds + 0.1f);
        Assert.Null(overlay.Subtitle);
        Assert.False(overlay.SubtitleText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_range_readout_gives_the_distance_the_shots_ray_finds_and_shows_only_in_the_scope()
    {
        var rig = new PlayerRig();
        var wall = rig.W.CreateObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 1);
        // The wall is 1 thick and centred at 137.4, so its near face is at z = 136.9 and the
        // distance rounds to 137.
        wall.Transform.Position = new Vector3(0, 1.75f, 137.4f);
        var readout = rig.Player.AddComponent<RangeReadout>();
        readout.Firer = rig.Firer;
        readout.Selector = rig.Selector;
        readout.Label = rig.W.CreateObject("Range", rig.Scope.Transform).AddComponent<Text>();
        Preferences.RangeReadout.Write(rig.G.Settings, true);
        rig.Frames(2);
        // -2 is the value for not measuring at all. It differs from a ray that finds nothing,
        // which shows a dash in the label once the wall is gone.
        Assert.Equal(-2, readout.Metres); // no scope up: nothing measured

        rig.Scope.SetActive(true);
        rig.Frames(1);
        // Casts the ray again from the firer with its own mask, so the readout is compared with a
        // measured hit and not only with a fixed number.
        Assert.True(rig.W.Physics.Raycast(rig.Firer.Transform.Position, rig.Firer.Transform.Forward, out var hit, 2000, rig.Firer.mask, true));
        Assert.Equal((int)MathF.Round(hit.Distance), readout.Metres);
        Assert.Equal("137 m", readout.Label.Value);

        wall.SetActive(false);
        rig.Frames(1);
        Assert.Equal("— m", readout.Label.Value);
    }

    [Fact]
    public void Steady_aim_sways_the_scope_and_shift_holds_it_still_until_the_breath_runs_out()
    {
        var rig = new PlayerRig();
        var steady = rig.Look.GameObject.AddComponent<SteadyAim>();
        steady.Pitch = rig.Look;
        steady.Yaw = rig.Yaw;
        steady.Selector = rig.Selector;
        rig.Scope.SetActive(true);
        rig.Seconds(2);
        Assert.Equal(Vector2.Zero, steady.Offset); // off by default

        Preferences.SteadyAim.Write(rig.G.Settings, true);
        rig.Seconds(2);
        Assert.True(steady.Offset.Length() > 0.05f, $"sway {steady.Offset}");
        // The sway is added into rotationX, so taking the offset away gives the player's own aim.
        // Holding the breath must bring the view back to exactly that.
        float yawBefore = rig.Yaw.rotationX - steady.Offset.X;

        rig.Keys.HoldKey(Key.LeftShift);
        rig.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, steady.Offset);
        Assert.Equal(yawBefore, rig.Yaw.rotationX, 3); // the player's own aim is where it was
        // Shift has already been down for half a second, so after HoldSeconds more the breath has
        // run out and the sway has had that half second to return, with the key still held.
        rig.Seconds(steady.HoldSeconds);
        Assert.True(steady.Offset.Length() > 0.01f, "out of breath, the sway comes back");
        rig.Keys.ReleaseKey(Key.LeftShift);
    }
}
