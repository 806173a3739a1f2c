using System.Numerics;
using Fernclaw.Content.Player;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Bench;

/// <summary>
/// A hunt four times as busy as the busiest stage: the busiest stage's scene (the densest) with
/// 60 animals walking a loop in front of the hide, all in view, and a six-second cycle played
/// over it by <see cref="Tick"/> before every frame: at its start a wave arrives (the herd made
/// up to 60 again from the stage's pool, in place of the stage's own waves) and three grenade
/// blasts go off at once among it; a
/// second into every third cycle the bullet camera flies to one of the animals and kills it, and
/// the hunt goes on. A flight lasts most of a cycle, so flying in every cycle would make the
/// flight's frames (the herd out of sight) most of those measured. The stage is kept from ending (nobody escapes the loop, the kills asked for are out of
/// reach, the clock is long).
/// </summary>
sealed class StressHunt
{
    public const int Herd = 60;
    const float Cycle = 6f, BulletAt = 1f;

    /// <summary>The bullet camera flies in one cycle of this many.</summary>
    public const int FlightEvery = 3;

    readonly World world;
    readonly GameObject template, explosion;
    readonly PathBuilder_Wend loop;
    readonly Vector3 eye, forward, right;
    readonly GameObject? bulletCamera;
    readonly Transform? bulletFrom;
    readonly Random random = new(7);
    float clock;
    bool bulletDue = true;

    /// <summary>Blasts and waves so far.</summary>
    public int Blasts { get; private set; }
    public int Waves { get; private set; }
    public int BulletFlights { get; private set; }

    StressHunt(World world, GameObject template, GameObject explosion, PathBuilder_Wend loop, Vector3 eye, Vector3 forward, GameObject? bulletCamera, Transform? bulletFrom)
    {
        this.world = world;
        this.template = template;
        this.explosion = explosion;
        this.loop = loop;
        this.eye = eye;
        this.forward = forward;
        right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        this.bulletCamera = bulletCamera;
        this.bulletFrom = bulletFrom;
    }

    /// <summary>Turns the busiest hunt running in <paramref name="w"/> (see <see cref="GameBench.BusiestHunt"/>) into the stress hunt.</summary>
    public static StressHunt Over(World w)
    {
        var stage = LevelSelection.Instance!;
        stage.EnemyToKill = int.MaxValue / 2;
        var hunt = GameManager.Instance!;
        hunt.levelTime = 600;
        hunt.CancelInvoke(); // the stage's own waves: the cycle brings the herd's instead
        var cam = Camera.Main(w)!.Transform;
        var flat = cam.Forward with { Y = 0 };
        var forward = Vector3.Normalize(flat);
        var gun = w.FindObjectsOfType<FirstPersonGun>().FirstOrDefault(g => g.ActionCamera is not null);
        // A loop of four points 50 to 110 m ahead, within the view's middle third.
        var loop = w.CreateObject("stress loop").AddComponent<PathBuilder_Wend>();
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        foreach (var (ahead, across) in new[] { (50f, -25f), (110f, -35f), (110f, 35f), (50f, 25f) })
        {
            var p = w.CreateObject("stress point");
            p.Transform.Position = OnGround(cam.Position + forward * ahead + side * across);
            loop.pathPoints.Add(p);
        }
        var s = new StressHunt(w, stage.LevelEnemy!, WeaponEffects.For(w).Explosion, loop, cam.Position, forward, gun?.ActionCamera, gun?.ActionCameraPosition ?? gun?.Transform);
        s.FillHerd();
        return s;
    }

    static Vector3 OnGround(Vector3 p) => NavMesh.SamplePosition(p, out var hit, 40f) ? hit.Position : p;

    IEnumerable<EnemyBrainBase> Alive() => world.FindObjectsOfType<EnemyBrainBase>().Where(b => b.Health > 0 && b.GameObject.ActiveInHierarchy);

    /// <summary>Animals alive now.</summary>
    public int Animals => Alive().Count();

    /// <summary>Makes the herd up to <see cref="Herd"/> from the stage's pool, each at a random place inside the loop, walking it.</summary>
    void FillHerd()
    {
        int missing = Herd - Animals;
        var pool = SpawnPools.For(world, template);
        for (int i = 0; i < missing; i++)
        {
            float ahead = 55f + (float)random.NextDouble() * 50f, across = ((float)random.NextDouble() * 2 - 1) * 28f;
            var at = OnGround(eye + forward * ahead + right * across);
            var animal = pool.Spawn(at, Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * MathF.Tau, 0, 0));
            if (animal.GetComponent<AI2>() is { } brain)
            {
                brain.myPathBuilder = loop;
                brain.destPoint = random.Next(loop.pathPoints.Count);
            }
        }
        // Animals already walking the stage's own loop are turned onto this one as well.
        foreach (var brain in world.FindObjectsOfType<AI2>()) brain.myPathBuilder = loop;
    }

    /// <summary>Plays the cycle forward by one frame of <paramref name="step"/> seconds; call it before each frame. True when it spawned, blasted or launched something.</summary>
    public bool Tick(float step)
    {
        bool happened = false;
        if (clock <= 0f)
        {
            FillHerd();
            Waves++;
            var herd = Alive().ToArray();
            for (int i = 0; i < 3 && herd.Length > 0; i++)
            {
                var at = herd[random.Next(herd.Length)].Transform.Position;
                world.Instantiate(explosion, at, Quaternion.Identity);
                Blasts++;
            }
            bulletDue = (Waves - 1) % FlightEvery == 0;
            happened = true;
        }
        clock += step;
        if (bulletDue && clock >= BulletAt && !ActionCamera.isActionCamOn && bulletCamera is not null && bulletFrom is not null)
        {
            bulletDue = false;
            var target = Alive().Select(b => b.GetComponentInChildren<EnemyDamage>()).FirstOrDefault(z => z is not null);
            if (target is not null)
            {
                world.Instantiate(bulletCamera, bulletFrom.Position, bulletFrom.Rotation);
                ActionCamera.RayTarget = target.GameObject;
                BulletFlights++;
                happened = true;
            }
        }
        // Once the bullet has landed, the HUD comes back as after any kill that does not end the
        // stage (the kill counter then writes the kills made during the flight: part of it).
        if (!bulletDue && !ActionCamera.isActionCamOn && GameManager.Instance?.playerCanvas is { ActiveSelf: false } hud)
        {
            hud.SetActive(true);
            happened = true;
        }
        if (clock >= Cycle) clock = 0f;
        return happened;
    }
}
