using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The first-person rifle: poses (rest, aimed, running, retracted), zoom of the view and weapon
/// cameras, and the fire, bolt, reload, melee and grenade sequences paced by the lengths of its clips.
/// </summary>
public class sniper : Behaviour
{
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;

    /// <summary>Fields of view in degrees: main camera aimed and at rest, weapon camera at rest and aimed.</summary>
    public float aimFOV = 45;
    public float normalFOV = 65;
    public float weaponnormalFOV = 32;
    public float weaponaimFOV = 20;

    /// <summary>Pose speed in units per second.</summary>
    public float speed = 1;
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public AudioClip? readySound;
    public AudioClip? reloadSound;
    public int ammoToReload = 20;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500;
    public float damage = 50;
    public float range = 100;
    public float smoothdamping = 2;
    public float recoil = 5;
    public AnimationClip? fireAnim;
    public AnimationClip? reloadAnim;
    public AnimationClip? readyAnim;
    public AnimationClip? ejectshellAnim;
    public AnimationClip? hideAnim;
    public float fireAnimSpeed = 1.1f;
    public GameObject? shell;
    public Transform? shellPos;

    /// <summary>Seconds from the start of the bolt animation to the case leaving the gun.</summary>
    public float shellejectdelay;

    /// <summary>Reserve cartridges.</summary>
    public int ammo = 200;

    /// <summary>Cartridges in the magazine.</summary>
    public int currentammo = 20;
    public int clipSize = 20;
    public GameObject? muzzle;
    public GameObject? clipShell;
    public GameObject? muzzlesmoke;
    public Camera? weaponcamera;
    public GameObject? recoilCamera;
    public float runXrotation = 20;
    public float runYrotation;
    public Vector3 runposition = Vector3.Zero;
    public float nextField;
    public float weaponnextfield;
    public Vector3 wantedrotation;
    public bool canaim = true;
    public bool canfire = true;
    public bool canreload = true;
    public bool retract;
    public bool isreloading;
    public GameObject? grenadethrower;
    public GameObject? rayfirer;
    public GameObject? player;
    public GameObject? meleeweapon;
    public raycastfire? weaponfirer;
    public playercontroller? playercontrol;
    public weaponselector? inventory;
    public camerarotate? cameracontroller;
    public Animation? myanimation;
    public bool aim;
    public GameObject? ActionCamera;
    public Transform? ActionCameraPosition;
    public bool HaveActionCam;

    /// <summary>
    /// This gun has optics: the aimed pose shows the sniper-scope overlay (and the weapon camera
    /// steps aside, since the view is through the scope). Set in the scene.
    /// </summary>
    public bool hasScope = true;

    /// <summary>
    /// Desktop extra: inside the scope the mouse wheel steps through these magnifications of the
    /// aimed view, and the look slows down by the same factor. One step (1) leaves the aim as it is.
    /// </summary>
    public float[] scopeZoomSteps = [1f];
    public int scopeZoomStep;

    /// <summary>The looks' aimed sensitivities as the scene set them, before the zoom step slows them.</summary>
    float pitchAimSens = -1, yawAimSens = -1;
    playerrotate? yawcontroller;

    /// <summary>The scope overlay is up (the aimed pose has been reached).</summary>
    bool scopeShown;

    /// <summary>A shot routine runs. Its waits end a frame after its clips do, so the clip test alone would let a shot slip in.</summary>
    bool firing;

    protected override void Awake()
    {
        weaponfirer = rayfirer?.GetComponent<raycastfire>();
        playercontrol = player?.GetComponent<playercontroller>();
        myanimation = GetComponent<Animation>();
        cameracontroller = recoilCamera?.GetComponent<camerarotate>();
        yawcontroller = player?.GetComponent<playerrotate>();
        if (cameracontroller is not null) pitchAimSens = cameracontroller.aimSens;
        if (yawcontroller is not null) yawAimSens = yawcontroller.aimSens;
    }

    protected override void Start()
    {
        clipSize = currentammo;
        nextField = RestFOV();
        // A field of view the player chose is there from the first frame, not zoomed into.
        var main = Camera.Main(World);
        if (main is not null && Settings.HasKey(Preferences.FieldOfView.Key)) main.FieldOfView = nextField;
        weaponnextfield = weaponnormalFOV;
        myanimation?.Stop();
        onstart();
    }

    protected override void OnEnable() => FinishInterruptedSequences();

