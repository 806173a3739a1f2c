using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A hit zone of a ground animal (layer 9): receives the "Damage" message, adds its zone bonus
/// and hands the total to whichever of the animal's two brains is enabled.
/// </summary>
public sealed class EnemyDamage : Behaviour
{
    public enum DamageType
    {
        HeadShot = 0,
        NeckShot = 1,
        BodyShot = 2,
        LegShot = 3,
        TailShot = 4,
    }

    public DamageType _damageType = DamageType.BodyShot;
    public float AdditionalDamage;
    public float TotalDamage;
    public AI? _ai;
    public AI2? _ai2;

    [NotCloned] bool resolved;

    protected override void Start() => Resolve();

    /// <summary>Finds the brains and the bonus; also done on a hit that arrives before the zone's first frame.</summary>
    void Resolve()
    {
        resolved = true;
        _ai = GetComponentInParent<AI>();
        _ai2 = GetComponentInParent<AI2>();
        if (HitZoneTable.TryBonus((int)_damageType, out var extra)) AdditionalDamage = extra;
    }

    /// <summary>The "Damage" message: <paramref name="damage"/> health points, any value.</summary>
    public void Damage(float damage)
    {
        if (!resolved) Resolve();
        TotalDamage = AdditionalDamage + damage;
        string zone = HitZoneTable.Name((int)_damageType);
        if (_ai is not null && _ai.Enabled) _ai.EnemyDamage(TotalDamage, zone, Transform);
        else if (_ai2 is not null && _ai2.Enabled) _ai2.EnemyDamage(TotalDamage, zone, Transform);
    }
}
