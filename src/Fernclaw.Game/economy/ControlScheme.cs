using System.Globalization;
using System.Text;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Which part of a named button or axis a row of the controls screen sets.</summary>
public enum ControlHalf
{
    Button,

    /// <summary>The keys that push an axis towards -1.</summary>
    Negative,

    /// <summary>The keys that push an axis towards +1.</summary>
    Positive,
}

/// <summary>When a control is read: two controls of one context cannot share a key.</summary>
[Flags]
public enum ControlContext
{
    Hunt = 1,

    /// <summary>While the weapon wheel is open.</summary>
    Wheel = 2,
}

/// <summary>
/// One row of the controls screen: its caption, the named button or axis half it sets, when it
/// is read, and the heading it is listed under. <paramref name="Id"/> names it in the store and
/// in prompt templates.
/// </summary>
public sealed record ControlAction(string Id, string Caption, string Input, ControlHalf Half, ControlContext Context, string Section = "HUNT");

public enum InputKind : byte
{
    None,
    Key,
    Mouse,
    Pad,
}

/// <summary>A key, a mouse button or a gamepad button, or nothing (an empty slot).</summary>
public readonly record struct BoundInput(InputKind Kind, int Code)
{
    public static BoundInput None => default;

    public static BoundInput OfKey(Key key) => new(InputKind.Key, (int)key);

    public static BoundInput OfMouse(int button) => new(InputKind.Mouse, button);

    public static BoundInput OfPad(GamepadButton button) => new(InputKind.Pad, (int)button);

    public bool IsNone => Kind == InputKind.None;

    /// <summary>As stored: "key:Space", "mouse:0", "pad:RightTrigger" or "-".</summary>
    public string Token => Kind switch
    {
        InputKind.Key => "key:" + (Key)Code,
        InputKind.Mouse => "mouse:" + Code.ToString(CultureInfo.InvariantCulture),
        InputKind.Pad => "pad:" + (GamepadButton)Code,
        _ => "-",
    };

    public static bool TryParse(string token, out BoundInput value)
    {
        value = None;
        if (token == "-") return true;
        int colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0) return false;
        string kind = token[..colon], name = token[(colon + 1)..];
        switch (kind)
        {
            case "key" when Enum.TryParse<Key>(name, false, out var k) && Enum.IsDefined(k) && k != Engine.Key.None && !char.IsAsciiDigit(name[0]):
                value = OfKey(k);
                return true;
            case "mouse" when int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m < MouseButton.Count:
                value = OfMouse(m);
                return true;
            case "pad" when Enum.TryParse<GamepadButton>(name, false, out var p) && Enum.IsDefined(p) && !char.IsAsciiDigit(name[0]):
                value = OfPad(p);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The name on screen: "SPACE", "LEFT MOUSE", "RT".</summary>
    public string Name => Kind switch
    {
        InputKind.Key => KeyName((Key)Code),
        InputKind.Mouse => Code switch { MouseButton.Left => "LEFT MOUSE", MouseButton.Right => "RIGHT MOUSE", _ => "MIDDLE MOUSE" },
        InputKind.Pad => PadName((GamepadButton)Code),
        _ => "—",
    };

    public override string ToString() => Token;

    static string KeyName(Key k) => k switch
    {
        >= Engine.Key.Alpha0 and <= Engine.Key.Alpha9 => ((char)('0' + (k - Engine.Key.Alpha0))).ToString(),
        >= Engine.Key.Keypad0 and <= Engine.Key.Keypad9 => "NUM " + (k - Engine.Key.Keypad0).ToString(CultureInfo.InvariantCulture),
        Engine.Key.KeypadEnter => "NUM ENTER",
        Engine.Key.Quote => "'",
        Engine.Key.Comma => ",",
        Engine.Key.Minus => "-",
        Engine.Key.Period => ".",
        Engine.Key.Slash => "/",
        Engine.Key.Semicolon => ";",
        Engine.Key.Equals => "=",
        Engine.Key.LeftBracket => "[",
        Engine.Key.RightBracket => "]",
        Engine.Key.Backslash => "\\",
        Engine.Key.BackQuote => "`",
        Engine.Key.LeftControl => "LEFT CTRL",
        Engine.Key.RightControl => "RIGHT CTRL",
        _ => Words(k.ToString()),
    };

    static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DPadUp => "D-PAD UP",
        GamepadButton.DPadDown => "D-PAD DOWN",
        GamepadButton.DPadLeft => "D-PAD LEFT",
        GamepadButton.DPadRight => "D-PAD RIGHT",
        _ => b.ToString().ToUpperInvariant(),
    };

    /// <summary>"LeftShift" → "LEFT SHIFT".</summary>
    static string Words(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(name[i]));
        }
        return sb.ToString();
    }
}