    protected override void OnDisable()
    {
        ShowScope(false);
        inventory?.showAIM(false);
    }

    /// <summary>
    /// Putting the rifle away (or pausing the hunt, which switches the rig off) stops its running
    /// sequences where they stand. Coming back finishes them: a reload keeps the counts it has
    /// already moved and opens the gates it closed; a melee or grenade hold lets the gun up again.
    /// </summary>
    void FinishInterruptedSequences()
    {
        firing = false;
        if (isreloading)
        {
            isreloading = false;
            canaim = true;
            canreload = true;
            if (playercontrol is not null) playercontrol.canclimb = true;
            if (inventory is not null) inventory.canswitch = true;
        }
        if (retract)
        {
            retract = false;
            canaim = true;
            canfire = true;
            meleeweapon?.SetActive(false);
            grenadethrower?.SetActive(false);
        }
        muzzle?.SetActive(false);
        clipShell?.SetActive(true);
    }

    /// <summary>"doNormal": the selector has just activated this weapon.</summary>
    public void doNormal() => onstart();

    /// <summary>"doRetract": the selector is putting this weapon away.</summary>
    public void doRetract() => PlayClip(hideAnim);

    /// <summary>"pickAmmo": the selector hands over the new reserve.</summary>
    public void pickAmmo(int inventoryAmmo) => ammo = inventoryAmmo;

    /// <summary>Arming: configure the shot, register the reserve once, then show the ready pose.</summary>
    public void onstart()
    {
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        weaponfirer ??= rayfirer?.GetComponent<raycastfire>();
        if (weaponfirer is not null)
        {
            weaponfirer.inaccuracy = inaccuracy;
            weaponfirer.force = force;
            weaponfirer.projectilecount = projectilecount;
            var (shopDamage, shopRange) = ShopGunValues();
            weaponfirer.damage = shopDamage;
            weaponfirer.range = shopRange;
        }
        if (inventory is null && player is not null)
        {
            inventory = player.GetComponent<weaponselector>();
            inventory?.InitCurrentWeaponAmmo(ammo);
        }
        inventory?.showAIM(false);
        myanimation?.Stop();

        FinishInterruptedSequences();

        clipShell?.SetActive(true);
        PlaySound(myAudioSource, readySound);
        PlayClip(readyAnim);
        canaim = true;
        canfire = true;
    }

    /// <summary>
    /// Damage and range of the gun the shop last showed. A stage started on its own has no shop;
    /// then the rifle's own values serve (the rig gives each weapon its catalogue gun's figures).
    /// </summary>
    (float damage, float range) ShopGunValues()
    {
        var shop = GunSelection.Instance;
        return shop is not null ? (shop.Damage, shop.Range) : (damage, range);
    }

    protected override void Update()
    {
        if (Input.GetButton(InputBindings.Reload) && currentammo != clipSize && ammo >= 1) reload();

        float dt = Time.DeltaTime;
        var main = Camera.Main(World);
        if (main is not null) main.FieldOfView = MathUtil.Lerp(main.FieldOfView, nextField, 2f * dt);
        if (weaponcamera is not null) weaponcamera.FieldOfView = MathUtil.Lerp(weaponcamera.FieldOfView, weaponnextfield, 2f * dt);

        if (inventory is not null) inventory.currentammo = currentammo;

        bool animating = Busy;
        if (Input.GetButton(InputBindings.ThrowGrenade) && !animating && inventory is not null && inventory.grenade >= 1 && canfire
            && grenadethrower is not null && Time.TimeSinceLevelLoad > inventory.lastGrenade + 1f)
        {
            inventory.lastGrenade = Time.TimeSinceLevelLoad;
            StartCoroutine(setThrowGrenade());
        }
        if (Input.GetButton(InputBindings.Melee) && !animating && canfire && meleeweapon is not null) StartCoroutine(setMelee());

        StepScopeZoom();
        UpdatePose(dt);
        bool aimedPose = aim && !isreloading && !retract && weaponnextfield == weaponaimFOV;
        ShowScope(scopeShown ? aimedPose : aimedPose && AimedViewReached());

        if (currentammo <= 0)
        {
            if (ammo > 0) reload();
            else
            {
                canfire = false;
                canreload = false;
                if (TriggerHeld() && myAudioSource is not null && !myAudioSource.IsPlaying) PlaySound(myAudioSource, emptySound);
                else canreload = true;
            }
        }

        if (isreloading || !canfire)
        {
            inventory?.showAIM(false);
            return;
        }
        inventory?.showAIM(weaponnextfield != weaponaimFOV);
        if (TriggerHeld()) fire();
    }

