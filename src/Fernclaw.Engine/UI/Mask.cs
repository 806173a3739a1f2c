namespace Fernclaw.Engine;

/// <summary>
/// Clips the children of its object to its rectangle, for drawing and for the pointer (a
/// scroll view's viewport). The object's own graphic is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    internal override void EngineEnable()
    {
        UiUtil.RectOf(GameObject).RefreshParts();
        World.Ui.InvalidateLayout();
    }

    internal override void EngineDisable() => World.Ui.InvalidateLayout();
}
