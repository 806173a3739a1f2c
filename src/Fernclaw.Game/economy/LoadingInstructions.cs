using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Shows a random hint on a loading screen, a new one every second, naming the keys of the device used last.</summary>
public class LoadingInstructions : Behaviour
{
    public Text? DisplayText;
    public string[] text = [];

    protected override void Awake() => InvokeRepeating(CallNames.DisplayTextF, 2f, 1f);

    public void DisplayTextF()
    {
        if (text.Length == 0 || DisplayText is null) return;
        string hint = text[Random.Range(0, text.Length)];
        DisplayText.Value = ControlScheme.For(World)?.Fill(hint, Input.LastDevice) ?? hint;
    }
}
