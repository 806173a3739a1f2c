using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Makes its object breathe: the local scale swings between <see cref="MinScale"/> and
/// <see cref="MaxScale"/> times the scale it had when enabled, <see cref="Speed"/> times per
/// second, in real time (it pulses on a paused screen too). Disabling restores the scale.
/// </summary>
public sealed class Pulse : Behaviour
{
    public float MinScale { get; set; } = 0.94f;
    public float MaxScale { get; set; } = 1.06f;

    /// <summary>Full swings per second.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; } = true;

    [NotCloned] Vector3 baseScale = Vector3.One;
    [NotCloned] float phase;

    protected override void OnEnable()
    {
        baseScale = Transform.LocalScale;
        phase = 0;
    }

    protected override void Update()
    {
        phase += (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        phase -= MathF.Floor(phase);
        float t = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau); // starts halfway, swings up, down and back
        Transform.LocalScale = baseScale * (MinScale + (MaxScale - MinScale) * t);
    }

    protected override void OnDisable() => Transform.LocalScale = baseScale;
}
