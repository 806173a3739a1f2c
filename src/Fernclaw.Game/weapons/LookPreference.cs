using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The player's look speed and inversion, as the two looks apply them to the scene's own speeds.</summary>
public static class LookPreference
{
    /// <summary>
    /// The factor for <paramref name="look"/>'s input this frame: the scoped speed while the aim
    /// button is held or a scope is up (the rifle's aim stays up after the button is let go),
    /// the hip speed otherwise; negative for an inverted vertical look.
    /// </summary>
    public static float Factor(Behaviour look, ref weaponselector? selector, bool vertical)
    {
        selector ??= look.GetComponentInParent<weaponselector>();
        bool aimed = look.World.Input.GetButton(GameInput.Aim) || selector?.Scope is { ActiveSelf: true };
        return Preferences.LookFactor(look.World.Settings, aimed, vertical);
    }
}