/// <summary>
/// The player's controls: the rows of the controls screen with two keyboard-or-mouse slots and
/// one gamepad slot each, their defaults (read from content's table), the player's own choices
/// kept in the store under "pref.bind." and the row's id, and the table built from them that the
/// input layer resolves. A binding that would share a key with another control read at the same
/// time is refused; a stored binding that cannot be used falls back to its default with a warning.
/// One scheme per world (<see cref="For"/>).
/// </summary>
public sealed class ControlScheme
{
    public const string KeyPrefix = "pref.bind.";

    /// <summary>Slots 0 and 1 take keys and mouse buttons, slot 2 a gamepad button.</summary>
    public const int SlotCount = 3;
    public const int PadSlot = 2;

    readonly InputBindings table;
    readonly BoundInput[][] defaults, current;

    public IReadOnlyList<ControlAction> Actions { get; }

    /// <summary>Goes up at every change of a binding; prompts that name keys compare against it.</summary>
    public int Version { get; private set; }

    /// <summary>The controls screen is waiting for a key: the menus' own keys keep still meanwhile.</summary>
    public bool Capturing { get; set; }

    /// <summary>The frame the last wait ended in: the key that ended it (Escape) is not also a menu's.</summary>
    public int CaptureEndedFrame { get; set; } = -1;

    /// <summary>True while the screen waits for a key, and in the frame the wait ended.</summary>
    public bool Busy(int frame) => Capturing || CaptureEndedFrame == frame;

    public ControlScheme(InputBindings table, IReadOnlyList<ControlAction> actions)
    {
        this.table = table;
        Actions = actions;
        defaults = new BoundInput[actions.Count][];
        current = new BoundInput[actions.Count][];
        for (int i = 0; i < actions.Count; i++)
        {
            defaults[i] = DefaultsOf(actions[i]);
            current[i] = [.. defaults[i]];
        }
    }

    public static ControlScheme? For(World world) => world.Services.Get<ControlScheme>();

    /// <summary>Makes the world's scheme from content's table and rows, reads the player's choices and puts the result in force.</summary>
    public static ControlScheme Install(World world, InputBindings table, IReadOnlyList<ControlAction> actions)
    {
        var scheme = new ControlScheme(table, actions);
        scheme.Load(world.Settings, world.Log);
        world.Services.Set(scheme);
        scheme.Apply(world.Input);
        return scheme;
    }

    /// <summary>Keys the game keeps for itself: Escape cancels and frees the pointer, F11 and F12 are the window's and the screenshot's.</summary>
    public static bool Reserved(BoundInput input) =>
        (input.Kind == InputKind.Key && (Key)input.Code is Key.Escape or Key.F11 or Key.F12)
        || (input.Kind == InputKind.Pad && (GamepadButton)input.Code == GamepadButton.Back);

    public BoundInput Get(int action, int slot) => current[action][slot];

    public BoundInput Default(int action, int slot) => defaults[action][slot];

    public int IndexOf(string id)
    {
        for (int i = 0; i < Actions.Count; i++)
            if (Actions[i].Id == id) return i;
        return -1;
    }

