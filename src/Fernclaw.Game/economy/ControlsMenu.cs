using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The controls screen: every row of the world's <see cref="ControlScheme"/> with its two key
/// slots and its gamepad slot. Clicking a slot waits for the next key, mouse button (key slots)
/// or gamepad button (the gamepad slot) and binds it; Escape (or the gamepad's Back) cancels; a
/// clash or a reserved key is shown on the message line and refused. "Reset to defaults" puts
/// every row back. A change is stored and in force at once.
/// </summary>
public class ControlsMenu : Behaviour
{
    /// <summary>One label per row and slot, row by row (<see cref="ControlScheme.SlotCount"/> a row), in the scheme's order.</summary>
    public Text[] Cells = [];

    /// <summary>Shows what is awaited, what was refused, or a hint.</summary>
    public Text? Message;
    public Color MessageColor = Color.White;
    public Color RefusedColor = new(1f, 0.4f, 0.35f, 1f);
    public Color WaitingColor = new(1f, 0.8f, 0.2f, 1f);
    public string Hint = "Click a slot, then press the key or button to bind. Escape cancels.";

    /// <summary>Seconds (unscaled) a refusal stays on the message line.</summary>
    public float RefusalSeconds = 3f;

    /// <summary>The row and slot waiting for an input, or -1.</summary>
    public int WaitingAction { get; private set; } = -1;
    public int WaitingSlot { get; private set; } = -1;

    [NotCloned] int waitingSince;
    float refusalLeft;
    int shownVersion = -1;

    ControlScheme? Scheme => ControlScheme.For(World);

    protected override void OnEnable()
    {
        Cancel();
        ShowMessage(Hint, MessageColor);
        Refresh();
    }

    protected override void OnDisable() => Cancel();

    protected override void Update()
    {
        var scheme = Scheme;
        if (scheme is null) return;
        if (WaitingAction >= 0 && Time.FrameCount > waitingSince) Listen(scheme);
        if (refusalLeft > 0)
        {
            refusalLeft -= Time.UnscaledDeltaTime;
            if (refusalLeft <= 0 && WaitingAction < 0) ShowMessage(Hint, MessageColor);
        }
        if (scheme.Version != shownVersion) Refresh();
    }

    /// <summary>Waits for the next input for a slot (the press that chose the slot does not count).</summary>
    public void BeginBind(int action, int slot)
    {
        var scheme = Scheme;
        if (scheme is null || (uint)action >= scheme.Actions.Count || (uint)slot >= ControlScheme.SlotCount) return;
        WaitingAction = action;
        WaitingSlot = slot;
        waitingSince = Time.FrameCount;
        scheme.Capturing = true;
        World.Ui.EventSystem.NavigationPaused = true;
        SettingManager.Of(World)?.PlayBtnSnd();
        string what = slot == ControlScheme.PadSlot ? "A GAMEPAD BUTTON" : "A KEY OR MOUSE BUTTON";
        ShowMessage($"PRESS {what} FOR {scheme.Actions[action].Caption} (ESCAPE CANCELS)", WaitingColor);
        Refresh();
    }

    /// <summary>Every row back to its default.</summary>
    public void ResetToDefaults()
    {
        Cancel();
        Scheme?.ResetToDefaults(Settings);
        Scheme?.Apply(Input);
        SettingManager.Of(World)?.PlayBtnSnd();
        ShowMessage("ALL CONTROLS ARE BACK TO THEIR DEFAULTS", MessageColor);
        refusalLeft = RefusalSeconds;
        Refresh();
    }

    void Listen(ControlScheme scheme)
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(GamepadButton.Back))
        {
            Cancel();
            ShowMessage(Hint, MessageColor);
            SettingManager.Of(World)?.PlayBackBtnSnd();
            return;
        }
        BoundInput pressed = BoundInput.None;
        if (WaitingSlot == ControlScheme.PadSlot)
        {
            if (input.PressedPadButton() is { } pad) pressed = BoundInput.OfPad(pad);
        }
        else
        {
            var key = input.PressedKey();
            int mouse = input.PressedMouseButton();
            if (key != Key.None) pressed = BoundInput.OfKey(key);
            else if (mouse >= 0) pressed = BoundInput.OfMouse(mouse);
        }
        if (pressed.IsNone) return;

        int action = WaitingAction, slot = WaitingSlot;
        Cancel();
        if (scheme.TryBind(Settings, action, slot, pressed) is { } why)
        {
            ShowMessage(why, RefusedColor);
            refusalLeft = RefusalSeconds;
            SettingManager.Of(World)?.PlayBackBtnSnd();
            return;
        }
        scheme.Apply(input);
        SettingManager.Of(World)?.PlayBtnSnd();
        ShowMessage($"{scheme.Actions[action].Caption}: {pressed.Name}", MessageColor);
        refusalLeft = RefusalSeconds;
    }

    void Cancel()
    {
        if (WaitingAction >= 0 && Scheme is { } scheme)
        {
            scheme.Capturing = false;
            scheme.CaptureEndedFrame = Time.FrameCount;
        }
        if (WaitingAction >= 0) World.Ui.EventSystem.NavigationPaused = false;
        WaitingAction = WaitingSlot = -1;
        Refresh();
    }

    void ShowMessage(string text, Color color)
    {
        if (Message is null) return;
        Message.Value = text;
        Message.Color = color;
    }

    /// <summary>Writes every slot's key or button, and "…" in the slot that waits.</summary>
    public void Refresh()
    {
        var scheme = Scheme;
        if (scheme is null) return;
        shownVersion = scheme.Version;
        for (int a = 0; a < scheme.Actions.Count; a++)
            for (int s = 0; s < ControlScheme.SlotCount; s++)
            {
                int cell = a * ControlScheme.SlotCount + s;
                if (cell >= Cells.Length || Cells[cell] is not { } label) continue;
                bool waiting = a == WaitingAction && s == WaitingSlot;
                label.Value = waiting ? "…" : scheme.Get(a, s).Name;
                label.Color = waiting ? WaitingColor : Color.White;
            }
    }
}
