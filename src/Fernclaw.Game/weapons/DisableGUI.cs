using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Switches a GUI camera off while the bullet camera flies.</summary>
public class DisableGUI : Behaviour
{
    public Camera? GUICamera;

    protected override void Update()
    {
        if (GUICamera is not null) GUICamera.Enabled = !ActionCamera.IsOn(World);
    }
}
