using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A label that names controls: its <see cref="Template"/> ("{Reload}: reload") is written with
/// the keys or buttons of the device the player used last, and again whenever that device or a
/// binding changes.
/// </summary>
public class ControlPrompt : Behaviour
{
    /// <summary>The label written; the object's own when not set.</summary>
    public Text? Label;
    public string Template = "";

    int shownVersion = -1;
    InputDevice shownDevice;
    string? shownTemplate;

    protected override void OnEnable() => Write(force: true);

    protected override void Update() => Write(force: false);

    void Write(bool force)
    {
        var scheme = ControlScheme.For(World);
        var label = Label ??= GetComponent<Text>();
        if (scheme is null || label is null) return;
        var device = Input.LastDevice;
        if (!force && scheme.Version == shownVersion && device == shownDevice && ReferenceEquals(Template, shownTemplate)) return;
        shownVersion = scheme.Version;
        shownDevice = device;
        shownTemplate = Template;
        label.Value = scheme.Fill(Template, device);
    }
}
