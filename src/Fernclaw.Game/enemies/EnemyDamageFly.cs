using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A hit zone of a flying animal (layer 13): adds its bonus and hands the hit to the flying brain.</summary>
public sealed class EnemyDamageFly : Behaviour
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
    public RandomFlyer? _ai3;

    [NotCloned] bool resolved;

    protected override void Start() => Resolve();

    void Resolve()
    {
        resolved = true;
        _ai3 = GetComponentInParent<RandomFlyer>();
        if (HitZoneTable.TryBonus((int)_damageType, out var extra)) AdditionalDamage = extra;
    }

    /// <summary>The "Damage" message: <paramref name="damage"/> health points, any value.</summary>
    public void Damage(float damage)
    {
        if (!resolved) Resolve();
        TotalDamage = AdditionalDamage + damage;
        _ai3?.EnemyDamage(TotalDamage, HitZoneTable.Name((int)_damageType), Transform);
        Log.Info("damege");
    }
}
