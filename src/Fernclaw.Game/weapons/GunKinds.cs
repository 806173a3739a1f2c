namespace Fernclaw.Game;

/// <summary>The gun behaviours a catalogue gun can name, by the behaviour's own name.</summary>
public static class GunKinds
{
    public static readonly IReadOnlyDictionary<string, Type> ByName = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [nameof(sniper)] = typeof(sniper),
        [nameof(genericShooter)] = typeof(genericShooter),
        [nameof(machinegun)] = typeof(machinegun),
        [nameof(minigun)] = typeof(minigun),
        [nameof(revolver)] = typeof(revolver),
        [nameof(shotgun)] = typeof(shotgun),
        [nameof(blaster)] = typeof(blaster),
        [nameof(akimboShooter)] = typeof(akimboShooter),
        [nameof(Thumper)] = typeof(Thumper),
        [nameof(shield)] = typeof(shield),
        [nameof(AutoShooter)] = typeof(AutoShooter),
    };

    /// <summary>Whether the gun of this behaviour looks through a scope (and offers the bullet camera).</summary>
    public static bool Scoped(string behaviour) => behaviour == nameof(sniper);
}
