using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The skeleton every gun shares: arming with the shop's damage and range, the order of each
/// frame (reload key, camera blends, ammunition to the selector, grenade and melee, poses, empty
/// click, cross-hair, trigger), the melee and grenade holds, muzzle flash, spent cases and the
/// magazine refill. Each kind of gun fills in its shot, its reload and what it shows after the pose.
/// </summary>
public abstract class FirstPersonGun : HeldWeapon
{
    public Vector3 aimposition;
    public float aimFOV = 45;
    public float weaponaimFOV = 20;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public int ammoToReload = 20;
    public int projectilecount = 1;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float smoothdamping = 2;
    public float recoil = 5;
    public AnimationClip? fireAnim;
    public AnimationClip? reloadAnim;
    public AnimationClip? readyAnim;
    public AnimationClip? ejectshellAnim;
    public AnimationClip? hideAnim;
    public GameObject? shell;
    public Transform? shellPos;

    /// <summary>Seconds from the start of the case's clip (or the shot) to the case leaving the gun.</summary>
    public float shellejectdelay;

    /// <summary>Reserve cartridges.</summary>
    public int ammo = 200;

    /// <summary>Cartridges in the magazine; the scene's value is the capacity.</summary>
    public int currentammo = 20;
    public int clipSize = 20;
    public GameObject? muzzle;
    public GameObject? clipShell;
    public GameObject? muzzlesmoke;
    public GameObject? recoilCamera;
    public bool canaim = true;
    public bool canfire = true;
    public bool canreload = true;
    public bool isreloading;
    public GameObject? meleeweapon;
    public camerarotate? cameracontroller;
    public bool aim;
    public GameObject? ActionCamera;
    public Transform? ActionCameraPosition;
    public bool HaveActionCam;

    /// <summary>
    /// This gun has optics: the aimed pose shows the sniper-scope overlay (and the weapon camera
    /// steps aside, since the view is through the scope). Set in the scene.
    /// </summary>
    public bool hasScope;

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

    /// <summary>The cases this gun has thrown, each thrown again once its time is up, and the template they were made from.</summary>
    [NotCloned] readonly List<shell> cases = [];
    [NotCloned] GameObject? casesMadeFrom;

    /// <summary>What the weapon camera drew before the scope came up.</summary>
    int weaponMask;

    /// <summary>The capacity has been taken from the scene's magazine and the gun armed for the first time.</summary>
    protected bool Started { get; private set; }

    /// <summary>A shot routine runs. Its waits end a frame after its clips do, so the clip test alone would let a shot slip in.</summary>
    protected bool firing;

    protected override void Awake()
    {
        base.Awake();
        cameracontroller = recoilCamera?.GetComponent<camerarotate>();
        yawcontroller = player?.GetComponent<playerrotate>();
        if (cameracontroller is not null) pitchAimSens = cameracontroller.aimSens;
        if (yawcontroller is not null) yawAimSens = yawcontroller.aimSens;
    }

    protected override void Start()
    {
        Started = true;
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

    /// <summary>A sequence that failed half-way (its error is logged) leaves the gun as a finished one would: able to fire and reload.</summary>
    protected override void OnRoutineFailed() => FinishInterruptedSequences();

    protected override void OnDisable()
    {
        ShowScope(false);
        inventory?.showAIM(false);
    }

    /// <summary>
    /// Putting the gun away (or pausing the hunt, which switches the rig off) stops its running
    /// sequences where they stand. Coming back finishes them: a reload keeps the counts it has
    /// already moved and opens the gates it closed; a melee or grenade hold lets the gun up again.
    /// </summary>
    protected virtual void FinishInterruptedSequences()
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

    /// <summary>
    /// "doNormal": the selector has just activated this weapon. The first time, the gun's own
    /// start arms it a frame later, once its magazine and field of view are set up; arming here
    /// as well would play the ready clip and its sound twice over.
    /// </summary>
    public void doNormal()
    {
        if (Started) onstart();
    }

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
            var (shotDamage, shotRange) = ShotValues();
            weaponfirer.damage = shotDamage;
            weaponfirer.range = shotRange;
        }
        if (inventory is null && player is not null)
        {
            inventory = player.GetComponent<weaponselector>();
            inventory?.InitCurrentWeaponAmmo(ammo);
        }
        inventory?.showAIM(false);
        myanimation?.Stop();