    void UpdatePose(float dt)
    {
        float step = speed * dt;
        var t = Transform;
        bool running = playercontrol?.running ?? false;
        if (retract)
        {
            canaim = false;
            canfire = false;
            t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, retractPos, 2f * step);
            weaponnextfield = weaponnormalFOV;
            nextField = RestFOV();
        }
        else if (running)
        {
            canfire = false;
            t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0);
            weaponnextfield = weaponnormalFOV;
            nextField = RestFOV();
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            if (Input.GetButtonDown(InputBindings.Aim) && canaim && !running) aim = !aim;
            if (aim && !isreloading)
            {
                inaccuracy = spreadAim;
                t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, aimposition, step);
                weaponnextfield = weaponaimFOV;
                nextField = aimFOV / ScopeZoom();
            }
            else
            {
                inaccuracy = spreadNormal;
                t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, normalposition, step);
                weaponnextfield = weaponnormalFOV;
                nextField = RestFOV();
            }
        }
        t.LocalRotation = MathUtil.Slerp(t.LocalRotation, MathUtil.FromEuler(wantedrotation), 3f * step);
    }

    /// <summary>The view's rest field of view: the player's choice once made, else the scene's <see cref="normalFOV"/>.</summary>
    float RestFOV() => Settings.HasKey(Preferences.FieldOfView.Key) ? Preferences.FieldOfView.Read(Settings) : normalFOV;

    /// <summary>The scope overlay belongs to the aimed pose: it shows once the gun has come up to the eye.
    /// It stays up through the small kick of each shot and goes down when the aim is left.</summary>
    bool AimedViewReached() => Vector3.DistanceSquared(Transform.LocalPosition, aimposition) < 1e-4f;

    void ShowScope(bool show)
    {
        show &= hasScope;
        if (show == scopeShown) return;
        scopeShown = show;
        ShowSniperScope(show);
        if (weaponcamera is not null) weaponcamera.Enabled = !show;
    }

    /// <summary>Shows or hides the scope overlay through the selector.</summary>
    public void ShowSniperScope(bool active) => inventory?.showSniperScope(active);

    float ScopeZoom() => scopeZoomSteps.Length == 0 ? 1f : MathF.Max(0.01f, scopeZoomSteps[Math.Clamp(scopeZoomStep, 0, scopeZoomSteps.Length - 1)]);

    void StepScopeZoom()
    {
        if (!scopeShown) scopeZoomStep = 0;
        else
        {
            float wheel = Input.MouseScrollDelta.Y;
            if (wheel > 0) scopeZoomStep = Math.Min(scopeZoomStep + 1, scopeZoomSteps.Length - 1);
            else if (wheel < 0) scopeZoomStep = Math.Max(scopeZoomStep - 1, 0);
        }
        float slow = ScopeZoom();
        if (cameracontroller is not null && pitchAimSens >= 0) cameracontroller.aimSens = pitchAimSens / slow;
        if (yawcontroller is not null && yawAimSens >= 0) yawcontroller.aimSens = yawAimSens / slow;
    }

    bool TriggerHeld() => Input.GetButton(InputBindings.Fire1);

    /// <summary>Pulling the trigger: a shot when no clip plays; the fire and bolt clips set the rate of fire.</summary>
    public void fire()
    {
        if (!Busy) StartCoroutine(setfire());
        if (currentammo <= 0) reload();
    }

    /// <summary>A clip plays or a shot is still being worked.</summary>
    bool Busy => (myanimation?.IsPlaying ?? false) || firing;

    IEnumerator setfire()
    {
        firing = true;
        if (currentammo >= 2)
        {
            Shoot();
            global::Fernclaw.Game.AI.GetAlert = true;
            Kick();
            PlayClip(fireAnim);
            currentammo--;
            yield return new WaitForSeconds(ClipLength(fireAnim));
            PlayClip(ejectshellAnim);
            PlaySound(myAudioSource, readySound);
            StartCoroutine(ejectshell(shellejectdelay));
            yield return new WaitForSeconds(ClipLength(ejectshellAnim));
        }
        else
        {
            if (currentammo != 1) reload();
            // The magazine's last cartridge: no bolt, no case, and the animals do not hear it.
            Shoot();
            Kick();
            PlayClip(fireAnim);
            currentammo--;
            yield return new WaitForSeconds(ClipLength(fireAnim));
        }
        firing = false;
    }

    void Shoot()
    {
        StartCoroutine(flashthemuzzle());
        if (weaponfirer is null) return;
        weaponfirer.currentmuzzle = muzzle;
        weaponfirer.fire(ActionCamera, ActionCameraPosition, HaveActionCam && Preferences.BulletCamera.IsOn(Settings));
    }

    void Kick()
    {
        if (fireAudioSource is not null && fireSound is not null)
        {
            fireAudioSource.Clip = fireSound;
            fireAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            fireAudioSource.Play();
        }
        Transform.LocalPosition += new Vector3(0, 0, Random.Range(-0.05f, -0.01f));
        cameracontroller?.dorecoil(recoil);
    }

    IEnumerator flashthemuzzle()
    {
        muzzlesmoke?.GetComponent<ParticleEmitter>()?.Emit(1);
        if (muzzle is null) yield break;
        muzzle.Transform.LocalRotation = MathUtil.FromEuler(0, 0, Random.Range(0f, 360f));
        muzzle.SetActive(true);
        yield return new WaitForSeconds(0.05f);
        muzzle.SetActive(false);
    }

    IEnumerator ejectshell(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (shell is null || shellPos is null) yield break;
        var spent = Instantiate(shell, shellPos.Position, shellPos.Rotation);
        var body = spent.GetComponent<Rigidbody>();
        if (body is null) yield break;
        body.AddRelativeForce(new Vector3(30, 80, 0));
        body.AddRelativeTorque(new Vector3(500, 20, 800));
    }

    /// <summary>Asks for a reload; refused while a clip plays, while reloading is barred or already running.</summary>
    public void reload()
    {
        if (Busy || !canreload || isreloading) return;
        StartCoroutine(setreload());
        StartCoroutine(deactivateShell(ClipLength(reloadAnim) / 2f));
        PlaySound(myAudioSource, reloadSound);
        PlayClip(reloadAnim);
    }

    IEnumerator setreload()
    {
        if (inventory is not null) inventory.canswitch = false;
        isreloading = true;
        PlaySound(myAudioSource, reloadSound);
        PlayClip(reloadAnim);
        if (playercontrol is not null) playercontrol.canclimb = false;
        // Cartridges left in the old magazine are dropped, not returned.
        canaim = false;
        yield return new WaitForSeconds(ClipLength(reloadAnim) / 2f);

        int taken = Math.Min(clipSize, ammo);
        currentammo = taken;
        ammo -= taken;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
        yield return new WaitForSeconds(ClipLength(reloadAnim) / 2f);

        PlaySound(myAudioSource, readySound);
        PlayClip(ejectshellAnim);
        yield return new WaitForSeconds(ClipLength(ejectshellAnim));

        if (playercontrol is not null) playercontrol.canclimb = true;
        isreloading = false;
        canaim = true;
        if (inventory is not null) inventory.canswitch = true;
    }

    IEnumerator deactivateShell(float delay)
    {
        clipShell?.SetActive(false);
        yield return new WaitForSeconds(delay);
        clipShell?.SetActive(true);
    }

    IEnumerator setMelee()
    {
        if (meleeweapon is null || meleeweapon.ActiveSelf) yield break;
        retract = true;
        canfire = false;
        meleeweapon.SetActive(true);
        meleeweapon.BroadcastMessage(GameMessages.Melee, null, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSeconds(DefaultClipLength(meleeweapon));
        retract = false;
        canaim = true;
        canfire = true;
        meleeweapon.SetActive(false);
    }

    IEnumerator setThrowGrenade()
    {
        if (grenadethrower is null) yield break;
        canfire = false;
        retract = true;
        grenadethrower.SetActive(true);
        grenadethrower.BroadcastMessage(GameMessages.ThrowStuff, null, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSeconds(DefaultClipLength(grenadethrower));
        retract = false;
        canaim = true;
        canfire = true;
        grenadethrower.SetActive(false);
    }

    static float ClipLength(AnimationClip? clip) => clip?.Length ?? 0f;

    static float DefaultClipLength(GameObject holder) => holder.GetComponent<Animation>()?.Clip?.Length ?? 0f;

    void PlayClip(AnimationClip? clip)
    {
        if (clip is not null) myanimation?.Play(clip.Name);
    }

    static void PlaySound(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = 1;
        source.Play();
    }
}
