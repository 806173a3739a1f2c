using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The vertical look of the player camera: "Mouse Y" turns the pitch between two limits, a slow
/// sway keeps the rested view alive, and the weapons call <see cref="dorecoil"/> on every shot.
/// </summary>
public class camerarotate : Behaviour
{
    public float sensitivityY = 6;
    public float minimumY = -70;
    public float maximumY = 70;

    /// <summary>Current pitch in degrees, up positive.</summary>
    public float rotationY;
    public float aimSens = 2;
    public float normalSens = 6;
    public float smooth = 0.5f;
    public bool stop;

    /// <summary>Kick in degrees added per frame while recoiling (nothing feeds it: the view does not kick).</summary>
    public float offsetY;
    public float totalOffsetY;

    /// <summary>Degrees per second of recovery from a kick.</summary>
    public float resetSpeed = 1;

    /// <summary>Seconds before the recovery starts.</summary>
    public float resetDelay;
    public float maxKickback;
    public float smoothFactor = 2;
    public Quaternion tRotation = Quaternion.Identity;

    /// <summary>Degrees of the idle sway's amplitude while not aiming.</summary>
    public float idleSway = 0.01f;
    public Quaternion originalRotation = Quaternion.Identity;
    public float temp;
    public Quaternion smoothRotation = Quaternion.Identity;

    [NotCloned] weaponselector? selector;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    protected override void Update()
    {
        if (Input.GetKey(Key.Escape)) stop = !stop;
        // Desktop: the hunt asks for the pointer for mouse look the whole time; Escape showing it
        // (and a click taking it back) is the input layer's, so a held key cannot leave it stuck.
        Input.PointerLocked = true;

        float sway;
        if (Input.GetButton(GameInput.Aim))
        {
            sensitivityY = aimSens;
            sway = 0;
        }
        else
        {
            sensitivityY = normalSens;
            sway = idleSway;
        }

        float look = ActionCamera.IsOn(World) ? 0f : Input.GetAxis(GameInput.MouseY) * sensitivityY * LookPreference.Factor(this, ref selector, vertical: true);
        rotationY += look;

        float dt = Time.DeltaTime;
        float r = GameMath.Clamp(resetSpeed * dt, 0f, totalOffsetY);
        if (resetDelay > 0)
        {
            resetDelay = MathF.Max(0f, resetDelay - dt);
            r = 0;
        }

        if (totalOffsetY < maxKickback) totalOffsetY += offsetY;
        else
        {
            offsetY = 0;
            resetDelay *= 0.5f;
        }

        rotationY = ClampAngle(rotationY, minimumY, maximumY) + offsetY - r;
        if (look < 0) totalOffsetY += look;
        totalOffsetY = MathF.Max(0f, totalOffsetY - r);
        rotationY += MathF.Sin(Time.Time) * sway;

        // Positive pitch looks up: a turn about the left axis.
        tRotation = originalRotation * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * MathUtil.Deg2Rad);
        float t = GameMath.Clamp(totalOffsetY * smoothFactor, 1f, smoothFactor) * dt * 25f / smoothFactor;
        var blended = MathUtil.Slerp(Transform.LocalRotation, tRotation, t);
        var current = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(MathUtil.ToEuler(blended).X, current.Y, current.Z);
    }

    protected override void OnDisable() => Input.PointerLocked = false;

    /// <summary>The weapons' recoil hook, called with the gun's recoil on every shot. The view does not kick.</summary>
    public void dorecoil(float recoil) => _ = recoil;

    /// <summary>Wraps an angle beyond one turn by 360 degrees, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return GameMath.Clamp(angle, min, max);
    }
}
