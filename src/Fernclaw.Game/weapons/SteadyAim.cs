using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A hunting aid: while a scope is up, the view drifts in a slow figure of a breathing hold;
/// holding the steady button (Shift) steadies it for up to <see cref="HoldSeconds"/>, after which the breath runs
/// out and the sway comes back until the breath has recovered. The drift is added to the two
/// looks' angles, so the player's own aim is kept and only the wobble comes and goes.
/// </summary>
public class SteadyAim : Behaviour
{
    public camerarotate? Pitch;
    public playerrotate? Yaw;
    public weaponselector? Selector;

    /// <summary>Greatest drift from the aim, degrees.</summary>
    public float Amplitude = 0.45f;

    /// <summary>Seconds a held breath keeps the view steady.</summary>
    public float HoldSeconds = 4f;

    /// <summary>Seconds an emptied breath takes to recover.</summary>
    public float RecoverSeconds = 3f;

    /// <summary>Breath left, 0..1.</summary>
    public float Breath { get; private set; } = 1f;

    /// <summary>How much of the sway shows now, 0 (steady) to 1.</summary>
    public float Sway { get; private set; } = 1f;

    /// <summary>The drift added to the looks now, degrees (x yaw, y pitch).</summary>
    public Vector2 Offset { get; private set; }

    bool winded;
    float phase;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool on = Preferences.SteadyAim.IsOn(Settings) && Selector?.Scope is { ActiveInHierarchy: true } && !ActionCamera.IsOn(World);
        bool holding = on && !winded && Breath > 0 && Input.GetButton(GameInput.Steady);
        if (holding)
        {
            Breath = MathF.Max(0, Breath - dt / HoldSeconds);
            if (Breath <= 0) winded = true;
        }
        else
        {
            Breath = MathF.Min(1, Breath + dt / RecoverSeconds);
            if (Breath >= 1) winded = false;
        }
        // The sway eases out over a fifth of a second and back in over half a second.
        float target = on && !holding ? 1f : 0f;
        Sway = target < Sway ? MathF.Max(target, Sway - dt * 5f) : MathF.Min(target, Sway + dt * 2f);

        phase += dt;
        var wanted = on
            ? Amplitude * Sway * new Vector2(MathF.Sin(phase * 0.9f) * 0.8f, MathF.Sin(phase * 1.7f + 0.6f) * 0.6f)
            : Vector2.Zero;
        var step = wanted - Offset;
        Offset = wanted;
        if (Yaw is not null) Yaw.rotationX += step.X;
        if (Pitch is not null) Pitch.rotationY += step.Y;
    }
}
