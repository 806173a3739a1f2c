using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Pauses a clip player while the bullet camera flies.</summary>
public class AnimationControl : Behaviour
{
    public Animation? Anim;

    protected override void Update()
    {
        if (Anim is not null) Anim.Enabled = !ActionCamera.IsOn(World);
    }
}
