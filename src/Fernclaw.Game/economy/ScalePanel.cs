using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A pop-in panel: grows when shown ("ScaleToOne"), shrinks when hidden ("ScaleToZero").</summary>
public class ScalePanel : Behaviour
{
    public Animation? Anim;

    protected override void Awake() => Anim = GetComponent<Animation>();

    protected override void OnEnable() => Anim?.Play("ScaleToOne");

    protected override void OnDisable() => Anim?.Play("ScaleToZero");
}
