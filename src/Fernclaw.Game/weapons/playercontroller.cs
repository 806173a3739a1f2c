using System.Globalization;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The player body: hit points that the animals' attacks lower and that grow back, the health
/// label and red pain overlay, the once-only report of the player's death, the body flags the
/// weapons exchange, the animation pause during the bullet camera, and the ladder zone.
/// The body does not walk: only the hunt's placing and the stand points move it.
/// </summary>
public class playercontroller : Behaviour
{
    /// <summary>Cleared while the weapon wheel is open.</summary>
    public bool respondstoInput = true;
    public GameObject? mycamera;
    public float maxhitpoints = 1000;
    public float hitpoints = 1000;

    /// <summary>Hit points regained per second below the maximum.</summary>
    public float regen = 100;
    public Text? healthtext;

    /// <summary>Hurt sounds; slot 0 holds the one played last, so it is never picked twice in a row.</summary>
    public AudioClip[] hurtsounds = [];
    public Image? painflashtexture;
    public GameObject? recoilCamera;

    /// <summary>Local height of the view camera, world units.</summary>
    public float camerahighposition = 1.75f;
    public float cameranewpositionY;
    public Vector3 cameranewposition;
    public float cameranextposition;
    public bool climbladder;
    public Vector3 ladderposition;
    public Vector3 ladderforward;
    public Vector3 climbdirection;

    /// <summary>Cleared by the weapons during a reload (no ladder while reloading).</summary>
    public bool canclimb = true;

    /// <summary>Read by the weapons for their running pose; stays false since the body never moves.</summary>
    public bool running;
    public AudioSource? myAudioSource;
    public AudioSource? myAudioSource2;
    public GameObject? Deadplayer;
    public GameObject? weaponroot;
    public GameObject? head;
    public Animator? weaponanimator;
    public Animator? headanimator;
    public playerrotate? rotatescript;
    public weaponselector? inventory;

    /// <summary>The death has not been reported yet.</summary>
    public bool togle = true;

    /// <summary>Seconds the pain overlay takes to follow a change of health over the full range.</summary>
    const float PainFadeSeconds = 0.5f;

    bool reportedFewHurtSounds;

    protected override void Awake()
    {
        weaponanimator = weaponroot?.GetComponent<Animator>();
        headanimator = head?.GetComponent<Animator>();
        rotatescript = GetComponent<playerrotate>();
        inventory = GetComponent<weaponselector>();
    }

    protected override void Start()
    {
        if (painflashtexture is not null) painflashtexture.Color = painflashtexture.Color with { A = 0 };
        togle = true;
        cameranextposition = camerahighposition;
    }

    protected override void Update()
    {
        bool frozen = ActionCamera.IsOn(World);
        if (headanimator is not null) headanimator.Enabled = !frozen;
        if (weaponanimator is not null) weaponanimator.Enabled = !frozen;

        if (climbladder && canclimb)
        {
            if (inventory is not null) inventory.hideweapons = true;
            if (rotatescript is not null)
            {
                rotatescript.climbing = true;
                rotatescript.ladderforward = ladderforward;
            }
        }
        else
        {
            if (inventory is not null) inventory.hideweapons = false;
            if (rotatescript is not null) rotatescript.climbing = false;
        }

        if (hitpoints <= 0) Die();

        float dt = Time.DeltaTime;
        if (mycamera is not null)
        {
            var p = mycamera.Transform.LocalPosition;
            cameranewpositionY = MathUtil.Lerp(p.Y, cameranextposition, 4f * dt);
            cameranewposition = new Vector3(p.X, cameranewpositionY, p.Z);
            mycamera.Transform.LocalPosition = cameranewposition;
        }

        if (hitpoints < maxhitpoints) hitpoints += regen * dt;
        // Attacks go on draining the hit points after the death, and they grow back: what the
        // player sees stops at 0, from the death on, and the overlay stays fully red.
        float shown = togle ? MathF.Max(0f, hitpoints) : 0f;
        if (healthtext is not null) healthtext.Value = HealthLabel(shown);
        if (painflashtexture is not null)
        {
            float target = Math.Clamp(1f - shown / 1000f, 0f, 1f);
            var c = painflashtexture.Color;
            painflashtexture.Color = c with { A = MathUtil.MoveTowards(c.A, target, dt / PainFadeSeconds) };
        }
    }

    /// <summary>The health label: a tenth of the hit points, halves rounded to the even neighbour.</summary>
    public static string HealthLabel(float hitpoints) =>
        ((int)MathF.Round(hitpoints / 10f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    void Die()
    {
        if (togle)
        {
            GameManager.Of(World)?.CheckResult(false);
            togle = false;
            if (Deadplayer is not null) Instantiate(Deadplayer, Transform.Position, Transform.Rotation);
        }
        weaponroot?.SetActive(false);
    }

    /// <summary>A hit from a blast ("Damage"): kick hook, a hurt sound unless one plays, fewer hit points.</summary>
    public void Damage(float damage)
    {
        recoilCamera?.GetComponent<camerarotate>()?.SendMessage(GameMessages.DoRecoil, damage / 3f, SendMessageOptions.DontRequireReceiver);
        if (myAudioSource is not null && !myAudioSource.IsPlaying && hitpoints >= 0) PlayHurtSound();
        hitpoints -= damage;
    }

    void PlayHurtSound()
    {
        if (hurtsounds.Length < 2)
        {
            if (!reportedFewHurtSounds) Log.Error($"playercontroller on '{Name}' needs at least two hurt sounds, has {hurtsounds.Length}");
            reportedFewHurtSounds = true;
            return;
        }
        int k = Random.Range(1, hurtsounds.Length);
        var clip = hurtsounds[k];
        if (myAudioSource2 is not null)
        {
            myAudioSource2.Clip = clip;
            myAudioSource2.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource2.Play();
        }
        hurtsounds[k] = hurtsounds[0];
        hurtsounds[0] = clip;
    }
}
