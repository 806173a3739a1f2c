using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Lights the scope's reticle on a night stage, where its black lines would vanish in the dark.</summary>
public class ReticleGlow : Behaviour
{
    public GameObject? Glow;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        bool night = World.Render.Night;
        if (Glow is not null && Glow.ActiveSelf != night) Glow.SetActive(night);
    }
}