        FinishInterruptedSequences();
        OnArming();

        clipShell?.SetActive(true);
        PlaySound(myAudioSource, readySound);
        PlayClip(readyAnim);
        canaim = true;
        canfire = true;
    }

    /// <summary>A kind's own set-up each time it is armed, before the ready clip.</summary>
    protected virtual void OnArming()
    {
    }

    /// <summary>
    /// Damage and range the shot carries: the gun the shop last showed. A stage started on its
    /// own has no shop; then the gun's own values serve (the rig gives each weapon its catalogue gun's figures).
    /// </summary>
    protected virtual (float damage, float range) ShotValues()
    {
        var shop = GunSelection.Of(World);
        return shop is not null ? (shop.Damage, shop.Range) : (damage, range);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (ReadsReloadKey && Input.GetButton(GameInput.Reload) && currentammo != clipSize && ammo >= 1) reload();

        BlendFields(dt);

        if (inventory is not null) inventory.currentammo = currentammo;

        if (ReadsReloadKey)
        {
            if (GrenadeAsked(canfire)) StartCoroutine(setThrowGrenade());
            if (Input.GetButton(GameInput.Melee) && !Busy && canfire && meleeweapon is not null) StartCoroutine(setMelee());
        }

        StepScopeZoom();
        UpdatePose(dt);
        AfterPose(dt);
        bool aimedPose = aim && !isreloading && !retract && weaponnextfield == weaponaimFOV;
        ShowScope(scopeShown ? aimedPose : aimedPose && AimedViewReached());

        FireStep();
    }

    /// <summary>The reload key, grenade and melee are read by the skeleton (not by a gun with its own input order).</summary>
    protected virtual bool ReadsReloadKey => true;

    /// <summary>The end of the frame: empty magazine, cross-hair, trigger.</summary>
    protected virtual void FireStep()
    {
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

        if (isreloading || !canfire || !MayFire)
        {
            inventory?.showAIM(false);
            return;
        }
        inventory?.showAIM(CrossHairShown);
        if (TriggerHeld()) fire();
    }

    /// <summary>A kind's own condition for firing at all (the minigun's spin).</summary>
    protected virtual bool MayFire => true;

    /// <summary>The cross-hair shows unless the view is aimed.</summary>
    protected virtual bool CrossHairShown => weaponnextfield != weaponaimFOV;

    protected virtual void UpdatePose(float dt)
    {
        float step = speed * dt;
        if (retract)
        {
            canaim = false;
            canfire = false;
        }
        else if (Running) canfire = false;
        if (!HeldAside(step))
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            OrdinaryPose(step);
        }
        BlendRotation(step);
    }

    /// <summary>Not retracted, not running: "Aim" flips the aim; aimed (and not reloading) takes the aimed pose.</summary>
    protected virtual void OrdinaryPose(float step)
    {
        if (Input.GetButtonDown(GameInput.Aim) && canaim && !Running) aim = !aim;
        if (aim && !isreloading) AimedPose(step);
        else RestPose(step);
    }

    protected void AimedPose(float step)
    {
        inaccuracy = spreadAim;
        MoveTo(aimposition, step);
        weaponnextfield = weaponaimFOV;
        nextField = aimFOV / ScopeZoom();
    }

    protected void RestPose(float step)
    {
        inaccuracy = spreadNormal;
        MoveTo(normalposition, step);
        RestFields();
    }

    /// <summary>What a kind shows after the pose each frame (belt, cylinder, spin, guard).</summary>
    protected virtual void AfterPose(float dt)
    {
    }

    /// <summary>The scope overlay belongs to the aimed pose: it shows once the gun has come up to the eye.
    /// It stays up through the small kick of each shot and goes down when the aim is left.</summary>
    bool AimedViewReached() => Vector3.DistanceSquared(Transform.LocalPosition, aimposition) < 1e-4f;

    void ShowScope(bool show)
    {
        show &= hasScope;
        if (show == scopeShown) return;
        scopeShown = show;
        ShowSniperScope(show);
        // The view is through the optics: the weapon camera draws nothing meanwhile (its switch
        // belongs to the bullet camera's freeze).
        if (weaponcamera is null) return;
        if (show)
        {
            weaponMask = weaponcamera.CullingMask;
            weaponcamera.CullingMask = 0;
        }
        else if (weaponMask != 0) weaponcamera.CullingMask = weaponMask;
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
            if (Input.GetButtonDown(GameInput.ZoomIn)) wheel = 1;
            else if (Input.GetButtonDown(GameInput.ZoomOut)) wheel = -1;
            if (wheel > 0) scopeZoomStep = Math.Min(scopeZoomStep + 1, scopeZoomSteps.Length - 1);
            else if (wheel < 0) scopeZoomStep = Math.Max(scopeZoomStep - 1, 0);
        }
        float slow = ScopeZoom();
        if (cameracontroller is not null && pitchAimSens >= 0) cameracontroller.aimSens = pitchAimSens / slow;
        if (yawcontroller is not null && yawAimSens >= 0) yawcontroller.aimSens = yawAimSens / slow;
    }

    /// <summary>Pulling the trigger: a shot when nothing plays, then a reload asked for an empty magazine.</summary>
    public virtual void fire()
    {
        if (!Busy) Shot();
        if (currentammo <= 0) reload();
    }

    /// <summary>One pull's shot (or its routine).</summary>
    protected abstract void Shot();

    /// <summary>A clip plays or a shot is still being worked.</summary>
    protected bool Busy => Animating || firing;

    /// <summary>Muzzle flash and the ray-cast shot from the given muzzle.</summary>
    protected void Shoot(GameObject? from, GameObject? smoke)
    {
        StartCoroutine(flashthemuzzle(from, smoke));
        if (weaponfirer is null) return;
        weaponfirer.currentmuzzle = from;
        weaponfirer.fire(ActionCamera, ActionCameraPosition, HaveActionCam && Preferences.BulletCamera.IsOn(Settings));
    }

    protected void Shoot() => Shoot(muzzle, muzzlesmoke);

    /// <summary>A shot, its fire clip, then the pump clip with its sound and a spent case (the pump-worked guns).</summary>
    protected IEnumerator ShootThenPump(AnimationClip? pumpAnim, AudioClip? pumpSound)
    {
        firing = true;
        Shoot();
        Alert();
        PlayClip(fireAnim);
        currentammo--;
        yield return new WaitForSeconds(ClipLength(fireAnim));
        PlayClip(pumpAnim);
        PlaySound(myAudioSource, pumpSound);
        EjectCase(shellejectdelay);
        yield return new WaitForSeconds(ClipLength(pumpAnim));
        firing = false;
    }

    protected void Alert() => global::Fernclaw.Game.AI.HerdAlert.Of(World).Raised = true;

    /// <summary>The shot sound, the gun pushed back along z, and the look's recoil hook.</summary>
    protected void Kick(float nearest = -0.05f, float farthest = -0.01f, float lowPitch = 0.9f, float highPitch = 1f, AudioSource? source = null)
    {
        source ??= fireAudioSource;
        if (source is not null && fireSound is not null)
        {
            source.Clip = fireSound;
            source.Pitch = RandomPitch(lowPitch, highPitch);
            source.Play();
        }
        Transform.LocalPosition += new Vector3(0, 0, Random.Range(nearest, farthest));
        cameracontroller?.dorecoil(recoil);
    }

    IEnumerator flashthemuzzle(GameObject? flash, GameObject? smoke)
    {
        smoke?.GetComponent<ParticleEmitter>()?.Emit(1);
        if (flash is null) yield break;
        flash.Transform.LocalRotation = MathUtil.FromEuler(0, 0, Random.Range(0f, 360f));
        flash.SetActive(true);
        yield return new WaitForSeconds(0.05f);
        flash.SetActive(false);
    }

    protected void EjectCase(float delay, Transform? at = null) => StartCoroutine(ejectshell(delay, at ?? shellPos));

    IEnumerator ejectshell(float delay, Transform? at)
    {
        yield return new WaitForSeconds(delay);
        if (shell is null || at is null) yield break;
        NextCase(at)?.Throw(at.Position, at.Rotation, new Vector3(30, 80, 0), new Vector3(500, 20, 800));
    }

    /// <summary>
    /// A case to throw: one of this gun's whose time is up, else a new one. Cases come and go
    /// many times a second from a fast gun, so they are kept, not made and removed each time.
    /// A template without a case's behaviour is simply cloned and removed after two seconds.
    /// </summary>
    shell? NextCase(Transform at)
    {
        if (!ReferenceEquals(casesMadeFrom, shell))
        {
            foreach (var old in cases)
                if (old != null) Destroy(old.GameObject);
            cases.Clear();
            casesMadeFrom = shell;
        }
        for (int i = cases.Count - 1; i >= 0; i--)
        {
            var c = cases[i];
            if (c == null) cases.RemoveAt(i); // its scene went away
            else if (c.Spent) return c;
        }
        var made = Instantiate(shell!, at.Position, at.Rotation);
        var behaviour = made.GetComponent<shell>();
        if (behaviour is null)
        {
            Destroy(made, 2f);
            return null;
        }
        cases.Add(behaviour);
        return behaviour;
    }

    /// <summary>Asks for a reload; refused while a clip plays, while reloading is barred or already running.</summary>
    public void reload()
    {
        if (Busy || !canreload || isreloading) return;
        StartReload();
    }

    /// <summary>The kind's reload, once the gates allow one: by default the magazine, its clip hidden for the first half.</summary>
    protected virtual void StartReload()
    {
        StartCoroutine(MagazineReload(reloadAnim, reloadSound));
        if (clipShell is not null) StartCoroutine(deactivateShell(ClipLength(reloadAnim) / 2f));
    }

    /// <summary>
    /// The magazine reload over clip <paramref name="anim"/> of length T: flags at the start, the
    /// refill <paramref name="refillAt"/> of the way in, flags restored at the end.
    /// </summary>
    protected IEnumerator MagazineReload(AnimationClip? anim, AudioClip? sound, float refillAt = 0.5f)
    {
        BeginReload();
        PlaySound(myAudioSource, sound);
        PlayClip(anim);
        float length = ClipLength(anim);
        yield return new WaitForSeconds(length * refillAt);
        Refill();
        yield return new WaitForSeconds(length * (1f - refillAt));
        EndReload();
    }

    /// <summary>Every reload closes the switch, the ladder and the aim and marks itself running.</summary>
    protected void BeginReload()
    {
        if (inventory is not null) inventory.canswitch = false;
        isreloading = true;
        if (playercontrol is not null) playercontrol.canclimb = false;
        canaim = false;
    }

    protected void EndReload()
    {
        if (playercontrol is not null) playercontrol.canclimb = true;
        isreloading = false;
        canaim = true;
        if (inventory is not null) inventory.canswitch = true;
    }

    /// <summary>A full magazine from the reserve, or the whole reserve; what was left in the old magazine is dropped.</summary>
    protected void Refill()
    {
        int taken = Math.Min(clipSize, ammo);
        currentammo = taken;
        ammo -= taken;
        ReportAmmo();
    }

    /// <summary>One cartridge from the reserve into the magazine.</summary>
    protected void LoadOne()
    {
        currentammo++;
        ammo--;
        ReportAmmo();
    }

    /// <summary>
    /// Hands magazine and reserve to the HUD together: a reload that changed both shows them
    /// changed in the same frame, never the new reserve beside the old magazine.
    /// </summary>
    protected void ReportAmmo()
    {
        if (inventory is null) return;
        inventory.currentammo = currentammo;
        inventory.UpdateCurrentWeaponAmmo(ammo);
    }

    protected IEnumerator deactivateShell(float delay)
    {
        clipShell?.SetActive(false);
        yield return new WaitForSeconds(delay);
        clipShell?.SetActive(true);
    }

    protected IEnumerator setMelee()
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

    protected IEnumerator setThrowGrenade()
    {
        canfire = false;
        return ThrowWithThrower(() =>
        {
            canaim = true;
            canfire = true;
        });
    }
}
