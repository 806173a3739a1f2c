using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// On a panel the player opens anyway: while it is open the touch buttons are off and the ad
/// controller shows its native ad canvas; closing it hides the canvas and brings the buttons back.
/// </summary>
public class ShowNative : Behaviour
{
    public TouchInputRig? _inputRig;

    /// <summary>
    /// Pop-ups that can open over this panel (the settings): the native ad canvas is drawn above
    /// the menus, so it steps aside while one of them is open and comes back when it closes.
    /// </summary>
    public GameObject[] Covers = [];

    [NotCloned] bool covered;

    protected override void OnEnable()
    {
        if (TouchInputRig.Find(World) is { } rig) _inputRig = rig;
        if (_inputRig is not null && _inputRig != null) _inputRig.SwitchOff();
        covered = CoverOpen();
        if (!covered) GoogleAdMobController.Of(World)?.ShowNativeAdvance();
    }

    protected override void Update()
    {
        bool open = CoverOpen();
        if (open == covered) return;
        covered = open;
        var ads = GoogleAdMobController.Of(World);
        if (open) ads?.HideNativeAdvance();
        else ads?.ShowNativeAdvance();
    }

    protected override void OnDisable()
    {
        GoogleAdMobController.Of(World)?.HideNativeAdvance();
        if (_inputRig is not null && _inputRig != null) _inputRig.SwitchOn();
    }

    bool CoverOpen()
    {
        foreach (var c in Covers)
            if (c is not null && c.ActiveInHierarchy) return true;
        return false;
    }
}
