using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// An input source that plays a script, frame by frame: for tests and the autoplay demo.
/// Each call schedules its events from the next unplayed frame on; a press or a click takes two
/// frames (down, then up), so calls made one after another play one after another. Holds,
/// releases and pointer moves join the frame the script has reached.
/// <code>
/// input.Click(new Vector2(640, 360));   // frame 1: pointer there, left button down; frame 2: up
/// input.PressKey(Key.P);                // frame 3: P down; frame 4: up
/// </code>
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    enum Op : byte
    {
        KeyDown,
        KeyUp,
        MouseDown,
        MouseUp,
        MoveTo,
        MoveBy,
        Scroll,
        ButtonDown,
        ButtonUp,
        PadDown,
        PadUp,
        PadAxis,
    }

    readonly record struct Event(Op Op, int Code, Vector2 Value, string? Name);

    readonly List<List<Event>> frames = new();
    readonly Stack<List<Event>> spare = new();
    int cursor; // index in frames where the next call schedules

    // Persistent device state the events change.
    readonly bool[] keys = new bool[InputFrame.KeySlots];
    readonly bool[] mouse = new bool[MouseButton.Count];
    readonly List<string> buttons = new();
    readonly bool[] pad = new bool[Gamepad.ButtonCount];
    readonly float[] padAxes = new float[Gamepad.AxisCount];
    bool padUsed;
    Vector2 pointer;

    public ScriptedInput(Vector2? pointerStart = null)
    {
        pointer = pointerStart ?? Vector2.Zero;
    }

    /// <summary>True while a captured pointer was asked for (the engine's last request).</summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>Frames still scheduled.</summary>
    public int PendingFrames => frames.Count;

    public bool IsIdle => frames.Count == 0;

    List<Event> FrameAt(int index)
    {
        while (frames.Count <= index) frames.Add(spare.Count > 0 ? spare.Pop() : new List<Event>());
        return frames[index];
    }

    void At(int offset, Op op, int code = 0, Vector2 value = default, string? name = null) =>
        FrameAt(cursor + offset).Add(new Event(op, code, value, name));

    // Scheduling

    /// <summary>Lets <paramref name="count"/> frames pass before the next scheduled event.</summary>
    public ScriptedInput Wait(int count = 1)
    {
        if (count <= 0) return this;
        FrameAt(cursor + count - 1);
        cursor += count;
        return this;
    }

    /// <summary>The key goes down in the next frame and comes up in the one after.</summary>
    public ScriptedInput PressKey(Key key)
    {
        At(0, Op.KeyDown, (int)key);
        At(1, Op.KeyUp, (int)key);
        cursor += 2;
        return this;
    }

    public ScriptedInput HoldKey(Key key)
    {
        At(0, Op.KeyDown, (int)key);
        return this;
    }

    public ScriptedInput ReleaseKey(Key key)
    {
        At(0, Op.KeyUp, (int)key);
        return this;
    }

    /// <summary>Moves the pointer to <paramref name="screenPosition"/>, presses there, releases in the following frame.</summary>
    public ScriptedInput Click(Vector2 screenPosition, int button = MouseButton.Left)
    {
        At(0, Op.MoveTo, value: screenPosition);
        At(0, Op.MouseDown, button);
        At(1, Op.MouseUp, button);
        cursor += 2;
        return this;
    }

    public ScriptedInput PressMouse(int button = MouseButton.Left)
    {
        At(0, Op.MouseDown, button);
        return this;
    }

    public ScriptedInput ReleaseMouse(int button = MouseButton.Left)
    {
        At(0, Op.MouseUp, button);
        return this;
    }

    /// <summary>Puts the pointer at a screen position (the move's delta is reported as pointer movement).</summary>
    public ScriptedInput MovePointer(Vector2 screenPosition)
    {
        At(0, Op.MoveTo, value: screenPosition);
        return this;
    }

    /// <summary>Reports pointer movement without moving the pointer, as a captured mouse does.</summary>
    public ScriptedInput MoveMouse(Vector2 delta)
    {
        At(0, Op.MoveBy, value: delta);
        return this;
    }

    public ScriptedInput Scroll(float notches)
    {
        At(0, Op.Scroll, value: new Vector2(0, notches));
        return this;
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="steps"/> even frames to
    /// <paramref name="to"/>, and releases in the frame after the last move.
    /// </summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 10, int button = MouseButton.Left)
    {
        steps = Math.Max(1, steps);
        At(0, Op.MoveTo, value: from);
        At(0, Op.MouseDown, button);
        for (int s = 1; s <= steps; s++) At(s, Op.MoveTo, value: Vector2.Lerp(from, to, s / (float)steps));
        At(steps + 1, Op.MouseUp, button);
        cursor += steps + 2;
        return this;
    }

    /// <summary>A named button (say "Fire1") goes down next frame and up in the one after.</summary>
    public ScriptedInput PressButton(string name)
    {
        At(0, Op.ButtonDown, name: name);
        At(1, Op.ButtonUp, name: name);
        cursor += 2;
        return this;
    }

    public ScriptedInput HoldButton(string name)
    {
        At(0, Op.ButtonDown, name: name);
        return this;
    }

    public ScriptedInput ReleaseButton(string name)
    {
        At(0, Op.ButtonUp, name: name);
        return this;
    }

    /// <summary>A gamepad button goes down in the next frame and comes up in the one after (a trigger is pulled all the way).</summary>
    public ScriptedInput PressPad(GamepadButton button)
    {
        At(0, Op.PadDown, (int)button);
        At(1, Op.PadUp, (int)button);
        cursor += 2;
        return this;
    }

    public ScriptedInput HoldPad(GamepadButton button)
    {
        At(0, Op.PadDown, (int)button);
        return this;
    }

    public ScriptedInput ReleasePad(GamepadButton button)
    {
        At(0, Op.PadUp, (int)button);
        return this;
    }

    /// <summary>Holds a stick or trigger at <paramref name="value"/> (sticks -1..1, up and right positive; triggers 0..1) until set again.</summary>
    public ScriptedInput TiltPad(GamepadAxis axis, float value)
    {
        At(0, Op.PadAxis, (int)axis, new Vector2(value, 0));
        return this;
    }

    /// <summary>Drops everything still scheduled and lets go of every key and button.</summary>
    public void Reset()
    {
        foreach (var f in frames)
        {
            f.Clear();
            spare.Push(f);
        }
        frames.Clear();
        cursor = 0;
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(padAxes);
        buttons.Clear();
    }

    // Playing

    public void Fill(InputFrame frame)
    {
        Array.Clear(frame.KeysPressed);
        Array.Clear(frame.MousePressed);
        Array.Clear(frame.PadPressed);
        var before = pointer;
        Vector2 moved = default, scroll = default;

        if (frames.Count > 0)
        {
            var events = frames[0];
            frames.RemoveAt(0);
            if (cursor > 0) cursor--;
            foreach (var e in events)
            {
                switch (e.Op)
                {
                    case Op.KeyDown:
                        if (InputFrame.InRange((Key)e.Code))
                        {
                            keys[e.Code] = true;
                            frame.KeysPressed[e.Code] = true;
                        }
                        break;
                    case Op.KeyUp:
                        if (InputFrame.InRange((Key)e.Code)) keys[e.Code] = false;
                        break;
                    case Op.MouseDown:
                        if ((uint)e.Code < MouseButton.Count)
                        {
                            mouse[e.Code] = true;
                            frame.MousePressed[e.Code] = true;
                        }
                        break;
                    case Op.MouseUp:
                        if ((uint)e.Code < MouseButton.Count) mouse[e.Code] = false;
                        break;
                    case Op.MoveTo:
                        pointer = e.Value;
                        break;
                    case Op.MoveBy:
                        moved += e.Value;
                        break;
                    case Op.Scroll:
                        scroll += e.Value;
                        break;
                    case Op.ButtonDown:
                        if (!buttons.Contains(e.Name!)) buttons.Add(e.Name!);
                        break;
                    case Op.ButtonUp:
                        buttons.Remove(e.Name!);
                        break;
                    case Op.PadDown:
                        if ((uint)e.Code < Gamepad.ButtonCount)
                        {
                            padUsed = true;
                            pad[e.Code] = true;
                            frame.PadPressed[e.Code] = true;
                            if (TriggerAxis(e.Code) is { } down) padAxes[(int)down] = 1f;
                        }
                        break;
                    case Op.PadUp:
                        if ((uint)e.Code < Gamepad.ButtonCount)
                        {
                            pad[e.Code] = false;
                            if (TriggerAxis(e.Code) is { } up) padAxes[(int)up] = 0f;
                        }
                        break;
                    case Op.PadAxis:
                        if ((uint)e.Code < Gamepad.AxisCount)
                        {
                            padUsed = true;
                            padAxes[e.Code] = e.Value.X;
                        }
                        break;
                }
            }
            events.Clear();
            spare.Push(events);
        }

        Array.Copy(keys, frame.KeysHeld, keys.Length);
        Array.Copy(mouse, frame.MouseHeld, mouse.Length);
        frame.MousePosition = pointer;
        frame.MouseDelta = pointer - before + moved;
        frame.MouseScroll = scroll;
        frame.PointerPresent = true;
        frame.ButtonsHeld.Clear();
        frame.ButtonsHeld.AddRange(buttons);
        frame.GamepadPresent = padUsed;
        Array.Copy(pad, frame.PadHeld, pad.Length);
        Array.Copy(padAxes, frame.PadAxes, padAxes.Length);
    }

    static GamepadAxis? TriggerAxis(int button) => (GamepadButton)button switch
    {
        GamepadButton.LeftTrigger => GamepadAxis.LeftTrigger,
        GamepadButton.RightTrigger => GamepadAxis.RightTrigger,
        _ => null,
    };

    public void SetPointerCapture(bool captured) => PointerCaptured = captured;
}
