using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Turns a trigger pull into instant ray shots from the firing point: finds the hit, decides
/// whether the hit is the mission-ending kill that earns the bullet camera, delivers "Damage",
/// pushes bodies, draws a tracer and leaves a mark chosen by the surface tag.
/// </summary>
public class raycastfire : Behaviour
{
    /// <summary>Impulse scale given to a hit physics body.</summary>
    public float force = 500;

    /// <summary>Health points carried by "Damage"; the rifle sets it from the gun in the shop.</summary>
    public float damage = 50;

    /// <summary>Ray length in world units.</summary>
    public float range = 100;
    public int mask = Layers.AllLayers;
    public int NameMask;
    public int projectilecount = 1;

    /// <summary>Spread written by the weapons; shots still go exactly along the firing point's forward.</summary>
    public float inaccuracy = 0.1f;
    public GameObject? lineprefab;
    public GameObject? currentmuzzle;
    public GameObject? impactnormal;
    public GameObject? impactconcrete;
    public GameObject? impactwood;
    public GameObject? impactblood;
    public GameObject? impactwater;
    public GameObject? impactmetal;
    public GameObject? impactglass;
    public GameObject? impactmelee;
    public GameObject? impactnodecal;

    /// <summary>Shows on the HUD whether a shot struck an animal and whether it killed it.</summary>
    public HitMarker? hitmarker;

    /// <summary>
    /// Beyond this distance (world units) an impact mark and its puff grow with the distance, so a
    /// shot's mark at range is about as big on screen as one at this distance (up to <see cref="MarkGrowLimit"/> times).
    /// </summary>
    public float markFullSizeDistance = 25f;
    public const float MarkGrowLimit = 12f;

    /// <summary>Melee rays reach this far, in world units.</summary>
    const float MeleeRange = 3f;
    const float MeleePush = 500f;
    const float MeleeDamage = 50f;

    bool reportedNoMuzzle;

    /// <summary>One trigger pull: <see cref="projectilecount"/> rays in the same frame.</summary>
    public void fire(GameObject? _actionCamera, Transform? _actionCameraposition, bool _HaveActionCam)
    {
        for (int i = 0; i < projectilecount; i++) firebullet(_actionCamera, _actionCameraposition, _HaveActionCam);
    }

    public void firebullet(GameObject? _actionCamera, Transform? _actionCameraposition, bool _HaveActionCam)
    {
        var origin = Transform.Position;
        var direction = Transform.Forward;
        bool struck = World.Physics.Raycast(origin, direction, out var hit, range, mask, true);
        KillReplay.Of(World)?.NoteShot(currentmuzzle?.Transform.Position ?? origin, struck ? hit.Point : origin + direction * range);
        if (!struck) return;

        var hitObject = hit.Transform.GameObject;
        if (hitObject.Layer == GameLayers.FlyingHitZone)
        {
            var zone = hitObject.GetComponent<EnemyDamageFly>();
            if (zone?._ai3 is { Enabled: true } flyer)
            {
                bool alive = flyer.Health > 0;
                hitObject.SendMessage(GameMessages.Damage, damage, SendMessageOptions.DontRequireReceiver);
                if (alive) hitmarker?.Show(kill: flyer.Health <= 0);
            }
        }
        else if (hitObject.Layer == GameLayers.GroundHitZone)
        {
            var zone = hitObject.GetComponent<EnemyDamage>();
            EnemyBrainBase? brain = zone?._ai is { Enabled: true } ai ? ai
                : zone?._ai2 is { Enabled: true } ai2 ? ai2
                : null;
            if (zone is not null && brain is not null)
            {
                float h = brain.Health;
                if (BulletCameraDue(damage + zone.AdditionalDamage, h) && _HaveActionCam && _actionCamera is not null)
                {
                    var at = _actionCameraposition ?? Transform;
                    Instantiate(_actionCamera, at.Position, at.Rotation);
                    ActionCamera.Flight.Of(World).RayTarget = hit.Collider.GameObject;
                }
                else
                {
                    hitObject.SendMessage(GameMessages.Damage, damage, SendMessageOptions.DontRequireReceiver);
                    if (h > 0) hitmarker?.Show(kill: brain.Health <= 0);
                }
            }
        }

        hit.Rigidbody?.AddForceAtPosition(direction * force, hit.Point);
        DrawTracer(hit.Point);
        PlaceMark(MarkFor(hitObject.Tag), hit, hitObject, direction);
    }

    /// <summary>
    /// The bullet camera is due for a lethal hit (equal counts as lethal) that completes the
    /// mission, unless one already flies.
    /// </summary>
    bool BulletCameraDue(float total, float health)
    {
        if (total < health || ActionCamera.IsOn(World)) return false;
        var hunt = GameManager.Of(World);
        var stage = LevelSelection.Of(World);
        return hunt is not null && stage is not null && hunt.EnemyKilled == stage.EnemyToKill - 1;
    }

