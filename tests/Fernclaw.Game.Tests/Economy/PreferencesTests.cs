/*
 * Checks the player's stored choices from the store up to what they change in the game. The first
 * tests work on a bare StoredSettings or its file: key names, survival of a restart, repair of
 * damaged values and the limits of stepping. The look tests build a PlayerRig, write choices
 * before its first frame and compare the resulting turn with a run on defaults. The last ones bind
 * an OptionsMenu to labels and a slider, and check that display choices reach the world's Display.
 */
using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game.Tests.Weapons;

namespace Fernclaw.Game.Tests.Economy;

public class PreferencesTests
{
    /// <summary>
    /// Reads the public constants of PrefKeys by reflection, so a key added there is covered
    /// without touching this test. The comparison is by prefix and not by equality: a choice's key
    /// fails if it merely begins with one of those constants. Control keys are built from
    /// ControlScheme.KeyPrefix and the action's id, as nothing lists them ready-made here.
    /// </summary>
    [Fact]
    public void Every_choice_has_a_key_of_its_own_that_no_progress_or_sound_key_uses()
    {
        var ours = Preferences.All.Select(p => p.Key)
            .Concat(Fernclaw.Content.Player.DefaultControls.Actions.Select(a => ControlScheme.KeyPrefix + a.Id)).ToList();
        Assert.Equal(ours.Count, ours.Distinct(StringComparer.Ordinal).Count());
        var theirs = typeof(PrefKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.DoesNotContain(ours, k => theirs.Any(t => k.StartsWith(t, StringComparison.Ordinal)));
    }

    [Fact]
    public void Choices_survive_a_restart_through_the_store_file()
    {
        // The GUID gives each run its own folder, so neither an earlier run nor a parallel one can
        // supply the values read back.
        string folder = Path.Combine(Path.GetTempPath(), "fernclaw-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                Preferences.HipSensitivity.Write(store, 1.75f);
                Preferences.InvertY.Write(store, true);
                // One step up from the default of 65 stores 70, which is the number expected after
                // the restart.
                Preferences.FieldOfView.Step(store, 1);
                Preferences.EdgeMarkers.Write(store, true);
                // On a busy machine the writer can wait long for a thread; what is tested is the file, not the quit wait.
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(60)), "the changes never reached the file");
            }
            // The first store is disposed before the folder is opened again, so these values can
            // come only from the file. ThreatCue and ScopedSensitivity were not written and must
            // still read as their defaults.
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                var log = new CapturingLogSink();
                var engineLog = new EngineLog();
                engineLog.AddSink(log);
                // Repair returns how many values it had to reset; zero shows that what the store
                // wrote itself is accepted on loading.
                Assert.Equal(0, Preferences.Repair(store, engineLog));
                Assert.Equal(1.75f, Preferences.HipSensitivity.Read(store));
                Assert.True(Preferences.InvertY.IsOn(store));
                Assert.Equal(70, Preferences.FieldOfView.ReadInt(store));
                Assert.True(Preferences.EdgeMarkers.IsOn(store));
                Assert.False(Preferences.ThreatCue.IsOn(store));
                Assert.Equal(1f, Preferences.ScopedSensitivity.Read(store));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each row gives the key, the action that spoils it and a fragment the warning must contain.
    /// The rows cover a wrong stored type (text for a whole number, an int where a float belongs),
    /// NaN, and numbers outside the range. NaN is reported as "not a number", not as a range error.
    /// </summary>
    public static TheoryData<string, Action<StoredSettings>, string> Damaged => new()
    {
        { "pref.fov", s => s.SetString("pref.fov", "wide"), "not a whole number" },
        { "pref.fov", s => s.SetInt("pref.fov", 400), "outside 60 to 100" },
        { "pref.lookHip", s => s.SetInt("pref.lookHip", 2), "not a number" },
        { "pref.lookHip", s => s.SetFloat("pref.lookHip", float.NaN), "not a number" },
        { "pref.lookScoped", s => s.SetFloat("pref.lookScoped", -1), "outside 0.2 to 3" },
        { "pref.aid.threatCue", s => s.SetInt("pref.aid.threatCue", 7), "outside 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_falls_back_to_its_default_with_a_warning_naming_it(string key, Action<StoredSettings> damage, string why)
    {
        var g = new GameWorld();
        damage(g.Settings);
        Assert.Equal(1, Preferences.Repair(g.Settings, g.World.Log));
        var line = Assert.Single(g.Log.Lines, l => l.Message.Contains(key, StringComparison.Ordinal)).Message;
        Assert.Contains(why, line, StringComparison.Ordinal);
        // Repair removes the bad entry instead of writing the default over it, so the Read below
        // returns the default because the key is absent.
        Assert.False(g.Settings.HasKey(key));
        var p = Preferences.All.Single(p => p.Key == key);
        Assert.Equal(p.Default, p.Read(g.Settings));
    }

    [Fact]
    public void A_stepped_choice_stops_at_its_ends_and_a_switch_turns_over()
    {
        var s = new StoredSettings();
        // From the default 65 the first step down reaches 60 and the second has to stay there. In
        // steps of five, eight steps up then reach 100, so the remaining twelve of the twenty push
        // against the upper end.
        Assert.Equal(60f, Preferences.FieldOfView.Step(s, -1));
        Assert.Equal(60f, Preferences.FieldOfView.Step(s, -1));
        for (int i = 0; i < 20; i++) Preferences.FieldOfView.Step(s, 1);
        Assert.Equal(100, Preferences.FieldOfView.ReadInt(s));
        Assert.Equal(0f, Preferences.FrameCap.Step(s, -1));
        Assert.Equal(30f, Preferences.FrameCap.Step(s, 1));
    }

    /// <summary>
    /// Runs one mouse move in a new rig and returns the yaw and pitch it caused. The choices are
    /// written before the first frame, and the aim button, if wanted, is held before the mouse
    /// moves. Since each call has its own world, results of two calls can be compared directly.
    /// </summary>
    static (float yaw, float pitch) Turn(Action<StoredSettings>? prefs, bool aimed, float dx = 50, float dy = 50)
    {
        var rig = new PlayerRig();
        prefs?.Invoke(rig.G.Settings);
        rig.Frames(1);
        if (aimed) rig.Keys.HoldButton(GameInput.Aim);
        rig.Keys.Wait().MoveMouse(new Vector2(dx, dy)).Wait();
        rig.Frames(3);
        return (rig.Yaw.rotationX, rig.Look.rotationY);
    }

    /// <summary>
    /// Hip and scoped factors differ in each row, so using the wrong one shows up. In the third row
    /// the aimed turn must be 0.25 of the default turn; 2 would mean the hip factor was taken, and
    /// 0.5 that both were multiplied.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 1f, false)]
    [InlineData(false, 0.5f, 3f, true)]
    [InlineData(true, 2f, 0.25f, false)]
    [InlineData(true, 0.3f, 2.5f, true)]
    public void Sensitivity_and_inversion_change_the_look_exactly_by_their_factors(bool aimed, float hip, float scoped, bool invert)
    {
        // The idle sway moves the pitch alone, the same in every run: measured apart.
        float sway = Turn(null, aimed, 0, 0).pitch;
        var (yaw0, pitch0) = Turn(null, aimed);
        var (yaw, pitch) = Turn(s =>
        {
            Preferences.HipSensitivity.Write(s, hip);
            Preferences.ScopedSensitivity.Write(s, scoped);
            Preferences.InvertY.Write(s, invert);
        }, aimed);
        float factor = aimed ? scoped : hip;
        Assert.Equal(yaw0 * factor, yaw, 3);
        // Only the mouse's share of the pitch is scaled and inverted, so the sway is subtracted on
        // both sides. With a mouse share m, factor 0.5 and inversion, the expected pitch is sway -
        // 0.5m.
        Assert.Equal((pitch0 - sway) * factor * (invert ? -1 : 1), pitch - sway, 3);
    }

    [Fact]
    public void The_scoped_speed_holds_while_a_scope_is_up_after_the_aim_button_is_let_go()
    {
        var rig = new PlayerRig();
        Preferences.ScopedSensitivity.Write(rig.G.Settings, 2f);
        Preferences.HipSensitivity.Write(rig.G.Settings, 1f);
        rig.Frames(1);
        // The scope object is switched on without the aim button being touched, so the scope alone
        // has to select the scoped factor. The expected value is twice a hip turn made on default
        // settings.
        rig.Scope.SetActive(true);
        rig.Keys.Wait().MoveMouse(new Vector2(50, 0)).Wait();
        rig.Frames(3);
        float scoped = rig.Yaw.rotationX;
        var (hipTurn, _) = Turn(null, false, 50, 0);
        Assert.Equal(hipTurn * 2f, scoped, 3);
    }

    [Fact]
    public void A_chosen_field_of_view_is_the_views_rest_from_the_first_frame_and_the_aim_and_weapon_camera_keep_theirs()
    {
        var rig = new PlayerRig();
        // The choice must be stored before Armed runs, because the camera is checked right after
        // it with no further time to move there.
        Preferences.FieldOfView.Write(rig.G.Settings, 90);
        rig.Armed();
        Assert.Equal(90f, rig.MainCam.FieldOfView, 1);
        Assert.Equal(rig.Rifle.weaponnormalFOV, rig.WeaponCam.FieldOfView, 1);
        rig.Keys.PressButton(GameInput.Aim);
        rig.Seconds(3);
        Assert.Equal(rig.Rifle.aimFOV, rig.MainCam.FieldOfView, 0);
    }

    [Fact]
    public void The_panel_shows_each_stored_choice_and_passes_display_choices_to_the_window()
    {
        var g = new GameWorld();
        var go = g.World.CreateObject("panel");
        // The panel stays inactive until its labels, slider and resolutions are in place.
        // Activating it is what fills the labels: they are checked without a frame having run.
        go.SetActive(false);
        var menu = go.AddComponent<OptionsMenu>();
        Text Label() => g.World.CreateObject("value", go.Transform).AddComponent<Text>();
        var vsync = Label();
        var mode = Label();
        var fov = Label();
        var hip = Label();
        var slider = g.World.CreateObject("slider", go.Transform).AddComponent<Slider>();
        menu.ResolutionValue = Label();
        menu.Bind(Preferences.VSync, vsync, OptionFormat.Switch);
        menu.Bind(Preferences.WindowMode, mode, OptionFormat.WindowMode);
        menu.Bind(Preferences.FieldOfView, fov, OptionFormat.Degrees);
        menu.Bind(Preferences.HipSensitivity, hip, OptionFormat.Factor, slider);
        g.World.Display.Resolutions = [new(1024, 576), new(1280, 720), new(1920, 1080)];
        go.SetActive(true);
        Assert.Equal(("ON", "WINDOWED", "65°", "1.00×", "1280 × 720"), (vsync.Value, mode.Value, fov.Value, hip.Value, menu.ResolutionValue.Value));
        int before = g.World.Display.Revision;

        menu.Toggle(Preferences.VSync);
        menu.Step(Preferences.WindowMode, 2);
        menu.StepResolution(1);
        // Setting the slider has to update both the label and the stored value, since Bind tied it
        // to HipSensitivity.
        slider.Value = 1.5f;
        Assert.Equal(("OFF", "BORDERLESS", "1.50×", "1920 × 1080"), (vsync.Value, mode.Value, hip.Value, menu.ResolutionValue.Value));
        Assert.False(g.World.Display.VSync);
        Assert.Equal(WindowMode.Borderless, g.World.Display.Mode);
        Assert.Equal(new Resolution(1920, 1080), g.World.Display.Size);
        Assert.True(g.World.Display.Revision > before);
        Assert.Equal(1.5f, Preferences.HipSensitivity.Read(g.Settings));

        menu.StepResolution(1); // the largest stays
        // Shows that the step before did not move past the end of the list unseen: had it done so,
        // one step back would land on 1920 × 1080 again and not on 1280 × 720.
        menu.StepResolution(-1);
        Assert.Equal(new Resolution(1280, 720), g.World.Display.Size);
    }

    [Fact]
    public void A_fresh_store_leaves_the_window_as_it_opened_and_stored_choices_reach_it()
    {
        var g = new GameWorld();
        Preferences.ApplyDisplay(g.Settings, g.World.Display);
        // Revision counts changes to the display, so zero means that applying an empty store did
        // not touch the window at all.
        Assert.Equal(0, g.World.Display.Revision);

        Preferences.WindowMode.Write(g.Settings, (float)WindowMode.Fullscreen);
        Preferences.ResolutionWidth.Write(g.Settings, 1600);
        Preferences.ResolutionHeight.Write(g.Settings, 900);
        Preferences.FrameCap.Write(g.Settings, 60);
        Preferences.ApplyDisplay(g.Settings, g.World.Display);
        Assert.Equal((WindowMode.Fullscreen, new Resolution(1600, 900), 60), (g.World.Display.Mode, g.World.Display.Size, g.World.Display.FrameCap));
    }
}
