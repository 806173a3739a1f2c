using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Shows a random hint on a loading screen, a new one every second.</summary>
public class LoadingInstructions : Behaviour
{
    public Text? DisplayText;
    public string[] text = [];

    protected override void Awake() => InvokeRepeating(CallNames.DisplayTextF, 2f, 1f);

    public void DisplayTextF()
    {
        if (text.Length == 0 || DisplayText is null) return;
        DisplayText.Value = text[Random.Range(0, text.Length)];
    }
}
