/*
 * Exercises ControlScheme, which holds three slots per action, and the ControlsMenu that changes
 * them. Make installs the scheme over an optional store, so handing it a damaged or reopened store
 * shows what start-up does with saved rows. On the screen, BeginBind picks an action and a slot,
 * and the next key or button is the candidate: a refused one leaves the slot alone, an accepted
 * one works at once and is saved. Results are read back through Get, through the world's
 * GetButton, or as the prompt text from Fill.
 */
using Fernclaw.Content.Player;
using Fernclaw.Engine;

namespace Fernclaw.Game.Tests.Economy;

/// <summary>The controls screen: rebinding, clashes, the store, damaged bindings and prompts that name the keys.</summary>
public class ControlSchemeTests
{
    /// <summary>
    /// Install reads the saved bindings, so a test has to fill its store before calling this. With
    /// no store the scheme holds the defaults.
    /// </summary>
    static (GameWorld g, ScriptedInput input, ControlScheme scheme) Make(StoredSettings? store = null)
    {
        var g = new GameWorld(settings: store);
        var input = new ScriptedInput();
        g.World.Input.Source = input;
        var scheme = ControlScheme.Install(g.World, DefaultControls.Bindings, DefaultControls.Actions);
        return (g, input, scheme);
    }

    static int Row(ControlScheme scheme, string id) => scheme.IndexOf(id);

    /// <summary>Presses <paramref name="key"/> and steps until the script has played.</summary>
    static void Press(GameWorld g, ScriptedInput input, Key key)
    {
        input.PressKey(key);
        while (!input.IsIdle) g.Frames(1);
        // One more frame once the script has run out, so that whatever reacts to its last step has
        // had its turn.
        g.Frames(1);
    }

