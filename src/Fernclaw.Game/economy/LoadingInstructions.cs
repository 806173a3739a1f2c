using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Shows a random hint on a loading screen, a new one every second, naming the keys of the device used last.</summary>
public class LoadingInstructions : Behaviour
{
    public Text? DisplayText;
    public string[] text = [];

    protected override void Awake() => InvokeRepeating(CallNames.DisplayTextF, 2f, 1f);

    // The screen may open on one of the hints as written, with its key names still to be filled
    // in: until the rotation's first turn it would show "{Aim}" and both devices' versions.
    protected override void Start()
    {
        if (DisplayText is null) return;
        int shown = Array.IndexOf(text, DisplayText.Value);
        if (shown >= 0) DisplayText.Value = Filled(shown);
    }

    // Each hint with its keys filled in, for the scheme's version and the device it was filled
    // for: a hint is filled once, not every second (the rotation runs behind the hunt as well).
    string?[] filled = [];
    string[]? filledFor;
    int filledVersion = -1;
    InputDevice filledDevice;

    public void DisplayTextF()
    {
        if (text.Length == 0 || DisplayText is null) return;
        int i = Random.Range(0, text.Length);
        DisplayText.Value = Filled(i);
    }

    string Filled(int i)
    {
        var scheme = ControlScheme.For(World);
        if (scheme is null) return text[i];
        var device = Input.LastDevice;
        if (!ReferenceEquals(filledFor, text) || filledVersion != scheme.Version || filledDevice != device)
        {
            if (filled.Length != text.Length) filled = new string?[text.Length];
            else Array.Clear(filled);
            filledFor = text;
            filledVersion = scheme.Version;
            filledDevice = device;
        }
        return filled[i] ??= scheme.Fill(text[i], device);
    }
}