    static string StoreKey(ControlAction a) => KeyPrefix + a.Id;

    // Changing

    /// <summary>
    /// Why <paramref name="input"/> cannot go into the slot, or null when it can: a reserved key,
    /// the wrong kind of input for the slot, or a clash with a control read at the same time.
    /// </summary>
    public string? Refusal(int action, int slot, BoundInput input)
    {
        if (input.IsNone) return null;
        if (Reserved(input)) return $"{input.Name} IS KEPT BY THE GAME";
        bool padSlot = slot == PadSlot;
        if (padSlot != (input.Kind == InputKind.Pad)) return padSlot ? "THIS SLOT TAKES A GAMEPAD BUTTON" : "THIS SLOT TAKES A KEY OR A MOUSE BUTTON";
        if (input.Kind == InputKind.Mouse && Actions[action].Half != ControlHalf.Button) return "A MOUSE BUTTON CANNOT MOVE IN THE WHEEL";
        if (ClashWith(action, input) is { } other) return $"{input.Name} IS ALREADY BOUND TO {Actions[other].Caption}";
        return null;
    }

    /// <summary>Puts <paramref name="input"/> into the slot and stores the row; returns the refusal instead when it cannot go there.</summary>
    public string? TryBind(StoredSettings store, int action, int slot, BoundInput input)
    {
        if (Refusal(action, slot, input) is { } why) return why;
        current[action][slot] = input;
        // The same input in the row's other keyboard slot would be listed twice.
        for (int s = 0; s < SlotCount; s++)
            if (s != slot && current[action][s] == input) current[action][s] = BoundInput.None;
        store.SetString(StoreKey(Actions[action]), Format(current[action]));
        Version++;
        return null;
    }

    /// <summary>Every control back to its default, and the player's choices gone from the store.</summary>
    public void ResetToDefaults(StoredSettings store)
    {
        for (int i = 0; i < Actions.Count; i++)
        {
            current[i] = [.. defaults[i]];
            store.DeleteKey(StoreKey(Actions[i]));
        }
        Version++;
    }

    /// <summary>
    /// Reads the player's choices. A stored row that cannot be read, or that shares a key with
    /// another stored row read at the same time (the earlier row keeps it), is dropped with a
    /// warning and reads as its default; a default that meets a player's choice gives way to it.
    /// </summary>
    public void Load(StoredSettings store, EngineLog log)
    {
        var stored = new bool[Actions.Count];
        for (int i = 0; i < Actions.Count; i++)
        {
            current[i] = [.. defaults[i]];
            string key = StoreKey(Actions[i]);
            if (!store.HasKey(key)) continue;
            if (Read(store.GetString(key, "\0"), i, out var slots) is { } why) Drop(store, log, i, why);
            else
            {
                current[i] = slots;
                stored[i] = true;
            }
        }
        for (int i = 0; i < Actions.Count; i++)
        {
            if (!stored[i]) continue;
            foreach (var input in current[i])
            {
                if (input.IsNone || ClashWith(i, input, other => stored[other] && other < i) is not { } other) continue;
                Drop(store, log, i, $"{input.Name} is already bound to {Actions[other].Caption}");
                current[i] = [.. defaults[i]];
                stored[i] = false;
                break;
            }
        }
        for (int i = 0; i < Actions.Count; i++)
        {
            if (stored[i]) continue;
            for (int s = 0; s < SlotCount; s++)
            {
                var input = current[i][s];
                if (input.IsNone || ClashWith(i, input, other => stored[other]) is not { } other) continue;
                log.Warning($"{input.Name} of {Actions[i].Caption} is the player's choice for {Actions[other].Caption}; {Actions[i].Caption} goes without it");
                current[i][s] = BoundInput.None;
            }
        }
        Version++;
    }

    void Drop(StoredSettings store, EngineLog log, int action, string why)
    {
        string key = StoreKey(Actions[action]);
        log.Warning($"stored binding \"{key}\" is unusable ({why}); using its default {Describe(defaults[action])}");
        store.DeleteKey(key);
    }