    /// <summary>
    /// Asks for each slot whether its present binding would be refused; null means no objection. A
    /// new default that clashes with another fails here.
    /// </summary>
    [Fact]
    public void The_default_controls_share_no_key_or_button_between_controls_read_at_the_same_time()
    {
        var (g, _, scheme) = Make();
        for (int a = 0; a < scheme.Actions.Count; a++)
            for (int s = 0; s < ControlScheme.SlotCount; s++)
                Assert.Null(scheme.Refusal(a, s, scheme.Get(a, s)));
        Assert.DoesNotContain(g.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Rebinding_on_the_screen_refuses_a_clash_cancels_with_escape_and_survives_a_restart()
    {
        // A folder name of its own for each run, so that leftovers or a parallel run cannot supply
        // bindings. The finally block removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "fernclaw-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                var (g, input, scheme) = Make(store);
                var menu = g.Add<ControlsMenu>("Controls");
                menu.Message = g.Add<Text>("Message");
                int reload = Row(scheme, "Reload");

                // G is the grenade's: refused, and said so.
                menu.BeginBind(reload, 0);
                Press(g, input, Key.G);
                Assert.Equal("G IS ALREADY BOUND TO GRENADE", menu.Message.Value);
                Assert.Equal(BoundInput.OfKey(Key.R), scheme.Get(reload, 0));

                // Escape leaves the slot as it was.
                menu.BeginBind(reload, 1);
                // Escape is never taken as a binding. It ends the wait, shown by WaitingAction
                // going back to -1, and the empty second slot stays empty.
                Press(g, input, Key.Escape);
                Assert.Equal(-1, menu.WaitingAction);
                Assert.True(scheme.Get(reload, 1).IsNone);

                // T is free: bound and in force at once, R no longer reloads.
                menu.BeginBind(reload, 0);
                Press(g, input, Key.T);
                Assert.Equal(BoundInput.OfKey(Key.T), scheme.Get(reload, 0));
                // Get shows only what is stored in the scheme; holding the key proves that the
                // input the game reads has changed too.
                input.HoldKey(Key.T);
                g.Frames(1);
                Assert.True(g.World.Input.GetButton(GameInput.Reload));
                // T is let go in the same step in which R is pressed, so if Reload still reads as
                // held, the old key is still bound.
                input.ReleaseKey(Key.T).HoldKey(Key.R);
                g.Frames(2);
                Assert.False(g.World.Input.GetButton(GameInput.Reload));
                input.ReleaseKey(Key.R);

                // The gamepad slot takes only a pad button, and the bumper is the step's.
                int grenade = Row(scheme, "Grenade");
                menu.BeginBind(grenade, ControlScheme.PadSlot);
                input.PressPad(GamepadButton.LeftBumper);
                // Pad presses have no helper like Press, so three frames are given for the script
                // to play and the menu to react.
                g.Frames(3);
                Assert.Equal("LB IS ALREADY BOUND TO STEP LEFT", menu.Message.Value);
                menu.BeginBind(grenade, ControlScheme.PadSlot);
                input.PressPad(GamepadButton.RightStick);
                g.Frames(3);
                Assert.Equal(BoundInput.OfPad(GamepadButton.RightStick), scheme.Get(grenade, ControlScheme.PadSlot));
                Assert.DoesNotContain(g.Log.Lines, l => l.Level >= LogLevel.Warning);
                // On a busy machine the writer can wait long for a thread; what is tested is the file, not the quit wait.
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(60)), "the changes never reached the file");
            }
            // Opening the same folder again stands for a restart: the first store is already
            // disposed, so these bindings can only come from the file.
            using (var store = StoredSettings.Open(folder, new EngineLog()))
            {
                var (g, input, scheme) = Make(store);
                Assert.Equal(BoundInput.OfKey(Key.T), scheme.Get(Row(scheme, "Reload"), 0));
                Assert.Equal(BoundInput.OfPad(GamepadButton.RightStick), scheme.Get(Row(scheme, "Grenade"), ControlScheme.PadSlot));
                input.HoldPad(GamepadButton.RightStick);
                g.Frames(1);
                Assert.True(g.World.Input.GetButton(GameInput.ThrowGrenade));

                // Reset to defaults: every row as it came, and nothing of ours left in the store.
                var menu = g.Add<ControlsMenu>("Controls");
                menu.ResetToDefaults();
                Assert.Equal(BoundInput.OfKey(Key.R), scheme.Get(Row(scheme, "Reload"), 0));
                // A reset removes the saved rows instead of saving the defaults as if the player
                // had chosen them.
                Assert.DoesNotContain(scheme.Actions, a => store.HasKey(ControlScheme.KeyPrefix + a.Id));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The same Escape reaches both ControlsMenu and MenuKeys, which clicks Back. While a binding
    /// is waiting, only the menu may use it: the first press gives (-1, 0), and the second closes
    /// the screen once.
    /// </summary>
    [Fact]
    public void Escape_that_cancels_a_binding_does_not_also_close_the_screen()
    {
        var (g, input, scheme) = Make();
        var closed = 0;
        var back = g.World.CreateObject("Back").AddComponent<Button>();
        back.OnClick.AddListener(() => closed++);
        g.Add<MenuKeys>("Keys").Backward = [back];
        var menu = g.Add<ControlsMenu>("Controls");
        menu.BeginBind(Row(scheme, "Knife"), 1);
        Press(g, input, Key.Escape);
        Assert.Equal((-1, 0), (menu.WaitingAction, closed));
        Press(g, input, Key.Escape);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Each entry holds the action, the damage done to the store and the reason the warning must
    /// give. A saved row is three parts split by spaces, with "-" for an empty slot and the pad
    /// button in the last, so "pad:X - -" has its button in the wrong place.
    /// </summary>
    public static TheoryData<string, Action<StoredSettings>, string> Damaged => new()
    {
        { "Reload", s => s.SetInt("pref.bind.Reload", 5), "it is not a text" },
        { "Reload", s => s.SetString("pref.bind.Reload", "key:Q"), "\"key:Q\" does not hold 3 slots" },
        { "Reload", s => s.SetString("pref.bind.Reload", "key:Q key:Nope -"), "\"key:Nope\" is no key or button" },
        { "Reload", s => s.SetString("pref.bind.Reload", "key:Escape - -"), "ESCAPE is kept by the game" },
        { "Reload", s => s.SetString("pref.bind.Reload", "key:Q key:Q -"), "Q stands twice" },
        { "Reload", s => s.SetString("pref.bind.Reload", "pad:X - -"), "X is in the wrong slot" },
        { "WheelLeft", s => s.SetString("pref.bind.WheelLeft", "mouse:0 - -"), "a mouse button cannot move an axis" },
        // Two stored rows on one key (by hand: the screen refuses it): the later one goes.
        { "Grenade", s => { s.SetString("pref.bind.Reload", "key:Q - pad:X"); s.SetString("pref.bind.Grenade", "key:Q - pad:Y"); }, "Q is already bound to RELOAD" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_binding_falls_back_to_its_default_with_a_warning(string id, Action<StoredSettings> damage, string why)
    {
        var store = new StoredSettings();
        damage(store);
        var (g, _, scheme) = Make(store);
        int row = Row(scheme, id);
        // One bad part costs the whole row: in "key:Q key:Nope -" the Q is usable, yet all slots
        // return to their defaults.
        for (int s = 0; s < ControlScheme.SlotCount; s++) Assert.Equal(scheme.Default(row, s), scheme.Get(row, s));
        // Exactly one warning, so in the case of two rows sharing Q, Reload keeps its key without
        // complaint and only Grenade is reported.
        var warning = Assert.Single(g.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"stored binding \"pref.bind.{id}\" is unusable ({why})", warning.Message, StringComparison.Ordinal);
        // The unusable row is deleted too, so the next start does not meet it again.
        Assert.False(store.HasKey("pref.bind." + id));
    }

    [Fact]
    public void A_default_that_meets_a_players_choice_gives_way_to_it()
    {
        // Reload moved to G is stored, and the grenade's own row (moved to H) was lost.
        var store = new StoredSettings();
        store.SetString("pref.bind.Reload", "key:G - pad:X");
        var (g, input, scheme) = Make(store);
        var warning = Assert.Single(g.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("GRENADE goes without it", warning.Message, StringComparison.Ordinal);
        // The player's choice wins over a default: G goes to Reload, and the grenade's first slot
        // is left empty instead of sharing the key.
        Assert.True(scheme.Get(Row(scheme, "Grenade"), 0).IsNone);
        input.HoldKey(Key.G);
        g.Frames(1);
        Assert.True(g.World.Input.GetButton(GameInput.Reload));
        Assert.False(g.World.Input.GetButton(GameInput.ThrowGrenade));
    }

    /// <summary>
    /// Fill replaces {Id} with the name of the key bound for the device. Where "||" splits a
    /// template, the left half serves keyboard and mouse and the right half the gamepad, so the
    /// gamepad gets "START pauses." An unknown id or an unclosed brace stays as written.
    /// </summary>
    [Theory]
    [InlineData("Press {Reload} to reload, {Fire} to fire.", InputDevice.KeyboardMouse, "Press R to reload, LEFT MOUSE to fire.")]
    [InlineData("Press {Reload} to reload, {Fire} to fire.", InputDevice.Gamepad, "Press X to reload, RT to fire.")]
    [InlineData("Escape frees the pointer. || {Pause} pauses.", InputDevice.KeyboardMouse, "Escape frees the pointer.")]
    [InlineData("Escape frees the pointer. || {Pause} pauses.", InputDevice.Gamepad, "START pauses.")]
    [InlineData("{Nothing} stays {as it is", InputDevice.Gamepad, "{Nothing} stays {as it is")]
    public void A_prompt_names_the_keys_of_the_device_used_last(string template, InputDevice device, string expected)
    {
        var (_, _, scheme) = Make();
        Assert.Equal(expected, scheme.Fill(template, device));
    }

    [Fact]
    public void A_prompt_follows_a_rebinding()
    {
        var (g, _, scheme) = Make();
        // TryBind returns null when it accepts the binding. Fill looks the key up at the time of
        // the call, so the prompt says C without a reinstall.
        Assert.Null(scheme.TryBind(g.Settings, Row(scheme, "Steady"), 0, BoundInput.OfKey(Key.C)));
        Assert.Equal("hold C", scheme.Fill("hold {Steady}", InputDevice.KeyboardMouse));
    }
}
