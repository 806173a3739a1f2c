using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// On a panel the player opens anyway: while it is open the touch buttons are off and the ad
/// controller shows its native ad canvas; closing it hides the canvas and brings the buttons back.
/// </summary>
public class ShowNative : Behaviour
{
    public TouchInputRig? _inputRig;

    protected override void OnEnable()
    {
        if (TouchInputRig.Find(World) is { } rig) _inputRig = rig;
        if (_inputRig is not null && _inputRig != null) _inputRig.SwitchOff();
        GoogleAdMobController.Of(World)?.ShowNativeAdvance();
    }

    protected override void OnDisable()
    {
        GoogleAdMobController.Of(World)?.HideNativeAdvance();
        if (_inputRig is not null && _inputRig != null) _inputRig.SwitchOn();
    }
}