    /// <summary>Reads a stored row: three slots, each a key or button of the right kind, none twice, none kept by the game.</summary>
    string? Read(string text, int action, out BoundInput[] slots)
    {
        slots = new BoundInput[SlotCount];
        if (text == "\0") return "it is not a text";
        var tokens = text.Split(' ');
        if (tokens.Length != SlotCount) return $"\"{text}\" does not hold {SlotCount} slots";
        for (int s = 0; s < SlotCount; s++)
        {
            if (!BoundInput.TryParse(tokens[s], out var input)) return $"\"{tokens[s]}\" is no key or button";
            for (int o = 0; o < s; o++)
                if (!input.IsNone && slots[o] == input) return $"{input.Name} stands twice";
            slots[s] = input;
        }
        for (int s = 0; s < SlotCount; s++)
        {
            var input = slots[s];
            if (input.IsNone) continue;
            if (Reserved(input)) return $"{input.Name} is kept by the game";
            if ((s == PadSlot) != (input.Kind == InputKind.Pad)) return $"{input.Name} is in the wrong slot";
            if (input.Kind == InputKind.Mouse && Actions[action].Half != ControlHalf.Button) return "a mouse button cannot move an axis";
        }
        return null;
    }

    /// <summary>Another row read at the same time as <paramref name="action"/> that holds <paramref name="input"/> (among those <paramref name="among"/> lets through).</summary>
    int? ClashWith(int action, BoundInput input, Func<int, bool>? among = null)
    {
        for (int other = 0; other < Actions.Count; other++)
        {
            if (other == action || !Shares(action, other) || (among is not null && !among(other))) continue;
            if (Array.IndexOf(current[other], input) >= 0) return other;
        }
        return null;
    }

    bool Shares(int a, int b) => (Actions[a].Context & Actions[b].Context) != 0;

    static string Format(BoundInput[] slots) => string.Join(' ', slots.Select(s => s.Token));

    static string Describe(BoundInput[] slots)
    {
        var named = slots.Where(s => !s.IsNone).Select(s => s.Name).ToArray();
        return named.Length == 0 ? "(none)" : string.Join(", ", named);
    }

    // The table

    // Plain loops here and below, no LINQ: every generic method over a struct of ours is compiled
    // at run time (ahead-of-time code cannot hold the framework's), and this runs at start-up.
    BoundInput[] DefaultsOf(ControlAction a)
    {
        var slots = new BoundInput[SlotCount];
        int n = 0;
        GamepadButton[] pad = [];
        if (a.Half == ControlHalf.Button)
        {
            var b = table.Button(a.Input) ?? throw new ArgumentException($"control \"{a.Id}\" names the button \"{a.Input}\", which the table does not have");
            // The keyboard's two slots: mouse buttons first, then keys.
            foreach (int m in b.MouseButtons)
                if (n < PadSlot) slots[n++] = BoundInput.OfMouse(m);
            foreach (var k in b.Keys)
                if (n < PadSlot) slots[n++] = BoundInput.OfKey(k);
            pad = b.PadButtons;
        }
        else
        {
            var x = table.Axis(a.Input) ?? throw new ArgumentException($"control \"{a.Id}\" names the axis \"{a.Input}\", which the table does not have");
            foreach (var k in a.Half == ControlHalf.Negative ? x.Negative : x.Positive)
                if (n < PadSlot) slots[n++] = BoundInput.OfKey(k);
            pad = a.Half == ControlHalf.Negative ? x.PadNegative : x.PadPositive;
        }
        if (pad.Length > 0) slots[PadSlot] = BoundInput.OfPad(pad[0]);
        return slots;
    }

