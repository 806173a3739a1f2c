using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// The touch-input layer as the game sees it: named buttons and axes, held and pressed or
/// released this frame, key, mouse and gamepad queries. The world takes a snapshot from its
/// <see cref="Source"/> at the start of every frame, so every behaviour sees the same answers
/// for the whole frame. On-screen touch buttons hold named buttons through
/// <see cref="SetVirtualButton"/>; the edges of a virtual press are seen in the frame it happens.
/// </summary>
public sealed class InputState
{
    readonly InputFrame current = new();
    readonly InputFrame previous = new();
    readonly Dictionary<string, int> buttonIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> axisIndex = new(StringComparer.Ordinal);
    ButtonBinding[] buttons = [];
    AxisBinding[] axes = [];

    // Per named button: held by a device this frame / last frame, pressed by a quick tap, virtual holds.
    bool[] deviceHeld = [], deviceHeldBefore = [], deviceTapped = [], virtualHeld = [], virtualTapped = [], combinedBefore = [];
    float[] axisSmoothed = [], virtualAxis = [];
    readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    bool pointerLockRequested, pointerCaptured, releasedByEscape;

    // The click that takes a released pointer back: none, pressed in this frame (the UI has not
    // routed it yet), or pressed on the UI and waiting for its release.
    enum TakeBack : byte { None, Pressed, OnUi }
    TakeBack takeBack;

    // The next snapshot's pointer movement is a jump, not a movement: nothing was measured
    // before it (a new world, a new source) or the view it would turn was just replaced.
    bool pointerJumps = true;
    IInputSource source = NullInputSource.Instance;
    bool swallowLeftPress;
    readonly bool[] heldByUi = new bool[MouseButton.Count];
    readonly bool[] padHeldByUi = new bool[Gamepad.ButtonCount];
    float frameDt;

    internal InputState(World world, InputBindings? bindings = null) : this(bindings)
    {
        Log = world.Log;
    }

    public InputState(InputBindings? bindings = null) => Use(bindings ?? InputBindings.None);

    /// <summary>The table of named buttons and axes in force; the game supplies it (<see cref="Use"/>).</summary>
    public InputBindings Bindings { get; private set; } = InputBindings.None;

    /// <summary>
    /// Puts <paramref name="bindings"/> in force in place of the table before: every named button
    /// and axis starts released and at rest.
    /// </summary>
    public void Use(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        Bindings = bindings;
        buttons = [.. bindings.Buttons];
        axes = [.. bindings.Axes];
        buttonIndex.Clear();
        axisIndex.Clear();
        reportedUnknown.Clear();
        for (int i = 0; i < buttons.Length; i++) buttonIndex[buttons[i].Name] = i;
        for (int i = 0; i < axes.Length; i++) axisIndex[axes[i].Name] = i;
        deviceHeld = new bool[buttons.Length];
        deviceHeldBefore = new bool[buttons.Length];
        deviceTapped = new bool[buttons.Length];
        virtualHeld = new bool[buttons.Length];
        virtualTapped = new bool[buttons.Length];
        combinedBefore = new bool[buttons.Length];
        axisSmoothed = new float[axes.Length];
        virtualAxis = new float[axes.Length];
    }

    /// <summary>
    /// Where the snapshots come from; the backend installs the window's devices. A new source
    /// is told about a pointer capture already in force, and its first movement counts as none.
    /// </summary>
    public IInputSource Source
    {
        get => source;
        set
        {
            value ??= NullInputSource.Instance;
            if (ReferenceEquals(value, source)) return;
            source = value;
            pointerJumps = true;
            if (pointerCaptured) source.SetPointerCapture(true);
        }
    }

    /// <summary>Receives one warning per unknown button or axis name.</summary>
    internal EngineLog? Log { get; set; }

    /// <summary>Number of snapshots taken (frames).</summary>
    public int FrameCount { get; private set; }

    // Snapshot

    internal void BeginFrame(float unscaledDt)
    {
        for (int i = 0; i < buttons.Length; i++) combinedBefore[i] = deviceHeld[i] || virtualHeld[i];
        Array.Clear(virtualTapped);
        current.CopyTo(previous);
        Source.Fill(current);
        FrameCount++;
        if (pointerJumps)
        {
            current.MouseDelta = default;
            pointerJumps = false;
        }

        if (swallowLeftPress && !current.MouseHeld[MouseButton.Left]) swallowLeftPress = false;
        for (int m = 0; m < MouseButton.Count; m++)
            if (heldByUi[m] && !current.MouseHeld[m]) heldByUi[m] = false;
        for (int b = 0; b < Gamepad.ButtonCount; b++)
            if (padHeldByUi[b] && !current.PadHeld[b]) padHeldByUi[b] = false;
        UpdatePointerCapture();
        NoteDevice();
        frameDt = MathF.Max(0, unscaledDt);

        for (int i = 0; i < buttons.Length; i++) deviceHeldBefore[i] = deviceHeld[i];
        ResolveDeviceButtons();
        SmoothAxes(unscaledDt);
    }

