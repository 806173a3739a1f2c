using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Autoplay;

/// <summary>
/// The hunt as the scripted player reads it from the live game: whether the HUD is up, the
/// kill counter, the magazine, and where the living animals' hit zones are. It only reads.
/// </summary>
public sealed class GameHuntView : IHuntView
{
    readonly World world;
    readonly List<AimTarget> targets = new();

    GameHuntView(World world) => this.world = world;

    public static GameHuntView For(World world) => new(world);

    GameManager? Hunt => GameManager.Of(world);

    public bool HasHunt => Hunt is not null;

    public bool Running => Hunt?.playerCanvas is { } hud && hud.ActiveInHierarchy && !ActionCamera.IsOn(world);

    public bool BulletCameraOn => HasHunt && ActionCamera.IsOn(world);

    public bool NeedsReload => Armed(world) is { } gun && gun.currentammo <= 0 && gun.ammo > 0 && !gun.isreloading;

    public bool ReadyToFire
    {
        get
        {
            var rifle = Armed(world);
            // Without a gun (the knife) only the pilot's own pace between shots holds.
            if (rifle is null) return true;
            bool free = rifle.canfire && !rifle.isreloading && rifle.currentammo > 0 && !(rifle.myanimation?.IsPlaying ?? false)
                && (rifle is not minigun spun || spun.wantedspeed >= minigun.FiringSpin);
            // The rifle's shot routine ends a frame after its last clip does, and a pull in that
            // frame is lost (and with it the pilot's pause after a shot): free counts from the
            // second frame on.
            int frame = world.Time.FrameCount;
            if (!free) freeSince = -1;
            else if (freeSince < 0 || frame < freeSince) freeSince = frame;
            return free && frame - freeSince >= 1;
        }
    }

    int freeSince = -1;

    /// <summary>The gun the selector has armed, when it is out.</summary>
    static FirstPersonGun? Armed(World world)
    {
        var selector = world.FindObjectOfType<weaponselector>();
        if (selector is null || (uint)selector.activeweapon >= (uint)selector.Weapons.Length) return null;
        var gun = selector.Weapons[selector.activeweapon]?.GetComponent<FirstPersonGun>();
        return gun is not null && gun.IsActiveAndEnabled ? gun : null;
    }

    public ScopeState? Scope
    {
        get
        {
            // The shield's "Aim" raises the shield and the auto rifle aims only while it is held:
            // both shoot from the hip, with nothing to raise.
            if (Armed(world) is not { } rifle || rifle is shield or AutoShooter) return null;
            var cam = Camera.Main(world);
            // The view eases toward the step's field of view; within 2 % it no longer swims under the cross-hair.
            bool settled = cam is null || MathF.Abs(cam.FieldOfView - rifle.nextField) <= 0.02f * rifle.nextField;
            bool raised = rifle.aim && !rifle.isreloading && rifle.weaponnextfield == rifle.weaponaimFOV;
            int weapon = world.FindObjectOfType<weaponselector>() is { } s ? Array.IndexOf(s.Weapons, rifle.GameObject) : -1;
            return new ScopeState(rifle.aim, raised, rifle.canaim && !rifle.isreloading, rifle.scopeZoomStep,
                rifle.hasScope ? Math.Max(1, rifle.scopeZoomSteps.Length) : 1, settled, weapon);
        }
    }

    public bool OutOfRounds => Armed(world) is { } rifle && rifle.currentammo <= 0 && rifle.ammo <= 0 && !rifle.isreloading;

    public int? SpareRifle
    {
        get
        {
            if (world.FindObjectOfType<weaponselector>() is not { } selector) return null;
            // The wheel's first row holds the scoped rifles (it offers those the player owns); a rifle not armed yet still has its whole load.
            var armed = Armed(world);
            for (int i = 0; i < selector.Weapons.Length; i++)
            {
                var rifle = selector.Weapons[i]?.GetComponent<sniper>();
                if (rifle is null || ReferenceEquals(rifle, armed) || !rifle.hasScope || !selector.Offers(i) || !Fernclaw.Content.Player.FirstPersonWeapons.IsSniperRifle(i)) continue;
                if (rifle.currentammo + rifle.ammo > 0) return i;
            }
            return null;
        }
    }

    public string? GunKind => Armed(world)?.GetType().Name;

    public int Grenades => world.FindObjectOfType<weaponselector>()?.grenade ?? 0;

    public bool MeleeOut =>
        world.FindObjectOfType<meleeWeapon>() is { IsActiveAndEnabled: true }
        || Armed(world) is AutoShooter auto && auto.meleeAnim is { } strike && (auto.myanimation?.IsPlayingClip(strike.Name) ?? false);

    public bool Guarding => Armed(world) is shield { isguarding: true };

    public (bool Open, int Highlighted) Wheel =>
        world.FindObjectOfType<weaponselector>() is { } s ? (s.inventoryOn, s.weaponIndex) : (false, -1);

    public float TimeLeft => Hunt?.levelTime ?? 0f;
    public bool PlayerDead => world.FindObjectOfType<playercontroller>(includeInactive: true) is { togle: false };

    public int Kills => Hunt?.EnemyKilled ?? 0;
    public int KillsNeeded => LevelSelection.Of(world)?.EnemyToKill ?? 0;
    public int HeadShots => Hunt?.HeadShot ?? 0;
    public int NeckShots => Hunt?.NeckShot ?? 0;

    public List<AimTarget> Targets()
    {
        targets.Clear();
        foreach (var zone in world.FindObjectsOfType<EnemyDamage>())
        {
            EnemyBrainBase? brain = zone._ai is { } a && a.Enabled ? a : zone._ai2 is { } b && b.Enabled ? b : (EnemyBrainBase?)zone._ai ?? zone._ai2;
            if (brain is null || brain.Health <= 0) continue;
            Add(zone, brain, (int)zone._damageType);
        }
        foreach (var zone in world.FindObjectsOfType<EnemyDamageFly>())
        {
            if (zone._ai3 is not { } brain || brain.Health <= 0) continue;
            Add(zone, brain, (int)zone._damageType);
        }
        return targets;
    }

    void Add(Behaviour zone, object animal, int kind)
    {
        if (!zone.GameObject.ActiveInHierarchy) return;
        var collider = zone.GetComponent<Collider>();
        if (collider is null || !collider.Enabled) return;
        var b = collider.Bounds;
        float radius = MathF.Min(b.Extents.X, MathF.Min(b.Extents.Y, b.Extents.Z));
        // Head, then neck (they pay), then body (the biggest); legs and tail last.
        int priority = kind switch { 0 => 0, 1 => 1, 2 => 2, _ => 3 };
        targets.Add(new AimTarget(b.Center, MathF.Max(0.05f, radius), priority, animal));
    }
}