    /// <summary>A short slash ray with a little scatter; fixed push and damage whatever the gun.</summary>
    public void fireMelee()
    {
        float a = Random.Range(-0.1f, 0.1f);
        float b = Random.Range(-0.1f, 0.1f);
        var direction = Transform.Forward + Transform.Up * a + Transform.Right * b;
        if (!World.Physics.Raycast(Transform.Position, direction, out var hit, MeleeRange, mask, true)) return;
        var hitObject = hit.Transform.GameObject;
        hit.Rigidbody?.AddForceAtPosition(Transform.Forward * MeleePush, hit.Point);
        hitObject.SendMessageUpwards(GameMessages.Damage, MeleeDamage, SendMessageOptions.DontRequireReceiver);
        PlaceMark(hitObject.CompareTag(GameTags.Flesh) ? impactblood : impactmelee, hit, hitObject, direction);
    }

    void DrawTracer(Vector3 point)
    {
        if (lineprefab is null) return;
        var start = currentmuzzle?.Transform.Position ?? Transform.Position;
        if (currentmuzzle is null && !reportedNoMuzzle)
        {
            reportedNoMuzzle = true;
            Log.Error($"raycastfire on '{Name}' fired without a muzzle; tracers start at the firing point");
        }
        var tracer = SpawnPools.For(World, lineprefab).Spawn(Transform.Position, Transform.Rotation);
        var line = tracer.GetComponent<LineRenderer>();
        if (line is null) return;
        line.PositionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, point);
    }

    /// <summary>The impact mark for a surface tag, tested in a fixed order; null for tags without a mark.</summary>
    public GameObject? MarkFor(string tag) => tag switch
    {
        GameTags.Untagged => impactnormal,
        GameTags.Concrete => impactconcrete,
        GameTags.NoDecal => impactnodecal,
        GameTags.Metal => impactmetal,
        GameTags.Wood => impactwood,
        GameTags.Water => impactwater,
        GameTags.Glass => impactglass,
        GameTags.Flesh => impactblood,
        _ => null,
    };

    void PlaceMark(GameObject? template, RaycastHit hit, GameObject hitObject, Vector3 direction)
    {
        if (template is null) return;
        // From the world's pool: a mark comes back with its template's size, turn and stretch and
        // its puff ready to play again, so a burst of shots stops making new ones.
        var mark = SpawnPools.For(World, template).Spawn(hit.Point, GameMath.FromToRotation(Vector3.UnitY, hit.Normal));
        float grow = Math.Clamp(hit.Distance / markFullSizeDistance, 1f, MarkGrowLimit);
        // On an animal the mark keeps its own size and shape: its hit zone is a box about a rounded
        // body, and a grown or drawn-out mark stood off it (a brown saucer over a flyer's back);
        // the spray, which grows, shows the hit at range.
        bool onAnimal = hitObject.CompareTag(GameTags.Flesh);
        if (grow > 1f)
        {
            if (!onAnimal) mark.Transform.LocalScale *= grow;
            foreach (var puff in mark.GetComponentsInChildren<ParticleEmitter>(true))
            {
                puff.Size *= grow;
                puff.EndSize *= grow;
                puff.Speed *= grow;
            }
        }
        // A whole number of degrees in -90..89 about the mark's own up axis, so marks do not all look alike.
        int turn = Random.Range(-90, 90);
        mark.Transform.LocalRotation *= GameMath.AngleAxis(turn, Vector3.UnitY);
        if (!onAnimal) StretchToShooter(mark, hit.Normal, direction);
        mark.Transform.SetParent(hitObject.Transform, true);
    }
    /// <summary>Most a mark is drawn out along a grazing shot (see <see cref="StretchToShooter"/>).</summary>
    public const float MarkStretchLimit = 8f;

    /// <summary>
    /// A shot that grazes the ground strikes it at a slant: its flat mark, seen from the gun, would
    /// be a line a pixel high. The mark's decal is drawn out along the shot's way over the surface
    /// by one over the slant (up to <see cref="MarkStretchLimit"/> times), so from where it was
    /// fired it looks round, as a mark struck square on does.
    /// </summary>
    static void StretchToShooter(GameObject mark, Vector3 normal, Vector3 direction)
    {
        var decal = mark.Transform.Find(DecalName);
        if (decal is null || normal.LengthSquared() < 1e-8f) return;
        var up = Vector3.Normalize(normal);
        var along = direction - up * Vector3.Dot(direction, up);
        float slant = MathF.Abs(Vector3.Dot(Vector3.Normalize(direction), up));
        if (along.LengthSquared() < 1e-8f || slant >= 0.99f) return;
        float stretch = Math.Clamp(1f / MathF.Max(slant, 1e-3f), 1f, MarkStretchLimit);
        decal.Rotation = MathUtil.LookRotation(along, up);
        decal.LocalScale = new Vector3(1f, 1f, stretch);
    }

    /// <summary>The child of an impact mark that lies flat on the surface (the puff is its other child).</summary>
    public const string DecalName = "Decal";
}