    /// <summary>
    /// A press that landed on the UI belongs to the UI until it is released: the named buttons
    /// bound to that mouse button do not see it (clicking the on-screen Reload button does not fire).
    /// </summary>
    internal void CaptureMouseForUi(int button)
    {
        if ((uint)button >= MouseButton.Count || heldByUi[button]) return;
        heldByUi[button] = true;
        ResolveDeviceButtons();
    }

    /// <summary>
    /// A gamepad press that the UI took (the press that clicked a focused button) belongs to the UI
    /// until it is released: the named buttons bound to it do not see it.
    /// </summary>
    internal void CaptureGamepadForUi(GamepadButton button)
    {
        if ((uint)button >= Gamepad.ButtonCount || padHeldByUi[(int)button]) return;
        padHeldByUi[(int)button] = true;
        ResolveDeviceButtons();
    }

    /// <summary>The gamepad buttons holding the named button now belong to the UI until released (a menu took the press).</summary>
    internal void CaptureButtonForUi(string name)
    {
        if (!buttonIndex.TryGetValue(name, out int i)) return;
        foreach (var p in buttons[i].PadButtons)
            if ((uint)p < Gamepad.ButtonCount && current.PadHeld[(int)p]) padHeldByUi[(int)p] = true;
        ResolveDeviceButtons();
    }

