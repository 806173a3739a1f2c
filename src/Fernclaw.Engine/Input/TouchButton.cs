namespace Fernclaw.Engine;

/// <summary>
/// An on-screen button of the touch-input layer: while the pointer presses it, the named
/// button (say "Reload") is held, exactly as its key would hold it. Needs a raycast-target
/// graphic on the same object (or below) to be hit.
/// </summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName { get; set; } = "";

    /// <summary>Tint of the button's own graphic while it is held (a pressed look).</summary>
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);

    [NotCloned] bool held;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != MouseButton.Left || !IsActiveAndEnabled) return;
        held = true;
        Input.SetVirtualButton(ButtonName, true);
        GetComponentInParent<TouchInputRig>()?.NotePress();
        if (GetComponent<Graphic>() is { } g) g.tint = PressedTint;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button != MouseButton.Left) return;
        Let();
    }

    protected override void OnDisable() => Let();

    void Let()
    {
        if (!held) return;
        held = false;
        Input.SetVirtualButton(ButtonName, false);
        if (GetComponent<Graphic>() is { } g) g.tint = Color.White;
    }
}

/// <summary>
/// The root of the on-screen touch controls of a scene. Switching the rig off hides every
/// control under it and lets go of every virtual button; the rig's own object stays active so
/// it can always be found again.
/// </summary>
public sealed class TouchInputRig : Behaviour
{
    [NotCloned] bool off;

    public bool IsOn => !off;

    /// <summary>Presses on any of the rig's buttons so far; a change tells that the player used them.</summary>
    public int Presses { get; private set; }

    /// <summary>Counts a press on one of the rig's buttons (they call it).</summary>
    public void NotePress() => Presses++;

    /// <summary>The rig of the running scene, or null when it has none.</summary>
    public static TouchInputRig? Find(World world) => world.FindObjectOfType<TouchInputRig>();

    public void SwitchOff() => SetOn(false);

    public void SwitchOn() => SetOn(true);

    public void SetOn(bool on)
    {
        off = !on;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.SetActive(on);
        if (!on) Input.ReleaseAllVirtualButtons();
    }
}