    /// <summary>Content's table with every row's keys and buttons in place of its own.</summary>
    public InputBindings Build()
    {
        var buttons = new List<ButtonBinding>(table.Buttons.Count);
        foreach (var b in table.Buttons)
        {
            int i = Find(b.Name, ControlHalf.Button);
            if (i < 0)
            {
                buttons.Add(b);
                continue;
            }
            var slots = current[i];
            buttons.Add(new ButtonBinding(b.Name, Keys(slots), Mice(slots), Pads(slots)));
        }
        var axes = new List<AxisBinding>(table.Axes.Count);
        foreach (var a in table.Axes)
        {
            int neg = Find(a.Name, ControlHalf.Negative), pos = Find(a.Name, ControlHalf.Positive);
            if (neg < 0 && pos < 0)
            {
                axes.Add(a);
                continue;
            }
            axes.Add(new AxisBinding(a.Name, a.Source,
                neg < 0 ? a.Negative : Keys(current[neg]), pos < 0 ? a.Positive : Keys(current[pos]), a.Sensitivity, a.Gravity,
                neg < 0 ? a.PadNegative : Pads(current[neg]), pos < 0 ? a.PadPositive : Pads(current[pos]), a.PadAxis, a.PadSpeed));
        }
        return new InputBindings(buttons, axes);
    }

    /// <summary>Puts the controls in force (every button starts released).</summary>
    public void Apply(InputState input) => input.Use(Build());

    int Find(string input, ControlHalf half)
    {
        for (int i = 0; i < Actions.Count; i++)
            if (Actions[i].Input == input && Actions[i].Half == half) return i;
        return -1;
    }

    static Key[] Keys(BoundInput[] slots)
    {
        var codes = Codes(slots, InputKind.Key);
        var keys = new Key[codes.Length];
        for (int i = 0; i < codes.Length; i++) keys[i] = (Key)codes[i];
        return keys;
    }

    static int[] Mice(BoundInput[] slots) => Codes(slots, InputKind.Mouse);

    static GamepadButton[] Pads(BoundInput[] slots)
    {
        var codes = Codes(slots, InputKind.Pad);
        var pads = new GamepadButton[codes.Length];
        for (int i = 0; i < codes.Length; i++) pads[i] = (GamepadButton)codes[i];
        return pads;
    }

    /// <summary>The codes of the slots holding <paramref name="kind"/>, in slot order.</summary>
    static int[] Codes(BoundInput[] slots, InputKind kind)
    {
        int n = 0;
        foreach (var s in slots)
            if (s.Kind == kind) n++;
        var codes = new int[n];
        n = 0;
        foreach (var s in slots)
            if (s.Kind == kind) codes[n++] = s.Code;
        return codes;
    }

    // Prompts

    /// <summary>The name of the first key or button of a row for a device ("R", "X"), falling back to the other device's.</summary>
    public string NameOf(int action, InputDevice device)
    {
        var slots = current[action];
        BoundInput kb = !slots[0].IsNone ? slots[0] : slots[1];
        var first = device == InputDevice.Gamepad && !slots[PadSlot].IsNone ? slots[PadSlot] : !kb.IsNone ? kb : slots[PadSlot];
        return first.IsNone ? "(UNBOUND)" : first.Name;
    }

    /// <summary>
    /// A prompt for the device used last: each "{Id}" names that row's key or button; a template
    /// "keyboard text || gamepad text" gives each device its own words.
    /// </summary>
    public string Fill(string template, InputDevice device)
    {
        int split = template.IndexOf("||", StringComparison.Ordinal);
        if (split >= 0) template = (device == InputDevice.Gamepad ? template[(split + 2)..] : template[..split]).Trim();
        if (template.IndexOf('{', StringComparison.Ordinal) < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(template, at, template.Length - at);
                break;
            }
            int i = IndexOf(template[(open + 1)..close]);
            sb.Append(template, at, open - at);
            if (i >= 0) sb.Append(NameOf(i, device));
            else sb.Append(template, open, close - open + 1);
            at = close + 1;
        }
        return sb.ToString();
    }
}