    void ResolveDeviceButtons()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            bool held = false, tapped = false;
            foreach (var k in b.Keys)
            {
                held |= current.KeysHeld[(int)k];
                tapped |= current.KeysPressed[(int)k];
            }
            foreach (var m in b.MouseButtons)
            {
                if (heldByUi[m]) continue;
                held |= MouseHeldNow(m);
                tapped |= MousePressedNow(m);
            }
            foreach (var p in b.PadButtons)
            {
                int pi = (int)p;
                if ((uint)pi >= Gamepad.ButtonCount || padHeldByUi[pi]) continue;
                held |= current.PadHeld[pi];
                tapped |= current.PadPressed[pi];
            }
            for (int j = 0; j < current.ButtonsHeld.Count; j++)
                if (current.ButtonsHeld[j] == b.Name) held = true;
            deviceHeld[i] = held;
            deviceTapped[i] = tapped;
        }
    }

    void SmoothAxes(float unscaledDt)
    {
        float dt = MathF.Max(0, unscaledDt);
        for (int i = 0; i < axes.Length; i++)
        {
            var a = axes[i];
            if (a.Source != AxisSource.Keys) continue;
            float raw = KeyAxisRaw(a);
            float v = axisSmoothed[i];
            if (raw != 0)
            {
                if (MathF.Sign(raw) != MathF.Sign(v)) v = 0; // reversing snaps through zero
                v = Math.Clamp(v + raw * a.Sensitivity * dt, -1f, 1f);
            }
            else
            {
                float fall = a.Gravity * dt;
                v = MathF.Abs(v) <= fall ? 0 : v - MathF.Sign(v) * fall;
            }
            axisSmoothed[i] = v;
        }
    }

    void UpdatePointerCapture()
    {
        bool want;
        if (!pointerLockRequested || PointerHeldFree)
        {
            want = false;
            releasedByEscape = false;
            takeBack = TakeBack.None;
        }
        else if (pointerCaptured && KeyPressedNow(Key.Escape))
        {
            want = false;
            releasedByEscape = true;
        }
        else if (releasedByEscape)
        {
            // A click into the window takes the pointer back, and is never also a shot: it
            // belongs to the UI from its press on. Whether it landed on an on-screen button is
            // known once the UI has routed it (SettlePointerTakeBack).
            if (takeBack == TakeBack.None && current.MousePressed[MouseButton.Left] && current.PointerPresent)
            {
                takeBack = TakeBack.Pressed;
                heldByUi[MouseButton.Left] = true;
            }
            want = false;
        }
        else want = true;
        SetCaptured(want);
    }

    void SetCaptured(bool want)
    {
        if (want == pointerCaptured) return;
        // This snapshot's movement was measured before the change, by a pointer in the other
        // state (a free pointer crossing the window is no look); the source settles its own
        // side (the warp to the window's middle) in the next one.
        current.MouseDelta = default;
        pointerCaptured = want;
        Source.SetPointerCapture(want);
    }

    /// <summary>
    /// Called by the UI once it has routed this frame's pointer. The click that takes a released
    /// pointer back is an ordinary click when it lands on the UI (an on-screen button is pressed),
    /// and the pointer is taken back when it is let go; anywhere else it takes the pointer back at once.
    /// </summary>
    internal void SettlePointerTakeBack(bool onUi)
    {
        if (takeBack == TakeBack.None) return;
        if (takeBack == TakeBack.Pressed && onUi) takeBack = TakeBack.OnUi;
        if (takeBack == TakeBack.OnUi && current.MouseHeld[MouseButton.Left]) return; // the button's click ends with the release
        takeBack = TakeBack.None;
        releasedByEscape = false;
        swallowLeftPress = current.MouseHeld[MouseButton.Left]; // the rest of a press that took the pointer back is no shot
        SetCaptured(pointerLockRequested); // a button may have ended what wanted the pointer (pause)
    }

    /// <summary>
    /// The pointer's movement in the next snapshot counts as none. The world calls it when it
    /// swaps scenes (a long build's worth of movement would turn the new view at once) and the
    /// backend when it hands the window to another world.
    /// </summary>
    public void ForgetPointerMotion() => pointerJumps = true;

    // Named buttons

    int ButtonId(string name)
    {
        if (buttonIndex.TryGetValue(name, out int id)) return id;
        ReportUnknown("button", name);
        return -1;
    }

    /// <summary>
    /// True while the named button is held by a device or an on-screen button, and in the frame
    /// of a press let go within that frame (a quick tap held it for part of the frame).
    /// </summary>
    public bool GetButton(string name)
    {
        int i = ButtonId(name);
        return i >= 0 && (deviceHeld[i] || deviceTapped[i] || virtualHeld[i] || virtualTapped[i]);
    }

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name)
    {
        int i = ButtonId(name);
        if (i < 0) return false;
        if (deviceTapped[i] && !deviceHeldBefore[i]) return true;
        return (deviceHeld[i] || virtualHeld[i] || virtualTapped[i]) && !combinedBefore[i];
    }

    /// <summary>True in the frame the named button was let go.</summary>
    public bool GetButtonUp(string name)
    {
        int i = ButtonId(name);
        if (i < 0) return false;
        bool now = deviceHeld[i] || virtualHeld[i];
        if (!now && (deviceTapped[i] || virtualTapped[i]) && !combinedBefore[i]) return true; // pressed and released within one frame
        return !now && combinedBefore[i];
    }

    /// <summary>
    /// An on-screen (touch) button holds or lets go of a named button. A press counts for the
    /// frame it came in even when it is let go in the same frame (a quick click on the button).
    /// </summary>
    public void SetVirtualButton(string name, bool held)
    {
        int i = ButtonId(name);
        if (i < 0) return;
        if (held && !virtualHeld[i]) virtualTapped[i] = true;
        virtualHeld[i] = held;
    }

    /// <summary>Lets go of every virtual button (the touch rig was switched off).</summary>
    public void ReleaseAllVirtualButtons()
    {
        Array.Clear(virtualHeld);
        Array.Clear(virtualTapped);
        Array.Clear(virtualAxis);
    }

    // Axes

    int AxisId(string name)
    {
        if (axisIndex.TryGetValue(name, out int id)) return id;
        ReportUnknown("axis", name);
        return -1;
    }

    /// <summary>The named axis, -1..1 for key axes (smoothed), pointer movement for the pointer axes.</summary>
    public float GetAxis(string name)
    {
        int i = AxisId(name);
        if (i < 0) return 0;
        var a = axes[i];
        float v = a.Source == AxisSource.Keys ? WithStick(axisSmoothed[i], a) : PointerAxis(a);
        return Combine(v, virtualAxis[i], a.Source == AxisSource.Keys);
    }

    /// <summary>The named axis without smoothing: -1, 0 or 1 for key axes (a stick gives its own value).</summary>
    public float GetAxisRaw(string name)
    {
        int i = AxisId(name);
        if (i < 0) return 0;
        var a = axes[i];
        float v = a.Source == AxisSource.Keys ? WithStick(KeyAxisRaw(a), a) : PointerAxis(a);
        return Combine(v, virtualAxis[i], a.Source == AxisSource.Keys);
    }

    /// <summary>An on-screen stick or pad drives a named axis (0 lets go).</summary>
    public void SetVirtualAxis(string name, float value)
    {
        int i = AxisId(name);
        if (i >= 0) virtualAxis[i] = value;
    }

    static float Combine(float device, float touch, bool clamp)
    {
        float v = device + touch;
        return clamp ? Math.Clamp(v, -1f, 1f) : v;
    }

    float KeyAxisRaw(AxisBinding a)
    {
        float v = 0;
        if (AnyHeld(a.Positive) || AnyPadHeld(a.PadPositive)) v += 1;
        if (AnyHeld(a.Negative) || AnyPadHeld(a.PadNegative)) v -= 1;
        return v;
    }

    bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (current.KeysHeld[(int)k]) return true;
        return false;
    }

    bool AnyPadHeld(GamepadButton[] pad)
    {
        foreach (var p in pad)
            if ((uint)p < Gamepad.ButtonCount && current.PadHeld[(int)p]) return true;
        return false;
    }

    /// <summary>A key axis follows the stick when the stick is pushed further than the keys push it.</summary>
    float WithStick(float keys, AxisBinding a)
    {
        if (a.PadAxis is not { } axis) return keys;
        float stick = GetPadAxis(axis);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>
    /// What a stick or pad buttons add to a pointer or wheel axis this frame: full tilt adds
    /// <see cref="AxisBinding.PadSpeed"/> per second, and the stick's response is squared so
    /// that a small push turns slowly (fine aim) and a full one quickly.
    /// </summary>
    float PadPointer(AxisBinding a)
    {
        if (a.PadSpeed == 0) return 0;
        float v = 0;
        if (a.PadAxis is { } axis)
        {
            float s = GetPadAxis(axis);
            v += s * MathF.Abs(s);
        }
        if (AnyPadHeld(a.PadPositive)) v += 1;
        if (AnyPadHeld(a.PadNegative)) v -= 1;
        return v * a.PadSpeed * frameDt;
    }

    /// <summary>
    /// Pointer movement counts as look input while the pointer is captured, or while a mouse
    /// button is held (a drag, the way a finger moves the view on a touch screen).
    /// </summary>
    float PointerAxis(AxisBinding a)
    {
        switch (a.Source)
        {
            case AxisSource.Scroll:
                return current.MouseScroll.Y * a.Sensitivity + PadPointer(a);
            case AxisSource.PointerX:
            case AxisSource.PointerY:
                float pad = PadPointer(a);
                bool dragging = current.MouseHeld[0] || current.MouseHeld[1] || current.MouseHeld[2];
                if (!pointerCaptured && !dragging) return pad;
                float d = a.Source == AxisSource.PointerX ? current.MouseDelta.X : current.MouseDelta.Y;
                return d * a.Sensitivity + pad;
            default:
                return 0;
        }
    }

    // Keys

    public bool GetKey(Key key) => FrameInRange(key) && current.KeysHeld[(int)key];

    public bool GetKeyDown(Key key) => FrameInRange(key) && KeyPressedNow(key);

    public bool GetKeyUp(Key key)
    {
        if (!FrameInRange(key)) return false;
        int k = (int)key;
        if (current.KeysHeld[k]) return false;
        return previous.KeysHeld[k] || current.KeysPressed[k];
    }

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            if (Array.IndexOf(current.KeysHeld, true) >= 0) return true;
            return Array.IndexOf(current.MouseHeld, true) >= 0;
        }
    }

    /// <summary>True in a frame in which some key or mouse button went down.</summary>
    public bool AnyKeyDown
    {
        get
        {
            // Most frames nothing went down and the held keys are last frame's: two quick
            // comparisons of whole tables instead of a look at every key.
            if (current.KeysPressed.AsSpan().Contains(true)) return true;
            if (!current.KeysHeld.AsSpan().SequenceEqual(previous.KeysHeld))
                for (int k = 0; k < InputFrame.KeySlots; k++)
                    if (current.KeysHeld[k] && !previous.KeysHeld[k]) return true;
            for (int m = 0; m < MouseButton.Count; m++)
                if (MousePressedNow(m)) return true;
            return false;
        }
    }

    bool KeyPressedNow(Key key)
    {
        int k = (int)key;
        return current.KeysPressed[k] || (current.KeysHeld[k] && !previous.KeysHeld[k]);
    }

    static bool FrameInRange(Key key) => InputFrame.InRange(key) && key != Key.None;

    // Mouse

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 MousePosition => current.MousePosition;

    /// <summary>Pointer movement this frame in pixels, y up.</summary>
    public Vector2 MouseDelta => current.MouseDelta;

    /// <summary>Wheel movement this frame, in notches.</summary>
    public Vector2 MouseScrollDelta => current.MouseScroll;

    /// <summary>False while the pointer is outside the window.</summary>
    public bool MousePresent => current.PointerPresent;

    public bool GetMouseButton(int button) => (uint)button < MouseButton.Count && MouseHeldNow(button);

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButton.Count && MousePressedNow(button);

    public bool GetMouseButtonUp(int button)
    {
        if ((uint)button >= MouseButton.Count) return false;
        if (current.MouseHeld[button]) return false;
        if (button == MouseButton.Left && swallowLeftPress) return false;
        return previous.MouseHeld[button] || current.MousePressed[button];
    }

    bool MouseHeldNow(int b) => current.MouseHeld[b] && !(b == MouseButton.Left && swallowLeftPress);

    bool MousePressedNow(int b)
    {
        if (b == MouseButton.Left && swallowLeftPress) return false;
        return current.MousePressed[b] || (current.MouseHeld[b] && !previous.MouseHeld[b]);
    }

    // Gamepad

    /// <summary>A gamepad is connected.</summary>
    public bool GamepadPresent => current.GamepadPresent;

    public bool GetPadButton(GamepadButton button) => (uint)button < Gamepad.ButtonCount && current.PadHeld[(int)button];

    public bool GetPadButtonDown(GamepadButton button)
    {
        int b = (int)button;
        return (uint)b < Gamepad.ButtonCount && (current.PadPressed[b] || (current.PadHeld[b] && !previous.PadHeld[b]));
    }

    /// <summary>A stick (-1..1, dead zone taken out) or a trigger (0..1).</summary>
    public float GetPadAxis(GamepadAxis axis)
    {
        int i = (int)axis;
        if ((uint)i >= Gamepad.AxisCount) return 0;
        float v = current.PadAxes[i];
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        return Gamepad.WithoutDeadZone(Math.Clamp(v, -1f, 1f));
    }

    // The device used last

    /// <summary>
    /// The kind of device the player used last: a key, a mouse button, a wheel notch or a real
    /// pointer movement counts for the keyboard and mouse, a pad button or a stick pushed half
    /// way for the gamepad. Prompts that name a key follow it.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.KeyboardMouse;

    void NoteDevice()
    {
        for (int b = 0; b < Gamepad.ButtonCount; b++)
            if (current.PadPressed[b] || (current.PadHeld[b] && !previous.PadHeld[b]))
            {
                LastDevice = InputDevice.Gamepad;
                return;
            }
        for (int i = 0; i < Gamepad.AxisCount; i++)
            if (MathF.Abs(current.PadAxes[i]) >= 0.5f && MathF.Abs(previous.PadAxes[i]) < 0.5f)
            {
                LastDevice = InputDevice.Gamepad;
                return;
            }
        if (AnyKeyDown || current.MouseScroll != Vector2.Zero || current.MouseDelta.LengthSquared() > 9f) LastDevice = InputDevice.KeyboardMouse;
    }

    // Rebinding: what was pressed this frame

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key PressedKey()
    {
        for (int k = 1; k < InputFrame.KeySlots; k++)
            if (KeyPressedNow((Key)k)) return (Key)k;
        return Key.None;
    }

    /// <summary>The first mouse button that went down this frame, or -1.</summary>
    public int PressedMouseButton()
    {
        for (int m = 0; m < MouseButton.Count; m++)
            if (MousePressedNow(m)) return m;
        return -1;
    }

    /// <summary>The first gamepad button that went down this frame, or null.</summary>
    public GamepadButton? PressedPadButton()
    {
        for (int b = 0; b < Gamepad.ButtonCount; b++)
            if (GetPadButtonDown((GamepadButton)b)) return (GamepadButton)b;
        return null;
    }

    // Pointer capture

    /// <summary>
    /// The game's request to capture the pointer for mouse look (true while a hunt wants it).
    /// Escape releases the pointer without clearing the request; a click into the window takes
    /// it back. Clearing the request releases it.
    /// </summary>
    public bool PointerLocked
    {
        get => pointerLockRequested;
        set => pointerLockRequested = value;
    }

    /// <summary>
    /// Held by a layer that covers the game and takes every click while it is up (a full-screen
    /// advertisement): the pointer stays free whatever <see cref="PointerLocked"/> asks, from the
    /// next snapshot on, so a click meant for the layer lands on it and is never a shot.
    /// </summary>
    public bool PointerHeldFree { get; set; }

    /// <summary>The pointer is captured right now (hidden, locked, look input live).</summary>
    public bool PointerCaptured => pointerCaptured;

    void ReportUnknown(string kind, string name)
    {
        lock (reportedUnknown)
        {
            if (!reportedUnknown.Add(name)) return;
        }
        Log?.Warning($"input {kind} \"{name}\" is not set up; it reads as not pressed");
    }
}
