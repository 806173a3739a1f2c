namespace Fernclaw.Engine;

/// <summary>
/// Group opacity for an element and everything under it. <see cref="Alpha"/> multiplies the
/// colours of all graphics below; <see cref="Interactable"/> false makes every button and
/// slider below unclickable; <see cref="BlocksRaycasts"/> false lets the pointer pass through
/// them to whatever lies beneath. An invisible group (alpha 0) still catches the pointer until
/// it stops blocking.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    /// <summary>Opacity 0..1 of the group.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one do not apply to its elements.</summary>
    public bool IgnoreParentGroups { get; set; }

    internal override void EngineEnable() => World.Ui.InvalidateLayout();
    internal override void EngineDisable() => World.Ui.InvalidateLayout();
}
